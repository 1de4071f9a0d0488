using Skylark.Engine.Core;

namespace Skylark.Game.Cockpit;

/// <summary>The on-screen joystick's position; the level manager centres it.</summary>
public class OnScreenJoystick : Behaviour
{
    public static OnScreenJoystick? Instance => Singleton<OnScreenJoystick>.Instance;

    protected override void Awake() => Singleton<OnScreenJoystick>.Claim(this);

    public void ResetPosition() { }

    protected override void OnDestroy() => Singleton<OnScreenJoystick>.Release(this);
}
