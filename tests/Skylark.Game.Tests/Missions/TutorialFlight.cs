using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.UI;
using Skylark.Game.Cockpit;
using Skylark.Game.Flight;
using Skylark.Game.Missions;
using Skylark.Game.Shell;

namespace Skylark.Game.Tests.Missions;

/// <summary>
/// A level of the game started from its brief, headless, with a scripted pilot: the flight model is switched
/// off so the pilot sets where the plane is (on the ground, in the air, at an altitude) and works the cockpit
/// through the plane's own calls and the levers.
/// </summary>
public sealed class TutorialFlight : IDisposable
{
    public GameWorld W { get; }
    public DestinationTracker Tracker { get; }

    public TutorialFlight(int level, ControlMethod method = ControlMethod.Joystick, bool tutorial = true,
        Action<Skylark.Engine.Storage.SettingsStore>? stored = null, Action? beforeStart = null)
    {
        W = new GameWorld(stored);
        State.TutorialEnabled = tutorial;
        if (method == ControlMethod.Tilt) State.SetControlMethod("tilt");
        if (method == ControlMethod.Joystick) State.SetControlMethod("joystick");
        beforeStart?.Invoke();
        // The cockpit's destination display would measure the practice field's short way; the pilot sets its flags.
        foreach (var display in Runtime.Current.FindComponents<DestinationTracker>(includeInactive: true)) display.Enabled = false;
        var levels = LevelManager.Instance!;
        levels.LoadLevel(level, true, false);
        levels.LoadFromBrief();
        Assert.True(W.T.Host.StepUntil(() => levels.Playing && Events.IsInLevel, 300));
        // The first flight's intro notes have tests of their own; these flights start with them closed.
        IntroOverlay.Instance?.EndOfTween();
        Tracker = DestinationTracker.Instance!;
        Tracker.NearLevelEnd = Tracker.SuperNearLevelEnd = false;
        Plane.Enabled = false;
        Plane.OnGround = true;
        Plane.Altitude = 0f;
    }

    public LevelEvents Events => LevelEvents.Instance!;
    public MessageDisplay Display => MessageDisplay.Instance!;
    public PlaneController Plane => PlaneController.Instance!;
    public GameState State => GameState.Instance!;

    /// <summary>The text of the hint line, and whether the line is up.</summary>
    public string Hint => Display.HintLabel!.Text;
    public bool HintUp => Display.HintBackground!.Enabled || Display.HintBackground.Factor > 0f;
    public bool HintShowing(string text) => HintUp && Hint == text;
    public string Status => Display.StatusLabel!.Text;
    public bool StatusUp => Display.StatusBackground!.PlayingForward;

    /// <summary>Whether any pointer of hint animation <paramref name="id"/> is showing.</summary>
    public bool Pointing(int id) =>
        Display.HintAnimations[id].AnimUITweeners.Any(t => t!.GetComponent<UiSprite>() is { Enabled: true });

    /// <summary>The text level <paramref name="level"/>'s step shows to this pilot just now.</summary>
    public string? StepText(HintTable table, int step) => table.Steps[step].Hint(new TutorialView { Control = State.ControlMethod });

    public void Step(int frames = 1) => W.Step(frames);
    public void Seconds(double s) => W.T.Host.StepSeconds(s);
    public bool Until(Func<bool> condition, double maxSeconds) => W.T.Host.StepUntil(condition, (int)Math.Ceiling(maxSeconds * 60));

    /// <summary>Steps for a time; returns for how many seconds <paramref name="condition"/> held.</summary>
    public double SecondsWhile(Func<bool> condition, double seconds)
    {
        int frames = (int)Math.Ceiling(seconds * 60 - 1e-9), held = 0;
        for (int i = 0; i < frames; i++)
        {
            Step();
            if (condition()) held++;
        }
        return held / 60.0;
    }

    /// <summary>Steps until <paramref name="condition"/> holds; returns how many seconds that took (the limit when it never did).</summary>
    public double SecondsUntil(Func<bool> condition, double maxSeconds)
    {
        int frames = (int)Math.Ceiling(maxSeconds * 60 - 1e-9);
        for (int i = 1; i <= frames; i++)
        {
            Step();
            if (condition()) return i / 60.0;
        }
        return maxSeconds;
    }

    /// <summary>Puts the level's hints at the start of step <paramref name="step"/>, nothing shown.</summary>
    public void JumpToStep(int step)
    {
        Display.HideHint();
        Events.HintState = step;
        Events.TimeSinceHintChange = 0f;
        Events.HintDisplayed = false;
    }

    // ---------- what the pilot does ----------

    public void EngineOn()
    {
        if (!State.EngineStarted) Plane.ToggleEngine();
    }

    public void EngineOff()
    {
        if (State.EngineStarted) Plane.ToggleEngine();
    }

    public static void Throttle(float y) => ThrottleLever.Instance!.Travel = new Vector2(0f, y);

    /// <summary>The landing-gear lever pulled up (true) or pushed down, as its handler tells the plane.</summary>
    public void GearUp(bool up)
    {
        LandingGearLever.Instance!.Travel = new Vector2(0f, up ? 1f : 0f);
        LandingGearLever.Instance.NotifyGearChange();
    }

    public void Fly(float altitude)
    {
        Plane.OnGround = false;
        Plane.Altitude = altitude;
    }

    public void Land()
    {
        Plane.OnGround = true;
        Plane.Altitude = 0f;
    }

    public void Dispose() => W.Dispose();
}
