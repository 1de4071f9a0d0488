using System.Numerics;
using Skylark.Engine.Rendering;
using static Skylark.Engine.Rendering.PaintedShapes;

namespace Skylark.Game.Content.Cockpit;

/// <summary>
/// The pictures of the cockpit's levers and of the on-screen joystick, painted in code once per run: the
/// throttle's black grip, the landing-gear stick's wheel-shaped knob, the driving-gear stick's ball and the
/// joystick's rubber-booted stick top. Each is lit from the upper left.
/// </summary>
public static class LeverArt
{
    private static readonly Lazy<Texture2D> Throttle = new(() => Make("throttle grip", 128, 64, ThrottleGrip));
    private static readonly Lazy<Texture2D> Wheel = new(() => Make("gear wheel knob", 96, 96, GearWheel));
    private static readonly Lazy<Texture2D> Ball = new(() => Make("gear ball knob", 80, 80, GearBall));
    private static readonly Lazy<Texture2D> Stick = new(() => Make("joystick top", 128, 128, JoystickTop));

    /// <summary>Paints every lever picture now (the start-up's warm-up calls it on the thread pool); each is painted once.</summary>
    internal static void Paint()
    {
        foreach (var t in new[] { Throttle, Wheel, Ball, Stick }) _ = t.Value;
    }

    public static Texture2D ThrottleGripTexture => Throttle.Value;
    public static Texture2D GearWheelTexture => Wheel.Value;
    public static Texture2D GearBallTexture => Ball.Value;
    public static Texture2D JoystickTopTexture => Stick.Value;

    private static Texture2D Make(string name, int w, int h, Func<Vector2, Vector2, Color> paint)
    {
        var tex = new Texture2D(w, h, name) { Filter = TextureFilter.Bilinear, Wrap = TextureWrap.Clamp };
        var size = new Vector2(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Pixel centres with y up from the bottom edge, as the shapes are drawn.
                var c = paint(new Vector2(x + 0.5f, h - y - 0.5f), size);
                if (c.A > 0f) tex.SetPixel(x, y, c);
            }
        tex.Apply();
        return tex;
    }

    // ---------- shapes ----------

    private static Color Shade(Color c, float k) => new(Math.Clamp(c.R * k, 0f, 1f), Math.Clamp(c.G * k, 0f, 1f), Math.Clamp(c.B * k, 0f, 1f), c.A);

    // ---------- pictures ----------

    /// <summary>A wide black grip seen from the pilot's seat: a rounded bar, a soft top highlight and grip ridges.</summary>
    private static Color ThrottleGrip(Vector2 p, Vector2 size)
    {
        var c = size * 0.5f;
        float body = RoundBox(p, c, new Vector2(60f, 26f), 16f);
        float cover = Cover(body);
        if (cover <= 0f)
        {
            float shadow = RoundBox(p, c + new Vector2(2f, -3f), new Vector2(60f, 26f), 16f);
            return Grey(0f, Math.Clamp(1f - (shadow + 1f) / 5f, 0f, 1f) * 0.35f);
        }
        float t = (p.Y - (c.Y - 26f)) / 52f; // 0 bottom to 1 top
        float v = 0.08f + 0.16f * t * t;
        // Grip ridges across the middle.
        float ridge = 0f;
        if (MathF.Abs(p.X - c.X) < 44f && MathF.Abs(p.Y - c.Y) < 14f)
        {
            float f = MathF.Abs(((p.X - c.X) / 8f) - MathF.Round((p.X - c.X) / 8f));
            ridge = Math.Clamp(1f - f * 5f, 0f, 1f) * 0.08f;
        }
        var face = Grey(v - ridge);
        float rim = Cover(MathF.Abs(body + 1.2f) - 0.9f) * 0.5f;
        float highlight = Cover(MathF.Abs(RoundBox(p, c + new Vector2(0f, 13f), new Vector2(50f, 8f), 8f)) - 1.5f) * Math.Clamp(t * 1.4f - 0.6f, 0f, 1f) * 0.45f;
        var col = Over(Grey(0.75f, highlight), Over(Grey(0.34f, rim), face));
        return col.WithAlpha(cover);
    }

    /// <summary>The landing-gear handle's knob: a small wheel with a dark tyre, a light rim and a hub.</summary>
    private static Color GearWheel(Vector2 p, Vector2 size)
    {
        var c = size * 0.5f;
        float r = (p - c).Length();
        float outer = Circle(p, c, 44f);
        if (outer > 0.5f)
        {
            float shadow = Circle(p, c + new Vector2(2f, -3f), 44f);
            return Grey(0f, Math.Clamp(1f - (shadow + 1f) / 5f, 0f, 1f) * 0.35f);
        }
        var light = Vector2.Normalize(new Vector2(-1f, 1.2f));
        float lit = r > 0.01f ? Vector2.Dot((p - c) / r, light) : 0f;
        // Tyre with tread notches.
        float ang = MathF.Atan2(p.Y - c.Y, p.X - c.X);
        float tread = MathF.Abs(MathF.Sin(ang * 12f)) > 0.82f && r > 39f ? 0.05f : 0f;
        var tyre = Grey(0.17f + 0.07f * lit - tread);
        var rim = Grey(0.82f + 0.12f * lit);
        var rimEdge = Grey(0.55f);
        var hub = Grey(0.3f + 0.1f * lit);
        Color col = tyre;
        if (r < 31f) col = Over(rim, col);
        col = Over(rimEdge.WithAlpha(Cover(MathF.Abs(r - 31f) - 0.9f)), col);
        // Five lightening holes in the rim.
        for (int i = 0; i < 5; i++)
        {
            float a = MathF.PI / 2f + i * MathF.Tau / 5f;
            var hc = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 19f;
            col = Over(Grey(0.45f, Cover(Circle(p, hc, 5.5f))), col);
        }
        col = Over(hub.WithAlpha(Cover(r - 9f)), col);
        col = Over(Grey(0.9f, Cover(MathF.Abs(r - 9f) - 0.7f) * 0.6f), col);
        return col.WithAlpha(Cover(outer));
    }

    /// <summary>The driving-gear stick's knob: a glossy dark red ball.</summary>
    private static Color GearBall(Vector2 p, Vector2 size)
    {
        var c = size * 0.5f;
        float outer = Circle(p, c, 36f);
        if (outer > 0.5f)
        {
            float shadow = Circle(p, c + new Vector2(2f, -3f), 36f);
            return Grey(0f, Math.Clamp(1f - (shadow + 1f) / 5f, 0f, 1f) * 0.35f);
        }
        var n = (p - c) / 36f;
        float nz = MathF.Sqrt(MathF.Max(0f, 1f - n.LengthSquared()));
        var light = Vector3.Normalize(new Vector3(-0.45f, 0.55f, 0.7f));
        float diffuse = MathF.Max(0f, Vector3.Dot(new Vector3(n, nz), light));
        var baseColour = Color.FromHex("8E1F1A");
        var col = Shade(baseColour, 0.35f + 0.9f * diffuse);
        float spec = MathF.Pow(MathF.Max(0f, Vector3.Dot(Vector3.Reflect(-light, new Vector3(n, nz)), Vector3.UnitZ)), 24f);
        col = Over(Grey(1f, spec * 0.85f), col);
        return col.WithAlpha(Cover(outer));
    }

    /// <summary>The joystick seen from above: the rubber boot's rings round a dark grip top with a thumb dimple.</summary>
    private static Color JoystickTop(Vector2 p, Vector2 size)
    {
        var c = size * 0.5f;
        float r = (p - c).Length();
        float outer = Circle(p, c, 60f);
        if (outer > 0.5f) return Color.Clear;
        // Boot: concentric folds.
        float fold = 0.5f + 0.5f * MathF.Cos((r - 40f) * 0.75f);
        var boot = Grey(0.12f + 0.07f * fold);
        var col = boot;
        var n = (p - c) / 34f;
        if (r < 34.5f)
        {
            float nz = MathF.Sqrt(MathF.Max(0f, 1f - n.LengthSquared()));
            var light = Vector3.Normalize(new Vector3(-0.45f, 0.55f, 0.7f));
            float diffuse = MathF.Max(0f, Vector3.Dot(new Vector3(n, nz), light));
            var top = Grey(0.1f + 0.32f * diffuse);
            float spec = MathF.Pow(MathF.Max(0f, Vector3.Dot(Vector3.Reflect(-light, new Vector3(n, nz)), Vector3.UnitZ)), 20f);
            top = Over(Grey(1f, spec * 0.6f), top);
            float dimple = Circle(p, c, 12f);
            top = Over(Grey(0.06f, Cover(dimple) * 0.6f), top);
            col = Over(top.WithAlpha(Cover(r - 34f)), col);
        }
        float edgeShade = Math.Clamp((r - 52f) / 8f, 0f, 1f);
        col = Shade(col, 1f - 0.35f * edgeShade);
        return col.WithAlpha(Cover(outer) * 0.97f);
    }
}
