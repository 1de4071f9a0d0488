using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Rendering;
using Skylark.Engine.UI;
using Skylark.Game.Missions;
using static Skylark.Game.Content.MenuStyle;
using MenuButton = Skylark.Game.Cockpit.MenuButton;

namespace Skylark.Game.Content.Screens;

/// <summary>
/// The screens between the logbook and a flight: the brief (a paper flight sheet with the mission title that
/// slides in and the description typed out) and the loading screen with its flight reference.
/// </summary>
public static class BriefScreens
{
    public static readonly Vector2 SheetSize = new(960, 600);

    public static void BuildBrief(UiPanel holder, InGameMenu menu)
    {
        const int depth = InGameSheets.SheetDepth, front = depth + 3;
        var screen = Dimmed(holder, "Brief Screen", depth, 0.45f);
        screen.FocusScope = true;
        Fade(screen, 0.2f); // the brief's first tween: it comes in and goes out with it
        var sheet = Sheet(screen, "Flight Sheet", Vector2.Zero, SheetSize, Paper, depth);
        float top = SheetSize.Y / 2f, left = -SheetSize.X / 2f;

        // The sheet's head: the company line, the mission title sliding in, a rule.
        Ui.Sprite(sheet, "white", new Vector2(0, top - 22), new Vector2(SheetSize.X - 60, 20), Sky.WithAlpha(0.28f), front - 1);
        Caption(sheet, "SKYLARK AIR  ·  FLIGHT SHEET", new Vector2(left + 36, top - 22), front);
        var title = Text(sheet, "", new Vector2(0, top - 70), 42f, Ink, front);
        var slide = title.GameObject.AddComponent<TweenPosition>();
        slide.From = new Vector3(70, top - 70, 0);
        slide.To = new Vector3(0, top - 70, 0);
        slide.Duration = 0.45f;
        slide.Ease = TweenEase.EaseOut;
        title.GameObject.AddComponent<MissionTitle>();
        menu.BriefTitle = title;
        Ui.Sprite(sheet, "white", new Vector2(0, top - 104), new Vector2(SheetSize.X - 80, 2), Ink.WithAlpha(0.45f), front);

        // The form: departure, destination, weather, fuel and flight time, people on board, on the left.
        var form = new BriefingSheet();
        float c0 = left + 40, c1 = left + 260, r0 = top - 142, row = 94;
        form.DeparturePoint = Field(sheet, "DEPARTURE", c0, r0, front);
        form.DepartureTime = Field(sheet, "DEPARTURE TIME", c1, r0, front);
        form.DestinationAirport = Field(sheet, "DESTINATION", c0, r0 - row, front);
        form.Weather = Field(sheet, "WEATHER", c1, r0 - row, front);
        (form.FuelHours, form.FuelMinutes) = Duration(sheet, "FUEL ON BOARD", c0, r0 - 2 * row, front);
        (form.EstHours, form.EstMinutes) = Duration(sheet, "EST. FLIGHT TIME", c1, r0 - 2 * row, front);
        form.TotalOnboard = Field(sheet, "PEOPLE ON BOARD", c0, r0 - 3 * row, front);
        Ui.Sprite(sheet, "white", new Vector2(left + 480, top - 300), new Vector2(2, 360), Ink.WithAlpha(0.25f), front);

        // The brief and the mission, typed out, on the right.
        float rx = left + 510, rw = SheetSize.X - 550;
        Caption(sheet, "BRIEF", new Vector2(rx, r0), front);
        form.Brief = Box(sheet, new Vector2(rx, r0 - 14), new Vector2(rw, 64), 22f, front);
        form.Brief.GameObject.AddComponent(new TextSizeFit { Label = form.Brief, BaseSize = 22f });
        Caption(sheet, "MISSION", new Vector2(rx, r0 - 96), front);
        var description = Box(sheet, new Vector2(rx, r0 - 110), new Vector2(rw, 250), 21f, front);
        description.GameObject.AddComponent<MissionDescription>();
        // Typed out letter by letter: the type is fitted to the whole description from its first letter.
        description.GameObject.AddComponent(new TextSizeFit
        {
            Label = description, BaseSize = 21f,
            FullText = () => LevelBriefTexts.ForLevel(LevelManager.Instance?.BriefedLevel ?? 0)?.Description ?? "",
        });
        sheet.GameObject.AddComponent(form);

        float foot = -top + 52;
        Ui.Sprite(sheet, "white", new Vector2(0, foot + 44), new Vector2(SheetSize.X - 80, 2), Ink.WithAlpha(0.25f), front);
        Button(sheet, "Logbook", new Vector2(-300, foot), new Vector2(220, 56), Slate, new MenuButton { BriefBackLevelSelect = true }, front);
        var fly = Button(sheet, "[b]Start flight[/b]", new Vector2(300, foot), new Vector2(260, 56), Go, new MenuButton { FlyButton = true }, front, 26f);
        screen.DefaultFocus = fly;
        screen.Back += () => { if (menu.BriefShowing) LevelManager.Instance?.ShowLogbook(); };
        menu.BriefScreen = screen.GameObject;
        screen.GameObject.SetActive(false);
    }

    /// <summary>One field of the form: its caption and, under it, the value.</summary>
    private static UiLabel Field(Component sheet, string caption, float x, float y, int depth)
    {
        Caption(sheet, caption, new Vector2(x, y), depth);
        return Box(sheet, new Vector2(x, y - 14), new Vector2(210, 56), 23f, depth);
    }

    /// <summary>A duration field: hours and minutes, each its own value, with their units.</summary>
    private static (UiLabel Hours, UiLabel Minutes) Duration(Component sheet, string caption, float x, float y, int depth)
    {
        Caption(sheet, caption, new Vector2(x, y), depth);
        var hours = Text(sheet, "", new Vector2(x + 30, y - 30), 25f, Ink, depth);
        hours.Pivot = new Vector2(1f, 0.5f);
        Unit(sheet, "h", x + 34, y - 30, depth);
        var minutes = Text(sheet, "", new Vector2(x + 88, y - 30), 25f, Ink, depth);
        minutes.Pivot = new Vector2(1f, 0.5f);
        Unit(sheet, "min", x + 92, y - 30, depth);
        return (hours, minutes);
    }

    private static void Unit(Component sheet, string text, float x, float y, int depth)
    {
        var l = Text(sheet, text, new Vector2(x, y - 2), 17f, InkSoft, depth);
        l.Pivot = new Vector2(0f, 0.5f);
    }

    /// <summary>A left-aligned, wrapping text whose box hangs from its top-left corner.</summary>
    private static UiLabel Box(Component sheet, Vector2 topLeft, Vector2 size, float fontSize, int depth)
    {
        var l = Paragraph(sheet, "", topLeft + new Vector2(size.X / 2f, -size.Y / 2f), size, fontSize, Ink, depth, TextAlignment.Left);
        l.AlignTop = true;
        return l;
    }

    public static GameObject BuildLoading(UiRoot root)
    {
        const int depth = 60;
        var screen = Ui.Panel(root, "Loading Screen", Vector2.Zero, new Vector2(1280, 720), depth);
        var back = Ui.Sprite(screen, "white", Vector2.Zero, new Vector2(4000, 4000), Night.WithAlpha(0.94f), depth);
        back.AcceptsInput = true; // the world behind is not clickable while loading
        var fade = Fade(screen, 0.25f);
        var card = Sheet(screen, "Flight Reference", Vector2.Zero, new Vector2(600, 330), Paper, depth + 1);
        var loading = new LoadingScreen
        {
            TopLoadingLabel = Text(card, "", new Vector2(0, 120), 40f, Ink, depth + 4),
        };
        Ui.Sprite(card, "white", new Vector2(0, 86), new Vector2(520, 2), Ink.WithAlpha(0.35f), depth + 4);
        UiLabel Line(float y)
        {
            var l = Text(card, "", new Vector2(-240, y), 24f, Ink, depth + 4);
            l.Pivot = new Vector2(0f, 0.5f);
            return l;
        }
        loading.LevelNameLabel = Line(50);
        loading.LevelWeatherLabel = Line(12);
        loading.LevelTimeLabel = Line(-26);
        loading.LevelDestinationLabel = Line(-64);

        // A little plane flies along the dotted route while the flight is prepared.
        for (int i = 0; i < 13; i++)
            Ui.Sprite(card, "dot", new Vector2(-240 + i * 40, -122), new Vector2(8, 8), InkSoft.WithAlpha(0.6f), depth + 4);
        var plane = Ui.Sprite(card, "plane", new Vector2(-240, -122), new Vector2(40, 40), Sky, depth + 5);
        plane.Transform.LocalEulerAngles = new Vector3(0, 0, -90);
        var fly = plane.GameObject.AddComponent<TweenPosition>();
        fly.From = new Vector3(-250, -122, 0);
        fly.To = new Vector3(250, -122, 0);
        fly.Duration = 1.6f;
        fly.Style = TweenStyle.Loop;
        fly.Ease = TweenEase.EaseInOut;
        loading.FadeIn = fade;
        screen.GameObject.AddComponent(loading);
        screen.GameObject.SetActive(false);
        return screen.GameObject;
    }
}
