using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Rendering;
using Skylark.Game.Content.World;
using Skylark.Game.Flight;
using Skylark.Game.Missions;
using Skylark.Game.Shell;

namespace Skylark.Game.Content;

/// <summary>
/// The level templates ("lev_1" … "lev_20", from <see cref="LevelTemplates"/>), the practice field (grass, a
/// runway with the destination's landing zone where the test airfield has its own, a start point) far from the
/// world's islands, and a bare plane where no plane template was registered.
/// </summary>
public static class StandInTemplates
{
    public const string PracticeFieldName = "practice_field";

    public static void Register(Runtime rt)
    {
        LevelTemplates.Register(rt);
        rt.Templates.Register(PracticeFieldName, () => PracticeField(PracticeFieldName));
        if (!rt.Templates.Contains("NewPlane"))
            rt.Templates.Register("NewPlane", () =>
            {
                var plane = new GameObject("NewPlane") { Layer = GameLayers.Plane };
                plane.AddComponent<PlaneController>();
                plane.AddComponent<ScoreJudgement>();
                return plane;
            });
    }

    /// <summary>Makes level <paramref name="level"/> the practice field instead of its own flight: a flat field whose destination is its own runway.</summary>
    public static void UsePracticeField(Runtime rt, int level)
    {
        string name = LevelTemplates.TemplateName(level);
        rt.Templates.Register(name, () => PracticeField(name));
    }

    /// <summary>Where the practice field lies: beyond the world's play area, clear of every island.</summary>
    public static readonly Vector3 FieldCentre = new(60000f, 0f, 0f);
    public const float RunwayLength = 1400f;
    public const float RunwayWidth = 30f;
    /// <summary>The destination's landing zone along the runway (from its centre), where the test airfield has its own.</summary>
    public const float LandingZoneFrom = -250f, LandingZoneTo = 350f;
    /// <summary>Metres of flying added to the level's own allowance, so that a circuit of the field has fuel to spare.</summary>
    public const float PracticeFuelDistance = 28000f;

    private static GameObject PracticeField(string name)
    {
        var root = new GameObject(name);
        root.Transform.Position = FieldCentre;
        var grass = TerrainBuilder.Build("Grass", FieldCentre, 5000f, 20, (_, _) => 0f,
            (x, _, z) => Color.Lerp(Color.FromHex("5F8F45"), Color.FromHex("7BA356"), TerrainBuilder.Noise(x, z) * 0.5f + 0.5f));
        grass.Transform.SetParent(root.Transform, true);
        var runway = RunwayBuilder.Build("Runway", FieldCentre, RunwayLength, RunwayWidth, 0f);
        runway.Transform.SetParent(root.Transform, true);
        var zone = RunwayBuilder.LandingZone(runway, RunwayWidth, LandingZoneFrom, LandingZoneTo);
        zone.Transform.SetParent(root.Transform, true);
        VolumeBuilder.Destination(zone, RunwayWidth, LandingZoneTo - LandingZoneFrom, 10f);
        var start = new GameObject("Start Point", root.Transform);
        start.Transform.Position = FieldCentre + new Vector3(0f, RunwayBuilder.SurfaceHeight + PlaneTemplate.StandingHeight, -RunwayLength * 0.5f + 40f);
        start.AddComponent<StartPoint>();
        // A circuit back to this runway needs most of a tank.
        root.AddComponent<LevelFuelAllowance>().Distance = PracticeFuelDistance;
        return root;
    }
}
