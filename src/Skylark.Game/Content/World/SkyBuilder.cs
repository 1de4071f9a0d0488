/*
 * Sets up the skies and weather effects of the game scene in code. Build registers the rain
 * templates, makes a sky material for each time of day, creates the particle effects under one
 * "Weather" object and hands the pieces to a WeatherManager, which it returns. A SkyLook travels
 * two ways: Sky copies its cloud values into the material, and the manager receives the whole
 * look. The pictures live in static Lazy fields, so each is made once and shared. Paint forces
 * them early; otherwise the first reader waits for the painting.
 */
using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Rendering;
using Skylark.Game.Shell;
using Skylark.Game.World;

namespace Skylark.Game.Content.World;

/// <summary>
/// The weather of the game scene as an editor would have set it up: the four skies (morning, day, almost night,
/// night) with the light and fog of each, the turning sky dome, the scenery's lighting, the sun's flare, the rain
/// with its splashes, lightning and snow, and the three rain templates ("Soft Rain", "Rain", "Heavy Rain").
/// </summary>
public static class SkyBuilder
{
    /// <summary>
    /// The first colour, C9D8E6, appears again as the stops at 0.49 and 0.52 of DayGradient. The
    /// other looks share theirs with one stop just below the horizon of their own gradient. Change
    /// both places together, or fog and sky no longer meet in one colour.
    /// </summary>
    public static readonly SkyLook DayLook = new(Color.FromHex("C9D8E6"), 16000f, new Color(0.55f, 0.62f, 0.72f), new Color(0.32f, 0.3f, 0.27f),
        new Color(1f, 0.97f, 0.9f), 1.05f, new Vector3(50f, 40f, 0f), 0.32f, Color.White.WithAlpha(0.85f), 0.2f);
    public static readonly SkyLook MorningLook = new(Color.FromHex("D9D2C6"), 12000f, new Color(0.56f, 0.6f, 0.68f), new Color(0.32f, 0.29f, 0.26f),
        new Color(1f, 0.86f, 0.68f), 0.95f, new Vector3(20f, 110f, 0f), 0.38f, Color.FromHex("FFF1E4").WithAlpha(0.85f), 0.35f);
    public static readonly SkyLook AlmostNightLook = new(Color.FromHex("7E6670"), 9000f, new Color(0.62f, 0.56f, 0.66f), new Color(0.3f, 0.24f, 0.26f),
        new Color(1f, 0.6f, 0.36f), 0.8f, new Vector3(9f, 250f, 0f), 0.36f, Color.FromHex("B07568").WithAlpha(0.85f), 0.75f);
    public static readonly SkyLook NightLook = new(Color.FromHex("2B3A58"), 7000f, new Color(0.36f, 0.42f, 0.6f), new Color(0.16f, 0.17f, 0.22f),
        new Color(0.62f, 0.7f, 0.9f), 0.7f, new Vector3(38f, 200f, 0f), 0.22f, Color.FromHex("1E2636").WithAlpha(0.85f), 1f);

    /// <summary>
    /// Names already registered are skipped, so calling this again, as Build does each time,
    /// registers nothing twice. Each template keeps its own name and strength and makes a fresh
    /// effect whenever its factory runs.
    /// </summary>
    public static void RegisterTemplates(Runtime rt)
    {
        (string Name, float Strength)[] rains = [(RainSpawner.SoftRainTemplate, 0.3f), (RainSpawner.RainTemplate, 0.6f), (RainSpawner.HeavyRainTemplate, 1f)];
        foreach (var (name, strength) in rains)
            if (!rt.Templates.Contains(name)) rt.Templates.Register(name, () => RainEffect(name, strength));
    }

    /// <summary>A rain effect: falling drops and the splashes they make, at the rates of <paramref name="strength"/> (0 to 1).</summary>
    public static GameObject RainEffect(string name, float strength)
    {
        var root = new GameObject(name) { Layer = GameLayers.Effects };
        // At strength 1 about 2000 × 1.1 = 2200 drops are alive at once, under the limit of 2600;
        // at 0.3 it is about 660. Raising the rate or the lifetime means raising MaxParticles too.
        // A drop covers about 30 × 1.1 = 33 units in its life.
        Effect(root, "Drops", new ParticleSystem
        {
            EmissionRate = strength * 2000f,
            MaxParticles = 2600,
            StartLifetime = 1.1f,
            StartSpeed = 30f,
            StartSize = 0.035f,
            StartColor = new Color(0.75f, 0.8f, 0.88f, 0.42f),
            EndAlpha = 0.7f,
            Direction = new Vector3(0.05f, -1f, 0.08f),
            Spread = 0.02f,
            ShapeSize = new Vector3(64f, 6f, 64f),
            RenderMode = ParticleRenderMode.Stretched,
            LengthScale = 0.045f,
            MinDrawDistance = 2.5f,
        });
        // The shape has no height, so splashes start on one level. Even at full strength only
        // about 50 × 0.35 = 17 are alive, far below the limit.
        Effect(root, "Splashes", new ParticleSystem
        {
            EmissionRate = strength * 50f,
            MaxParticles = 200,
            StartLifetime = 0.35f,
            StartSpeed = 1.6f,
            StartSize = 0.22f,
            StartColor = new Color(0.85f, 0.88f, 0.92f, 0.55f),
            Direction = Vector3.UnitY,
            Spread = 0.7f,
            ShapeSize = new Vector3(40f, 0f, 40f),
            GravityModifier = 0.6f,
            Texture = FlareBatch.Spot,
        });
        return root;
    }

    /// <summary>Builds the weather and hangs the level events' weather call on it. Call after the scenery is built.</summary>
    public static WeatherManager Build()
    {
        RegisterTemplates(Runtime.Current);
        var root = new GameObject("Weather");

        var skyObject = new GameObject("Sky", root.Transform);
        var dome = skyObject.AddComponent<SkyDome>();
        skyObject.AddComponent<SkySpinner>().SpinSpeed = 0.4f;
        // The last three arguments are the disc's colour, its size and the strength of the stars:
        // none by day or in the morning, 0.35 at dusk, 1 at night.
        var day = Sky("day sky", DayGradient.Value, DayLook, new Color(1f, 0.97f, 0.88f, 1f), 1.3f, 0f);
        var morning = Sky("morning sky", MorningGradient.Value, MorningLook, new Color(1f, 0.88f, 0.66f, 1.1f), 1.6f, 0f);
        var dusk = Sky("almost night sky", DuskGradient.Value, AlmostNightLook, new Color(1f, 0.58f, 0.3f, 1.4f), 2.3f, 0.35f);
        var night = Sky("night sky", NightGradient.Value, NightLook, new Color(0.92f, 0.94f, 1f, 0.5f), 1.5f, 1f);
        // The menu's sky until a level sets its own weather.
        dome.Material = day;

        var scenery = new SceneryLighting();
        scenery.CollectSceneryMaterials();
        var weatherObject = new GameObject("Weather Manager", root.Transform);
        weatherObject.AddComponent(scenery);

        var rain = RainEffect("Rain World", 1f);
        rain.Transform.SetParent(root.Transform, false);
        // The children are found by the names RainEffect gives them. Renaming one there makes Find
        // return nothing, and this line throws.
        var drops = rain.Transform.Find("Drops")!.GameObject.GetComponent<ParticleSystem>()!;
        var splashes = rain.Transform.Find("Splashes")!.GameObject.GetComponent<ParticleSystem>()!;
        // This rain is built at full strength, so its emission is switched off here to keep the
        // scene dry at first. The manager receives both systems below.
        drops.EmissionEnabled = splashes.EmissionEnabled = false;

        // Bolts have no speed, so each stays where it appears for its 0.18 s. At 7 a second, on
        // average 7 × 0.18 = 1.3 are alive while emission is on; it starts off.
        var lightning = Effect(root, "Lightning", new ParticleSystem
        {
            EmissionRate = 7f,
            EmissionEnabled = false,
            MaxParticles = 4,
            StartLifetime = 0.18f,
            StartSpeed = 0f,
            StartSize = 900f,
            StartColor = new Color(0.85f, 0.88f, 1f, 0.95f),
            EndAlpha = 0.2f,
            ShapeSize = new Vector3(3000f, 200f, 600f),
            Texture = BoltTexture.Value,
            Additive = true,
        });

        var flareObject = new GameObject("Sun Flare", root.Transform) { Layer = GameLayers.Effects };
        var flare = flareObject.AddComponent<LensFlare>();
        flare.Texture = FlareBatch.Spot;
        flare.Size = 0.45f;
        flare.Color = new Color(1f, 0.95f, 0.82f, 0.8f);

        // Snow is held back by not playing on awake, where rain and lightning have their emission
        // off. At this rate and lifetime 600 × 6 = 3600 flakes would be alive, unless the limit
        // from Snowfall is lower.
        var snow = Effect(root, "Snow", new ParticleSystem
        {
            EmissionRate = 600f,
            MaxParticles = Snowfall.FlakesFor(0),
            StartLifetime = 6f,
            StartSpeed = 2.2f,
            StartSize = 0.09f,
            StartColor = new Color(1f, 1f, 1f, 0.85f),
            Direction = -Vector3.UnitY,
            Spread = 0.25f,
            ShapeSize = new Vector3(60f, 4f, 60f),
            Texture = FlareBatch.Spot,
            PlayOnAwake = false,
        });
        snow.GameObject.AddComponent(new Snowfall { SnowEffect = snow });

        // All references are filled in before the component is added, so the manager is complete
        // by the time it joins its object, which already carries the SceneryLighting.
        var weather = new WeatherManager
        {
            RainWorld = drops,
            RainSplashController = splashes,
            Lightning = lightning,
            SunFlare = flare,
            SkyBox = dome,
            MorningMaterial = morning, DayMaterial = day, AlmostNightMaterial = dusk, NightMaterial = night,
            MorningLook = MorningLook, DayLook = DayLook, AlmostNightLook = AlmostNightLook, NightLook = NightLook,
        };
        weatherObject.AddComponent(weather);
        return weather;
    }

    /// <summary>
    /// Returns the same instance it was given, so callers can build the effect inline and still
    /// keep a reference to it.
    /// </summary>
    private static ParticleSystem Effect(GameObject parent, string name, ParticleSystem effect)
    {
        new GameObject(name, parent.Transform) { Layer = GameLayers.Effects }.AddComponent(effect);
        return effect;
    }

    /// <summary>
    /// Both texture slots get the same gradient, so a material shows one sky by itself. Only the
    /// clouds are read from the look; its light and fog reach the scene through the manager, so
    /// material and look must be paired the same way in Build.
    /// </summary>
    private static Material Sky(string name, Texture2D gradient, SkyLook look, Color disc, float discSize, float stars)
    {
        var m = new Material(ShaderKind.Sky, name);
        m.SetTexture("_Texture01", gradient);
        m.SetTexture("_Texture02", gradient);
        m.SetTexture("_CloudTex", CloudTexture.Value);
        m.SetColor("_DiscColor", disc);
        m.SetFloat("_DiscSize", discSize);
        m.SetFloat("_Stars", stars);
        m.SetFloat("_Clouds", look.Clouds);
        m.SetColor("_CloudColor", look.CloudColor);
        return m;
    }

    /// <summary>Paints every sky picture now (the start-up's warm-up calls it on the thread pool); each is painted once.</summary>
    internal static void Paint()
    {
        // Reading Value does the painting. A Lazy made this way lets one thread run the factory
        // while others wait for its result, so a scene that needs a picture early gets the same
        // one. A new picture left out of this list is painted at its first use instead.
        foreach (var t in new[] { DayGradient, MorningGradient, DuskGradient, NightGradient, Drop, CloudTexture, BoltTexture }) _ = t.Value;
    }

    // Sky gradients from the zenith (0) through the horizon (0.5) to straight down (1); the horizon matches the look's fog.
    private static readonly Lazy<Texture2D> DayGradient = new(() => Texture2D.VerticalGradient(128,
        (0f, Color.FromHex("2A64AE")), (0.4f, Color.FromHex("78A9DA")), (0.49f, Color.FromHex("C9D8E6")), (0.52f, Color.FromHex("C9D8E6")), (1f, Color.FromHex("8D9AA3"))));
    /// <summary>
    /// The glow at 0.5 is warmer than the fog, whose colour D9D2C6 is reached only at 0.53.
    /// </summary>
    private static readonly Lazy<Texture2D> MorningGradient = new(() => Texture2D.VerticalGradient(128,
        (0f, Color.FromHex("3A69A8")), (0.38f, Color.FromHex("95B2D4")), (0.47f, Color.FromHex("E6D6C2")), (0.5f, Color.FromHex("F0D2AE")), (0.53f, Color.FromHex("D9D2C6")), (1f, Color.FromHex("8A8782"))));
    private static readonly Lazy<Texture2D> DuskGradient = new(() => Texture2D.VerticalGradient(128,
        (0f, Color.FromHex("16213F")), (0.33f, Color.FromHex("3A3F6A")), (0.44f, Color.FromHex("9A6478")), (0.495f, Color.FromHex("F09A5C")), (0.52f, Color.FromHex("7E6670")), (1f, Color.FromHex("26222C"))));
    private static readonly Lazy<Texture2D> NightGradient = new(() => Texture2D.VerticalGradient(128,
        (0f, Color.FromHex("03060F")), (0.36f, Color.FromHex("0C1530")), (0.47f, Color.FromHex("223252")), (0.5f, Color.FromHex("2F4062")), (0.53f, Color.FromHex("2B3A58")), (1f, Color.FromHex("0A0E18"))));

    /// <summary>A raindrop on glass: a clear bead, darker at its rim, with a bright glint.</summary>
    public static Texture2D DropTexture => Drop.Value;

    private static readonly Lazy<Texture2D> Drop = new(() =>
    {
        const int n = 32;
        var t = new Texture2D(n, n, "raindrop") { Wrap = TextureWrap.Clamp };
        var c = new Vector2(n * 0.5f);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                // r is 1 at 15 pixels from the centre, not 16, which leaves a pixel for the soft
                // edge before the border.
                float r = (p - c).Length() / (n * 0.5f - 1f);
                // Scales r back to roughly pixels, negative inside the bead, as Cover takes a
                // distance.
                float body = PaintedShapes.Cover((r - 1f) * n * 0.5f);
                float rim = Math.Clamp((r - 0.55f) / 0.45f, 0f, 1f);
                float glint = PaintedShapes.Cover(PaintedShapes.Circle(p, c + new Vector2(-4f, 5f), 3f));
                var col = Color.Lerp(new Color(0.78f, 0.84f, 0.9f), new Color(0.2f, 0.24f, 0.3f), rim);
                col = Color.Lerp(col, Color.White, glint);
                // Opacity is 0.35 in the middle and 0.8 at the rim, and the glint adds up to 0.5.
                // The body factor brings it to nothing outside the bead.
                t.SetPixel(x, y, col.WithAlpha(body * (0.35f + 0.45f * rim + 0.5f * glint)));
            }
        t.Apply();
        return t;
    });

    /// <summary>Soft cloud noise that tiles (several octaves of smoothed lattice noise).</summary>
    private static readonly Lazy<Texture2D> CloudTexture = new(() =>
    {
        const int n = 256;
        var t = new Texture2D(n, n, "clouds") { Wrap = TextureWrap.Repeat };
        var rnd = new Random(7);
        int[] periods = [4, 8, 16, 32, 64];
        // The inner ToArray matters: without it the random numbers would be drawn anew at each
        // read and neighbouring pixels would not agree. The fixed seed and the order of the
        // periods decide the pattern.
        var lattices = periods.Select(p => Enumerable.Range(0, p * p).Select(_ => (float)rnd.NextDouble()).ToArray()).ToArray();
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float v = 0f, w = 0f, amp = 1f;
                for (int o = 0; o < periods.Length; o++)
                {
                    int p = periods[o];
                    float fx = x * p / (float)n, fy = y * p / (float)n;
                    int x0 = (int)fx, y0 = (int)fy;
                    float tx = fx - x0, ty = fy - y0;
                    // Smooths the blend so that its slope is zero at the lattice points and no
                    // creases show there; 0.25 becomes 0.156 and 0.5 stays 0.5.
                    tx = tx * tx * (3f - 2f * tx);
                    ty = ty * ty * (3f - 2f * ty);
                    var l = lattices[o];
                    // The remainders make the noise tile: with period 4, x = 255 gives fx = 3.98,
                    // so its right neighbour is column 4 % 4 = 0, the one the picture starts with.
                    float L(int i, int j) => l[(j % p) * p + i % p];
                    float a = L(x0, y0) + (L(x0 + 1, y0) - L(x0, y0)) * tx;
                    float b = L(x0, y0 + 1) + (L(x0 + 1, y0 + 1) - L(x0, y0 + 1)) * tx;
                    v += (a + (b - a) * ty) * amp;
                    w += amp;
                    amp *= 0.55f;
                }
                // The weights add up to about 2.11; dividing by them brings the sum back into 0 to
                // 1 however many octaves there are.
                v /= w;
                // Stretches the contrast: up to 0.3 is clear sky, from 0.75 full cloud, and 0.5
                // becomes 0.44.
                v = Math.Clamp((v - 0.3f) / 0.45f, 0f, 1f);
                t.SetPixel(x, y, new Color(v, v, v));
            }
        t.Apply();
        return t;
    });

    /// <summary>A forked lightning bolt, white on black (drawn additively).</summary>
    private static readonly Lazy<Texture2D> BoltTexture = new(() =>
    {
        const int n = 128;
        var t = new Texture2D(n, n, "lightning bolt") { Wrap = TextureWrap.Clamp };
        var rnd = new Random(11);
        var segments = new List<(Vector2 A, Vector2 B, float W)>();
        // Adds a line of segments going down the picture and calls itself for forks. A fork gets
        // half the steps and 0.55 of the width: 1.6, then 0.88, then 0.48, which is too thin to
        // fork again, so the recursion ends.
        void Branch(Vector2 from, float dir, int steps, float width)
        {
            var p = from;
            for (int i = 0; i < steps && p.Y < n - 2; i++)
            {
                // Each step goes 7 to 11 pixels down and up to 4.5 to either side of the drift.
                // The trunk's 20 steps cover at least 140 pixels, so it always reaches the foot of
                // the 128-pixel picture.
                var q = p + new Vector2(dir + (float)(rnd.NextDouble() - 0.5) * 9f, 7f + (float)rnd.NextDouble() * 4f);
                segments.Add((p, q, width));
                // The random number is drawn before the width is tested, so swapping the two
                // conditions would shift the sequence and change the bolt.
                if (rnd.NextDouble() < 0.16 && width > 0.8f) Branch(q, (float)(rnd.NextDouble() - 0.5) * 8f, steps / 2, width * 0.55f);
                p = q;
            }
        }
        Branch(new Vector2(n * 0.5f, 2f), 0f, 20, 1.6f);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float a = 0f;
                foreach (var (sa, sb, w) in segments)
                {
                    float d = PaintedShapes.Segment(p, sa, sb, w);
                    // A solid core plus a glow that fades with distance: 0.35 at the edge, about
                    // 0.04 five pixels out. Taking the maximum instead of a sum keeps joints and
                    // forks from showing as brighter spots.
                    a = MathF.Max(a, PaintedShapes.Cover(d) + MathF.Exp(-MathF.Max(d, 0f) * 0.45f) * 0.35f);
                }
                a = Math.Clamp(a, 0f, 1f);
                t.SetPixel(x, y, new Color(a, a, a, a));
            }
        t.Apply();
        return t;
    });
}
