using Skylark.Engine.Core;
using Skylark.Engine.Rendering;
using Skylark.Engine.UI;
using Skylark.Game.Content;
using Skylark.Game.Content.World;
using Skylark.Game.World;

namespace Skylark.Game.FreeFlight;

/// <summary>
/// Builds the free-flight scene from <see cref="FreeFlightSetup.Current"/>: the archipelago as the game scene has
/// it (land, sea, airports, towns, the skies and the rain), the sound mixer, the free-flight aircraft at the chosen
/// runway end or on the approach, its pilot, the cameras, the instruments, the readout and the pause menu. No
/// mission, rating or logbook entry comes with it.
/// </summary>
public static class FreeFlightScene
{
    public const int BuildIndex = 300;
    public const string Name = "free-flight";

    public static void Register(Runtime rt) => rt.SceneBuilders.Register(BuildIndex, Name, Build);

    /// <summary>Starts a free flight with <paramref name="setup"/> (loading the scene over a few frames).</summary>
    public static void Start(FreeFlightSetup setup)
    {
        FreeFlightSetup.Current = setup;
        Time.TimeScale = 1f;
        Runtime.Current.LoadSceneAsync(BuildIndex);
    }

    /// <summary>Back to the title (the game scene opens at its intro menu).</summary>
    public static void QuitToTitle()
    {
        Time.TimeScale = 1f;
        Runtime.Current.LoadSceneAsync(GameContent.GameSceneIndex);
    }

    public static IEnumerable<float> Build()
    {
        var setup = FreeFlightSetup.Current;
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        camera.FarClip = 20000f;
        camera.CullingMask = ~Layers.Mask("UI");
        yield return 0.1f;

        GameScene.Environment.Apply();
        var world = WorldBuilder.Build();
        SkyBuilder.Build();
        GameScene.BuildSoundHandler();
        yield return 0.6f;

        var (position, heading, velocity) = setup.Placement();
        var plane = FreeFlightPlane.Build(position, heading);
        plane.Aircraft.Body.Velocity = velocity;
        var pilot = new FreeFlightPilot { Plane = plane };
        plane.Root.AddComponent(pilot);
        if (setup.Start == FreeFlightStart.Air) pilot.StartInFlight();
        plane.Root.AddComponent(new StallHorn { Warner = plane.Stall });
        new GameObject("Engine Sound", plane.Root.Transform).AddComponent(new FreeFlightEngineSound { Engines = plane.Engines });

        var session = new FreeFlightSession { Plane = plane, Setup = setup, Pilot = pilot };
        new GameObject("Free Flight").AddComponent(session);
        var view = new FreeFlightCamera { Plane = plane, Towers = [.. world.Airports.Select(a => a.TowerCab.Transform)], Pilot = pilot };
        cameraObject.AddComponent(view);
        pilot.View = view;

        var root = Ui.Root("UI Root");
        FreeFlightPanelBuilder.Build(root, plane, pilot, session, view);
        FreeFlightPauseBuilder.Build(root, session);
        yield return 1f;
    }
}
