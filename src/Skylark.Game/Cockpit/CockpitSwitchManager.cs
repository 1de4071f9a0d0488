using Skylark.Engine.Core;
using Skylark.Game.CameraSound;
using Skylark.Game.Flight;
using Skylark.Game.Missions;
using Skylark.Game.Shell;

namespace Skylark.Game.Cockpit;

/// <summary>
/// Routes every switch flip by the switch's name: the cabin door (which the player may not unlock while it is
/// unsafe), the seatbelt sign, the radio, the voice-chatter mute and the warning-light tests. It sets the
/// matching lamp, tells the plane and plays the switch sounds; code can flip a switch by name too.
/// </summary>
public class CockpitSwitchManager : Behaviour
{
    public static CockpitSwitchManager? Instance => Singleton<CockpitSwitchManager>.Instance;

    /// <summary>Half period of every warning lamp that flashes.</summary>
    public const float WarningFlashHalfPeriod = 0.2f;
    /// <summary>Above this forward speed the door is not safe to unlock.</summary>
    public const float DoorSafeSpeed = 10f;
    public const string DoorUnsafeMessage = "[FF0000]The door is not safe to unlock right now![-]";
    public const string ChatterMutedMessage = "[FFFFFF]Voice Comms Radio Muted[-]";
    public const string ChatterUnmutedMessage = "[FFFFFF]Voice Comms Radio Unmuted[-]";

    /// <summary>Entry i names switch i.</summary>
    public List<string> SwitchNames = [];
    public List<CockpitSwitch?> Switches = [];

    private readonly Dictionary<string, CockpitSwitch> _byName = new(StringComparer.Ordinal);

    protected override void Awake()
    {
        Singleton<CockpitSwitchManager>.Claim(this);
        for (int i = 0; i < Switches.Count && i < SwitchNames.Count; i++)
            if (Switches[i] is CockpitSwitch s && !_byName.TryAdd(SwitchNames[i], s))
                Log.Warning($"Switch: {SwitchNames[i]} is listed twice; the first one is kept", this);
    }

    protected override void OnDestroy() => Singleton<CockpitSwitchManager>.Release(this);

    public CockpitSwitch? Find(string name) => _byName.GetValueOrDefault(name);

    public bool IsSwitchOn(string name) => Find(name) is { IsOn: true };

    /// <summary>Flips the named switch as if its own handler had been asked.</summary>
    public void SetSwitch(string name, bool state, bool byPlayer)
    {
        if (Find(name) is CockpitSwitch s) s.SetSwitch(state, byPlayer);
        else Log.Warning($"Switch: {name} was not found for SetSwitch!", this);
    }

    /// <summary>Flips the named switch to its other position as the player's own flip (keyboard shortcuts).</summary>
    public void FlipSwitch(string name)
    {
        if (Find(name) is CockpitSwitch s) s.SetSwitch(!s.IsOn, true);
        else Log.Warning($"Switch: {name} was not found for FlipSwitch!", this);
    }

    /// <summary>What a flip of the named switch does; false when the flip is refused and the switch must stay put.</summary>
    public bool TryChangeSwitch(string name, bool state, bool byPlayer)
    {
        var lights = CockpitLightManager.Instance;
        var plane = PlaneController.Instance;
        var sounds = SoundHandler.Instance;
        switch (name)
        {
            case "door":
                if (byPlayer && !state && DoorIsUnsafe(plane))
                {
                    MessageDisplay.Instance?.ShowStatus(DoorUnsafeMessage, 2f, 5);
                    return false;
                }
                lights?.SetLight("door", state);
                plane?.SetDoorLocked(state, byPlayer);
                if (byPlayer) SoundHandler.Play(sounds?.SwitchClip, false, 1f);
                return true;
            case "seatbelts":
                lights?.SetLight("seatbelts", state);
                plane?.SetSeatbeltSign(state, byPlayer);
                if (byPlayer)
                {
                    SoundHandler.Play(sounds?.SeatbeltClip, false, state ? 1f : 0.8f);
                    SoundHandler.Play(sounds?.SwitchClip, false, 1f);
                }
                return true;
            case "chatterToggle":
                if (GameState.Instance is GameState game) game.ChatterMuted = state;
                if (byPlayer)
                {
                    MessageDisplay.Instance?.ShowStatus(state ? ChatterMutedMessage : ChatterUnmutedMessage, 1f, 0);
                    SoundHandler.Play(sounds?.SeatbeltClip, false, state ? 1.2f : 1.1f);
                }
                return true;
            case "coms":
                lights?.SetLight("coms", state);
                if (byPlayer) SoundHandler.Play(sounds?.SeatbeltClip, false, state ? 1.1f : 1f);
                return true;
            case "firewarn":
            case "engfire":
            case "lowalt":
            case "highalt":
            case "batttemp":
                // Lamp tests: the lamp of the same name flashes while the switch is on.
                if (state) lights?.SetLightFlash(name, WarningFlashHalfPeriod);
                else lights?.SetLight(name, false);
                return true;
            default:
                Log.Warning("Switch notification for unknown switch!", this);
                return true;
        }
    }

    /// <summary>Moving, in the air or with the throttle open, the cabin door must stay locked.</summary>
    private static bool DoorIsUnsafe(PlaneController? plane)
    {
        if (plane == null) return false;
        float throttle = ThrottleLever.Instance?.Travel.Y ?? 0f;
        return plane.ForwardSpeed > DoorSafeSpeed || !plane.OnGround || throttle > 0f;
    }
}
