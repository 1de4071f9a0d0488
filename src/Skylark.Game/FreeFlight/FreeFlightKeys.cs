using Skylark.Engine.Input;

namespace Skylark.Game.FreeFlight;

/// <summary>What a key does in free flight.</summary>
public enum FreeFlightCommand
{
    NoseUp, NoseDown, RollLeft, RollRight, YawLeft, YawRight,
    ThrottleUp, ThrottleDown, Flaps, TrimNoseDown, TrimNoseUp,
    Brakes, LeftBrake, RightBrake,
    CockpitView, OrbitView, TowerView, VelocityView, NextView,
    Pause,
}

/// <summary>
/// The free-flight keyboard in one table: every command with its keys. Down on the arrows pulls the yoke back
/// (nose up) as the missions' hints have it. The pilot and the cameras read only <see cref="Held"/> and
/// <see cref="Pressed"/>, so the table can be handed to a rebinding screen as it stands.
/// </summary>
public static class FreeFlightKeys
{
    public static readonly Dictionary<FreeFlightCommand, Key[]> Table = new()
    {
        [FreeFlightCommand.NoseUp] = [Key.Down, Key.S],
        [FreeFlightCommand.NoseDown] = [Key.Up, Key.W],
        [FreeFlightCommand.RollLeft] = [Key.Left, Key.A],
        [FreeFlightCommand.RollRight] = [Key.Right, Key.D],
        [FreeFlightCommand.YawLeft] = [Key.Q, Key.Z],
        [FreeFlightCommand.YawRight] = [Key.E, Key.X],
        [FreeFlightCommand.ThrottleUp] = [Key.PageUp],
        [FreeFlightCommand.ThrottleDown] = [Key.PageDown],
        [FreeFlightCommand.Flaps] = [Key.F],
        [FreeFlightCommand.TrimNoseDown] = [Key.Home],
        [FreeFlightCommand.TrimNoseUp] = [Key.End],
        [FreeFlightCommand.Brakes] = [Key.Space],
        [FreeFlightCommand.LeftBrake] = [Key.Comma],
        [FreeFlightCommand.RightBrake] = [Key.Period],
        [FreeFlightCommand.CockpitView] = [Key.Alpha1],
        [FreeFlightCommand.OrbitView] = [Key.Alpha2],
        [FreeFlightCommand.TowerView] = [Key.Alpha3],
        [FreeFlightCommand.VelocityView] = [Key.Alpha4],
        [FreeFlightCommand.NextView] = [Key.C],
        [FreeFlightCommand.Pause] = [Key.Escape, Key.P],
    };

    public static bool Held(FreeFlightCommand command)
    {
        foreach (var k in Table[command]) if (Input.GetKey(k)) return true;
        return false;
    }

    public static bool Pressed(FreeFlightCommand command)
    {
        foreach (var k in Table[command]) if (Input.GetKeyDown(k)) return true;
        return false;
    }

    /// <summary>−1, 0 or 1 from a pair of commands.</summary>
    public static float Axis(FreeFlightCommand negative, FreeFlightCommand positive) => (Held(positive) ? 1f : 0f) - (Held(negative) ? 1f : 0f);

    /// <summary>The keys of a command as a player reads them ("PageUp", "Comma"), for the help line.</summary>
    public static string KeysOf(FreeFlightCommand command) => string.Join("/", Table[command].Select(k => k.ToString().Replace("Alpha", "")));
}
