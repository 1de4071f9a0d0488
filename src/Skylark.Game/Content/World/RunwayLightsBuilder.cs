using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Rendering;
using Skylark.Game.Shell;
using Skylark.Game.World;

namespace Skylark.Game.Content.World;

/// <summary>
/// The lights an airport shows at dusk and at night: runway edge and threshold lights and the sequenced approach
/// lights before each threshold, and the control tower's ring light. Each runway's lights are one flare batch
/// (one draw, culled as one), the tower's ring another.
/// </summary>
public static class RunwayLightsBuilder
{
    public static readonly Color EdgeColor = new(1f, 0.9f, 0.68f);
    public static readonly Color ThresholdColor = new(0.35f, 1f, 0.5f);
    public static readonly Color ApproachColor = new(1f, 0.98f, 0.92f);
    public static readonly Color BeaconColor = new(1f, 0.22f, 0.16f);

    /// <summary>Metres between edge lights, and between the lights of an approach row.</summary>
    public const float EdgeSpacing = 50f, ApproachSpacing = 30f;
    /// <summary>Lights in each of the two approach rows before a threshold.</summary>
    public const int ApproachRowLength = 20;
    /// <summary>Height of the lights above the runway's surface.</summary>
    public const float LightHeight = 0.6f;

    /// <summary>
    /// Lights for <paramref name="runway"/> (a <see cref="RunwayBuilder.Build"/> object: origin at the runway's centre
    /// on the ground, local +z along its length), placed as children of it.
    /// </summary>
    public static void Build(GameObject runway, float length, float width)
    {
        var obj = new GameObject("Runway Lights", runway.Transform) { Layer = GameLayers.Effects };
        var batch = obj.AddComponent<FlareBatch>();
        float half = length * 0.5f, side = width * 0.5f + 1.5f;

        int edges = Math.Max(2, (int)MathF.Round(length / EdgeSpacing) + 1);
        for (int i = 0; i < edges; i++)
        {
            float z = -half + length * i / (edges - 1);
            foreach (float x in (float[])[-side, side]) batch.Add(new Vector3(x, LightHeight, z), EdgeColor, 1.4f, 5000f);
        }

        foreach (float end in (float[])[-1f, 1f])
        {
            // A green bar across the threshold, a little out from the paving.
            int bars = Math.Max(6, (int)(width / 3f));
            for (int i = 0; i < bars; i++)
            {
                float x = -side + 2f * side * i / (bars - 1);
                batch.Add(new Vector3(x, LightHeight, end * (half + 2f)), ThresholdColor, 1.6f, 6000f);
            }

            // Two rows reaching out before the threshold; light 0 is the farthest, so the gaps run towards the runway.
            var left = new List<Flare>();
            var right = new List<Flare>();
            for (int i = 0; i < ApproachRowLength; i++)
            {
                float z = end * (half + 60f + (ApproachRowLength - 1 - i) * ApproachSpacing);
                left.Add(batch[batch.Add(new Vector3(-4f, LightHeight + 0.4f, z), ApproachColor, 2.4f)]);
                right.Add(batch[batch.Add(new Vector3(4f, LightHeight + 0.4f, z), ApproachColor, 2.4f)]);
            }
            var sequencer = new GameObject(end < 0f ? "Approach Lights A" : "Approach Lights B", obj.Transform);
            sequencer.AddComponent(new ApproachLights { LandingLightsLeft = left, LandingLightsRight = right });
        }
    }

    /// <summary>The ring light round a control tower's cab: <paramref name="cab"/>'s origin is the ring's centre.</summary>
    public static void AddTowerBeacon(GameObject cab, float radius)
    {
        const int count = 8;
        var obj = new GameObject("Tower Beacon", cab.Transform) { Layer = GameLayers.Effects };
        var batch = obj.AddComponent<FlareBatch>();
        var lights = new List<Flare>();
        for (int i = 0; i < count; i++)
        {
            float a = MathF.Tau * i / count;
            var f = batch[batch.Add(new Vector3(MathF.Sin(a) * radius, 0f, MathF.Cos(a) * radius), BeaconColor, 2.2f, 6000f)];
            f.Enabled = i == 0;
            lights.Add(f);
        }
        obj.AddComponent(new TowerBeacon { TowerLights = lights });
    }
}
