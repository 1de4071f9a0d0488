using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Game.Flight;

namespace Skylark.Game.Cockpit;

/// <summary>
/// The landing-gear stick: <see cref="CockpitLever.Travel"/>.Y 0 is gear down, 1 gear up. A tap flips it, a
/// drag moves it and snaps it to the nearer end on release; either tells the plane. After each change it
/// ignores taps and releases for a moment.
/// </summary>
public class LandingGearLever : CockpitLever
{
    public static LandingGearLever? Instance => Singleton<LandingGearLever>.Instance;

    /// <summary>Seconds after a change during which taps and drag ends are ignored.</summary>
    public const float ClickCooldownTime = 0.2f;

    /// <summary>Time left before the next tap or drag end is taken.</summary>
    public float ClickCooldown;

    protected override bool IsVertical => true;
    protected override bool CanDrag => !IsControlLocked;

    protected override bool ClaimInstance() => Singleton<LandingGearLever>.TryClaim(this);
    protected override void ReleaseInstance() => Singleton<LandingGearLever>.Release(this);

    protected override void Update()
    {
        if (ClickCooldown > 0f) ClickCooldown -= Time.DeltaTime;
    }

    public override void ResetPosition()
    {
        SetPosition(Vector2.Zero, false);
        CurPos = Vector2.Zero;
    }

    public override void OnDragEnd()
    {
        if (IsControlLocked || ClickCooldown > 0f) return;
        Snap();
        ClickCooldown = ClickCooldownTime;
        NotifyGearChange();
    }

    public override void OnTap()
    {
        if (ClickCooldown > 0f) return;
        ClickCooldown = ClickCooldownTime;
        Flip();
        NotifyGearChange();
    }

    /// <summary>Every time the stick tells the plane (the flight recorder listens): its travel.</summary>
    public static event Action<float>? Moved;

    static LandingGearLever() => Runtime.RegisterStaticReset(() => Moved = null);

    /// <summary>Tells the plane where the stick is: gear down unless it is fully up.</summary>
    public void NotifyGearChange()
    {
        Moved?.Invoke(Travel.Y);
        PlaneController.Instance?.SetLandingGear(Travel.Y < 1f);
    }
}
