using System.Numerics;

namespace Skylark.Game.World;

/// <summary>
/// The archipelago as a function of position: islands with beaches and green hills, a few rocky mountain ranges
/// with snow on the highest peaks, and open sea between them. Every airport sits on ground flattened to its
/// elevation round the runway, taxiway and apron, and the last five kilometres before each runway end stay below
/// the approach's glide path. Pure and deterministic: the same point always gives the same height.
/// </summary>
public static class WorldMap
{
    /// <summary>The play area is a square this far each way from the origin; out-of-bounds bands lie beyond it.</summary>
    public const float PlayAreaHalfSize = 34000f;
    /// <summary>The approach path every runway end keeps clear: this long, this steep, this wide either side of the centre line.</summary>
    public const float ApproachLength = 5000f, GlidePathDegrees = 3f, ApproachHalfAngleDegrees = 3f;
    /// <summary>How far the flattened airport ground reaches past the runway's ends and sides (the apron side has more).</summary>
    public const float PadBeyondEnds = 160f, PadBeyondSide = 90f, PadApronSide = 330f;
    /// <summary>Metres over which flattened ground blends back into the land round it.</summary>
    public const float PadBlend = 380f;

    private static readonly float GlideSlope = MathF.Tan(GlidePathDegrees * MathF.PI / 180f);
    private static readonly float ConeSlope = MathF.Tan(ApproachHalfAngleDegrees * MathF.PI / 180f);

    /// <summary>An island: an ellipse of land (radii in metres, turned <c>Angle</c> degrees from east towards north) with hills of the given height.</summary>
    private readonly record struct Island(float X, float Z, float RadiusX, float RadiusZ, float Angle, float Hills)
    {
        public float Cos => MathF.Cos(Angle * MathF.PI / 180f);
        public float Sin => MathF.Sin(Angle * MathF.PI / 180f);
    }

    /// <summary>A mountain on an island: its peak and the radius of its foot.</summary>
    private readonly record struct Peak(float X, float Z, float Height, float Radius);

    private static readonly Island[] Islands =
    [
        new(-600, -1400, 4400, 3700, 0, 60),         // Skylark Island (SKY)
        new(250, 9300, 1350, 1950, 0, 35),           // Gull Island (GUL)
        new(1500, 16600, 6600, 2500, 12, 180),       // Long Island, the ridge north of Gull Island
        new(13600, 15000, 3600, 2800, 40, 140),      // Pine Harbour (PNH)
        new(-14000, 6100, 4100, 3000, 10, 150),      // Cliffside (CLF)
        new(-8800, 21600, 4600, 4000, 0, 130),       // Saint Mara (MAR)
        new(24200, 1600, 3000, 4300, 0, 90),         // Eastpoint (EPT)
        new(9700, -14600, 7200, 5200, 20, 240),      // Highmoor (HMR)
        new(-20900, -10400, 3300, 3900, 30, 110),    // Lighthouse Bay (LHB)
        new(5000, 29400, 3600, 2500, -10, 110),      // North Cape (NCP)
        new(-26000, 17000, 2300, 1050, 30, 5),       // Coral Key (CRK)
        new(-3400, -24900, 5100, 3300, 10, 140),     // Southport (SPT)
        new(-10500, -4300, 2000, 1700, 25, 120),     // islets and lone mountains between the airports
        new(19500, -8200, 1700, 1300, -20, 90),
        new(-18200, 13200, 1300, 1000, 50, 60),
        new(17500, 8200, 1000, 800, 0, 50),
        new(15500, 26000, 1200, 900, 30, 60),
        new(-30000, 1500, 1300, 1700, 0, 70),
        new(27500, 20000, 1800, 1400, -30, 110),
        new(-14500, 30000, 1700, 1200, 15, 90),
        new(25000, -22000, 2200, 1800, 40, 130),
        new(-23000, -23500, 1500, 1200, 0, 80),
    ];

    private static readonly Peak[] Peaks =
    [
        new(-3800, -3200, 640, 2600),
        new(-1200, 16200, 1150, 3100), new(2600, 17200, 1020, 2700), new(5300, 16900, 860, 2300),
        new(15800, 13400, 620, 1900),
        new(-13200, 8400, 940, 2300),
        new(-12300, 22600, 1000, 2600),
        new(25600, 3600, 480, 1600),
        new(14200, -11000, 1200, 2900), new(5400, -17600, 1060, 2600), new(12200, -19200, 880, 2100),
        new(-23200, -8000, 690, 1800),
        new(7600, 30400, 780, 1800),
        new(-2000, -27800, 900, 2500),
        new(-10500, -4300, 760, 1600),
        new(19500, -8200, 540, 1200),
        new(27500, 20000, 650, 1500),
        new(25000, -22000, 820, 1800),
    ];

    /// <summary>A place where the sea cuts into an island (Lighthouse Bay's bay).</summary>
    private static readonly (float X, float Z, float Radius)[] Bays = [(-23600, -12100, 1500)];

    private sealed record Pad(Airport Airport, float Cos, float Sin, float AcrossMin, float AcrossMax, float HalfLength)
    {
        /// <summary>No point farther than this from the runway's centre is touched by its airport.</summary>
        public float Reach => Airport.Length * 0.5f + ApproachLength + 3000f;
    }

    private static Pad[]? s_pads;

    /// <summary>The airports of the archipelago (content/world/airports.json).</summary>
    public static IReadOnlyList<Airport> Airports => AirportList.All;

    private static Pad[] Pads => s_pads ??= AirportList.All.Select(MakePad).ToArray();

    private static Pad MakePad(Airport a)
    {
        float h = a.Heading * MathF.PI / 180f;
        float side = ApronSide(a);
        float near = a.Width * 0.5f + PadBeyondSide, far = a.Width * 0.5f + PadApronSide;
        return new Pad(a, MathF.Cos(h), MathF.Sin(h), side > 0 ? -near : -far, side > 0 ? far : near, a.Length * 0.5f + PadBeyondEnds);
    }

    /// <summary>
    /// Which side of the runway the taxiway, apron and buildings lie on: +1 to the right looking from end A to
    /// end B, −1 to the left. The side with more land to it, so the buildings stand inland.
    /// </summary>
    public static float ApronSide(Airport a)
    {
        var right = Right(a);
        float score = 0f;
        foreach (float v in (float[])[-0.4f, 0f, 0.4f])
            foreach (float u in (float[])[500f, 900f])
            {
                var along = a.Along * (v * a.Length);
                score += NaturalHeight(a.Centre.X + along.X + right.X * u, a.Centre.Z + along.Z + right.Z * u)
                    - NaturalHeight(a.Centre.X + along.X - right.X * u, a.Centre.Z + along.Z - right.Z * u) > 0 ? 1f : -1f;
            }
        // Land both ways counts as a draw: the buildings go to the right.
        return score >= 0f ? 1f : -1f;
    }

    /// <summary>The unit vector across a runway, to the right looking from end A to end B.</summary>
    public static Vector3 Right(Airport a)
    {
        float h = a.Heading * MathF.PI / 180f;
        return new Vector3(MathF.Cos(h), 0f, -MathF.Sin(h));
    }

    /// <summary>Height of the ground (or the sea floor, below 0) in metres above the sea.</summary>
    public static float HeightAt(float x, float z)
    {
        float h = NaturalHeight(x, z);
        foreach (var p in Pads)
        {
            float dx = x - p.Airport.Centre.X, dz = z - p.Airport.Centre.Z;
            if (dx * dx + dz * dz > p.Reach * p.Reach) continue;
            h = KeepApproachClear(p, x, z, Flatten(p, x, z, h));
        }
        return h;
    }

    public static bool IsWater(float x, float z) => HeightAt(x, z) < 0f;

    /// <summary>How far (0–1) a point's ground is flattened for an airport: 1 on the airport itself.</summary>
    public static float AirportWeight(float x, float z)
    {
        float w = 0f;
        foreach (var p in Pads)
        {
            float dx = x - p.Airport.Centre.X, dz = z - p.Airport.Centre.Z, r = p.HalfLength + PadApronSide + PadBlend;
            if (dx * dx + dz * dz < r * r) w = MathF.Max(w, PadWeight(p, x, z));
        }
        return w;
    }

    /// <summary>Whether a point lies under one of the approach paths (or its runway) with a margin of <paramref name="margin"/> metres either side.</summary>
    public static bool InApproach(float x, float z, float margin)
    {
        foreach (var p in Pads)
        {
            var (u, v) = Local(p, x, z);
            float d = MathF.Abs(v) - p.Airport.Length * 0.5f;
            if (d > ApproachLength + 1000f) continue;
            float half = p.Airport.Width * 0.5f + margin + MathF.Max(d, 0f) * ConeSlope;
            if (MathF.Abs(u) < half) return true;
        }
        return false;
    }

    /// <summary>The highest point of the map's ground, for placing far scenery (metres).</summary>
    public static float HighestPeak => Peaks.Max(p => p.Height) + 260f;

    /// <summary>Whether any island could reach into the rectangle [x0, x1] × [z0, z1].</summary>
    public static bool MayHaveLand(float x0, float z0, float x1, float z1)
    {
        foreach (var i in Islands)
        {
            float r = MathF.Max(i.RadiusX, i.RadiusZ) * 1.35f + 400f;
            if (i.X + r >= x0 && i.X - r <= x1 && i.Z + r >= z0 && i.Z - r <= z1) return true;
        }
        foreach (var p in Pads)
        {
            float r = p.HalfLength + PadApronSide + PadBlend;
            if (p.Airport.Centre.X + r >= x0 && p.Airport.Centre.X - r <= x1 && p.Airport.Centre.Z + r >= z0 && p.Airport.Centre.Z - r <= z1) return true;
        }
        return false;
    }

    // ---------- the land before the airports ----------

    /// <summary>The ground as the sea and the weather made it, before any airport was built.</summary>
    public static float NaturalHeight(float x, float z)
    {
        float land = -1f, hills = 0f, inland = 0f;
        bool near = false;
        foreach (var i in Islands)
        {
            float r = MathF.Max(i.RadiusX, i.RadiusZ) * 1.5f;
            if (MathF.Abs(x - i.X) < r && MathF.Abs(z - i.Z) < r) { near = true; break; }
        }
        if (!near) return -55.6f + 4f * Noise.Value(x / 900f, z / 900f, 13);
        // The coast wanders: every island's outline is warped by the same noise, slow bays and small coves.
        float warp = 0.24f * Noise.Fbm(x / 3100f, z / 3100f, 2, 11) + 0.08f * Noise.Value(x / 800f, z / 800f, 12) + 0.025f * Noise.Value(x / 230f, z / 230f, 14);
        foreach (var i in Islands)
        {
            float dx = x - i.X, dz = z - i.Z;
            float r = MathF.Max(i.RadiusX, i.RadiusZ);
            if (MathF.Abs(dx) > r * 1.5f || MathF.Abs(dz) > r * 1.5f) continue;
            float lx = (dx * i.Cos + dz * i.Sin) / i.RadiusX, lz = (-dx * i.Sin + dz * i.Cos) / i.RadiusZ;
            float m = 1f - MathF.Sqrt(lx * lx + lz * lz) - warp;
            if (m > land)
            {
                land = m;
                hills = i.Hills;
                inland = m * MathF.Min(i.RadiusX, i.RadiusZ);
            }
        }
        foreach (var (bx, bz, br) in Bays)
        {
            float d = MathF.Sqrt((x - bx) * (x - bx) + (z - bz) * (z - bz)) / br + warp * 0.5f;
            if (d < 1f) land = MathF.Min(land, (d - 1f) * 0.6f);
            else if (d < 2f) inland = MathF.Min(inland, (d - 1f) * br);
        }
        if (land <= 0f)
        {
            // The sea floor shelves down from the beach.
            float deep = GameMathClamp01(-land / 0.18f);
            return -0.6f - 55f * deep * deep * (3f - 2f * deep) + 4f * Noise.Value(x / 900f, z / 900f, 13);
        }
        // A beach, then grass rising into hills a kilometre or two inland.
        float beach = 0.4f + MathF.Min(inland, 120f) * 0.022f;
        float rise = Smooth(GameMathClamp01((inland - 90f) / 1300f));
        float n = 0.5f + 0.5f * Noise.Fbm(x / 1700f, z / 1700f, 4, 21);
        float h = beach + hills * rise * (0.35f + 0.9f * n * n);
        // Mountains only lift land, and less so near the coast.
        float coast = Smooth(GameMathClamp01(inland / 700f));
        float ridges = float.NaN;
        foreach (var p in Peaks)
        {
            float dx = x - p.X, dz = z - p.Z;
            if (MathF.Abs(dx) > p.Radius || MathF.Abs(dz) > p.Radius) continue;
            float d2 = (dx * dx + dz * dz) / (p.Radius * p.Radius);
            if (d2 >= 1f) continue;
            float t = 1f - MathF.Sqrt(d2);
            // Roughly (1 − d)^1.7: steep near the top, a long foot.
            float profile = t * t * (1.45f - 0.45f * t);
            if (float.IsNaN(ridges)) ridges = 0.72f + 0.38f * Noise.Ridged(x / 1100f, z / 1100f, 3, 31);
            h += p.Height * profile * ridges * coast;
        }
        return h;
    }

    private static float Flatten(Pad p, float x, float z, float h)
    {
        float w = PadWeight(p, x, z);
        return w <= 0f ? h : h + (p.Airport.Centre.Y - h) * w;
    }

    private static float PadWeight(Pad p, float x, float z)
    {
        var (u, v) = Local(p, x, z);
        float du = MathF.Max(MathF.Max(p.AcrossMin - u, u - p.AcrossMax), 0f);
        float dv = MathF.Max(MathF.Abs(v) - p.HalfLength, 0f);
        float d = MathF.Sqrt(du * du + dv * dv);
        return d >= PadBlend ? 0f : 1f - Smooth(d / PadBlend);
    }

    /// <summary>Under an approach path the ground stays below the glide path, rising steeply to either side of it.</summary>
    private static float KeepApproachClear(Pad p, float x, float z, float h)
    {
        var a = p.Airport;
        if (h <= a.Centre.Y) return h;
        var (u, v) = Local(p, x, z);
        float d = MathF.Abs(v) - a.Length * 0.5f;
        if (d < 0f || d > ApproachLength + 3000f) return h;
        float allowance = a.Width * 0.5f + 80f + d * ConeSlope;
        float limit = a.Centre.Y + d * GlideSlope * 0.72f
            + MathF.Max(MathF.Abs(u) - allowance, 0f) * 0.6f
            + MathF.Max(d - ApproachLength - 500f, 0f) * 0.5f;
        return MathF.Min(h, limit);
    }

    /// <summary>A point in a runway's own frame: across (to the right of end A → B) and along from its centre.</summary>
    private static (float U, float V) Local(Pad p, float x, float z)
    {
        float dx = x - p.Airport.Centre.X, dz = z - p.Airport.Centre.Z;
        return (dx * p.Cos - dz * p.Sin, dx * p.Sin + dz * p.Cos);
    }

    private static float Smooth(float t) => t * t * (3f - 2f * t);
    private static float GameMathClamp01(float t) => t < 0f ? 0f : t > 1f ? 1f : t;

    /// <summary>Deterministic value noise from an integer hash: the same inputs give the same numbers on every machine run.</summary>
    public static class Noise
    {
        private static float Hash(int x, int z, int seed)
        {
            unchecked
            {
                uint h = (uint)x * 374761393u + (uint)z * 668265263u + (uint)seed * 2246822519u;
                h = (h ^ (h >> 13)) * 1274126177u;
                h ^= h >> 16;
                return (h & 0xFFFFFF) / 8388607.5f - 1f;
            }
        }

        /// <summary>Smooth noise in [-1, 1] with features about one unit apart.</summary>
        public static float Value(float x, float z, int seed)
        {
            float fx = MathF.Floor(x), fz = MathF.Floor(z);
            int ix = (int)fx, iz = (int)fz;
            float tx = x - fx, tz = z - fz;
            tx = tx * tx * (3f - 2f * tx);
            tz = tz * tz * (3f - 2f * tz);
            float a = Hash(ix, iz, seed), b = Hash(ix + 1, iz, seed), c = Hash(ix, iz + 1, seed), d = Hash(ix + 1, iz + 1, seed);
            return a + (b - a) * tx + (c - a) * tz + (a - b - c + d) * tx * tz;
        }

        /// <summary>Octaves of <see cref="Value"/>, each twice as fine and half as strong, in about [-1, 1].</summary>
        public static float Fbm(float x, float z, int octaves, int seed)
        {
            float sum = 0f, amp = 0.5f, norm = 0f;
            for (int o = 0; o < octaves; o++)
            {
                sum += amp * Value(x, z, seed + o * 101);
                norm += amp;
                amp *= 0.5f;
                x = x * 2.03f + 17.1f;
                z = z * 2.03f - 9.7f;
            }
            return sum / norm;
        }

        /// <summary>Sharp-crested noise for mountain ridges, in about [-1, 1].</summary>
        public static float Ridged(float x, float z, int octaves, int seed)
        {
            float sum = 0f, amp = 0.5f, norm = 0f;
            for (int o = 0; o < octaves; o++)
            {
                sum += amp * (1f - 2f * MathF.Abs(Value(x, z, seed + o * 101)));
                norm += amp;
                amp *= 0.5f;
                x = x * 2.1f + 5.3f;
                z = z * 2.1f + 11.9f;
            }
            return sum / norm;
        }
    }
}
