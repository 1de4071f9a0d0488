using System.Numerics;
using Skylark.Engine.Core;

namespace Skylark.Game.Cockpit;

/// <summary>The throttle lever. <see cref="PercentMovement"/>.Y is the throttle, 0 idle to 1 full.</summary>
public class Lever_3DNGUI : Behaviour
{
    public static Lever_3DNGUI? Instance;
    static Lever_3DNGUI() => Runtime.RegisterStaticReset(() => Instance = null);

    public Vector2 PercentMovement;
    /// <summary>The lever does not move while set (the cabin door is unlocked).</summary>
    public bool IsControlLocked { get; set; }

    protected override void Awake() => Instance = this;

    public void ResetPosition() => PercentMovement = Vector2.Zero;
}
