using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.UI;
using Skylark.Game.Missions;
using static Skylark.Game.Content.MenuStyle;

namespace Skylark.Game.Content.Screens;

/// <summary>
/// The in-game menu and its sheets: the brief, the passed and the failed sheet, and the in-flight overlay with
/// its way back to the logbook.
/// </summary>
public static class InGameSheets
{
    public static InGameMenu Build(UiRoot root)
    {
        var holder = Ui.Panel(root, "Ingame Menu", Vector2.Zero, new Vector2(1280, 720), depth: 40);
        var menu = new InGameMenu();
        holder.GameObject.AddComponent(menu);

        BriefScreens.BuildBrief(holder, menu);

        var win = DialogSheet.Build(holder, "Win Screen", new Vector2(700, 360), depth: 45, textSize: 26f,
            [new("Logbook", Slate, menu.OnBackToLogbook), new("Next flight", Go, menu.OnNext)], icon: ("star", Accent));
        menu.WinText = win.Text;
        menu.WinNextCaption = win.Captions[1];
        menu.WinScreen = win.Screen.GameObject;

        var fail = DialogSheet.Build(holder, "Fail Screen", new Vector2(760, 400), depth: 45, textSize: 23f,
            [new("Logbook", Slate, menu.OnBackToLogbook), new("[b]Try again[/b]", Go, menu.OnRestart)], icon: ("cross", Alert),
            back: menu.OnBackToLogbook);
        menu.FailText = fail.Text;
        menu.FailIcon = fail.Icon;
        menu.FailScreen = fail.Screen.GameObject;

        // The in-flight overlay: a way back to the logbook (the pause screen offers the same).
        var overlay = Ui.Panel(holder, "Controls Overlay", Vector2.Zero, new Vector2(1280, 720), depth: 30);
        // Under the cockpit's header, clear of its camera keys.
        var leave = Button(overlay, "Logbook", Vector2.Zero, new Vector2(124, 36), Slate.WithAlpha(0.85f), menu.OnBackToLogbook, depth: 31, fontSize: 18f);
        leave.Anchor = UiAnchor.TopRight;
        leave.AnchorOffset = new Vector2(-88, -78);
        menu.ControlsOverlay = overlay.GameObject;
        overlay.GameObject.SetActive(false);
        return menu;
    }
}
