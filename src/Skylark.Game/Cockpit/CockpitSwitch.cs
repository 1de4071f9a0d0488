using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.UI;

namespace Skylark.Game.Cockpit;

/// <summary>
/// A toggle switch of the cockpit. It knows only its name and position; the switch manager decides what a flip
/// does and may refuse it, in which case the switch stays where it was. A press of the mouse flips it.
/// </summary>
public class CockpitSwitch : Behaviour, IPressHandler
{
    public string SwitchName = "";
    /// <summary>The switch's position; the value it is built with is where it starts.</summary>
    public bool IsOn;
    /// <summary>The first child is the part that moves (the lever), else the object itself.</summary>
    public bool SwitchChild;
    /// <summary>Local rotation (Euler angles) of the moving part in each position.</summary>
    public Vector3 OnRotation = new(0f, -10f, 0f);
    public Vector3 OffRotation = new(0f, 20f, 0f);

    private Transform MovingPart => SwitchChild && Transform.ChildCount > 0 ? Transform.GetChild(0) : Transform;

    // The starting position is applied quietly: no sounds, no messages, no safety check.
    protected override void Start() => SetSwitch(IsOn, false);

    /// <summary>Every flip the player makes, refused or not (the flight recorder listens).</summary>
    public static event Action<string, bool>? Flipped;

    static CockpitSwitch() => Runtime.RegisterStaticReset(() => Flipped = null);

    /// <summary>Asks the switch manager to flip the switch; <paramref name="byPlayer"/> is a flip the player made.</summary>
    public void SetSwitch(bool state, bool byPlayer)
    {
        if (byPlayer) Flipped?.Invoke(SwitchName, state);
        var manager = CockpitSwitchManager.Instance;
        if (manager == null)
        {
            Log.Warning("The switch manager isn't ready?!?", this);
            return;
        }
        if (!manager.TryChangeSwitch(SwitchName, state, byPlayer)) return;
        IsOn = state;
        MovingPart.LocalEulerAngles = state ? OnRotation : OffRotation;
    }

    /// <summary>The player's press (not the release) flips the switch.</summary>
    public void OnPress(bool down)
    {
        if (down) SetSwitch(!IsOn, true);
    }
}
