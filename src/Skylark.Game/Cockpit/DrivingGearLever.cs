using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Game.Flight;
using Skylark.Game.Missions;

namespace Skylark.Game.Cockpit;

/// <summary>
/// The driving-gear stick: <see cref="CockpitLever.Travel"/>.X 0 is forward, 1 reverse. It works only on the
/// ground (a tap flips it, a drag snaps to the nearer end on release, and the plane is told); pressing it in
/// the air says so.
/// </summary>
public class DrivingGearLever : CockpitLever
{
    public static DrivingGearLever? Instance => Singleton<DrivingGearLever>.Instance;

    public const string InAirMessage = "[FF0000]You can't change driving gear while not on the ground![-]";
    /// <summary>The hint animation that points at the refused stick.</summary>
    public const int InAirHintAnimation = 10;

    /// <summary>Where the stick starts, taken from <see cref="CockpitLever.Travel"/> as it was set when the stick was made.</summary>
    public Vector2 DefaultPercent;

    protected override bool IsVertical => false;
    protected override bool CanDrag => OnGround;

    protected override bool ClaimInstance() => Singleton<DrivingGearLever>.TryClaim(this);
    protected override void ReleaseInstance() => Singleton<DrivingGearLever>.Release(this);

    private static bool OnGround => PlaneController.Instance is { OnGround: true };

    protected override void OnCreated()
    {
        DefaultPercent = CurPos = Travel;
        SetPosition(DefaultPercent, false);
    }

    /// <summary>Back to the starting position (as lever units, not a fraction), without telling the plane.</summary>
    public override void ResetPosition()
    {
        SetPosition(DefaultPercent, false);
        CurPos = DefaultPercent;
    }

    public override void OnDragEnd()
    {
        if (!OnGround) return;
        Snap();
        NotifyGearChange();
    }

    public override void OnTap()
    {
        if (!OnGround) return;
        Flip();
        NotifyGearChange();
    }

    public override void OnPress(bool down)
    {
        if (!down || OnGround) return;
        var display = MessageDisplay.Instance;
        display?.StartHintAnimation(InAirHintAnimation, false);
        display?.ShowStatus(InAirMessage, 2f, 5);
    }

    /// <summary>Every time the stick tells the plane (the flight recorder listens): its travel.</summary>
    public static event Action<float>? Moved;

    static DrivingGearLever() => Runtime.RegisterStaticReset(() => Moved = null);

    /// <summary>Tells the plane the gear: forward unless the stick is fully over to reverse.</summary>
    public void NotifyGearChange()
    {
        Moved?.Invoke(Travel.X);
        PlaneController.Instance?.SetDrivingGear(Travel.X < 1f);
    }
}
