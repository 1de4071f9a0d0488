using Skylark.Engine.Core;
using Skylark.Game.Flight;
using Skylark.Game.Missions;

namespace Skylark.Game.Cockpit;

/// <summary>
/// The player's control values, shared class-wide. This first cut holds the values and the calls the level
/// manager makes; reading keys, stick and tilt comes with the cockpit.
/// </summary>
public class ControlHandler : Behaviour
{
    public static ControlHandler? self;
    public static bool upDown, downDown, leftDown, rightDown;
    public static float vertAmount, horzAmount;
    public static bool isForward = true;
    public static bool throttleDown;

    static ControlHandler() => Runtime.RegisterStaticReset(() =>
    {
        self = null;
        upDown = downDown = leftDown = rightDown = false;
        vertAmount = horzAmount = 0f;
        isForward = true;
        throttleDown = false;
    });

    protected override void Awake() => self = this;

    /// <summary>Forward (true) or reverse driving gear; only on the ground.</summary>
    public static void SetGear(bool state)
    {
        var plane = Motorcycle_Controller.Instance;
        if (plane != null && !plane.onGround) return;
        isForward = state;
    }

    public static void hideControls()
    {
        if (self == null) return;
        BatteryIndicator.Instance?.StopAll();
    }

    public void clearMe()
    {
        if (self != null) hideControls();
    }
}
