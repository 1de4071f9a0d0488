using Skylark.Engine.Core;

namespace Skylark.Game.Cockpit;

/// <summary>The on-screen joystick. Its drag handling comes with the cockpit; the level manager centres it.</summary>
public class OnScreenJoystick : Behaviour
{
    public static OnScreenJoystick? Instance;
    static OnScreenJoystick() => Runtime.RegisterStaticReset(() => Instance = null);

    protected override void Awake() => Instance = this;

    public void ResetPosition() { }
}
