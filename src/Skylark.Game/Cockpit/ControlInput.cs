using Skylark.Engine.Core;
using Skylark.Game.Flight;
using Skylark.Game.Missions;

namespace Skylark.Game.Cockpit;

/// <summary>
/// The player's control values, shared class-wide: direction flags and amounts, the driving gear and the
/// throttle-down flag, with the calls the level manager makes.
/// </summary>
public class ControlInput : Behaviour
{
    public static ControlInput? Instance => Singleton<ControlInput>.Instance;
    public static bool UpPressed, DownPressed, LeftPressed, RightPressed;
    public static float VerticalAmount, HorizontalAmount;
    public static bool IsForwardGear = true;
    public static bool ThrottleDown;

    static ControlInput() => Runtime.RegisterStaticReset(() =>
    {
        UpPressed = DownPressed = LeftPressed = RightPressed = false;
        VerticalAmount = HorizontalAmount = 0f;
        IsForwardGear = true;
        ThrottleDown = false;
    });

    protected override void Awake() => Singleton<ControlInput>.Claim(this);

    /// <summary>Forward (true) or reverse driving gear; only on the ground.</summary>
    public static void SetGear(bool state)
    {
        var plane = PlaneController.Instance;
        if (plane != null && !plane.OnGround) return;
        IsForwardGear = state;
    }

    public static void ClearMessages()
    {
        if (Instance == null) return;
        MessageDisplay.Instance?.StopAll();
    }

    public void ClearMe()
    {
        if (Instance != null) ClearMessages();
    }

    protected override void OnDestroy() => Singleton<ControlInput>.Release(this);
}
