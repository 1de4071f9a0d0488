/*
 * Drives a whole game world through flight, menus and sheets, then measures widget rectangles to
 * check what shows and what overlaps. The tests that need a flight share one helper to start it;
 * they act through singletons such as MessageDisplay.Instance and InGameMenu.Instance, which are
 * reached only once a world exists. After an action the world must be stepped before anything is
 * measured, because visibility and layout are read from the running scene. Rectangles come from
 * ToastView.LayoutBounds, so they can be compared with one another and with the visible half size
 * of the window, whose origin is the centre.
 */
using Skylark.Engine.Core;
using Skylark.Engine.Mathematics;
using Skylark.Engine.UI;
using Skylark.Game.Cockpit;
using Skylark.Game.Missions;
using Skylark.Game.Shell;

namespace Skylark.Game.Tests.Missions;

/// <summary>What stays on screen over the sheets, and what must not: the flight's controls, toasts over buttons.</summary>
public class SheetClearanceTests
{
    /// <summary>
    /// The settings go in through the constructor, before StartLevel, so the flight begins with the
    /// joystick chosen and with an unlocked level (20) above the one asked for. The caller owns the
    /// returned world and disposes it.
    /// </summary>
    private static GameWorld Flying(int level = 3)
    {
        var w = new GameWorld(s => { s.SetString("ControlMethod", "joystick"); s.SetInt("HighestUnlockedLevel", 20); });
        w.StartLevel(level);
        return w;
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: one ending
    /// at X 200 and another starting at X 200 count as clear. Both axes must intersect for a true
    /// result.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheLeversTheJoystickAndTheHintHandsGoWithTheFlightUnderTheSheetThatEndsIt(bool crash)
    {
        using var w = Flying();
        w.Step(10);
        var display = Runtime.Current.FindComponents<CockpitControlsDisplay>().Single();
        Assert.True(display.Levers!.IsShown);
        Assert.True(display.JoystickOverlay!.ActiveInHierarchy);
        var messages = MessageDisplay.Instance!;
        messages.StartHintAnimation(13, true);
        w.Step(2);
        // Proves a hand is on screen before the flight ends; without this the matching
        // DoesNotContain below would also pass if no hand had ever appeared.
        Assert.Contains(HintSprites(messages), s => s.IsShown);

        // A crash as the plane meets the ground: the plane's own crash, then the level's.
        if (crash) Skylark.Game.Flight.BodyTrigger.Instance!.Crash(null);
        else LevelManager.Instance!.LevelComplete();
        w.Step(5);

        // A crash must bring up the fail screen and a completed level the win screen, so the
        // hidden controls are checked under the right sheet.
        Assert.True((crash ? InGameMenu.Instance!.FailScreen : InGameMenu.Instance!.WinScreen)!.ActiveSelf);
        Assert.False(display.Levers.IsShown);
        Assert.False(display.JoystickOverlay.ActiveInHierarchy);
        Assert.DoesNotContain(HintSprites(messages), s => s.IsShown);
    }

    /// <summary>
    /// Gathers the sprites of all hint animations, not only the one a test started. The query is
    /// lazy and the visibility test runs on each enumeration, so call it again after stepping. A
    /// tweener that is null or has no sprite would throw here.
    /// </summary>
    private static IEnumerable<UiSprite> HintSprites(MessageDisplay messages) =>
        messages.HintAnimations.SelectMany(a => a.AnimUITweeners).Select(t => t!.GetComponent<UiSprite>()!);

    [Theory]
    [InlineData(1280, 720, false)]
    [InlineData(1280, 800, false)]
    [InlineData(800, 600, false)]
    [InlineData(1280, 720, true)]
    [InlineData(1280, 800, true)]
    public void TheRateToastOverTheLogbookCoversNoneOfItsButtonsAndStaysInTheWindow(int width, int height, bool wide)
    {
        using var w = new GameWorld();
        // The window takes its shape before the first steps, so the logbook and the toast are both
        // laid out for the size under test.
        w.T.Host.Display.SetSize(width, height);
        w.Step(5);
        w.Click(GameWorld.Button("Fly"));
        w.Step(30);
        // A toast as wide as the sheet cannot slip between its buttons: it has to move off their row.
        string text = wide ? "Flight 3 is unavailable: its file could not be read, so the logbook stays where it was" : MenuButton.RateToast;
        // In the narrow cases the toast is the one already showing after the click on Fly; only
        // the wide cases raise their own, and the text check below confirms which one is current.
        if (wide) NativeBridge.DoToast(text);
        w.Step(30);

        var toast = ToastView.Current!;
        Assert.Equal(text, toast.Label!.Text);
        var rect = ToastView.LayoutBounds(toast.Panel!);
        var buttons = Runtime.Current.FindComponents<UiButton>().Where(b => b.IsShown).ToList();
        // Finding a known logbook button shows that the sheet is open and the list is not empty,
        // so the loop below has something to test. Markup is stripped because the label's raw text
        // may carry tags.
        Assert.Contains(buttons, b => Markup.Strip(b.GetComponentInChildren<UiLabel>()!.Text) == "Open brief");
        foreach (var b in buttons) Assert.False(Overlap(rect, ToastView.LayoutBounds(b)), $"the toast covers \"{b.GetComponentInChildren<UiLabel>()?.Text}\"");
        var half = UiLayout.VisibleHalfSize(width, height);
        // Y is the lower edge and YMax the upper, so both must lie within the half height for the
        // whole toast to be in the window.
        Assert.InRange(rect.Y, -half.Y, half.Y);
        Assert.InRange(rect.YMax, -half.Y, half.Y);
    }

    [Fact]
    public void AToastWithNothingUnderItKeepsItsPlaceAndOneWithNoClearPlaceDoesToo()
    {
        var size = new System.Numerics.Vector2(400f, ToastView.Height);
        // The arguments are the toast's size, the centre height it would like, the rectangles to
        // avoid, and the window's bottom and top. With nothing to avoid, the wished height comes
        // back unchanged.
        Assert.Equal(-270f, ToastView.ClearPlace(size, -270f, [], -360f, 360f));
        // A row of buttons across the whole window from top to bottom leaves nowhere: the toast stays.
        Assert.Equal(-270f, ToastView.ClearPlace(size, -270f, [new Rect(-640f, -360f, 1280f, 720f)], -360f, 360f));
        // A button right under it sends it just above (nearer than below, which would leave the window).
        float y = ToastView.ClearPlace(size, -270f, [new Rect(100f, -300f, 200f, 50f)], -360f, 360f);
        // The button's top is -300 + 50 = -250. The result is the toast's centre, so it lies one
        // gap plus half the toast's height above that edge.
        Assert.Equal(-250f + ToastView.Gap + ToastView.Height / 2f, y, 0.1f);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1280, 800)]
    [InlineData(800, 600)]
    [InlineData(1920, 800)]
    public void TheStatusLineKeepsClearOfTheJoystickBoxAndTheLeverConsoleAtEveryWindowShape(int width, int height)
    {
        using var w = Flying();
        w.T.Host.Display.SetSize(width, height);
        MessageDisplay.Instance!.ShowStatus("Engine needs to be started", 0f, 0);
        w.Step(30);
        var bar = MessageDisplay.Instance.StatusBackground!.GetComponent<UiWidget>()!;
        Assert.True(bar.IsShown);
        // Full opacity shows that the line has finished fading in, so its bounds are measured in
        // the settled state.
        Assert.Equal(1f, bar.Alpha, 0.01f);
        var display = Runtime.Current.FindComponents<CockpitControlsDisplay>().Single();
        var line = ToastView.LayoutBounds(bar);
        Assert.False(Overlap(line, ToastView.LayoutBounds(display.Levers!)));
        Assert.False(Overlap(line, ToastView.LayoutBounds(display.JoystickOverlay!.GetComponent<UiWidget>()!)));
        var half = UiLayout.VisibleHalfSize(width, height);
        Assert.InRange(line.X, -half.X, half.X);
        Assert.InRange(line.XMax, -half.X, half.X);
    }

    [Fact]
    public void EveryLineOfTheCaptainsNotesSitsOnARuleAndTheMarginRunsLeftOfTheText()
    {
        using var w = Flying();
        HelpScreen.Instance!.ToggleHelpScreen();
        w.Step(40);
        var contents = Runtime.Current.FindObjects(o => o.Name == "Help Contents").Single().GetComponent<UiWidget>()!;
        var paper = Runtime.Current.FindObjects(o => o.Name == "Paper").Single().GetComponent<UiTexture>()!;
        var margin = Runtime.Current.FindObjects(o => o.Name == "Margin").Single().GetComponent<UiWidget>()!;
        var bodies = contents.GameObject.GetComponentsInChildren<UiLabel>().Where(l => !l.AutoSize).ToList();
        // Guards the loop below, which would pass without checking anything if no fixed-size
        // labels were found.
        Assert.True(bodies.Count >= 4);
        float row = Skylark.Game.Content.Screens.HelpScreenBuilder.Row;
        foreach (var body in bodies)
        {
            var r = ToastView.LayoutBounds(body);
            // A body of n lines is BodySize plus n - 1 rows high, so the division gives the steps
            // between lines and the 1 adds the first line. A height of BodySize + 2 * Row gives 3.
            int lines = (int)MathF.Round((r.Height - Skylark.Game.Content.Screens.HelpScreenBuilder.BodySize) / row) + 1;
            for (int k = 0; k < lines; k++)
            {
                // The paper's texel rows are layout units down from the sheet's top (scrolled by the paper's offset).
                float lineTop = r.YMax - k * row;
                // Y grows upwards, so paper top minus line top is the distance down the sheet.
                // RuleBelowLineTop moves from the line's top to its rule, and the UvRect term
                // turns the paper's scroll offset into layout units.
                int fromTop = (int)MathF.Round(ToastView.LayoutBounds(paper).YMax - lineTop + Skylark.Game.Content.Screens.HelpScreenBuilder.RuleBelowLineTop - paper.UvRect.Y * Skylark.Game.Content.Screens.HelpScreenBuilder.PaperRepeat);
                // The message is built even when the check passes, so each body needs at least 20
                // characters for the slice.
                Assert.True(Skylark.Game.Content.Screens.HelpScreenBuilder.IsRuleRow(fromTop), $"line {k} of \"{body.Text[..20]}\" has no rule under it ({fromTop})");
            }
            Assert.True(ToastView.LayoutBounds(margin).XMax < r.X - 6f);
        }
    }

    [Fact]
    public void ThePauseHandFollowsTheFocusAndTheOptionsSheetHasThePauseScreenToItself()
    {
        using var w = Flying();
        InGameMenu.Instance!.PauseFlight();
        w.Step(40);
        var pause = PauseScreen.Instance!;
        // With no focus set by the test, the hand starts level with the first button; half a unit
        // of tolerance allows for the end of its movement.
        Assert.Equal(pause.Buttons[0].Transform.LocalPosition.Y, pause.Hand!.Transform.LocalPosition.Y, 0.5f);
        Ui.Focus(pause.Buttons[2]);
        w.Step(30);
        Assert.Equal(pause.Buttons[2].Transform.LocalPosition.Y, pause.Hand.Transform.LocalPosition.Y, 0.5f);
        Assert.Same(pause.Buttons[2], pause.PointedButton());

        // Seen before the options open, so that its absence afterwards is due to the options
        // sheet.
        Assert.True(pause.Title!.IsShown);
        w.Click(GameWorld.Button("Options"));
        w.Step(30);
        Assert.True(MainMenu.Instance!.OptionsShowing);
        Assert.False(pause.Title.IsShown);
        Assert.False(pause.ResumeHint!.IsShown);
        Assert.False(pause.Hand.IsShown);
    }

    [Fact]
    public void TheFlightsLinesAndHandsStepAsideUnderThePauseScreenAndTheNotesAndComeBackAfter()
    {
        using var w = Flying();
        var messages = MessageDisplay.Instance!;
        messages.ShowHint("A hint");
        messages.StartHintAnimation(13, true);
        w.Step(10);
        var hint = messages.HintBackground!.GetComponent<UiWidget>()!;
        Assert.True(hint.IsShown);
        InGameMenu.Instance!.PauseFlight();
        w.Step(2);
        Assert.False(hint.IsShown);
        Assert.DoesNotContain(HintSprites(messages), s => s.IsShown);
        PauseScreen.Instance!.OnResume();
        // Coming back is given 60 steps, while hiding is expected within 2: the hint must clear
        // the way at once but may return after the pause screen has gone.
        w.Step(60);
        Assert.True(hint.IsShown);
        HelpScreen.Instance!.ToggleHelpScreen();
        w.Step(2);
        Assert.False(hint.IsShown);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1280, 800)]
    [InlineData(800, 600)]
    public void TheCameraButtonsHintPointsAtThemWithoutCoveringTheLogbookButton(int width, int height)
    {
        using var w = Flying();
        w.T.Host.Display.SetSize(width, height);
        InGameMenu.Instance!.ShowControls();
        w.Step(2);
        MessageDisplay.Instance!.StartHintAnimation(13, true);
        // Both button rectangles are read once, before the loop, and serve as fixed marks for the
        // moving hand.
        var logbook = ToastView.LayoutBounds(GameWorld.Button("Logbook"));
        var camera1 = ToastView.LayoutBounds(Runtime.Current.FindObjects(o => o.Name == "Button SwitchCam1").Single().GetComponent<UiWidget>()!);
        // The hand is animated, so its place is checked after each of 60 single steps rather than
        // only at the end of its movement.
        for (int i = 0; i < 60; i++)
        {
            w.Step();
            foreach (var hand in MessageDisplay.Instance.HintAnimations[13].AnimUITweeners.Select(t => t!.GetComponent<UiSprite>()!).Where(s => s.IsShown))
            {
                var r = ToastView.LayoutBounds(hand);
                Assert.False(Overlap(r, logbook));
                Assert.InRange(camera1.Center.Y, r.Y, r.YMax); // on the buttons' row, pointing at the first
                Assert.True(r.XMax < camera1.Center.X - 10f); // its tip at the button, not over its caption
            }
        }
    }
}
