/*
 * Switches between the title screen, its options panel and the logbook. Awake publishes the one
 * live menu through Instance, and ShowLevelSelect turns this object off and hands over to the
 * logbook's show(). Persistent.showIntro closes the options again through the same Instance.
 */
using Skylark.Engine.Core;

namespace Skylark.Game.Missions;

/// <summary>The intro menu: the title screen with its way into the logbook. Its options screen comes with the menus.</summary>
public class Menu_Intro : Behaviour
{
    public static Menu_Intro? Instance;
    static Menu_Intro() => Runtime.RegisterStaticReset(() => Instance = null);

    public GameObject? OptionsScreen;

    protected override void Awake()
    {
        // A duplicate removes its whole object and leaves Instance untouched.
        if (Instance != null && Instance != this)
        {
            Log.Warning("You have multiple Menu_Intro scripts in your scene!", this);
            Destroy(GameObject);
            return;
        }
        Instance = this;
    }

    public void ShowLevelSelect()
    {
        GameObject.SetActive(false);
        var levels = Menu_LevelSelect_NGUI.Instance;
        if (levels != null) levels.show();
    }

    public void ShowOptionsScreen() => OptionsScreen?.SetActive(true);
    public void HideOptionsScreen() => OptionsScreen?.SetActive(false);
    public void ToggleOptionsScreen(bool state) => OptionsScreen?.SetActive(state);
}
