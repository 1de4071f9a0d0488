using Skylark.Engine.Core;

namespace Skylark.Game.Dev;

/// <summary>
/// The test airfield seen from the pilot's seat (--scene cockpit once registered): the plane on the runway and
/// the camera at its first-person point, so the instrument panel and the windscreen frame can be looked at and
/// tried with the mouse.
/// </summary>
public static class CockpitScene
{
    public const string Name = "cockpit";
    /// <summary>A build index above the game's and the other development scenes'.</summary>
    public const int BuildIndex = 110;

    public static void Register(Runtime rt) => rt.SceneBuilders.Register(BuildIndex, Name, Build);

    public static void Build()
    {
        AirfieldScene.Build();
        new GameObject("Cockpit View").AddComponent<CockpitView>();
    }
}
