/*
 * Each test starts a headless GameWorld, puts a text size into it, and compares the font size and
 * measured text height with the box that has to hold them. SizesAndWindows feeds the brief and
 * hint tests, which store the size before the game starts and then set the window. The captain's
 * notes test instead changes TextSize.Level in the running game and steps frames until the sheet
 * has caught up. The last test goes through the options slider and reads the result back from the
 * settings and from TextSize.
 */
using Skylark.Engine.Core;
using Skylark.Engine.Platform;
using Skylark.Engine.Rendering;
using Skylark.Engine.UI;
using Skylark.Game.Missions;
using Skylark.Game.Shell;

namespace Skylark.Game.Tests.Missions;

/// <summary>The player's text size on the message lines, the brief and the captain's notes, at 800×600 and 1280×720.</summary>
public class TextSizeTests
{
    public static TheoryData<int, int, int> SizesAndWindows => new() { { 0, 800, 600 }, { 1, 800, 600 }, { 2, 800, 600 }, { 2, 1280, 720 } };

    /// <summary>
    /// Lays the text out in a fresh TextLayout with the label's current font size, spacing and
    /// width, so it must be called after the label has been fitted. It never touches the label's
    /// own layout.
    /// </summary>
    private static float Height(UiLabel label, string text)
    {
        var probe = new TextLayout();
        probe.Build(text, label.FontSize, label.Alignment, label.LineSpacing, label.Width, label.Width);
        return probe.Height;
    }

    [Theory]
    [MemberData(nameof(SizesAndWindows))]
    public void EveryBriefsMissionFitsItsBoxAtEveryTextSize(int size, int width, int height)
    {
        using var w = new GameWorld(s => { s.SetInt(TextSize.SettingKey, size); s.SetInt("HighestUnlockedLevel", 20); });
        w.T.Host.Display.SetSize(width, height);
        var menu = InGameMenu.Instance!;
        var description = menu.BriefScreen!.GetComponentsInChildren<MissionDescription>(true).Single();
        var fit = description.GameObject.GetComponents<TextSizeFit>().Single();
        var label = fit.Label!;
        for (int level = 1; level <= LevelManager.LastLevel; level++)
        {
            LevelManager.Instance!.BriefedLevel = level;
            // The fit has to follow the change of level, because the assertions below read the
            // font size it leaves on the label.
            fit.Fit();
            string text = LevelBriefTexts.ForLevel(level)!.Description;
            Assert.True(Height(label, text) <= label.Height, $"level {level} at size {size}: {Height(label, text)} > {label.Height}");
            // Only size 0 is held to 21 or more. The larger sizes may be shrunk until the text
            // fits, but by the range below never under 16.
            Assert.True(label.FontSize >= 21f || size > 0, $"level {level}: the normal size is never shrunk ({label.FontSize})");
            Assert.InRange(label.FontSize, 16f, 21f * TextSize.Scales[size]);
        }
    }

    [Theory]
    [MemberData(nameof(SizesAndWindows))]
    public void AThreeLineHintGrowsItsBarDownFromTheTopEdgeAndStaysInsideIt(int size, int width, int height)
    {
        using var w = new GameWorld(s => { s.SetInt(TextSize.SettingKey, size); s.SetString("ControlMethod", "joystick"); });
        w.T.Host.Display.SetSize(width, height);
        w.StartLevel(1);
        var display = MessageDisplay.Instance!;
        var label = display.HintLabel!;
        var bar = label.Transform.Parent!.GetComponent<UiWidget>()!;
        // The top edge is the largest Y of the corners. It is taken before the hint is shown, so
        // that growth in the wrong direction would show up as a moved edge.
        float topBefore = bar.LayoutCorners().Max(c => c.Y);
        display.ShowHint("You're now using [8B0000]Joystick[-] controls!\n\nPull the Joystick down to takeoff and keep it there until the plane climbs away!");
        w.Step(2);
        var fit = label.GameObject.GetComponent<TextSizeFit>()!;
        Assert.Equal(22f * TextSize.Scales[size], label.FontSize, 3);
        Assert.True(label.Layout.Height <= label.Height + 0.01f, $"{label.Layout.Height} > {label.Height}");
        Assert.True(bar.Height >= label.Height, $"bar {bar.Height} < label {label.Height}");
        Assert.Equal(topBefore, bar.LayoutCorners().Max(c => c.Y), 1);
        // At size 0 this passes unchecked. At the larger sizes the bar must be more than 8 units
        // taller than its base height.
        Assert.True(size == 0 || bar.Height > fit.BaseHeight + 8f, $"size {size}: the bar did not grow ({bar.Height})");
    }

    [Fact]
    public void TheCaptainsNotesAreWrittenAgainAtTheNewSizeAndStillScrollToTheirEnd()
    {
        using var w = new GameWorld(s => s.SetString("ControlMethod", "joystick"));
        var scroller = Runtime.Current.FindComponents<HelpSheetScroller>(true).Single();
        // Returns the font size of one known note. It looks the label up afresh on each call, so
        // it still works once the sheet has been rewritten.
        float NotesHeight() => scroller.PaperContents!.GameObject.GetComponentsInChildren<UiLabel>(true).Where(l => l.Text.Contains("Switch the seatbelt")).Single().FontSize;
        float normalMin = scroller.MinOffset;
        Assert.Equal(20f, NotesHeight());

        TextSize.Level = 2;
        w.Step(2);
        Assert.Equal(20f, NotesHeight()); // a sheet nobody reads is left as it is …
        Runtime.Current.FindComponents<HelpScreen>(true).Single().ToggleHelpScreen();
        w.Step(2); // … and written again as it comes up
        Assert.Equal(28f, NotesHeight(), 3);
        // The offset falls as the sheet gets longer, so a smaller minimum means more room to
        // scroll.
        Assert.True(scroller.MinOffset < normalMin, "a longer sheet scrolls further");
        // Exactly one contents panel may remain, hidden ones included. A rewrite that left the
        // previous sheet in place would fail here.
        Assert.Single(scroller.PaperContents!.Parent!.GameObject.GetComponentsInChildren<UiPanel>(true), p => p.GameObject.Name == "Help Contents");
        foreach (var l in scroller.PaperContents.GameObject.GetComponentsInChildren<UiLabel>(true))
            Assert.True(l.Layout.Width <= Content.Screens.HelpScreenBuilder.SheetSize.X - 60f, $"\"{l.Text[..Math.Min(30, l.Text.Length)]}\" is {l.Layout.Width} wide");
    }

    [Fact]
    public void TheOptionsSliderStoresTheTextSizeAndAStoredNonsenseReadsAsNormal()
    {
        // 7 is not one of the sizes, so it has to read as 0.
        using var w = new GameWorld(s => s.SetInt(TextSize.SettingKey, 7));
        Assert.Equal(0, TextSize.Level);
        MainMenu.Instance!.ShowOptionsScreen();
        var slider = Runtime.Current.FindComponents<TextSizeSlider>().Single();
        // The slider's range from 0 to 1 covers three sizes: 1 stores size 2, and 0.5 gives size
        // 1.
        slider.Slider!.Value = 1f;
        Assert.Equal(2, w.Settings.GetInt(TextSize.SettingKey));
        Assert.Equal("[2571D9]Largest[-]", slider.StateLabel!.Text);
        slider.Slider.Value = 0.5f;
        Assert.Equal(1, TextSize.Level);
    }
}
