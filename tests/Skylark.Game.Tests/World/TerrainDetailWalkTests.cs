/*
 * Moves an eye over the terrain and, after calls to ShowDetailFor, compares each chunk's mesh,
 * visibility and scenery with values worked out afresh from its distance. The terrain may skip
 * chunks between calls, so a chunk left stale by that shortcut shows up as a mismatch. The checks
 * read the same fog settings and level distances as the terrain, so they follow changes to those.
 */
using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Rendering;
using Skylark.Game.World;

namespace Skylark.Game.Tests.World;

public class TerrainDetailWalkTests
{
    /// <summary>What every chunk should show for an eye, worked out from its distance alone.</summary>
    private static void AssertShowsAsItsDistanceSays(TerrainDetail terrain, Vector3 eye, string where)
    {
        foreach (var p in terrain.Patches)
        {
            // Gap from the eye to the chunk's square along X, zero when the eye is over it. With
            // the corner at 0 and size 1000, an eye at 1200 gives 200 and one at 500 gives 0.
            float dx = MathF.Max(MathF.Max(p.Corner.X - eye.X, eye.X - p.Corner.X - p.Size), 0f);
            float dz = MathF.Max(MathF.Max(p.Corner.Z - eye.Z, eye.Z - p.Corner.Z - p.Size), 0f);
            // Height counts from zero, not from the ground under the eye.
            float d = MathF.Sqrt(dx * dx + dz * dz + eye.Y * eye.Y);
            // Counts the limits passed: with limits 1000 and 3000, a distance of 2000 gives level
            // 1. A distance equal to a limit keeps the finer level.
            int level = 0;
            while (level < terrain.LevelDistances.Length && d > terrain.LevelDistances[level]) level++;
            // A chunk with fewer meshes than there are levels stays at its coarsest.
            level = Math.Min(level, p.Levels.Length - 1);
            Assert.True(level == p.Level, $"{where}: chunk at {p.Corner} shows level {p.Level}, not {level} (distance {d})");
            Assert.Same(p.Levels[level], p.Ground.Mesh);
            bool shown = !RenderSettings.Fog || d < RenderSettings.FogEnd;
            Assert.True(shown == p.Ground.Enabled, $"{where}: chunk at {p.Corner} shown {p.Ground.Enabled} (distance {d})");
            foreach (var (r, limit) in p.Scenery)
                Assert.True((d < limit) == r.Enabled, $"{where}: scenery of the chunk at {p.Corner} shown {r.Enabled}, reach {limit}, distance {d}");
        }
    }

    [Fact]
    public void AnEyeMovingInSmallStepsAndJumpingSeesEveryChunkAsAFullLookWouldShowIt()
    {
        using var w = new GameWorld();
        var terrain = Assert.Single(Runtime.Current.FindComponents<TerrainDetail>());
        // Makes the meshes on this thread, so they are in place when ShowDetailFor returns and can
        // be checked at once.
        terrain.RefineInBackground = false;
        RenderSettings.Fog = true;
        RenderSettings.FogEnd = 6000f;
        // A climbing, turning path in steps of a few metres (most frames look at only some chunks), then jumps.
        var eye = new Vector3(-2500f, 2f, -1800f);
        // The eye climbs from 2 m to 677 m over 450 steps, then sinks to 227 m, while its heading
        // turns through about 3.6 radians.
        for (int i = 0; i < 900; i++)
        {
            float heading = i * 0.004f;
            eye += new Vector3(MathF.Sin(heading), 0f, MathF.Cos(heading)) * 9f + new Vector3(0f, i < 450 ? 1.5f : -1f, 0f);
            terrain.ShowDetailFor(eye);
            // Checking every seventh step lets errors from the steps between build up; the last 19
            // steps are each checked.
            if (i % 7 == 0 || i > 880) AssertShowsAsItsDistanceSays(terrain, eye, $"step {i}");
        }
        RenderSettings.FogEnd = 4200f; // the weather closes in: every chunk is looked at again
        terrain.ShowDetailFor(eye);
        AssertShowsAsItsDistanceSays(terrain, eye, "after the fog closed in");
        // The second point is only about 33 m from the first, so it tests a small step straight
        // after a long jump.
        foreach (var jump in new[] { new Vector3(9000f, 300f, 12000f), new Vector3(9030f, 290f, 12010f), new Vector3(-3000f, 50f, 20000f) })
        {
            terrain.ShowDetailFor(jump);
            AssertShowsAsItsDistanceSays(terrain, jump, $"jump to {jump}");
        }
    }
}
