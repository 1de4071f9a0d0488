using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Physics;
using Skylark.Game.World;

namespace Skylark.Game.Autopilot;

/// <summary>
/// A runway as a pilot sees it out of the window: its centre on the paving, the direction it runs (flat, unit
/// length), its length and width. Positions near it read as (along, across) from its centre.
/// </summary>
public readonly record struct RunwayLine(Vector3 Centre, Vector3 Along, float Length, float Width)
{
    /// <summary>To the right of <see cref="Along"/>.</summary>
    public Vector3 Across => new(Along.Z, 0f, -Along.X);

    /// <summary>How far along the runway from its centre, and how far to its right, a point lies.</summary>
    public (float Along, float Across) Local(Vector3 point)
    {
        var d = point - Centre;
        return (Vector3.Dot(d, Along), Vector3.Dot(d, Across));
    }

    public bool Contains(Vector3 point, float margin = 0f)
    {
        var (u, v) = Local(point);
        return MathF.Abs(u) <= Length * 0.5f + margin && MathF.Abs(v) <= Width * 0.5f + margin;
    }

    /// <summary>The same runway seen from its other end.</summary>
    public RunwayLine Reversed => this with { Along = -Along };

    /// <summary>Heading of <see cref="Along"/>, degrees (0 north, 90 east).</summary>
    public float Heading => MathF.Atan2(Along.X, Along.Z) * (180f / MathF.PI);

    /// <summary>A flat unit vector from a heading in degrees.</summary>
    public static Vector3 Direction(float heading)
    {
        float r = heading * (MathF.PI / 180f);
        return new Vector3(MathF.Sin(r), 0f, MathF.Cos(r));
    }

    /// <summary>
    /// Every runway of the scene: the paved slabs the runway builder lays (solid boxes on objects named for a
    /// runway, much longer than wide) and the airports of the airport list.
    /// </summary>
    public static List<RunwayLine> All()
    {
        var list = new List<RunwayLine>();
        foreach (var box in Runtime.Current.FindComponents<BoxCollider>())
        {
            if (box.IsTrigger || !box.GameObject.Name.Contains("Runway", StringComparison.OrdinalIgnoreCase)) continue;
            if (box.Size.Z < box.Size.X * 5f) continue;
            var t = box.Transform;
            var along = t.Forward with { Y = 0f };
            if (along.LengthSquared() < 1e-6f) continue;
            list.Add(new RunwayLine(t.TransformPoint(box.Center with { Y = 0f }), Vector3.Normalize(along), box.Size.Z, box.Size.X));
        }
        if (list.Count == 0)
        {
            try
            {
                foreach (var a in AirportList.All)
                    list.Add(new RunwayLine(a.Centre, Vector3.Normalize(a.Along with { Y = 0f }), a.Length, a.Width));
            }
            catch (Exception e) when (e is IOException or InvalidDataException or System.Text.Json.JsonException or UnauthorizedAccessException)
            {
                Log.Warning("Test pilot: no airport list to find runways in: " + e.Message);
            }
        }
        return list;
    }

    /// <summary>The runway under or nearest to a point; null when the scene has none.</summary>
    public static RunwayLine? Nearest(Vector3 point, List<RunwayLine>? runways = null)
    {
        RunwayLine? best = null;
        float bestDistance = float.MaxValue;
        foreach (var r in runways ?? All())
        {
            var (u, v) = r.Local(point);
            float du = MathF.Max(0f, MathF.Abs(u) - r.Length * 0.5f), dv = MathF.Max(0f, MathF.Abs(v) - r.Width * 0.5f);
            float d = du * du + dv * dv;
            if (d < bestDistance)
            {
                bestDistance = d;
                best = r;
            }
        }
        return best;
    }
}
