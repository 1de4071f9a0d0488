/*
 * Picks a bench by the first argument and turns the outcome into the exit code: 0 after a bench
 * has run, 2 when the command line cannot be used. The physics bench runs in this process, while
 * RunGame reads options over its defaults and hands them to a GameBench, which starts the
 * executable.
 */
using Skylark.Bench;

// bench/run.sh runs "game"; "physics" on its own: dotnet run -c Release --project bench/Skylark.Bench -- physics
string which = args.Length > 0 ? args[0] : "";
switch (which)
{
    case "physics":
        PhysicsBench.Run(args.Length > 1 && int.TryParse(args[1], out int n) ? n : 10_000);
        return 0;
    case "game":
        return RunGame(args[1..]);
    default:
        Console.WriteLine(Usage);
        return 2;
}

static int RunGame(string[] args)
{
    string? game = null, display = Environment.GetEnvironmentVariable("DISPLAY");
    int runs = 3, level = GameBench.BusiestLevel;
    var only = new List<string>();
    for (int i = 0; i < args.Length; i++)
    {
        // Null after the last argument, so a trailing --game matches no case and ends in the usage
        // error.
        string? next = i + 1 < args.Length ? args[i + 1] : null;
        switch (args[i])
        {
            case "--game" when next != null: game = next; i++; break;
            // A failed parse sets runs to 0, but the guard then sends the option to default, which
            // returns 2; GameBench only gets a positive count. The level works likewise.
            case "--runs" when int.TryParse(next, out runs) && runs > 0: i++; break;
            case "--level" when int.TryParse(next, out level) && level > 0: i++; break;
            case "--display" when next != null: display = next; i++; break;
            case "--only" when next != null: only.AddRange(next.Split(',')); i++; break;
            default:
                Console.Error.WriteLine($"bench: cannot use {args[i]}\n{Usage}");
                return 2;
        }
    }
    if (game == null || !File.Exists(game))
    {
        Console.Error.WriteLine($"bench: give the game's executable with --game (not found: {game})");
        return 2;
    }
    return new GameBench { Game = game, Runs = runs, Level = level, Display = display, Only = only.ToArray() }.Run();
}

partial class Program
{
    const string Usage = "usage: Skylark.Bench physics [steps]\n" +
        "       Skylark.Bench game --game PATH [--runs N] [--level N] [--display :N] [--only window,logbook,title,capped,headless,physics]";
}
