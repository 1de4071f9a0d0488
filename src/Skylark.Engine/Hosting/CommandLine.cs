/*
 * Turns the argument list into an immutable record of start-up options, or into one error message.
 * Parse walks the list once from left to right; each recognised option replaces the record with a
 * changed copy, so a repeated option keeps its last value. Options that need a value pull the next
 * argument through a local function that moves the loop index, and small helpers check that value.
 * The first mistake ends the parse, and rules that span several options run after the loop.
 */
using System.Globalization;

namespace Skylark.Engine.Hosting;

/// <summary>The game's command line.</summary>
public sealed record CommandLine
{
    public bool Headless { get; init; }
    /// <summary>
    /// Null here, as in the other nullable options, means the option was not given, so a caller can
    /// tell that from a chosen value.
    /// </summary>
    public int? Frames { get; init; }
    public int? Level { get; init; }
    public bool Autopilot { get; init; }
    public string? Screenshot { get; init; }
    public string? DataDir { get; init; }
    public int? Seed { get; init; }
    public string? Scene { get; init; }
    public string? Telemetry { get; init; }
    /// <summary>
    /// Three states: true after --fullscreen, false after --windowed, null when neither appears. If
    /// both appear, the later one wins.
    /// </summary>
    public bool? Fullscreen { get; init; }
    public (int Width, int Height)? Size { get; init; }
    public bool Help { get; init; }

    /// <summary>
    /// The level range and the option names are repeated by hand in Parse, so a change to one needs
    /// the same change in the other.
    /// </summary>
    public const string Usage = """
        Usage: Skylark [options]

          --headless          no window and no audio device; frames of 1/60 s, as fast as the machine goes
          --frames N          quit after N frames
          --level N           skip the menus: open level N's brief and start it at once (1-20)
          --autopilot         a built-in pilot flies the current level through the player's controls
          --screenshot PATH   windowed: save the last frame as a PNG before quitting (with --frames)
          --data-dir PATH     where stored settings, progress, caches and logs live
          --seed N            seed every random draw, for repeatable runs
          --scene NAME        open a development scene instead of the game (gallery)
          --telemetry PATH    write the flight's telemetry (one row per fixed step) as CSV
          --fullscreen        start in fullscreen
          --windowed          start in a window (the default)
          --size WxH          window size in pixels (default 1280x720)
          --help              show this text
        """;

    /// <summary>Parses the arguments; on a mistake returns null and says why in <paramref name="error"/>.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        var c = new CommandLine();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Consumes the next argument by advancing the loop's own index, so call it once per
            // option. It returns null at the end of the list, which the checks below all reject.
            string? Value()
            {
                if (i + 1 < args.Count) return args[++i];
                return null;
            }
            switch (a)
            {
                case "--headless": c = c with { Headless = true }; break;
                case "--autopilot": c = c with { Autopilot = true }; break;
                case "--fullscreen": c = c with { Fullscreen = true }; break;
                case "--windowed": c = c with { Fullscreen = false }; break;
                // Parsing goes on after this, so a later bad argument still gives an error instead
                // of a record with Help set.
                case "--help" or "-h" or "-?": c = c with { Help = true }; break;
                case "--frames":
                    if (!PositiveInt(Value(), 1, int.MaxValue, out int frames)) { error = "--frames takes a whole number of at least 1"; return null; }
                    c = c with { Frames = frames }; break;
                case "--level":
                    if (!PositiveInt(Value(), 1, 20, out int level)) { error = "--level takes a level number from 1 to 20"; return null; }
                    c = c with { Level = level }; break;
                case "--seed":
                    // Unlike the counts, a seed may carry a sign: -5 is accepted.
                    if (!int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed)) { error = "--seed takes a whole number"; return null; }
                    c = c with { Seed = seed }; break;
                case "--screenshot":
                    if (Text(Value()) is not string shot) { error = "--screenshot takes a file path"; return null; }
                    c = c with { Screenshot = shot }; break;
                case "--data-dir":
                    if (Text(Value()) is not string dir) { error = "--data-dir takes a folder path"; return null; }
                    c = c with { DataDir = dir }; break;
                case "--scene":
                    if (Text(Value()) is not string scene) { error = "--scene takes a scene name"; return null; }
                    c = c with { Scene = scene }; break;
                case "--telemetry":
                    if (Text(Value()) is not string tel) { error = "--telemetry takes a file path"; return null; }
                    c = c with { Telemetry = tel }; break;
                case "--size":
                    if (!TryParseSize(Value(), out var size)) { error = "--size takes WIDTHxHEIGHT, for example 1280x720"; return null; }
                    c = c with { Size = size }; break;
                default:
                    error = $"unknown option {a}";
                    return null;
            }
        }
        // Checked after the loop so that the order of the two options does not matter.
        if (c.Screenshot != null && c.Headless) { error = "--screenshot needs a window; leave out --headless"; return null; }
        return c;
    }

    /// <summary>
    /// A value starting with "--" counts as missing, so "--screenshot --frames 10" reports the
    /// absent path instead of saving to a file named "--frames".
    /// </summary>
    private static string? Text(string? v) => string.IsNullOrWhiteSpace(v) || v.StartsWith("--", StringComparison.Ordinal) ? null : v;

    /// <summary>
    /// NumberStyles.None admits digits only, so "+5", "-5" and " 5" fail, as do null and numbers
    /// too large for an int. Both bounds are inclusive.
    /// </summary>
    private static bool PositiveInt(string? v, int min, int max, out int result) =>
        int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out result) && result >= min && result <= max;

    private static bool TryParseSize(string? v, out (int, int) size)
    {
        size = default;
        if (v == null) return false;
        // "1280x720" gives two parts; "1280" gives one and "1x2x3" three, and both are refused.
        // "1280x" passes the count but fails on its empty second part.
        var parts = v.Split('x', 'X');
        if (parts.Length != 2) return false;
        if (!PositiveInt(parts[0], 320, 16384, out int w) || !PositiveInt(parts[1], 240, 16384, out int h)) return false;
        size = (w, h);
        return true;
    }
}
