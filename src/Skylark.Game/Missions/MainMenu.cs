using Skylark.Engine.Core;
using Skylark.Engine.UI;
using Skylark.Game.Services;

namespace Skylark.Game.Missions;

/// <summary>The intro menu: the title screen with its ways into the logbook and the options screen.</summary>
public class MainMenu : Behaviour
{
    public static MainMenu? Instance => Singleton<MainMenu>.Instance;

    public GameObject? LevelSelect;
    public GameObject? OptionsMenu;
    /// <summary>Brings the options screen in (forward) and takes it away (reverse).</summary>
    public Tweener? OptionsTween;
    /// <summary>The free-flight picker the "Free flight" button opens.</summary>
    public FreeFlight.FreeFlightPicker? FreeFlightPicker;

    private Action? _optionsToggleDel;

    protected override void Awake()
    {
        if (Instance != null && Instance != this)
        {
            Log.Warning("You have multiple MainMenu scripts in your scene!", this);
            Destroy(GameObject);
            return;
        }
        Singleton<MainMenu>.Claim(this);
        _optionsToggleDel = () => OptionsMenu?.SetActive(false);
    }

    protected override void OnDestroy() => Singleton<MainMenu>.Release(this);

    public bool OptionsShowing => OptionsMenu is { ActiveSelf: true } && OptionsTween is not { PlayingForward: false };

    public void ShowLevelSelect()
    {
        GameObject.SetActive(false);
        if (LevelManager.Instance is { } levels) levels.ShowLogbook();
        else LevelSelect?.SetActive(true);
    }

    /// <summary>The "Free flight" button: the title makes way for the picker, and comes back if it is closed.</summary>
    public void ShowFreeFlight()
    {
        if (FreeFlightPicker == null) return;
        GameObject.SetActive(false);
        FreeFlightPicker.Show(FreeFlight.FreeFlightSetup.Current, () => GameObject.SetActive(true));
    }

    /// <summary>The Quit button, and Escape or B on the title: the game closes (progress is already on disk).</summary>
    public void Quit() => Runtime.Current.Quit();

    public void ShowOptionsScreen()
    {
        AdManager.Instance?.HideBanner();
        if (OptionsTween != null && _optionsToggleDel != null) OptionsTween.OnFinished.Remove(_optionsToggleDel);
        OptionsMenu?.SetActive(true);
        SetOptionsKeys(true);
        OptionsTween?.PlayForward();
    }

    public void HideOptionsScreen()
    {
        if (OptionsMenu is not { ActiveSelf: true }) return;
        // Over a flight (from the pause screen) no advert comes back.
        if (LevelManager.Instance is not { Playing: true }) AdManager.Instance?.ShowBannerAd();
        SetOptionsKeys(false);
        if (OptionsTween == null || _optionsToggleDel == null)
        {
            OptionsMenu.SetActive(false);
            return;
        }
        OptionsTween.PlayReverse();
        if (!OptionsTween.OnFinished.Contains(_optionsToggleDel)) OptionsTween.OnFinished.Add(_optionsToggleDel);
    }

    public void ToggleOptionsScreen(bool state) => OptionsMenu?.SetActive(state);

    private void SetOptionsKeys(bool on)
    {
        if (OptionsMenu?.GetComponent<UiPanel>() is { } panel) panel.FocusScope = on;
    }
}
