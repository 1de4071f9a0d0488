using System.Numerics;
using Skylark.Engine.Core;

namespace Skylark.Game.Cockpit;

/// <summary>The throttle lever. <see cref="Travel"/>.Y is the throttle, 0 idle to 1 full.</summary>
public class ThrottleLever : Behaviour
{
    public static ThrottleLever? Instance => Singleton<ThrottleLever>.Instance;

    public Vector2 Travel;
    /// <summary>The lever does not move while set (the cabin door is unlocked).</summary>
    public bool IsControlLocked { get; set; }

    protected override void Awake() => Singleton<ThrottleLever>.Claim(this);

    public void ResetPosition() => Travel = Vector2.Zero;

    protected override void OnDestroy() => Singleton<ThrottleLever>.Release(this);
}
