using System.Globalization;
using System.Text;
using Skylark.Engine.Platform;
using Skylark.Game.Content;
using Skylark.Game.Dev;
using Skylark.Game.Missions;
using Skylark.Game.Replays;

namespace Skylark;

/// <summary>
/// The game's command line. One table of options, each with its help text, drives the parser, <c>--help</c>
/// and the options table in the README, so the three always say the same thing.
/// </summary>
public sealed record CommandLine
{
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public int? Level { get; init; }
    public bool Autopilot { get; init; }
    public string? Screenshot { get; init; }
    public string? DataDir { get; init; }
    public int? Seed { get; init; }
    public string? Scene { get; init; }
    public string? Telemetry { get; init; }
    public string? Replay { get; init; }
    public bool? Fullscreen { get; init; }
    public (int Width, int Height)? Size { get; init; }
    public bool Help { get; init; }
    public bool Version { get; init; }
    public string? Stats { get; init; }
    public bool Uncapped { get; init; }
    public bool Dev { get; init; }
    /// <summary>The airport code of a free flight started from the command line, as the airport list spells it.</summary>
    public string? FreeFlight { get; init; }

    /// <summary>A development scene or a level started from the command line: it keeps its own data folder unless told otherwise.</summary>
    public bool IsDevelopmentRun => Scene != null || Level != null || Replay != null || FreeFlight != null || Dev;

    /// <summary>The folder (inside the player's data folder) that development runs use when no --data-dir is given.</summary>
    public const string DevelopmentFolderName = "dev";

    /// <summary>A headless run with no --frames stops after this many frames (30 minutes of game time) if nothing ended it.</summary>
    public const int HeadlessFrameLimit = 108_000;

    /// <summary>
    /// One option: its name, the value it takes (null for a switch), what it does, and how it changes the
    /// command line. <see cref="Apply"/> gets the value (null for a switch) and throws
    /// <see cref="BadArgumentException"/> when it cannot take it.
    /// </summary>
    public sealed record Option(string Name, string? Value, string Help, Func<CommandLine, string?, CommandLine> Apply)
    {
        /// <summary>
        /// Find accepts these spellings as well as Name. Synopsis leaves them out, so neither the
        /// help text nor the README table shows them.
        /// </summary>
        public string[] Aliases { get; init; } = [];
        /// <summary>
        /// "--frames N" for an option with a value, plain "--headless" for a switch.
        /// </summary>
        public string Synopsis => Value == null ? Name : Name + " " + Value;
    }

    /// <summary>
    /// Its message reaches the user word for word after "Skylark: ", so write it as advice to
    /// someone at a terminal. Parse catches only this type; another exception thrown while parsing
    /// would escape to the caller.
    /// </summary>
    public sealed class BadArgumentException(string message) : Exception(message);

    private static string Scenes => string.Join(", ", GameContent.DevelopmentScenes);

    public static readonly IReadOnlyList<Option> Options =
    [
        new("--headless", null, "no window and no audio device; frames of 1/60 s, as fast as the machine goes " +
            $"(without --frames the run stops after {HeadlessFrameLimit} frames if nothing has ended it)",
            (c, _) => c with { Headless = true }),
        new("--frames", "N", "quit after N frames",
            (c, v) => c with { Frames = Whole(v, 1, int.MaxValue, "--frames takes a whole number of at least 1") }),
        new("--level", "N", $"skip the menus: open level N's brief and start it at once (1-{LevelManager.LastLevel})",
            (c, v) => c with { Level = Whole(v, 1, LevelManager.LastLevel, $"--level takes a level number from 1 to {LevelManager.LastLevel}") }),
        new("--free-flight", "AIRPORT", "skip the menus: start a free flight (the aerodynamic model) at the airport with that code " +
            "(SKY, GUL, HMR … as content/world/airports.json has them, any case), standing at runway end A in clear daylight; headless it needs the circuit pilot (--autopilot) or --frames N",
            (c, v) => c with { FreeFlight = AirportCode(v) }),
        new("--autopilot", null, "with --level N: a test pilot flies the level through the player's own controls, in the window " +
            "(under an AUTOPILOT badge; any key hands it the plane back) or headless, and when the flight " +
            "ends prints the game's verdict (LEVEL N COMPLETE rating R% or LEVEL N CRASHED reason C) and a summary; " +
            "exit code 0 completed, 3 crashed, 1 neither; with --free-flight AIRPORT the free-flight circuit pilot takes off, flies a " +
            "circuit and lands, and prints FREE FLIGHT AIRPORT COMPLETE (stopped on the runway, exit code 0), CRASHED (3) or FAILED (1) with why",
            (c, _) => c with { Autopilot = true }),
        new("--screenshot", "PATH", "windowed: save the last frame as a PNG before quitting (needs --frames; the folder must exist)",
            (c, v) => c with { Screenshot = NewFile("--screenshot", v) }),
        new("--data-dir", "PATH", "where stored settings, progress, caches and logs live; without it, runs with --scene or " +
            $"--level use the \"{DevelopmentFolderName}\" folder inside the usual one and leave the player's progress alone",
            (c, v) => c with { DataDir = Folder("--data-dir", v) }),
        new("--seed", "N", "seed every random draw, for repeatable runs",
            (c, v) => c with { Seed = int.TryParse(Text(v), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed) ? seed : throw new BadArgumentException("--seed takes a whole number") }),
        new("--scene", "NAME", $"open a development scene instead of the game: {Scenes}. The test pilot flies " +
            $"{AirfieldScene.CircuitName} (and {AirfieldScene.Name} when headless) and the run ends with its verdict " +
            "(CIRCUIT COMPLETE, CIRCUIT CRASHED reason C or CIRCUIT FAILED why); headless, the other scenes need --frames N",
            (c, v) => c with { Scene = SceneName(v) }),
        new("--telemetry", "PATH", "write every fixed step of the flight (a level, or with --scene " + AirfieldScene.Name + " the test pilot's circuit, " +
            "or with --free-flight the model's own columns: angle of attack, lift and drag per surface, load factor, flap, trim, throttle) " +
            "to PATH as CSV, as it flies (the folder must exist)",
            (c, v) => c with { Telemetry = NewFile("--telemetry", v) }),
        new("--replay", "FILE", "play a recorded flight back (every flight is recorded into the data folder's \"" + FlightReplays.FolderName + "\" folder) " +
            "and say at its end whether it reached the recorded ending; exit code 0 it did, 1 it drifted",
            (c, v) => c with { Replay = ExistingFile("--replay", v) }),
        new("--fullscreen", null, "start in fullscreen", (c, _) => c with { Fullscreen = true }),
        new("--windowed", null, "start in a window (the default)", (c, _) => c with { Fullscreen = false }),
        new("--size", "WxH", "window size in pixels (default 1280x720)",
            (c, v) => c with { Size = WindowSize(v) }),
        new("--stats", "PATH", "measuring: write every frame's time, allocations and garbage collections, with marks for scene loads " +
            "and the game's log lines, to PATH as CSV when the run ends (the folder must exist; bench/run.sh reads it)",
            (c, v) => c with { Stats = NewFile("--stats", v) }),
        new("--uncapped", null, "measuring: no vsync and no frame cap, so frames come as fast as the machine draws them",
            (c, _) => c with { Uncapped = true }),
        new("--dev", null, "development tools: F9 free camera, F5 lightning flash, F6 ground detail, F7 remove test objects, " +
            "F10 their keys with frame time, draw calls, triangles, bodies and the plane's place; the log names every widget pressed " +
            "(a development run: it keeps the \"" + DevelopmentFolderName + "\" data folder unless --data-dir names another)",
            (c, _) => c with { Dev = true }),
        new("--version", null, "print the game's version and the commit it was built from", (c, _) => c with { Version = true }),
        new("--help", null, "show this text", (c, _) => c with { Help = true }) { Aliases = ["-h", "-?"] },
    ];

    /// <summary>Parses and checks the whole command line; on a mistake returns null and says why in <paramref name="error"/>.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        var c = new CommandLine();
        try
        {
            // With "--level 3 --autopilot", i = 0 finds --level, the value step moves i to 1 to
            // take "3", and the loop goes on at 2 with --autopilot.
            for (int i = 0; i < args.Count; i++)
            {
                var option = Find(args[i]) ?? throw new BadArgumentException($"unknown option {args[i]}");
                string? value = null;
                // The next argument is taken whatever it looks like, and is null at the end of the
                // list. The converters do the refusing: in "--frames --headless" the value
                // "--headless" is not a number, so Whole throws.
                if (option.Value != null && i + 1 < args.Count) value = args[++i];
                c = option.Apply(c, value);
            }
            // Done after the loop, so the order in which options were typed does not matter.
            c.CheckCombination();
        }
        catch (BadArgumentException e)
        {
            error = e.Message;
            return null;
        }
        return c;
    }

    /// <summary>
    /// The match is exact and case-sensitive: "--Level" and "--frames=10" are both unknown options.
    /// Values must come as a separate argument.
    /// </summary>
    private static Option? Find(string arg)
    {
        foreach (var o in Options)
            if (o.Name == arg || Array.IndexOf(o.Aliases, arg) >= 0) return o;
        return null;
    }

    private void CheckCombination()
    {
        if (Uncapped && Headless) throw new BadArgumentException("--uncapped is for the window; a headless run has no frame cap anyway");
        if (Screenshot != null && Headless) throw new BadArgumentException("--screenshot needs a window; leave out --headless");
        if (Screenshot != null && Frames == null) throw new BadArgumentException("--screenshot needs --frames N (the screenshot is of the last frame)");
        if (Level != null && Scene != null) throw new BadArgumentException("--level opens the game itself; leave out --scene");
        if (FreeFlight != null && (Level != null || Scene != null || Replay != null))
            throw new BadArgumentException("--free-flight opens the free flight itself; leave out --level, --scene and --replay");
        if (Autopilot && Level == null && FreeFlight == null) throw new BadArgumentException("--autopilot flies a level or a free flight: add --level N or --free-flight AIRPORT");
        if (Headless && FreeFlight != null && !Autopilot && Frames == null)
            throw new BadArgumentException("--free-flight headless has no pilot: add --autopilot, or give the run a length with --frames N");
        if (Replay != null && (Level != null || Scene != null || Autopilot))
            throw new BadArgumentException("--replay flies the recorded flight's own level; leave out --level, --scene and --autopilot");
        if (Telemetry != null && Scene != null && Scene != AirfieldScene.Name && Scene != AirfieldScene.CircuitName)
            throw new BadArgumentException($"--telemetry records a flight: use it with --level N, in the game, or with --scene {AirfieldScene.Name}");
        // A scene that only shows something would sit headless until the safety limit, doing nothing.
        if (Headless && Scene != null && Frames == null && !AirfieldScene.FliesTheCircuit(Scene, true, Telemetry != null))
            throw new BadArgumentException($"--scene {Scene} never ends by itself: give the headless run a length with --frames N");
    }

    // ---------- values ----------

    /// <summary>The value as given; null when it is missing or is the next option.</summary>
    private static string? Text(string? v) => string.IsNullOrWhiteSpace(v) || v.StartsWith("--", StringComparison.Ordinal) ? null : v;

    /// <summary>
    /// NumberStyles.None allows digits only, so "+5", "-5", " 5" and "1,000" fail. A number too big
    /// for an int makes TryParse return false, and null does too, so a missing value gives the same
    /// message as a bad one. Both bounds are inclusive.
    /// </summary>
    private static int Whole(string? v, int min, int max, string problem) =>
        int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= min && n <= max ? n : throw new BadArgumentException(problem);

    /// <summary>
    /// Names are compared exactly, including case. The name returned is the key Program uses to
    /// find the scene's index among the registered builders.
    /// </summary>
    private static string SceneName(string? v)
    {
        string name = Text(v) ?? throw new BadArgumentException($"--scene takes a scene name: {Scenes}");
        if (Array.IndexOf(GameContent.DevelopmentScenes, name) < 0) throw new BadArgumentException($"no scene named \"{name}\" (there is: {Scenes})");
        return name;
    }

    /// <summary>The airports' codes, for the messages (the list is only read once --free-flight is given).</summary>
    private static string Airports => string.Join(", ", Skylark.Game.World.AirportList.All.Select(a => a.Code));

    /// <summary>
    /// An airport of the airport list by its code, in any case; the list's own spelling is kept. With the list at
    /// fault the code is taken as given: the run then stops on the broken world with its reason, as any run does.
    /// </summary>
    private static string AirportCode(string? v)
    {
        string code = Text(v) ?? throw new BadArgumentException("--free-flight takes an airport code, for example SKY");
        if (Skylark.Game.World.AirportList.Fault != null) return code.ToUpperInvariant();
        var airport = Skylark.Game.World.AirportList.All.FirstOrDefault(a => string.Equals(a.Code, code, StringComparison.OrdinalIgnoreCase));
        return airport?.Code ?? throw new BadArgumentException($"no airport with the code \"{code}\" (there is: {Airports})");
    }

    private static (int, int) WindowSize(string? v)
    {
        const string problem = "--size takes WIDTHxHEIGHT, at least 320x240, for example 1280x720";
        // "1280x720" and "1280X720" both give two parts. "1280" gives one and "1x2x3" three, which
        // the length check refuses; "x720" gives an empty first part, which Whole refuses.
        var parts = (Text(v) ?? throw new BadArgumentException(problem)).Split('x', 'X');
        if (parts.Length != 2) throw new BadArgumentException(problem);
        // Width must be 320 to 16384 and height 240 to 16384.
        return (Whole(parts[0], 320, 16384, problem), Whole(parts[1], 240, 16384, problem));
    }

    /// <summary>A file the run will write: not a folder, and its folder must already exist.</summary>
    private static string NewFile(string option, string? v)
    {
        string path = Text(v) ?? throw new BadArgumentException($"{option} takes a file path");
        string full = FullPath(option, path);
        if (Directory.Exists(full)) throw new BadArgumentException($"{option} {path} is a folder; give a file path");
        // A pipe or a device there would hold the run up at its first write, or take what it wrote without end.
        if (BoundedFile.ProblemWriting(full) is { } problem) throw new BadArgumentException($"{option} {path} {problem}");
        string? folder = Path.GetDirectoryName(full);
        if (folder == null || !Directory.Exists(folder)) throw new BadArgumentException($"{option} {path}: there is no folder {folder}");
        return path;
    }

    /// <summary>A file the run will read: it must be there, a regular file and not a link to one elsewhere.</summary>
    private static string ExistingFile(string option, string? v)
    {
        string path = Text(v) ?? throw new BadArgumentException($"{option} takes a file path");
        if (BoundedFile.ProblemReading(FullPath(option, path), allowLinks: false) is { } problem)
            throw new BadArgumentException($"{option} {path}: {problem}");
        return path;
    }

    /// <summary>A folder the run will use (it may not exist yet), but not a file.</summary>
    private static string Folder(string option, string? v)
    {
        string path = Text(v) ?? throw new BadArgumentException($"{option} takes a folder path");
        // Only an existing file is refused. Neither the folder nor its parents need to exist yet.
        if (File.Exists(FullPath(option, path))) throw new BadArgumentException($"{option} {path} is a file; give a folder path");
        return path;
    }

    private static string FullPath(string option, string path)
    {
        // GetFullPath does not need the path to exist, but throws on a malformed one, such as a
        // path holding a null character. Those exceptions are turned into the one type Parse
        // catches.
        try { return Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new BadArgumentException($"{option} {path} is not a usable path");
        }
    }

    // ---------- help ----------

    private const int SynopsisWidth = 20, LineWidth = 100;

    /// <summary>The text of --help.</summary>
    public static string Usage
    {
        get
        {
            var sb = new StringBuilder("Usage: Skylark [options]\n\n");
            foreach (var o in Options)
            {
                // Two spaces plus padding to 18 make a column of 20: "--frames N" is 10 characters
                // and gets 8 spaces after it.
                string lead = "  " + o.Synopsis.PadRight(SynopsisWidth - 2);
                // PadRight never shortens, so a synopsis of more than 18 characters pushes lead
                // past 20. It then gets a line to itself and the help starts on the next one,
                // still aligned.
                if (lead.Length > SynopsisWidth) { sb.Append(lead.TrimEnd()).Append('\n'); lead = new string(' ', SynopsisWidth); }
                // 100 - 20 - 2 leaves 78 columns for the help, the 2 being the gap added before
                // each line.
                foreach (var line in Wrap(o.Help, LineWidth - SynopsisWidth - 2))
                {
                    sb.Append(lead).Append("  ").Append(line).Append('\n');
                    // Only the first line carries the option's name; the rest are indented by the
                    // same width.
                    lead = new string(' ', SynopsisWidth);
                }
            }
            return sb.ToString();
        }
    }

    /// <summary>The options as the README's Markdown table.</summary>
    public static string MarkdownTable
    {
        get
        {
            var sb = new StringBuilder("| option | meaning |\n|---|---|\n");
            // Help goes in as it stands, so a vertical bar in an option's text would start a new
            // table cell.
            foreach (var o in Options) sb.Append("| `").Append(o.Synopsis).Append("` | ").Append(o.Help).Append(" |\n");
            return sb.ToString();
        }
    }

    /// <summary>
    /// Greedy wrap: a word joins the line if it fits with its space. At width 10, "one two three
    /// four" gives "one two" (adding "three" would make 13) and then "three four", which is exactly
    /// 10.
    /// </summary>
    private static IEnumerable<string> Wrap(string text, int width)
    {
        var line = new StringBuilder();
        foreach (var word in text.Split(' '))
        {
            // The check for a non-empty line stops a blank line from appearing before a first word
            // longer than the width. Such a word is not split; it overruns on its own line.
            if (line.Length > 0 && line.Length + 1 + word.Length > width)
            {
                yield return line.ToString();
                line.Clear();
            }
            if (line.Length > 0) line.Append(' ');
            line.Append(word);
        }
        // Hands out the last, unfinished line. Empty text yields nothing, so Usage would print no
        // help line for an option without help.
        if (line.Length > 0) yield return line.ToString();
    }
}
