using System.Globalization;
using Skylark.Engine.Core;
using Skylark.Engine.Mathematics;
using Skylark.Engine.Rendering;
using Skylark.Engine.UI;
using Skylark.Game.Flight;
using Skylark.Game.Shell;

namespace Skylark.Game.Cockpit;

/// <summary>
/// Keeps the cockpit controls' look in step with the flight: the levers show while there is a plane and its
/// cockpit is up (not under the sheets that end a flight), the on-screen joystick only with the joystick control; the throttle shows its setting and a padlock while it
/// cannot move, and each gear stick lights the name of the position it is in.
/// </summary>
public class CockpitControlsDisplay : Behaviour
{
    public UiWidget? Levers;
    public GameObject? JoystickOverlay;
    public UiWidget? ThrottleLock;
    public UiLabel? ThrottleReadout;
    public UiSprite? ThrottleFill;
    public UiLabel? GearUpLabel, GearDownLabel, ForwardLabel, ReverseLabel;
    public Color LabelColor = new(0.62f, 0.66f, 0.7f);
    public Color DownColor = Color.FromHex("5BD27A");
    public Color UpColor = Color.FromHex("F2B84B");

    private int _shownPercent = -1;

    /// <summary>The readout's texts from 0 to 100 %, made once, so that moving the lever makes no garbage.</summary>
    private static readonly string[] PercentTexts =
        [.. Enumerable.Range(0, 101).Select(p => "[b]" + p.ToString(CultureInfo.InvariantCulture) + "%[/b]")];

    protected override void LateUpdate()
    {
        bool flying = PlaneController.Instance != null && CockpitManager.Instance is not { IsActive: false };
        if (Levers != null) Levers.Visible = flying;
        bool joystick = flying && GameState.Instance is { ControlMethod: ControlMethod.Joystick };
        if (JoystickOverlay != null && JoystickOverlay.ActiveSelf != joystick) JoystickOverlay.SetActive(joystick);
        if (!flying) return;

        if (ThrottleLock != null) ThrottleLock.Visible = !ThrottleLever.CanMove;
        float throttle = ThrottleLever.Instance?.Travel.Y ?? 0f;
        if (ThrottleFill != null) ThrottleFill.FillAmount = throttle;
        int percent = GameMath.RoundToInt(throttle * 100f);
        if (ThrottleReadout != null && percent != _shownPercent)
        {
            _shownPercent = percent;
            ThrottleReadout.Text = (uint)percent < (uint)PercentTexts.Length
                ? PercentTexts[percent]
                : "[b]" + percent.ToString(CultureInfo.InvariantCulture) + "%[/b]";
        }

        float gear = LandingGearLever.Instance?.Travel.Y ?? 0f;
        if (GearUpLabel != null) GearUpLabel.Color = gear >= 1f ? UpColor : LabelColor;
        if (GearDownLabel != null) GearDownLabel.Color = gear <= 0f ? DownColor : LabelColor;
        float drive = DrivingGearLever.Instance?.Travel.X ?? 0f;
        if (ForwardLabel != null) ForwardLabel.Color = drive <= 0f ? DownColor : LabelColor;
        if (ReverseLabel != null) ReverseLabel.Color = drive >= 1f ? UpColor : LabelColor;
    }
}
