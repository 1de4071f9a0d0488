using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.UI;
using Skylark.Game.CameraSound;

namespace Skylark.Game.World;

/// <summary>
/// The cockpit's wiper switch: a tap moves it between parked and intermittent (a sweep at once, then one every
/// 3 seconds at rest), with a click, and turns its dial to the mode.
/// </summary>
public class WiperSwitch : Behaviour, ITapHandler
{
    public static WiperSwitch? Instance => Singleton<WiperSwitch>.Instance;

    /// <summary>What the dial turns to show the mode (a quarter turn per mode).</summary>
    public GameObject? WiperDial;
    public WiperMode CurMode;
    /// <summary>The wipers it works (the scene's wipers when not set).</summary>
    public WindscreenWipers? Wipers;

    protected override void Awake() => Singleton<WiperSwitch>.Claim(this);

    protected override void OnDestroy() => Singleton<WiperSwitch>.Release(this);

    /// <summary>The player's tap.</summary>
    public void OnTap()
    {
        CurMode = CurMode >= WiperMode.Intermittent ? WiperMode.Parked : CurMode + 1;
        SoundHandler.Play(SoundHandler.Instance?.SwitchClip, false, 1f);
        UpdateKnobPos(-1);
        UpdateWiperSpeed();
    }

    /// <summary>Turns the dial to the mode; a <paramref name="forceSetMode"/> of 0 or more sets the mode first (the wipers keep their speed).</summary>
    public void UpdateKnobPos(int forceSetMode)
    {
        if (forceSetMode >= 0) CurMode = (WiperMode)forceSetMode;
        if (WiperDial.Alive()) WiperDial!.Transform.LocalEulerAngles = new Vector3(0f, 0f, (int)CurMode * 90f);
    }

    /// <summary>Passes the mode on to the wipers.</summary>
    public void UpdateWiperSpeed()
    {
        var wipers = Wipers.Alive() ? Wipers : WindscreenWipers.Instance;
        if (wipers == null) return;
        switch (CurMode)
        {
            case WiperMode.Parked: wipers.SetWiperSpeed(1.5f, 0f); break;
            case WiperMode.Intermittent: wipers.SetWiperSpeed(1.5f, 3f); break;
            default: wipers.SetWiperSpeed(0f, 0f); break;
        }
    }
}
