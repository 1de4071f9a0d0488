/*
 * Tests the screens around a flight: the restart and passed screens, the brief and loading screen,
 * pause, help, messages, options, the intro and one walk through the menus. Most tests build a
 * game world, start a level or open a menu, act through keys, clicks or direct calls, and step
 * frames until the screen has settled. The screens are singletons that share one pause state, so
 * many tests check who holds the pause and when it is released. Waits have a frame limit, and
 * frame counts are turned into seconds at 60 frames a second.
 */
using static Skylark.Game.Tests.GameWorld;
using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.UI;
using Skylark.Game.Cockpit;
using Skylark.Game.Flight;
using Skylark.Game.Missions;
using Skylark.Game.Services;
using Skylark.Game.Shell;

namespace Skylark.Game.Tests.Missions;

public class ScreenTests
{
    /// <summary>
    /// Returns a world with the level in flight, which the caller must dispose. The intro overlay
    /// is left as it is, so a test that needs it gone has to tap it.
    /// </summary>
    private static GameWorld Flying(int level = 1)
    {
        var w = new GameWorld(s => { s.SetString("ControlMethod", "joystick"); s.SetInt("HighestUnlockedLevel", 20); });
        w.StartLevel(level);
        return w;
    }


    // ---------- the restart screen ----------

    [Theory]
    [InlineData(CrashReason.RoughLanding, true, 1f, "[FF0000]You hit the ground too hard trying to land![-] \n\n- Try level out")]
    [InlineData(CrashReason.RoughLanding, false, 1f, "[FF0000]You hit the ground too hard trying to land![-] If you had lowered your landing gear")]
    [InlineData(CrashReason.Collision, true, 0f, "[FF0000]You ran out of fuel and crashed![-]\n\n- Follow the GPS arrow")]
    [InlineData(CrashReason.Collision, true, 0.4f, "You crashed! Be cautious of objects and terrain!\n\n- Listen for the terrain")]
    [InlineData(CrashReason.OutOfBounds, true, 1f, "You left the map boundaries! Wow you flew pretty far.\n\n- When you're leaving")]
    [InlineData(CrashReason.None, true, 1f, "Crashed!")]
    [InlineData(CrashReason.Unused, true, 1f, "Crashed!")]
    public void TheRestartScreenExplainsTheCrashByReasonGearAndFuel(CrashReason reason, bool gearDown, float fuel, string start)
    {
        using var w = Flying(3);
        var plane = PlaneController.Instance!;
        // The plane must count as having taken off, or the take-off sentence would be added to the
        // explanation.
        plane.HasLeftGround = true;
        plane.IsLandingGearDown = gearDown;
        CockpitManager.Instance!.FuelLevel = fuel;
        // The explanation is built from the stored reason, the gear and the fuel, so these are set
        // before the crash is reported.
        GameState.Instance!.LastCrashReason = reason;
        LevelManager.Instance!.LevelCrash();
        var menu = InGameMenu.Instance!;
        Assert.True(menu.FailScreen!.ActiveSelf);
        string shown = menu.FailText!.Text;
        // The same reason can give different texts: a collision with an empty tank is blamed on
        // the fuel, and a rough landing with the gear up on the gear.
        Assert.StartsWith("[000000]- " + start, shown);
        Assert.DoesNotContain("You didn't take off!", shown);
        Assert.Equal("Pilot Flight Review (Level 3)", FlightReview.Instance!.TitleText);
        // Blank lines are not counted. A collision with fuel left gives five lines, an unexplained
        // crash just its one sentence and the other cases three.
        Assert.Equal(reason == CrashReason.Collision && fuel > 0f ? 5 : reason is CrashReason.None or CrashReason.Unused ? 1 : 3,
            InGameMenu.CrashExplanation().Split('\n').Count(line => line.Length > 0));
        Assert.False(w.Settings.HasKey("PilotRating_3")); // the restart screen rates nothing
    }

    [Fact]
    public void AFlightThatLeavesThePlayAreaEndsOnTheRestartSheetWithItsExplanation()
    {
        using var w = Flying(3);
        var plane = PlaneController.Instance!;
        var levels = LevelManager.Instance!;
        var menu = InGameMenu.Instance!;
        plane.HasLeftGround = true;
        // Cruising east, high, into the band beyond the map's edge, and on without turning back.
        var at = new Vector3(Skylark.Game.World.WorldMap.PlayAreaHalfSize + 800f, 2500f, 0f);
        plane.Transform.Position = at;
        // A yaw of 90 degrees points the nose along +X, so the velocity set next carries the plane
        // farther out.
        plane.Transform.Rotation = Skylark.Engine.Mathematics.Frame.Euler(0f, 90f, 0f);
        plane.Body!.Velocity = plane.Transform.Forward * 60f;
        plane.Body.AngularVelocity = Vector3.Zero;
        // The plane was moved here straight from the runway, so its ground flag has to be cleared
        // by hand.
        plane.OnGround = false;
        w.Step(3);
        Assert.True(plane.IsPlayerInNoFlyZone);
        // Nine seconds out here must not end the flight. The crash has to follow within the next
        // 120 frames, which places the limit between about 9 and 11 seconds.
        w.T.Host.StepSeconds(9);
        Assert.True(levels.Playing);
        Assert.False(menu.FailScreen!.ActiveSelf);

        Assert.True(w.T.Host.StepUntil(() => plane.Crashed, 120));
        Assert.Equal(CrashReason.OutOfBounds, GameState.Instance!.LastCrashReason);
        Assert.False(levels.Playing);
        Assert.True(menu.FailScreen.ActiveSelf);
        Assert.StartsWith("[000000]- You left the map boundaries!", menu.FailText!.Text);
        Assert.False(w.Settings.HasKey("PilotRating_3"));
    }

    [Theory]
    [InlineData(CrashReason.None, "Crashed!")]
    [InlineData(CrashReason.RoughLanding, "the green zone!")]
    public void APlaneThatNeverTookOffGetsTheTakeOffSentenceAfterWhateverReason(CrashReason reason, string before)
    {
        using var w = Flying();
        PlaneController.Instance!.HasLeftGround = false;
        GameState.Instance!.LastCrashReason = reason;
        // Only the end of the text is compared: the last words of the reason's explanation,
        // directly followed by the take-off sentence.
        Assert.EndsWith(before + InGameMenu.NoTakeOffText, InGameMenu.CrashExplanation());
    }

    [Theory]
    [InlineData(50f, 30f, 40f, false, false)] // a poor flight: 18 %
    [InlineData(30f, 8f, 0f, true, false)] // 78 %
    [InlineData(0f, 0f, 0f, true, true)] // 100 %
    public void ThePassedBadgeEarnsItsWingsByTheRatingAndTheyFlyInFromTheSides(float nearTerrain, float lowFlight, float turns, bool left, bool right)
    {
        using var w = Flying(2);
        // The measurements are written into the live judge before the level completes, because
        // completing it is what turns them into a rating.
        var judge = ScoreJudgement.Instance!;
        (judge.TotalDangerousNearTerrain, judge.TotalLowFlightTime, judge.TurnWithoutSeatbelt, judge.TimeComUsed) = (nearTerrain, lowFlight, turns, 6f);
        LevelManager.Instance!.LevelComplete();
        w.Step();
        var badge = InGameMenu.Instance!.Badges[0];
        int rating = FlightReview.Instance!.Rating;
        // The wings are checked against the screen's own thresholds here and against the expected
        // table below, so moving a threshold across one of these ratings is noticed.
        Assert.Equal(rating >= InGameMenu.OneWingRating, badge.WinWingLeftEnabled!.Visible);
        Assert.Equal(rating >= InGameMenu.BothWingsRating, badge.WinWingRightEnabled!.Visible);
        // The left wing has an earned and an unearned picture, and exactly one of them may show.
        Assert.NotEqual(badge.WinWingLeftEnabled.Visible, badge.WinWingLeftDisabled!.Visible);
        Assert.Equal((left, right), (badge.WinWingLeftEnabled.Visible, badge.WinWingRightEnabled.Visible));
        // Read after a single frame, while the wing is still near the start of its flight.
        float far = badge.WinWingRightEnabled.Transform.LocalPosition.X;
        Assert.True(far > badge.WingRightStartPos + 100f); // it starts out at the side
        w.Step(90);
        Assert.Equal(badge.WingRightStartPos, badge.WinWingRightEnabled.Transform.LocalPosition.X, 0.5f);
        // The wing that was not earned flies in as well and comes to rest at the same kind of
        // place.
        Assert.Equal(badge.WingLeftStartPos, badge.WinWingLeftDisabled.Transform.LocalPosition.X, 0.5f);
    }

    // ---------- the brief and the loading screen ----------

    [Fact]
    public void LevelThreesBriefFillsEveryFieldFromItsEntryWithItsInkAndTheLoadingScreenReadsLevel03()
    {
        using var w = new GameWorld(s => s.SetInt("HighestUnlockedLevel", 5));
        // Expected texts are taken from the level's entry, so rewording a brief does not break
        // this test. Only the colours and the layout are fixed here.
        var t = LevelBriefTexts.ForLevel(3)!;
        var m = LevelManager.Instance!;
        m.LoadLevel(3, true, false);
        w.Step();
        var sheet = BriefingSheet.Instance!;
        Assert.Equal("[b][555555]" + t.DeparturePoint + "[-][/b]", sheet.DeparturePoint!.Text);
        Assert.Equal("[b][2C7694]" + t.Brief + "[-][/b]", sheet.Brief!.Text);
        Assert.Equal("[b][20840A]" + t.FuelMinutes + "[-][/b]", sheet.FuelMinutes!.Text);
        Assert.Equal("[b][20840A]" + t.TotalOnboard + "[-][/b]", sheet.TotalOnboard!.Text);
        Assert.Equal("[b][555555]" + t.Weather + "[-][/b]", sheet.Weather!.Text);
        // The title carries no bold or colour tags, unlike the fields above.
        Assert.Equal(t.Title, InGameMenu.Instance!.BriefTitle!.Text);

        m.LoadFromBrief();
        var loading = LoadingScreen.Instance!;
        Assert.Equal("[000000]- Flight Ref:[-] [FF0000]Level03[-]", loading.LevelNameLabel!.Text);
        Assert.Equal("[000000]- Weather:[-] [FF0000]" + t.Weather + "[-]", loading.LevelWeatherLabel!.Text);
        Assert.Equal("[000000]- Destination:[-] [FF0000]" + t.DestinationAirport + "[-]", loading.LevelDestinationLabel!.Text);
        // The zero is a fixed prefix and not padding: 3 reads Level03, but 12 reads Level012.
        Assert.Equal("[000000]- Flight Ref:[-] [FF0000]Level012[-]", LoadingScreen.ReferenceLines(12).Name);
    }

    [Fact]
    public void ALoadWithoutAnAdvertGoesOnOnceTheBriefHasClosedAndOneWithAnAdvertThreeSecondsLater()
    {
        using var w = new GameWorld();
        var m = LevelManager.Instance!;
        m.LoadLevel(1, true, false);
        // Gives the brief time to open, so that its closing is a full animation when the load is
        // asked for.
        w.Step(30);
        m.LoadFromBrief();
        Assert.True(InGameMenu.Instance!.BriefScreen!.ActiveSelf); // the brief plays out first
        Assert.True(w.T.Host.StepUntil(() => !InGameMenu.Instance.BriefScreen.ActiveSelf, 60));
        w.Step(2);
        // The current level changes only once the brief has gone.
        Assert.Equal(1, m.CurrentLevel);

        // The third argument asks for an advert with this load.
        m.LoadLevel(2, true, true);
        w.Step(30);
        m.LoadFromBrief();
        int frames = 0;
        while (m.CurrentLevel != 2 && frames++ < 400) w.Step();
        // Three seconds are 180 frames, and the brief's closing may add up to 30 more.
        Assert.InRange(frames, 3 * 60, 3 * 60 + 30); // no interstitial is ever ready here
    }

    [Fact]
    public void TheDescriptionTypesALetterEverySecondFrameStartsOverWhenReopenedAndHoldsWhileTheBackScreenIsOpen()
    {
        using var w = new GameWorld();
        // The texts are static and shared by other tests, so the original list is kept to be put
        // back afterwards.
        var texts = LevelBriefTexts.All;
        // Only the first level's entry is copied with a new description. Forty equal letters give
        // a known length, free of word wrapping.
        LevelBriefTexts.All = [.. texts.Select((t, i) => i == 0 ? t with { Description = new string('x', 40) } : t)];
        // The finally block puts the real texts back even when an assertion fails; otherwise later
        // tests would read the row of x's.
        try { TypeTheDescription(w); }
        finally { LevelBriefTexts.All = texts; }
    }

    /// <summary>
    /// Expects level 1 to have the 40-letter description its caller installs, because the lengths
    /// checked below depend on it.
    /// </summary>
    private static void TypeTheDescription(GameWorld w)
    {
        var m = LevelManager.Instance!;
        m.LoadLevel(1, true, false);
        var typed = InGameMenu.Instance!.BriefScreen!.GetComponentInChildren<MissionDescription>()!.DescriptionLabel!;
        w.Step(20);
        // A letter every second frame makes 10 after 20 frames, and one more or less is allowed
        // for the frame on which typing starts.
        Assert.InRange(typed.Text.Length, 9, 11);
        // While the quit dialog is open the text must stand still, so the same range holds after
        // another 20 frames.
        QuitDialog.Instance!.WindowState = true;
        w.Step(20);
        Assert.InRange(typed.Text.Length, 9, 11);
        QuitDialog.Instance.WindowState = false;
        // About 30 letters are left, which take 60 frames. The limit of 70 would be too short if
        // typing ran any slower.
        Assert.True(w.T.Host.StepUntil(() => typed.Text.Length == 40, 70));

        m.ShowLogbook();
        // The brief has to be fully closed before it is opened again, because reopening is what
        // restarts the typing and the title's slide.
        Assert.True(w.T.Host.StepUntil(() => !InGameMenu.Instance.BriefScreen.ActiveSelf, 60));
        m.LoadLevel(1, true, false);
        w.Step(4);
        // Four frames type two letters. A text that had not started over would still be 40 long.
        Assert.InRange(typed.Text.Length, 1, 3);
        var title = InGameMenu.Instance.BriefTitle!.GetComponent<TweenPosition>()!;
        Assert.InRange(title.Factor, 0f, 0.2f); // the title slides in again from its start
    }

    [Fact]
    public void TheTypewriterWrapsBeforeTheWordThatWouldPassFourFifthsOfTheScreen()
    {
        using var w = new GameWorld();
        var block = new GameObject("block").AddComponent<UiLabel>();
        var shadow = new GameObject("shadow").AddComponent<UiLabel>();
        block.FontSize = 40f;
        // Forty short words are far too long for one line, so several breaks are certain.
        string text = string.Join(' ', Enumerable.Repeat("runway", 40));
        BriefingTypewriter.FormatString(text, block, shadow);
        var lines = block.Text.Split('\n');
        Assert.True(lines.Length > 2);
        // Turning the breaks back into spaces must give the input again, so wrapping replaces
        // spaces and neither drops nor splits words.
        Assert.Equal(text, block.Text.Replace('\n', ' '));
        Assert.Equal(block.Text, shadow.Text);
        // The label is reused as a ruler: it is given only the first line and its layout width is
        // read.
        block.Text = lines[0];
        // Four fifths of the 1280 wide screen is 1024. The first line must fit in that, and with
        // one more word it must not.
        Assert.True(block.Layout.Width <= 0.8f * 1280f);
        block.Text = lines[0] + " runway";
        Assert.True(block.Layout.Width > 0.8f * 1280f); // one more word would not have fitted
    }

    [Fact]
    public void ThePassedScreenWorksByKeysAloneEnterFliesOn()
    {
        using var w = Flying(4);
        // Parks the pointer far outside the window, so that no button is under it and the keys
        // alone decide what is chosen.
        w.T.Host.Input.MovePointerToWindow(new Vector2(-1000, -1000));
        LevelManager.Instance!.LevelComplete();
        w.Step(3);
        w.T.Host.Input.Tap(Engine.Input.Key.Enter);
        w.Step(3);
        // Enter on the passed screen of level 4 leads to the brief of level 5, not straight into
        // the flight.
        Assert.Equal(5, LevelManager.Instance.BriefedLevel);
        Assert.True(InGameMenu.Instance!.BriefShowing);
    }

    // ---------- pause, help, popup and question ----------

    [Fact]
    public void WithThreeButtonsThePauseLetsTheFlightGoOnTheSeventhClosingTween()
    {
        using var w = Flying();
        var o = new GameObject("pause");
        // Makes a short tween under the screen's own object. At 0.1 s each, the 20 frames stepped
        // after opening are more than enough for them to finish.
        Tweener T() { var t = new GameObject("t", o.Transform).AddComponent<TweenAlpha>(); t.Duration = 0.1f; return t; }
        // Three buttons, three hand tweens and the background make seven tweens that have to
        // report. A count fixed for another number of buttons would fail here.
        var screen = new PauseScreen { MenuButtons = [T(), T(), T()], HandPosition = T(), HandRotation = T(), HandScale = T(), DarkenBgTween = T() };
        o.AddComponent(screen);
        screen.TogglePauseScreen(true, true);
        w.Step(20);
        // Forces the screen closed. No frame is stepped after this, so the tweens cannot report by
        // themselves and the calls below are the only ones counted.
        screen.TogglePauseScreen(true, false);
        var all = screen.MenuButtons.Concat([screen.HandPosition, screen.HandRotation, screen.HandScale, screen.DarkenBgTween]).ToList();
        for (int i = 0; i < 6; i++)
        {
            // Plays the part of one finished tween. The first six must leave the flight stopped.
            screen.PauseStateComplete();
            Assert.True(GameState.Instance!.Paused);
        }
        screen.PauseStateComplete();
        Assert.False(GameState.Instance!.Paused);
        Assert.Equal(0, screen.TotalComplete);
        Assert.Equal(7, all.Count);
    }

    [Fact]
    public void HelpPausesTheFlightScrollsBackBeforeLettingItGoAndGoesOnTheThirdClosingTween()
    {
        using var w = Flying();
        var help = HelpScreen.Instance!;
        var paper = HelpSheetScroller.Instance!;
        help.ToggleHelpScreen();
        Assert.True(GameState.Instance!.Paused);
        w.Step(30);
        // The notes are moved off their top, so that closing has something to scroll back. At the
        // top this phase would have no distance to cover.
        paper.Drag(300f);
        Assert.True(paper.Offset < 0f);
        help.ToggleHelpScreen();
        int scrolling = 0;
        // The flight stays paused for as long as the notes scroll back, and is released when that
        // phase ends.
        while (help.IsClosing && scrolling++ < 100)
        {
            Assert.True(GameState.Instance.Paused);
            w.Step();
        }
        // At least two frames shows that the notes travel back and do not jump. Reaching 101 would
        // mean that they never arrived.
        Assert.InRange(scrolling, 2, 100);
        Assert.False(GameState.Instance.Paused); // the flight goes on while the sheet slides away
        Assert.True(help.HelpScreenContainer!.ActiveSelf);
        Assert.True(w.T.Host.StepUntil(() => !help.HelpScreenContainer.ActiveSelf, 120));
        // The finished-tween count is back at 0 and the notes are at their top, so the next
        // opening starts clean.
        Assert.Equal(0, help.TotalComplete);
        Assert.Equal(Vector3.Zero, paper.PaperContents!.LocalPosition);
    }

    [Fact]
    public void TheNotesScrollWithHeldKeysAndStopAtTheirEnds()
    {
        using var w = Flying(2);
        var help = HelpScreen.Instance!;
        var paper = HelpSheetScroller.Instance!;
        var input = w.T.Host.Input;
        input.Tap(Engine.Input.Key.H);
        w.Step(30);
        Assert.True(help.IsShowing);
        // The key is held and not tapped, so the notes keep moving for as long as frames pass.
        input.Press(Engine.Input.Key.PageDown);
        w.Step(30);
        input.Release(Engine.Input.Key.PageDown);
        float down = paper.Offset;
        Assert.True(down < 0f, $"offset {down}");
        // Held to the end of the notes, the sheet stops there.
        input.Press(Engine.Input.Key.Down);
        // Twenty seconds of holding is meant to reach the end with plenty to spare, so what is
        // tested is the stop and not the speed.
        w.Step(1200);
        input.Release(Engine.Input.Key.Down);
        // Offsets grow more negative down the sheet. The lower bound shows that the end was not
        // overrun, and the next line that it was nearly reached.
        Assert.InRange(paper.Offset, paper.MinOffset, down);
        Assert.True(paper.Offset - paper.MinOffset < 0.05f, $"stopped at {paper.Offset} of {paper.MinOffset}");
        input.Press(Engine.Input.Key.Up);
        w.Step(1200);
        input.Release(Engine.Input.Key.Up);
        // Back at the top the offset is close to 0. The margin allows for a last step that is
        // refused because it would pass the end.
        Assert.True(paper.Offset > -0.05f, $"back at {paper.Offset}");
        Assert.True(help.IsShowing);
    }

    [Fact]
    public void TheHelpKeyBringsTheNotesUpOverAStoppedFlightAndEscapeTakesThemAway()
    {
        using var w = Flying(2);
        var help = HelpScreen.Instance!;
        w.T.Host.Input.Tap(Engine.Input.Key.H);
        w.Step(3);
        Assert.True(help.IsShowing);
        Assert.True(GameState.Instance!.Paused);
        w.Step(30);
        w.T.Host.Input.Tap(Engine.Input.Key.Escape);
        // A few frames are enough for the key to be read, but the sheet itself is still sliding
        // away, so its container is waited for separately.
        w.Step(3);
        Assert.False(help.IsShowing);
        Assert.True(w.T.Host.StepUntil(() => !help.HelpScreenContainer!.ActiveSelf, 120));
        Assert.False(GameState.Instance.Paused);
        Assert.False(PauseScreen.Instance!.IsShowing); // Escape closed the notes and did not also pause
    }

    [Fact]
    public void TheOptionsComeOverThePauseScreenAndGoBackToItWithTheFlightStillStopped()
    {
        using var w = Flying(2);
        // Opens the pause screen first, because the options have to return to it and not to the
        // title.
        InGameMenu.Instance!.PauseFlight();
        w.Step(30);
        w.Click(Button("Options"));
        Assert.True(MainMenu.Instance!.OptionsShowing);
        w.Step(20);
        w.Click(Button("Done"));
        // The options count as closed only when their closing animation has switched the menu off.
        Assert.True(w.T.Host.StepUntil(() => !MainMenu.Instance.OptionsMenu!.ActiveSelf, 60));
        Assert.True(PauseScreen.Instance!.IsShowing);
        Assert.True(GameState.Instance!.Paused);
        Assert.False(AdManager.Instance!.BannerShown); // no advert comes up over the flight
        // Resume must still work after the detour, which shows that the options left the pause as
        // they found it.
        w.Click(Button("Resume"));
        Assert.True(w.T.Host.StepUntil(() => !GameState.Instance.Paused, 120));
    }

    [Fact]
    public void TheHelpSheetScrollsBackAStepAFrameAndRestsOnTheStepThatWouldPassTheTop()
    {
        using var w = new GameWorld();
        var paper = new GameObject("paper").AddComponent<UiTexture>();
        var contents = new GameObject("contents");
        // The scroller is put together by hand with only a sheet and its contents, so its
        // arithmetic can be checked without the help screen.
        var s = new HelpSheetScroller { PaperSprite = paper, PaperContents = contents.Transform };
        paper.GameObject.AddComponent(s);
        s.Drag(-1f); // beyond the top: refused
        Assert.Equal(0f, s.Offset);
        s.Drag(100f); // 100 × 0.005 = 0.5 down the sheet, the tips 425 up
        Assert.Equal(-0.5f, s.Offset, 4);
        Assert.Equal(425f, contents.Transform.LocalPosition.Y, 2);
        // A drag of 2000 would move 10 down the sheet. It is refused as a whole and not cut to the
        // end, so the offset stays at -0.5.
        s.Drag(2000f); // past the sheet's end: refused
        Assert.Equal(-0.5f, s.Offset, 4);
        // A flick of 12 a frame coasts on for 12 / 15 = 0.8 s, the paper going on down the sheet.
        s.OnDrag(new UiDragEvent(new Vector2(0, 12f), Vector2.Zero, Vector2.Zero));
        s.OnDragEnd();
        float flicked = s.Offset;
        int frames = 0;
        while (s.IsCoasting && frames++ < 200) w.Step();
        // 0.8 s at 60 frames a second is 48 frames, with two of tolerance either way.
        Assert.InRange(frames, 46, 50);
        Assert.True(s.Offset < flicked);
        // Back from where the flick left it to -0.5, then steps of 0.15: -0.35, -0.2, -0.05 stay on the sheet, the fourth would pass the top.
        s.Drag((s.Offset + 0.5f) / s.ScrollSpeedMod);
        // A drag lowers the offset by its length times the speed factor. From -1.7, for example,
        // (-1.7 + 0.5) / 0.005 is -240, which raises the offset by 1.2 to -0.5.
        Assert.Equal(-0.5f, s.Offset, 3);
        // The method returns true on the step that reaches the top. The sequence is lazy, so
        // turning it into an array is what makes the four calls, in order.
        Assert.Equal([false, false, false, true], Enumerable.Range(0, 4).Select(_ => s.ScrollBackToDefault()).ToArray());
        Assert.Equal(Engine.Mathematics.Rect.Unit, paper.UvRect);
        Assert.Equal(Vector3.Zero, contents.Transform.LocalPosition);
    }

    [Fact]
    public void QueuedMessagesShowOneACloseWithTheContinueLayoutAndClosingRestoresThePause()
    {
        using var w = new GameWorld();
        var popup = MessagePopup.Instance!;
        var state = GameState.Instance!;
        // The pause is taken before any message appears, so closing the messages has to bring back
        // a paused game and not simply release it.
        state.TogglePause(true); // already paused underneath
        popup.Show("One", "first", "", true, false);
        popup.Show("Two", "second", "", false, true); // asked for yes and no, but it waits in the queue
        Assert.Equal("One", popup.MessageTitleLabel!.Text);
        Assert.False(popup.ContinueButton!.ActiveSelf); // no buttons at all: it closes only through Close
        // Closing one message brings up the next in the same call, with no frame in between.
        popup.Close();
        Assert.True(state.Paused);
        Assert.Equal("Two", popup.MessageTitleLabel.Text);
        // A message that waited in the queue is shown with the continue layout, so its request for
        // yes and no is lost.
        Assert.False(popup.YesButton!.ActiveSelf);
        Assert.False(popup.NoButton!.ActiveSelf);
        popup.Close();
        Assert.False(popup.IsShowing);

        // Starts the second half from a running game: now the message itself causes the pause, and
        // its button must release it.
        state.TogglePause(false);
        popup.Show("Three", "third", "Got it", true, false);
        Assert.True(state.Paused);
        Assert.Equal("Got it", popup.ContinueMessageLabel!.Text);
        w.Click(Button("Got it"));
        Assert.False(state.Paused);
        Assert.False(popup.IsShowing);
    }

    [Fact]
    public void TheQuestionReportsItsIdAndAnswerAndResets()
    {
        using var w = new GameWorld();
        var q = YesNoDialog.Instance!;
        var answers = new List<(int, bool)>();
        // Collects the answers in the order they arrive, so a missing, doubled or swapped report
        // shows up in the comparison.
        q.Answered += (id, yes) => answers.Add((id, yes));
        q.ShowDialog("Leave the flight?", 7);
        // One frame lets the dialog's buttons be laid out before the click looks for them.
        w.Step();
        w.Click(Button("Yes"));
        q.ShowDialog("Really?", 8);
        w.Step();
        w.Click(Button("No"));
        Assert.Equal([(7, true), (8, false)], answers);
        Assert.False(q.DialogGroup!.ActiveSelf);
        // An answered dialog falls back to id -1 and an empty message, so no earlier question
        // lingers.
        Assert.Equal((-1, ""), (q.DialogID, q.DialogMessage!.Text));
    }

    // ---------- options ----------

    [Theory]
    [InlineData("LOW", 0f, "[CD191F]Low[-]")]
    [InlineData("MID", 0.5f, "[2571D9]Medium[-]")]
    [InlineData("HIGH", 1f, "[20A41B]High[-]")]
    [InlineData("ULTRA", 1f, "[20A41B]High[-]")] // any other stored name shows high
    public void TheQualitySliderShowsTheStoredQuality(string stored, float value, string label)
    {
        using var w = new GameWorld(s => s.SetString("QualityLevel", stored));
        MainMenu.Instance!.ShowOptionsScreen();
        var q = Runtime.Current.FindComponents<SettingsSlider>().Single(s => s.Setting == SliderSetting.Quality);
        // The slider has three stops, 0, 0.5 and 1, for low, medium and high.
        Assert.Equal(value, q.Slider!.Value);
        Assert.Equal(label, q.StateLabel!.Text);
        Assert.Equal(stored, w.Settings.GetString("QualityLevel")); // showing stores nothing
    }

    [Fact]
    public void MovingQualityToMediumShowsItsDetailsAndAppliesMidOnceTheBannerIsIn()
    {
        using var w = new GameWorld(s => s.SetString("QualityLevel", "HIGH"));
        MainMenu.Instance!.ShowOptionsScreen();
        var q = Runtime.Current.FindComponents<SettingsSlider>().Single(s => s.Setting == SliderSetting.Quality);
        // Setting the value acts as the player's move: the labels change at once, while the
        // quality itself follows later.
        q.Slider!.Value = 0.5f;
        Assert.Equal("[2571D9]Medium[-]", q.StateLabel!.Text);
        Assert.Equal("[333333]View Distance: [1E73E8]Normal[-]", q.QualityViewDistance!.Text);
        Assert.Equal("[333333]Texture Quality: [1E73E8]High[-]", q.QualityTextureQuality!.Text);
        Assert.Equal("[333333]Level of Detail Range: [1E73E8]x2[-]", q.QualityLodRange!.Text);
        Assert.Equal("[FFFFFF]Changing quality! Please wait..[-]", q.BottomMessageLabel!.Text);
        Assert.Equal("HIGH", GameState.Instance!.GetQualityState()); // not yet: the banner is on its way
        // The change is applied only when the waiting message has come in, so it is waited for and
        // not asserted directly.
        Assert.True(w.T.Host.StepUntil(() => GameState.Instance.GetQualityState() == "MID", 60));
        Assert.Equal("MID", w.Settings.GetString("QualityLevel"));
        // A factor of 0 with the tween switched off means that the message has gone all the way
        // back out.
        Assert.True(w.T.Host.StepUntil(() => !q.BottomMessageTween!.Enabled && q.BottomMessageTween.Factor == 0f, 60)); // and leaves again
    }

    [Fact]
    public void TheSoundSliderFlippedTwiceStoresEachTimeAndEndsWhereItWas()
    {
        using var w = new GameWorld(s => s.SetInt("SoundEnabled", 1));
        MainMenu.Instance!.ShowOptionsScreen();
        var sound = Runtime.Current.FindComponents<SettingsSlider>().Single(s => s.Setting == SliderSetting.Sound);
        Assert.Equal("[20A41B]Enabled![-]", sound.StateLabel!.Text);
        // The same call with the same argument switches the sound off and then on again, so it
        // flips the setting and the argument does not name the new state.
        sound.SwitchState(true);
        Assert.Equal(0, w.Settings.GetInt("SoundEnabled"));
        Assert.Equal("[CD191F]Disabled![-]", sound.StateLabel.Text);
        sound.SwitchState(true);
        Assert.Equal(1, w.Settings.GetInt("SoundEnabled"));
    }

    [Theory]
    [InlineData(false)] // the options from the title
    [InlineData(true)] // the options opened from the pause screen, over a stopped flight
    public void ATapOnTheQualitySliderRemindsThePlayerToDragForTheTweenPlusTwoSeconds(bool overAPausedFlight)
    {
        using var w = new GameWorld();
        if (overAPausedFlight)
        {
            w.StartLevel(1);
            // The first flight may open with a note waiting for a tap. It is dismissed before the
            // pause screen is opened.
            IntroOverlay.Instance?.OnTap();
            PauseScreen.Instance!.TogglePauseScreen(false, false);
            w.Step(30);
            PauseScreen.Instance.OnOptions();
            // The flight's clock stands still in this case, so the reminder can finish only if it
            // runs on real time.
            Assert.Equal(0f, Time.TimeScale);
        }
        else MainMenu.Instance!.ShowOptionsScreen();
        var reminder = Runtime.Current.FindComponents<SliderDragReminder>().Single();
        reminder.OnTap();
        Assert.Equal(SliderDragReminder.ReminderText, reminder.DragMessageLabel!.Text);
        var t = reminder.DragMessageTween!;
        int frames = 0;
        // The end is recognised by a tween at 0 and switched off. A tween that has not started can
        // look the same, so one frame is stepped before the first check.
        do { w.Step(); frames++; } while (!(t.Factor == 0f && !t.Enabled) && frames < 600);
        float seconds = frames / 60f;
        // The reminder tweens in, stays for two seconds and tweens out, which makes two durations
        // plus 2 s.
        Assert.InRange(seconds, 2f + 2 * t.Duration - 0.1f, 2f + 2 * t.Duration + 0.15f);
        if (overAPausedFlight) Assert.True(GameState.Instance!.Paused);
    }

    // ---------- the first flight's intro overlay ----------

    [Fact]
    public void TheIntroWaitsForATapEvenMidNoteThenItsNotesFollowOnAndAFocusChangeSkipsOnlyTheLaterOnes()
    {
        using var w = new GameWorld();
        var intro = IntroOverlay.Instance!;
        // Puts the intro back to its first note, whatever starting the world did with it.
        intro.ResetIntro();
        Assert.True(intro.IsActive);
        Assert.True(intro.WaitingForClick);
        // A focus change must not take the first note away, because that note waits for the
        // player's tap.
        intro.OnFocusChanged(); // the first note is not skipped
        Assert.Equal(0, intro.CurTweenStage);
        w.Step(); // tapped before the first note has finished coming in
        intro.OnTap();
        // The tap counts although the note was still coming in, and moves on to the second note at
        // once.
        Assert.Equal(1, intro.CurTweenStage);
        Assert.False(intro.TapToContinue!.ActiveSelf);
        intro.OnFocusChanged(); // the second note is skipped
        Assert.Equal(2, intro.CurTweenStage);
        // The remaining notes pass by themselves. The limit is 480 frames, or 8 seconds.
        Assert.True(w.T.Host.StepUntil(() => !intro.IsActive, 2 * 60 * 4));
        Assert.Equal(4, intro.CurTweenStage);
        Assert.False(intro.Overlay!.ActiveSelf);
    }

    [Fact]
    public void TheOptionsWorkByKeyboardAloneFromTheTitleAndBack()
    {
        using var w = new GameWorld(s => s.SetString("QualityLevel", "HIGH"));
        // With the pointer outside the window, hovering cannot move the focus, so the route below
        // depends on the keys alone.
        w.T.Host.Input.MovePointerToWindow(new Vector2(-1000, -1000));
        w.Step(2);
        // Taps a key and gives it three frames to take effect, so that each move starts from the
        // focus left by the one before.
        void Key(Engine.Input.Key k) { w.T.Host.Input.Tap(k); w.Step(3); }
        Key(Engine.Input.Key.Down); // from Fly to the row under it
        Key(Engine.Input.Key.Right); // Options
        Key(Engine.Input.Key.Enter);
        var main = MainMenu.Instance!;
        Assert.True(main.OptionsShowing);
        w.Step(20);
        var quality = Runtime.Current.FindComponents<SettingsSlider>().Single(s => s.Setting == SliderSetting.Quality);
        Key(Engine.Input.Key.Up); // from Done up to the text size slider …
        Key(Engine.Input.Key.Up); // … and on to the quality slider
        Assert.True(quality.Slider!.HasFocus);
        Key(Engine.Input.Key.Left); // high to medium
        Assert.Equal("[2571D9]Medium[-]", quality.StateLabel!.Text);
        // The quality is stored only after the waiting message has come in, so the keyboard route
        // has to wait for it like the mouse route.
        Assert.True(w.T.Host.StepUntil(() => w.Settings.GetString("QualityLevel") == "MID", 60));
        Key(Engine.Input.Key.Down); // the text size slider
        Key(Engine.Input.Key.Down); // Done
        Key(Engine.Input.Key.Enter);
        Assert.False(main.OptionsShowing);
        Assert.True(w.T.Host.StepUntil(() => !main.OptionsMenu!.ActiveSelf, 60));
        Assert.True(GameState.Instance!.IntroMenu!.ActiveSelf);
    }

    // ---------- a walk through the menus ----------

    [Fact]
    public void AMenuWalkFromLaunchThroughTwoFlightsBackToTheTitle()
    {
        // Uses a bare host and loads the launch scene itself, so the game's own start-up is part
        // of the walk.
        using var t = new TestHost();
        Content.GameContent.Install(t.Runtime);
        t.Runtime.LoadScene(Content.GameContent.LaunchSceneIndex);
        // The game's singletons appear only after the launch scene has done its work, and they
        // must not be read before this.
        Assert.True(t.Host.StepUntil(() => GameState.Instance != null, 600));
        t.Step(2);
        var state = GameState.Instance!;
        var m = LevelManager.Instance!;
        var menu = InGameMenu.Instance!;
        state.SetControlMethod("joystick");
        Assert.True(state.IntroMenu!.ActiveSelf);

        t.Click(Button("Fly"));
        Assert.True(m.GameObject.ActiveInHierarchy);
        Assert.False(state.IntroMenu.ActiveSelf);
        // A click on the first row opens the brief of level 1 and hides the logbook behind it.
        t.Click(m.LevelRows[0]);
        Assert.True(menu.BriefShowing);
        Assert.False(m.GameObject.ActiveSelf);

        // Goes from an open brief into the running flight and checks that the brief and the
        // loading screen are gone. It serves the first start and the one after the restart.
        void Fly()
        {
            t.Click(Button("Start flight"));
            Assert.True(t.Host.StepUntil(() => m.Playing, 300));
            Assert.False(menu.BriefScreen!.ActiveSelf);
            Assert.False(m.LoadingScreenRoot!.ActiveSelf);
            Assert.True(menu.ControlsOverlay!.ActiveSelf);
            // The first flight's welcome note waits for the player.
            if (IntroOverlay.Instance is { WaitingForClick: true }) t.Click(Button("Let's fly"));
        }
        Fly();
        t.Host.Input.Tap(Engine.Input.Key.P);
        t.Step(30);
        Assert.True(PauseScreen.Instance!.IsShowing);
        t.Click(Button("Restart"));
        Assert.True(menu.BriefShowing);
        Assert.False(m.Playing);
        // The pause screen is still closing behind the brief. It has to be gone before the next
        // start, so that the second pause opens from a clean state.
        Assert.True(t.Host.StepUntil(() => !PauseScreen.Instance.PauseScreenContainer!.ActiveSelf, 120));
        Fly();
        t.Host.Input.Tap(Engine.Input.Key.P);
        t.Step(30);
        t.Click(Button("Main menu"));
        Assert.True(state.IntroMenu.ActiveSelf);
        Assert.False(m.Playing);
        Assert.False(m.GameObject.ActiveSelf);
        // The title appears at once, but the pause and its screen end only when the closing
        // animation has run.
        Assert.True(t.Host.StepUntil(() => !state.Paused && !PauseScreen.Instance.PauseScreenContainer!.ActiveSelf, 120));
        // The restart counts as an attempt of its own, so two starts of level 1 give 2.
        Assert.Equal(2, t.Runtime.Settings.GetInt("PilotAttempts_1"));
    }
}
