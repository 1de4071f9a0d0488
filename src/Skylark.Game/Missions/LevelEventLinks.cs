using Skylark.Engine.Core;

namespace Skylark.Game.Missions;

/// <summary>
/// The parts of the game scene the level events reach that a scene may not have: the weather manager, the
/// camera views and the first-flight intro overlay. Each registers its call here when it wakes and clears it
/// when it goes; with nothing registered the level events carry on without it.
/// </summary>
public static class LevelEventLinks
{
    /// <summary>Sets the weather (daylight 0 to 1, raining, rain strength 0 to 1). Null: the scene has no weather manager.</summary>
    public static Action<float, bool, float>? SetWeather;

    /// <summary>The camera view showing, 1 to 3. Null: the cockpit view (1).</summary>
    public static Func<int>? ActiveCameraView;

    /// <summary>Whether the first-flight intro overlay is up, and its restart and its end.</summary>
    public static Func<bool>? IntroOverlayActive;
    public static Action? ResetIntroOverlay;
    public static Action? EndIntroOverlay;

    static LevelEventLinks() => Runtime.RegisterStaticReset(() =>
    {
        SetWeather = null;
        ActiveCameraView = null;
        IntroOverlayActive = null;
        ResetIntroOverlay = null;
        EndIntroOverlay = null;
    });
}
