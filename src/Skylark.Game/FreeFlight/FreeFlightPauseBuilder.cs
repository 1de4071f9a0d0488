/*
 * Assembles the pause screen and wires it to a FreeFlightPauseMenu, which is created first so that
 * the buttons can take its methods as their actions. The picker is built along with it and stays
 * hidden until Change airport shows it.
 */
using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Rendering;
using Skylark.Engine.UI;
using static Skylark.Game.Content.MenuStyle;

namespace Skylark.Game.FreeFlight;

/// <summary>Builds the free-flight pause menu over a dimmed backdrop, and the picker that Change airport opens.</summary>
public static class FreeFlightPauseBuilder
{
    /// <summary>
    /// Ten below the picker, which opens over this screen.
    /// </summary>
    public const int Depth = 80;

    public static FreeFlightPauseMenu Build(UiRoot root, FreeFlightSession session)
    {
        var screen = Dimmed(root, "Free Flight Pause", Depth, 0.8f);
        screen.FocusScope = true;
        var menu = new FreeFlightPauseMenu { Session = session, Screen = screen, Picker = FreeFlightPickerBuilder.Build(root) };
        Ui.Label(screen, "[b]Free flight paused[/b]", new Vector2(0f, 230f), 44f, Color.White, Depth + 1);
        menu.Figures = Ui.Label(screen, "", new Vector2(0f, 178f), 20f, Paper, Depth + 1);
        (string Caption, Color Face, Action Click)[] buttons =
        [
            ("[b]Resume[/b]", Go, menu.Resume),
            ("Restart", Accent, menu.Restart),
            ("Change airport", Sky, menu.ChangeAirport),
            ("Quit to title", Slate, menu.QuitToTitle),
        ];
        for (int i = 0; i < buttons.Length; i++)
        {
            var (caption, face, click) = buttons[i];
            // Rows 70 apart, from 90 down to −120, leave 12 between the 58-high buttons.
            var b = Button(screen, caption, new Vector2(0f, 90f - i * 70f), new Vector2(300f, 58f), face, click, Depth + 2, fontSize: 26f);
            if (i == 0) menu.ResumeButton = b;
        }
        Ui.Label(screen, "Esc, P or B carries on flying", new Vector2(0f, -180f), 20f, Paper.WithAlpha(0.8f), Depth + 1);
        screen.DefaultFocus = menu.ResumeButton;
        screen.Back += menu.Resume;
        // The screen is left active here: the menu's own Start hides it, after subscribing to
        // PauseChanged.
        screen.GameObject.AddComponent(menu);
        return menu;
    }
}
