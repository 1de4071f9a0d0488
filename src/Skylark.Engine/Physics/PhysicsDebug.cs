/*
 * Turns the colliders of the current physics world into coloured line segments, appended to the
 * caller's list, which is not cleared here. CollectLines syncs the world, then hands each collider
 * to the drawing helper for its type; a type without a case of its own is drawn as the box of its
 * local bounds. Lines come out in world space, and nothing is kept between calls.
 */
using System.Numerics;

namespace Skylark.Engine.Physics;

/// <summary>
/// The physics world as plain lines for a debug view: collider outlines, wheel rays and their ground
/// contacts. Whoever shows them does the drawing; nothing here knows about it.
/// </summary>
public static class PhysicsDebug
{
    public const uint StaticColor = 0x4CC04CFF;    // green
    public const uint BodyColor = 0xF0D040FF;      // yellow
    public const uint TriggerColor = 0xC060F0FF;   // violet
    public const uint WheelColor = 0x40A0FFFF;     // blue
    public const uint ContactColor = 0xFF4040FF;   // red

    /// <summary>
    /// Adds the lines (a, b, colour as 0xRRGGBBAA) of every collider and wheel of the current world. Mesh
    /// triangles are drawn only within <paramref name="meshRadius"/> metres of <paramref name="around"/> (a terrain
    /// has far too many to draw them all).
    /// </summary>
    public static void CollectLines(List<(Vector3 a, Vector3 b, uint rgba)> lines, Vector3 around = default, float meshRadius = 60f)
    {
        var world = PhysicsWorld.Current;
        // Settles pending attachments and moved transforms first, so that the owners and poses
        // read below are current.
        world.Sync();
        foreach (var c in world.Colliders)
        {
            // The trigger test comes first: a trigger on a rigidbody is violet, not yellow.
            uint color = c.IsTrigger ? TriggerColor : c.AttachedRigidbody != null ? BodyColor : StaticColor;
            var m = c.Transform.LocalToWorldMatrix;
            switch (c)
            {
                case WheelCollider w: Wheel(lines, w); break;
                case BoxCollider b: Box(lines, b.Center - b.Size * 0.5f, b.Center + b.Size * 0.5f, m, color); break;
                case SphereCollider s:
                    {
                        var center = Vector3.Transform(s.Center, m);
                        float r = s.Radius * SphereCollider.MaxAbs(c.Transform.LossyScale);
                        Circle(lines, center, Vector3.UnitX * r, Vector3.UnitY * r, color);
                        Circle(lines, center, Vector3.UnitY * r, Vector3.UnitZ * r, color);
                        Circle(lines, center, Vector3.UnitZ * r, Vector3.UnitX * r, color);
                        break;
                    }
                case MeshCollider mesh: Mesh(lines, mesh, m, around, meshRadius, color); break;
                default:
                    {
                        c.LocalBounds(out var min, out var max);
                        Box(lines, min, max, m, color);
                        break;
                    }
            }
        }
    }

    private static void Box(List<(Vector3, Vector3, uint)> lines, Vector3 min, Vector3 max, in Matrix4x4 m, uint color)
    {
        Span<Vector3> p = stackalloc Vector3[8];
        // The low bits of i pick min or max for X, Y and Z: i = 5 (binary 101) is the corner
        // (max.X, min.Y, max.Z).
        for (int i = 0; i < 8; i++)
            p[i] = Vector3.Transform(new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z), m);
        // An edge joins corners whose numbers differ in one bit. Starting only where that bit is
        // clear gives each of the 12 edges once: corner 0 goes to 1, 2 and 4, corner 7 starts
        // none.
        for (int i = 0; i < 8; i++)
            for (int bit = 1; bit < 8; bit <<= 1)
                if ((i & bit) == 0) lines.Add((p[i], p[i | bit], color));
    }

    /// <summary>
    /// u and v must be perpendicular and as long as the radius; 16 segments give steps of 22.5
    /// degrees, the last ending back at center + u.
    /// </summary>
    private static void Circle(List<(Vector3, Vector3, uint)> lines, Vector3 center, Vector3 u, Vector3 v, uint color, int segments = 16)
    {
        var prev = center + u;
        for (int i = 1; i <= segments; i++)
        {
            float a = i * 2f * MathF.PI / segments;
            var next = center + u * MathF.Cos(a) + v * MathF.Sin(a);
            lines.Add((prev, next, color));
            prev = next;
        }
    }

    private static void Mesh(List<(Vector3, Vector3, uint)> lines, MeshCollider mesh, in Matrix4x4 m, Vector3 around, float radius, uint color)
    {
        var bounds = mesh.Bounds;
        // The clamp yields the point of the bounds nearest to around (around itself when inside),
        // so a mesh wholly out of reach skips the triangle loop.
        if (Vector3.Distance(Vector3.Clamp(around, bounds.Min, bounds.Max), around) > radius) return;
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        float r2 = radius * radius;
        for (int i = 0; i + 2 < idx.Length; i += 3)
        {
            var a = Vector3.Transform(v[idx[i]] + mesh.Center, m);
            // The first corner stands for the whole triangle; the other two are transformed only
            // when it passes.
            if (Vector3.DistanceSquared(a, around) > r2) continue;
            var b = Vector3.Transform(v[idx[i + 1]] + mesh.Center, m);
            var c = Vector3.Transform(v[idx[i + 2]] + mesh.Center, m);
            lines.Add((a, b, color));
            lines.Add((b, c, color));
            lines.Add((c, a, color));
        }
    }

    private static void Wheel(List<(Vector3, Vector3, uint)> lines, WheelCollider w)
    {
        var t = w.Transform;
        var mount = t.TransformPoint(w.Center);
        var down = -t.Up;
        // Length of the ray drawn when there is no ground: a suspension of 0.3 and a radius of
        // 0.35 give 0.65 m, and a negative suspension counts as zero.
        float reach = MathF.Max(0f, w.SuspensionDistance) + w.Radius;
        w.GetWorldPose(out var center, out var rot);
        Circle(lines, center, Vector3.Transform(Vector3.UnitY, rot) * w.Radius, Vector3.Transform(Vector3.UnitZ, rot) * w.Radius, WheelColor);
        if (w.GetGroundHit(out var hit))
        {
            lines.Add((mount, hit.Point, WheelColor));
            // The contact, with a tick whose length shows the force (1 m per 1000 N).
            lines.Add((hit.Point, hit.Point + hit.Normal * (hit.Force / 1000f), ContactColor));
        }
        else lines.Add((mount, mount + down * reach, WheelColor));
    }
}
