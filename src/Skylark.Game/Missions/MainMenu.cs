using Skylark.Engine.Core;

namespace Skylark.Game.Missions;

/// <summary>The intro menu: the title screen with its way into the logbook.</summary>
public class MainMenu : Behaviour
{
    public static MainMenu? Instance => Singleton<MainMenu>.Instance;

    public GameObject? OptionsScreen;

    protected override void Awake()
    {
        if (Instance != null && Instance != this)
        {
            Log.Warning("You have multiple MainMenu scripts in your scene!", this);
            Destroy(GameObject);
            return;
        }
        Singleton<MainMenu>.Claim(this);
    }

    public void ShowLevelSelect()
    {
        GameObject.SetActive(false);
        var levels = LevelManager.Instance;
        if (levels != null) levels.ShowLogbook();
    }

    /// <summary>The Quit button, and Escape or B on the title: the game closes (progress is already on disk).</summary>
    public void Quit() => Runtime.Current.Quit();

    public void ShowOptionsScreen() => OptionsScreen?.SetActive(true);
    public void HideOptionsScreen() => OptionsScreen?.SetActive(false);
    public void ToggleOptionsScreen(bool state) => OptionsScreen?.SetActive(state);

    protected override void OnDestroy() => Singleton<MainMenu>.Release(this);
}
