using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Rendering;
using Skylark.Engine.UI;

namespace Skylark.Game.World;

/// <summary>
/// Raindrops gathering on the windscreen while it rains, thicker in heavier rain, each drying off after a while;
/// a wiper blade passing over a drop wipes it away. The drops and the blades share <see cref="Glass"/>'s axes.
/// </summary>
public class WindscreenDrops : Behaviour
{
    /// <summary>Drops per second on the glass at rain strength 1.</summary>
    public const float DropsPerSecond = 45f;

    /// <summary>The part of the windscreen the drops sit on; they are its children.</summary>
    public UiWidget? Glass;
    public Texture2D? DropTexture;
    public WindscreenWipers? Wipers;
    /// <summary>Where each blade turns, in the glass's axes, and how long the blades are.</summary>
    public List<Vector2> BladePivots = [];
    public float BladeLength = 400f;
    public int MaxDrops = 150;

    private sealed class Drop
    {
        public required UiTexture Widget;
        public float Age, Life, Alpha;
        public bool Live;
    }

    private readonly List<Drop> _drops = [];
    private float _debt;
    private float _lastBladeAngle = float.NaN;

    public int LiveDrops => _drops.Count(d => d.Live);

    /// <summary>A blade's angle (degrees anticlockwise from pointing right) at rest and at the end of its sweep.</summary>
    public static float BladeAngle(float sweep) => 180f - WindscreenWipers.SweepAngle * sweep;

    protected override void Update()
    {
        if (Glass == null) return;
        float dt = Time.DeltaTime;
        var weather = WeatherManager.Instance;
        float rate = weather is { IsRaining: true } ? weather.CurRainStrength * DropsPerSecond : 0f;
        _debt += rate * dt;
        var rnd = Runtime.Current.Random;
        while (_debt >= 1f)
        {
            _debt -= 1f;
            var d = Free();
            if (d == null) { _debt = 0f; break; }
            float size = rnd.Range(5f, 15f);
            d.Widget.Width = size;
            d.Widget.Height = size * rnd.Range(0.9f, 1.25f);
            d.Widget.Transform.LocalPosition = new Vector3(rnd.Range(-Glass.Width * 0.5f, Glass.Width * 0.5f), rnd.Range(-Glass.Height * 0.5f, Glass.Height * 0.5f), 0f);
            d.Age = 0f;
            d.Life = rnd.Range(6f, 14f);
            d.Alpha = rnd.Range(0.55f, 0.9f);
            d.Live = true;
            d.Widget.GameObject.SetActive(true);
        }

        foreach (var d in _drops)
        {
            if (!d.Live) continue;
            d.Age += dt;
            if (d.Age >= d.Life) { Dry(d); continue; }
            float fade = Math.Min(Math.Min(d.Age / 0.25f, (d.Life - d.Age) / 1.5f), 1f);
            d.Widget.Color = Color.White.WithAlpha(d.Alpha * fade);
        }

        if (Wipers.Alive())
        {
            float angle = BladeAngle(Wipers!.RotationPercentage);
            if (!float.IsNaN(_lastBladeAngle) && angle != _lastBladeAngle) WipeBetween(_lastBladeAngle, angle);
            _lastBladeAngle = angle;
        }
    }

    /// <summary>Wipes away every drop a blade passed over while turning from <paramref name="from"/> to <paramref name="to"/> degrees.</summary>
    public void WipeBetween(float from, float to)
    {
        float lo = Math.Min(from, to) - 1.5f, hi = Math.Max(from, to) + 1.5f;
        foreach (var d in _drops)
        {
            if (!d.Live) continue;
            var p = new Vector2(d.Widget.Transform.LocalPosition.X, d.Widget.Transform.LocalPosition.Y);
            foreach (var pivot in BladePivots)
            {
                var v = p - pivot;
                if (v.Length() > BladeLength) continue;
                float a = MathF.Atan2(v.Y, v.X) * 180f / MathF.PI;
                if (a < 0f) a += 360f;
                if (a >= lo && a <= hi) { Dry(d); break; }
            }
        }
    }

    private static void Dry(Drop d)
    {
        d.Live = false;
        d.Widget.GameObject.SetActive(false);
    }

    private Drop? Free()
    {
        foreach (var d in _drops) if (!d.Live) return d;
        if (_drops.Count >= MaxDrops || Glass == null) return null;
        var w = Ui.Add<UiTexture>(Glass, "Drop", Vector2.Zero, new Vector2(8f, 8f), Glass.Depth);
        w.Texture = DropTexture ?? Texture2D.White;
        var drop = new Drop { Widget = w };
        _drops.Add(drop);
        return drop;
    }
}
