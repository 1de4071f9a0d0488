using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Mathematics;
using Skylark.Game.Flight;
using Skylark.Game.Missions;
using Skylark.Game.Shell;

namespace Skylark.Game.Cockpit;

/// <summary>
/// The throttle lever. <see cref="CockpitLever.Travel"/>.Y is the throttle, 0 idle to 1 full. It moves only
/// while the engine runs and the cabin door is locked; pressing it otherwise says what is missing.
/// </summary>
public class ThrottleLever : CockpitLever
{
    public static ThrottleLever? Instance => Singleton<ThrottleLever>.Instance;

    public const string DoorMessage = "[FF0000]The cabin door must be locked before increasing throttle![-]";
    public const string EngineMessage = "[FF0000]The engine must be started before increasing throttle![-]";
    public const string EngineAndDoorMessage = "[FF0000]Engine needs to be started and the cabin door needs to be locked before increasing throttle![-]";
    /// <summary>The hint animation that points at what the throttle needs first.</summary>
    public const int LockedHintAnimation = 8;

    protected override bool IsVertical => true;
    protected override float DragReach => 0.05f;
    protected override bool CanDrag => CanMove;

    protected override bool ClaimInstance() => Singleton<ThrottleLever>.TryClaim(this);
    protected override void ReleaseInstance() => Singleton<ThrottleLever>.Release(this);

    private static bool EngineStarted => GameState.Instance is { EngineStarted: true };
    private static bool DoorLocked => PlaneController.Instance is { IsDoorLocked: true };

    /// <summary>The engine runs and the cabin door is locked: the lever can move.</summary>
    public static bool CanMove => EngineStarted && DoorLocked;

    public void SetControlLock(bool state) => IsControlLocked = state;

    public override void ResetPosition()
    {
        SetPosition(Vector2.Zero, false);
        CurPos = Vector2.Zero;
    }

    /// <summary>A drag that ran past either end leaves the lever's drag position at that end, so the next drag moves it at once.</summary>
    public override void OnDragEnd()
    {
        if (!CanMove) return;
        CurPos = OnAxis(GameMath.Clamp(Along(CurPos), 0f, MoveDistance));
    }

    public override void OnPress(bool down)
    {
        if (!down || CanMove) return;
        string message = EngineStarted ? DoorMessage : DoorLocked ? EngineMessage : EngineAndDoorMessage;
        var display = MessageDisplay.Instance;
        display?.StartHintAnimation(LockedHintAnimation, false);
        display?.ShowStatus(message, 2f, 10);
    }

    /// <summary>
    /// Moves the lever by a fraction of its travel (a held key, a gamepad trigger), under the same rule as a
    /// drag; it stops at either end.
    /// </summary>
    public void MoveBy(float fraction)
    {
        if (!CanMove || !float.IsFinite(fraction)) return;
        CurPos = OnAxis(GameMath.Clamp(Along(CurPos) + fraction * MoveDistance, 0f, MoveDistance));
        SetPosition(CurPos, false);
    }
}
