using System.Numerics;
using System.Text;
using Skylark.Engine.Core;
using Skylark.Engine.Rendering;
using Skylark.Engine.UI;
using Skylark.Game.Cockpit;
using Skylark.Game.Missions;
using Skylark.Game.Shell;
using static Skylark.Game.Content.MenuStyle;

namespace Skylark.Game.Content.Screens;

/// <summary>
/// The help screen: a long sheet of ruled paper slides up over the darkened flight with the controls and their
/// keys, and tips on fuel, landing and the passengers. Drag it (or turn the wheel) to read on; a click outside
/// it, Escape or B, or the help key carries on flying.
/// </summary>
public static class HelpScreenBuilder
{
    public const int Depth = 85;
    public static readonly Vector2 SheetSize = new(860, 600);
    /// <summary>Layout units of ruled paper per texture repeat (one texture holds a page of lines).</summary>
    public const float PaperRepeat = 600f;
    /// <summary>
    /// The tips' type and the rows of the paper: a line of text is one row (its size × the layout's line height
    /// plus the spacing), so every line sits on a rule; a page holds a whole number of rows.
    /// </summary>
    public const float BodySize = 20f, BodySpacing = 6f, Row = BodySize * TextLayout.LineHeightFactor + BodySpacing;
    /// <summary>How far a rule sits below the top of a row's text, and the red margin's distance from the paper's left edge.</summary>
    public const float RuleBelowLineTop = 21f, MarginX = 36f;
    /// <summary>Where the first row's text starts, below the paper's top edge (the first section's first line).</summary>
    public const float FirstRowTop = 118f;

    public static HelpScreen Build(UiRoot root)
    {
        var screen = new HelpScreen();
        var container = Ui.Panel(root, "Help Screen", Vector2.Zero, new Vector2(1280, 720), Depth);
        container.FocusScope = true;
        screen.HelpScreenContainer = container.GameObject;
        screen.FocusPanel = container;

        var darken = Ui.Add<UiWidget>(container, "Darken", Vector2.Zero, new Vector2(1280, 720), Depth);
        var backdrop = Ui.Sprite(darken, "white", Vector2.Zero, new Vector2(4000, 4000), Night.WithAlpha(0.8f), Depth);
        backdrop.AcceptsInput = true;
        backdrop.Tapped += () => { if (screen.IsShowing) screen.ToggleHelpScreen(); };
        screen.DarkenBgTween = Fade(darken, 0.25f);

        var resume = Text(container, "Drag the sheet, turn the wheel or hold ↓ to read on  ·  click outside it, or press H, Esc or B, to fly on", new Vector2(0, -336), 19f, Paper, Depth + 1);
        screen.TapToResume = Fade(resume, 0.6f);

        // The sheet slides up from below the window.
        var sheet = Ui.Panel(container, "Help Sheet", new Vector2(0, -8), SheetSize, Depth + 2);
        var slide = sheet.GameObject.AddComponent<TweenPosition>();
        slide.From = new Vector3(0, -760, 0);
        slide.To = new Vector3(0, -8, 0);
        slide.Duration = 0.35f;
        slide.Ease = TweenEase.EaseOut;
        slide.Sample(0f);
        screen.PaperTween = slide;
        Ui.Sprite(sheet, "shadow", new Vector2(0, -10), SheetSize + new Vector2(70, 70), new Color(0, 0, 0, 0.45f), Depth + 2, UiSpriteType.Sliced);

        // The paper: a window on a texture of ruled lines that scrolls with the tips.
        var window = Ui.Panel(sheet, "Help Paper", Vector2.Zero, SheetSize, Depth + 3);
        window.Clip = true;
        window.AcceptsInput = true;
        var paper = Ui.Add<UiTexture>(window, "Paper", Vector2.Zero, SheetSize, Depth + 3);
        paper.Texture = RuledPaper();
        paper.AcceptsInput = true;
        // The margin is a crisp line of its own (the paper's texture is stretched across the sheet), left of the text.
        var margin = Ui.Add<UiTexture>(window, "Margin", new Vector2(-SheetSize.X / 2f + MarginX, 0f), new Vector2(2f, SheetSize.Y), Depth + 3);
        margin.Texture = Texture2D.White;
        margin.Color = MarginRed;
        // Paper and tips follow the pointer one to one; a page of lines is one texture repeat.
        var scroller = new HelpSheetScroller { PaperSprite = paper, ScrollSpeedMod = 1f / PaperRepeat, ContentUnitsPerOffset = PaperRepeat };
        // The notes, at the player's text size; written again (from the top of the sheet) when it changes.
        void Write(float scale)
        {
            if (scroller.PaperContents is { } old) GameObject.DestroyImmediate(old.GameObject);
            paper.UvRect = paper.UvRect with { Y = 0f };
            var contents = Ui.Panel(window, "Help Contents", Vector2.Zero, SheetSize, Depth + 4);
            float bottom = Tips(contents, Depth + 5, scale);
            scroller.PaperContents = contents.Transform;
            scroller.MinOffset = -Math.Max(0f, -bottom - SheetSize.Y / 2f + 40f) / PaperRepeat;
        }
        Write(TextSize.Scale);
        window.GameObject.AddComponent(new TextSizeRelayout { Rebuild = Write, WrittenLevel = TextSize.Level });
        paper.UvRect = Engine.Mathematics.Rect.Unit with { Height = SheetSize.Y / PaperRepeat };
        window.GameObject.AddComponent(scroller);
        window.Scrolled += notches => scroller.Drag(-notches * 60f);

        container.Back += () => { if (screen.IsShowing) screen.ToggleHelpScreen(); };
        new GameObject("Help Screen Manager").AddComponent(screen);
        return screen;
    }

    /// <summary>The tips, top to bottom; returns the lowest point written (local units).</summary>
    private static float Tips(Component contents, int depth, float scale = 1f)
    {
        float x = -SheetSize.X / 2f + 50f, width = SheetSize.X - 100f, y = SheetSize.Y / 2f - 46f;
        // The heading sits on a band of plain paper, as on a notebook's first page.
        var band = Ui.Add<UiTexture>(contents, "Heading Band", new Vector2(MarginX / 2f + 1f, SheetSize.Y / 2f - 37f), new Vector2(SheetSize.X - MarginX - 2f, 74f), depth - 1);
        band.Texture = Texture2D.White;
        band.Color = Paper;
        var title = Text(contents, "[b]Captain's notes[/b]", new Vector2(0, y), 40f * scale, Ink, depth);
        title.GameObject.AddComponent<TextShadow>();
        y -= 50f * scale;
        string controls = Controls();
        y = Section(contents, "The controls", controls, x, y, width, depth, scale);
        // The key list follows the bindings as the player changes them on the Controls screen.
        foreach (var label in contents.GameObject.GetComponentsInChildren<UiLabel>())
            if (label.Text == controls) label.GameObject.AddComponent(new BindingsLabel { Label = label, Text = Controls });
        y = Section(contents, "Saving fuel", "The fuel gauge sits on the panel; the tank is filled for the route and a little over. "
            + "[b]Fly straight to the destination[/b]: follow the GPS arrow over the windscreen and watch the distance at the top. "
            + "Climb once, cruise, and ease the throttle back when you are fast enough. On a long glide you can even switch the "
            + "engine off for a while, as long as your speed and height stay up.", x, y, width, depth, scale);
        y = Section(contents, "Landing in the green", "Lower the landing gear (G) well before the runway. Come in slowly: the "
            + "speedometer must be [20840A][b]in its green range[/b][-] as the wheels touch, and keep the wings level and the nose "
            + "no more than 10 below the horizon on the flight display. Touch down gently, roll to a stop inside the landing zone "
            + "and switch the engine off (E) to finish the flight.", x, y, width, depth, scale);
        y = Section(contents, "The passengers' report", "Every flight ends with the passengers' comments and a rating. "
            + "[b]Switch the seatbelt sign on (B)[/b] before you turn hard or fly through rough air, and off again in calm flight: "
            + "they notice both. [b]Talk to the cabin on the radio (hold T)[/b] now and then, but not all the time. Stay clear of "
            + "the ground and the hills, and land softly: a hard landing or a scrape costs you.", x, y, width, depth, scale);
        return y;
    }

    /// <summary>
    /// Builds the list from CockpitKeys.Bindings, one line per action, so a changed binding shows
    /// up here without editing the help text.
    /// </summary>
    private static string Controls()
    {
        var sb = new StringBuilder();
        foreach (var b in CockpitKeys.Bindings)
        {
            // An action with neither keys nor a pad button is left out; one with only a pad button
            // gets a dash in place of the keys.
            if (b.KeysText.Length == 0 && b.GamepadText.Length == 0) continue;
            sb.Append("[b]").Append(b.Action).Append("[/b]  ");
            sb.Append(b.KeysText.Length > 0 ? b.KeysText : "—");
            if (b.GamepadText.Length > 0) sb.Append("   [8C7A66](pad: ").Append(b.GamepadText).Append(")[-]");
            sb.Append('\n');
        }
        // The last line break would otherwise add an empty line to the measured height in Section.
        return sb.ToString().TrimEnd('\n');
    }

    private static float Section(Component contents, string heading, string body, float x, float y, float width, int depth, float scale)
    {
        Text(contents, "[b]" + heading + "[/b]", new Vector2(x, y), 26f * scale, Accent, depth).Pivot = new Vector2(0f, 0.5f);
        y -= 22f * scale;
        var text = Ui.Label(contents, body, Vector2.Zero, BodySize * scale, Ink, depth, TextAlignment.Left);
        text.AutoSize = false;
        text.Width = width;
        text.LineSpacing = BodySpacing;
        float height = text.Layout.Height;
        text.Height = height;
        text.Transform.LocalPosition = new Vector3(x + width / 2f, y - height / 2f, 0f);
        // Whole rows: the text's lines, then the next heading's row and a blank one, so the next section's
        // lines fall on the rules too (at the larger text sizes the sections still start on a rule).
        float rows = MathF.Round((height + Row - BodySize * scale) / Row);
        return y + 22f * scale - (rows + 2f) * Row;
    }

    public static readonly Color MarginRed = Color.FromHex("E3A7A0");

    /// <summary>
    /// Cream paper with faint blue rules, one texel per layout unit down a page (its top row is the sheet's top
    /// edge): a rule under every row of text, from the first section's first line on.
    /// </summary>
    private static Texture2D RuledPaper()
    {
        const int w = 4;
        int h = (int)PaperRepeat;
        var tex = new Texture2D(w, h, "help paper") { Wrap = TextureWrap.Repeat, Filter = TextureFilter.Bilinear };
        var rule = Color.FromHex("BFD3E6");
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                tex.SetPixel(x, y, IsRuleRow(y) ? rule : Paper);
        tex.Apply();
        return tex;
    }

    /// <summary>Whether a row of the paper, <paramref name="fromTop"/> layout units below its top, is a rule.</summary>
    public static bool IsRuleRow(int fromTop) => ((fromTop - (int)(FirstRowTop + RuleBelowLineTop)) % (int)Row + (int)Row) % (int)Row == 0;
}
