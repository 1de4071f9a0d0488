namespace Skylark.Game.Shell;

/// <summary>How the player steers: not chosen yet, by tilting (mouse or right stick), or with the on-screen joystick.</summary>
public enum ControlMethod
{
    None,
    Tilt,
    Joystick,
}
