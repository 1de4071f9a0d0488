using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Input;
using Skylark.Engine.UI;
using Skylark.Game.Missions;
using Skylark.Game.Shell;
using Xunit.Abstractions;

namespace Skylark.Game.Tests.Reliability;

/// <summary>
/// Half an hour of game time of random input from a seeded generator: any key, held or tapped, clicks and drags
/// anywhere, clicks on whatever button is showing, the wheel and a gamepad, across the title, the logbook, the
/// briefs, flights, the pause screen and the options. Nothing may throw, nothing may be logged as an error, and
/// every two minutes a player who wants out must find their way back to the title by the game's own buttons and
/// keys. A Quit the monkey presses ends that game, and a new one is started, as a player would.
/// </summary>
public sealed class MonkeyTests(ITestOutputHelper output)
{
    private const int CheckEveryMinutes = 2, FramesPerMinute = 60 * 60;

    /// <summary>Game minutes per seed: 30, or SKYLARK_MONKEY_MINUTES for a long run.</summary>
    private static int Minutes => Mutator.Iterations(30, "SKYLARK_MONKEY_MINUTES");

    /// <summary>Buttons that lead out of a screen or past a question, towards the title.</summary>
    private static readonly string[] WayOut = ["Main menu", "Quit to title", "Back", "Logbook", "Not now", "No", "OK", "Done", "Continue", "Joystick", "Tilt", "Let's fly", "Keep flying"];

    private static readonly Key[] Keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    /// <summary>The keys the game listens to, so that half the key presses do something.</summary>
    private static readonly Key[] GameKeys =
        [Key.Enter, Key.Space, Key.Escape, Key.Tab, Key.Up, Key.Down, Key.Left, Key.Right, Key.W, Key.A, Key.S, Key.D, Key.E, Key.G,
         Key.B, Key.L, Key.P, Key.H, Key.F1, Key.F11, Key.R, Key.C, Key.V, Key.Q, Key.Z, Key.X, Key.PageUp, Key.PageDown, Key.LeftShift];

    private static List<UiButton> Shown(Runtime runtime) => runtime.FindComponents<UiButton>().Where(b => b.IsShown && b.IsEnabled).ToList();

    private static string Caption(UiButton b) => Markup.Strip(b.GetComponentInChildren<UiLabel>()?.Text ?? "").Trim();

    /// <summary>A new game, on a logbook some way through (so that the monkey's clicks open many flights).</summary>
    private static GameWorld NewGame(Random rng)
    {
        int unlocked = 1 + rng.Next(LevelManager.LastLevel);
        var w = new GameWorld(s => s.SetInt("HighestUnlockedLevel", unlocked));
        StoreLinks.Opener = _ => { };
        w.Step(2);
        return w;
    }

    private static bool AtTheTitle(GameWorld w) =>
        GameState.Instance is { IntroMenu.ActiveSelf: true } && LevelManager.Instance is { Playing: false, GameObject.ActiveSelf: false }
        && Skylark.Game.Services.QuitDialog.Instance is not { WindowState: true };

    private static string Describe(GameWorld w) =>
        $"focus {Ui.FocusScope?.GameObject.Name ?? "none"}, playing {LevelManager.Instance?.Playing}, paused {GameState.Instance?.Paused}, " +
        $"logbook {LevelManager.Instance?.GameObject.ActiveSelf}, title {GameState.Instance?.IntroMenu?.ActiveSelf}, " +
        $"help {HelpScreen.Instance?.IsShowing}/{HelpScreen.Instance?.IsClosing}/{HelpScreen.Instance?.HelpScreenContainer?.ActiveInHierarchy}/{HelpScreen.Instance?.GameObject.ActiveInHierarchy}, pause {PauseScreen.Instance?.IsShowing}, buttons: " +
        string.Join(", ", Shown(w.Runtime).Select(Caption));

    /// <summary>
    /// What a player who wants the title does: presses one of the way-out buttons on show (one that did nothing is
    /// tried again only after the others), else Escape; false if that never gets there.
    /// </summary>
    private static bool FindTheTitle(GameWorld w, Random rng, out int presses)
    {
        w.T.Host.Input.ReleaseAll();
        for (presses = 0; presses < 60; presses++)
        {
            w.Step(40);
            if (AtTheTitle(w)) return true;
            if (w.Runtime.QuitRequested) return false;
            var buttons = Shown(w.Runtime);
            if (Skylark.Game.Services.QuitDialog.Instance is { WindowState: true } || presses % 4 == 3)
            {
                w.T.Host.Input.Tap(Key.Escape);
                continue;
            }
            var candidates = buttons.Where(b => WayOut.Contains(Caption(b))).ToList();
            if (candidates.Count > 0) w.Click(candidates[rng.Next(candidates.Count)]);
            else w.T.Host.Input.Tap(Key.Escape);
        }
        return false;
    }

    /// <summary>Two seeds, or those listed in SKYLARK_MONKEY_SEEDS ("1,2,3") for a long run.</summary>
    public static TheoryData<int> Seeds => new(Environment.GetEnvironmentVariable("SKYLARK_MONKEY_SEEDS") is { Length: > 0 } list
        ? list.Split(',').Select(s => int.Parse(s, System.Globalization.CultureInfo.InvariantCulture))
        : [1806, 4242]);

    [Theory]
    [MemberData(nameof(Seeds))]
    public void HalfAnHourOfRandomInputNeverThrowsNorLeavesThePlayerStuck(int seed)
    {
        var rng = new Random(seed);
        using var log = Log.Capture();
        var w = NewGame(rng);
        // Game time in all, and the part of it the monkey had the input (the test pilot's stretches do not count).
        int frames = 0, monkeyFrames = 0, games = 1, checks = 0, flights = 0, clicks = 0, keys = 0, mostPresses = 0, piloted = 0;
        var endings = new Dictionary<string, int>();
        var screens = new HashSet<string>();
        try
        {
            int nextCheck = CheckEveryMinutes * FramesPerMinute;
            while (frames < Minutes * FramesPerMinute)
            {
                int before = w.T.Host.FramesRun;
                bool wasPlaying = LevelManager.Instance?.Playing == true;
                if (wasPlaying && rng.Next(100) == 0)
                {
                    // Now and then the test pilot takes the plane a while, so that flights also take off, land and
                    // crash; then the monkey has it back mid-air, on the ground, or at the end of the flight.
                    var pilot = Skylark.Game.Autopilot.TestPilot.Board(LevelManager.Instance!.CurrentLevel, quitWhenJudged: false);
                    int hold = rng.Next(4) != 0 ? (1 + rng.Next(6)) * FramesPerMinute / 2 : 16 * FramesPerMinute;
                    w.T.Host.StepUntil(() => pilot.Result != Skylark.Game.Autopilot.TestPilot.Verdict.Flying, Math.Max(1, Math.Min(hold, Minutes * FramesPerMinute - frames)));
                    if (pilot.Result != Skylark.Game.Autopilot.TestPilot.Verdict.Flying) endings["flown by the pilot"] = endings.GetValueOrDefault("flown by the pilot") + 1;
                    GameObject.Destroy(pilot.GameObject);
                    piloted++;
                    frames += w.T.Host.FramesRun - before;
                    before = w.T.Host.FramesRun;
                }
                else if (wasPlaying && GameState.Instance is { Paused: false } && rng.Next(80) == 0)
                {
                    // The flight ends as the game ends one, in a crash or stopped in the landing zone, so that the
                    // monkey gets the passed and failed screens too. Only in play: nothing ends a paused flight.
                    bool crash = rng.Next(2) == 0;
                    if (crash) Skylark.Game.Flight.BodyTrigger.Instance?.Crash(null);
                    else LevelManager.Instance!.LevelComplete();
                    string ending = crash ? "crashed" : "passed";
                    endings[ending] = endings.GetValueOrDefault(ending) + 1;
                    w.Step(1 + rng.Next(300));
                }
                else Act(w, rng, ref clicks, ref keys);
                if (Ui.FocusScope?.GameObject.Name is { } focus) screens.Add(focus);
                if (!wasPlaying && LevelManager.Instance?.Playing == true) flights++;
                frames += w.T.Host.FramesRun - before;
                monkeyFrames += w.T.Host.FramesRun - before;
                Assert.Equal(0, w.Runtime.CallbackErrorCount);
                if (w.Runtime.QuitRequested)
                {
                    w.Dispose();
                    w = NewGame(rng);
                    games++;
                    continue;
                }
                if (monkeyFrames >= nextCheck)
                {
                    before = w.T.Host.FramesRun;
                    Assert.True(FindTheTitle(w, rng, out int presses) || w.Runtime.QuitRequested, $"seed {seed}, minute {frames / FramesPerMinute}: stuck with {Describe(w)}");
                    frames += w.T.Host.FramesRun - before;
                    nextCheck += CheckEveryMinutes * FramesPerMinute;
                    mostPresses = Math.Max(mostPresses, presses);
                    checks++;
                }
            }
        }
        finally { w.Dispose(); }
        output.WriteLine($"seed {seed}: {frames} frames ({frames / FramesPerMinute} min, {monkeyFrames / FramesPerMinute} of them the monkey's), {keys} key inputs, {clicks} pointer inputs, {flights} flights begun, " +
            $"the test pilot took over {piloted} times (endings: {string.Join(", ", endings.Select(e => $"{e.Key} {e.Value}"))}), " +
            $"{games} games (the rest ended by Quit), the title found {checks} times in at most {mostPresses} presses; screens with the focus: {string.Join(", ", screens.Order())}");
        Assert.Empty(log.Entries.Where(e => e.Level >= LogLevel.Error).Select(e => e.Message));
        Assert.True(checks >= monkeyFrames / (CheckEveryMinutes * FramesPerMinute) - 2, $"only {checks} checks");
    }

    /// <summary>One random thing a player (or a cat on the keyboard) does, and the frames it takes.</summary>
    private static void Act(GameWorld w, Random rng, ref int clicks, ref int keys)
    {
        var input = w.T.Host.Input;
        var size = new Vector2(Skylark.Engine.Platform.Screen.Width, Skylark.Engine.Platform.Screen.Height);
        Vector2 Anywhere() => new(rng.NextSingle() * size.X, rng.NextSingle() * size.Y);
        int roll = rng.Next(100);
        if (roll < 30)
        {
            input.Tap(rng.Next(2) == 0 ? GameKeys[rng.Next(GameKeys.Length)] : Keys[rng.Next(Keys.Length)]);
            keys++;
            w.Step(1 + rng.Next(20));
        }
        else if (roll < 40)
        {
            // A key held a while: the throttle, the stick, a pitch trim.
            var key = GameKeys[rng.Next(GameKeys.Length)];
            input.Press(key);
            w.Step(1 + rng.Next(240));
            input.Release(key);
            keys++;
            w.Step(1);
        }
        else if (roll < 60)
        {
            // Quit is on the title and in the question Back asks; a player seldom means it.
            var buttons = Shown(w.Runtime).Where(b => Caption(b) != "Quit" || rng.Next(10) == 0).ToList();
            if (buttons.Count > 0) w.Click(buttons[rng.Next(buttons.Count)]);
            clicks++;
            w.Step(rng.Next(30));
        }
        else if (roll < 72)
        {
            input.MovePointerToWindow(Anywhere());
            input.PointerDown(rng.Next(6) == 0 ? PointerButton.Right : PointerButton.Left);
            w.Step(1 + rng.Next(rng.Next(2) == 0 ? 3 : 90));
            input.PointerUp(PointerButton.Left);
            input.PointerUp(PointerButton.Right);
            clicks++;
            w.Step(1);
        }
        else if (roll < 78)
        {
            var from = Anywhere();
            input.MovePointerToWindow(from);
            input.PointerDown();
            for (int i = 0, n = 2 + rng.Next(40); i < n; i++)
            {
                input.MovePointerToWindow(Vector2.Clamp(from + new Vector2(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f) * 400f, Vector2.Zero, size));
                w.Step();
            }
            input.PointerUp();
            clicks++;
            w.Step(1);
        }
        else if (roll < 81)
        {
            input.MovePointerToWindow(Anywhere());
            input.Scroll(rng.Next(-5, 6));
            clicks++;
            w.Step(3);
        }
        else if (roll < 90)
        {
            input.ConnectGamepad(rng.Next(20) != 0);
            var button = (GamepadButton)rng.Next(1, 18);
            input.SetGamepadButton(button, true);
            input.SetGamepadAxis((GamepadAxis)rng.Next(6), rng.NextSingle() * 2f - 1f);
            w.Step(1 + rng.Next(30));
            input.SetGamepadButton(button, false);
            keys++;
            w.Step(1);
        }
        else
        {
            // A pause to look, or to let a flight go on by itself.
            w.Step(1 + rng.Next(rng.Next(4) == 0 ? 1800 : 120));
        }
    }
}
