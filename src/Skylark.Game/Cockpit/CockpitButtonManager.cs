using Skylark.Engine.Audio;
using Skylark.Engine.Core;
using Skylark.Game.CameraSound;
using Skylark.Game.Flight;

namespace Skylark.Game.Cockpit;

/// <summary>
/// Routes every push-button press and release by the button's name: the three camera views, pause, help, the
/// engine starter and the radio's push-to-talk button, which plays one of the pilot's announcements while it is
/// held. Each press and release clicks.
/// </summary>
public class CockpitButtonManager : Behaviour
{
    public static CockpitButtonManager? Instance => Singleton<CockpitButtonManager>.Instance;

    /// <summary>Entry i names button i.</summary>
    public List<string> ButtonNames = [];
    public List<CockpitButton?> Buttons = [];

    /// <summary>The pilot announcement (1 to 4) picked at the last press of the push-to-talk button.</summary>
    public int Announcement;

    /// <summary>Where the camera buttons lead: the camera rig's view by index (0, 1, 2).</summary>
    public Action<int>? SwitchCameraView;
    /// <summary>Where the pause button leads: the pause screen's toggle.</summary>
    public Action? TogglePauseScreen;
    /// <summary>Where the help button leads: the help screen's toggle.</summary>
    public Action? ToggleHelpScreen;

    private readonly Dictionary<string, CockpitButton> _byName = new(StringComparer.Ordinal);

    protected override void Awake()
    {
        Singleton<CockpitButtonManager>.Claim(this);
        for (int i = 0; i < Buttons.Count && i < ButtonNames.Count; i++)
            if (Buttons[i] is CockpitButton b && !_byName.TryAdd(ButtonNames[i], b))
                Log.Warning($"Button: {ButtonNames[i]} is listed twice; the first one is kept", this);
    }

    protected override void OnDestroy() => Singleton<CockpitButtonManager>.Release(this);

    public CockpitButton? Find(string name) => _byName.GetValueOrDefault(name);

    /// <summary>Presses (true) or releases (false) the named button from code, as the mouse would.</summary>
    public void SetButton(string name, bool state)
    {
        if (Find(name) is CockpitButton b) b.SetButton(state);
        else Log.Warning($"Button: {name} was not found for SetButton!", this);
    }

    /// <summary>A button went in (<paramref name="state"/> true) or came out.</summary>
    public void NotifyButtonChange(string name, bool state)
    {
        switch (name)
        {
            case "SwitchCam1":
            case "SwitchCam2":
            case "SwitchCam3":
                Click(state, 1.4f, 1.3f);
                SwitchCameraView?.Invoke(name[^1] - '1');
                break;
            case "Pause":
                Click(state, 1.4f, 1.3f);
                if (!state) TogglePauseScreen?.Invoke();
                break;
            case "Help":
                Click(state, 1.4f, 1.3f);
                if (!state) ToggleHelpScreen?.Invoke();
                break;
            case "EngineToggle":
                Click(state, 1.2f, 0.9f);
                if (!state) PlaneController.Instance?.ToggleEngine();
                break;
            case "coms":
                PushToTalk(state);
                break;
            default:
                Log.Warning("Switch notification for unknown switch!", this);
                break;
        }
    }

    private static void Click(bool pressed, float pressedPitch, float releasedPitch) =>
        SoundHandler.Play(SoundHandler.Instance?.ButtonClickClip, false, pressed ? pressedPitch : releasedPitch);

    /// <summary>The radio is keyed while the button is held, and one announcement plays until it is let go.</summary>
    private void PushToTalk(bool pressed)
    {
        Click(pressed, 1.4f, 1.3f);
        PlaneController.Instance?.ChangeComsState(pressed);
        CockpitLightManager.Instance?.SetLight("coms", pressed);
        var sounds = SoundHandler.Instance;
        SoundHandler.Play(sounds?.SeatbeltClip, false, pressed ? 1f : 0.8f);
        if (pressed) Announcement = Runtime.Current.Random.Range(1, 5);
        var clip = AnnouncementClip(sounds, Announcement);
        if (pressed) SoundHandler.Play(clip, false, 1f);
        else SoundHandler.Stop(clip);
    }

    public static AudioClip? AnnouncementClip(SoundHandler? sounds, int announcement) => announcement switch
    {
        1 => sounds?.PilotPassedLongIslandClip,
        2 => sounds?.PilotPrepareCabinClip,
        3 => sounds?.PilotThankPassengersClip,
        4 => sounds?.PilotWeatherClip,
        _ => null,
    };
}
