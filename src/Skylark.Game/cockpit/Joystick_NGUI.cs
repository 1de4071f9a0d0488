using Skylark.Engine.Core;

namespace Skylark.Game.Cockpit;

/// <summary>The on-screen joystick. Its drag handling comes with the cockpit; the level manager centres it.</summary>
public class Joystick_NGUI : Behaviour
{
    public static Joystick_NGUI? Instance;
    static Joystick_NGUI() => Runtime.RegisterStaticReset(() => Instance = null);

    protected override void Awake() => Instance = this;

    public void ResetPosition() { }
}
