using Skylark.Engine.Core;
using Skylark.Game.Dev;
using Skylark.Game.Shell;

namespace Skylark.Game.Content;

/// <summary>
/// Everything an editor would have put in the build: the scenes by build index and the object templates.
///
/// </summary>
public static class GameContent
{
    public const int LaunchSceneIndex = 0;
    public const int GameSceneIndex = 1;

    /// <summary>Scenes for development, opened by name with --scene; their build indices sit above the game's.</summary>
    public static readonly string[] DevelopmentScenes = [GalleryScene.Name, LogbookSceneName, AirfieldScene.Name, AirfieldScene.CircuitName, CockpitControlsScene.Name, CockpitScene.Name,
        .. GameScene.ScreenViews.Select(v => ScreenScenePrefix + v), .. WeatherScene.Names, .. WorldViewScene.Names];
    /// <summary>Development views of the screens around a flight: "screen-brief", "screen-pause" …</summary>
    public const string ScreenScenePrefix = "screen-";
    public const int ScreenSceneIndex = 200;
    public const int GallerySceneIndex = 100;
    public const int LogbookSceneIndex = 101;
    public const int AirfieldSceneIndex = 102;
    public const int CircuitSceneIndex = 103;
    public const int CockpitControlsSceneIndex = 104;
    /// <summary>The game scene opened straight at the logbook, for looking at it.</summary>
    public const string LogbookSceneName = "logbook";

    public static void Install(Runtime rt)
    {
        GameLayers.Define();
        rt.SceneBuilders.Register(LaunchSceneIndex, "Launch", LaunchScene.Build);
        rt.SceneBuilders.Register(GameSceneIndex, "Game", GameScene.Build);
        World.WorldBuilder.Prepare();
        ContentWarmup.Start();
        PlaneTemplate.Register(rt);
        StandInTemplates.Register(rt);
        rt.SceneBuilders.Register(GallerySceneIndex, GalleryScene.Name, GalleryScene.Build);
        rt.SceneBuilders.Register(LogbookSceneIndex, LogbookSceneName, GameScene.BuildAtLogbook);
        rt.SceneBuilders.Register(AirfieldSceneIndex, AirfieldScene.Name, AirfieldScene.Build);
        rt.SceneBuilders.Register(CircuitSceneIndex, AirfieldScene.CircuitName, AirfieldScene.BuildCircuit);
        rt.SceneBuilders.Register(CockpitControlsSceneIndex, CockpitControlsScene.Name, CockpitControlsScene.Build);
        CockpitScene.Register(rt);
        for (int i = 0; i < GameScene.ScreenViews.Length; i++)
            rt.SceneBuilders.Register(ScreenSceneIndex + i, ScreenScenePrefix + GameScene.ScreenViews[i], GameScene.BuildAtScreen(GameScene.ScreenViews[i]));
        WeatherScene.Register(rt);
        WorldViewScene.Register(rt);
        FreeFlight.FreeFlightScene.Register(rt);
    }
}
