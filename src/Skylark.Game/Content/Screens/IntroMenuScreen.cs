using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Rendering;
using Skylark.Engine.UI;
using Skylark.Game.Missions;
using static Skylark.Game.Content.MenuStyle;

namespace Skylark.Game.Content.Screens;

/// <summary>The title screen over the menu backdrop: the game's name, Fly (into the logbook) and Quit.</summary>
public static class IntroMenuScreen
{
    public static MainMenu Build(UiRoot root, LevelManager levels)
    {
        var menu = Ui.Panel(root, "Intro Menu", Vector2.Zero, new Vector2(1280, 720), depth: 10);
        menu.FocusScope = true;
        var intro = new MainMenu();
        menu.GameObject.AddComponent(intro);
        menu.GameObject.AddComponent(new MainMenuKeys { LevelList = levels.GameObject });

        var shade = Ui.Sprite(menu, "white", new Vector2(0, 0), new Vector2(1600, 900), Navy.WithAlpha(0.28f), depth: 10);
        shade.Anchor = UiAnchor.Stretch;
        Ui.Sprite(menu, "plane", new Vector2(-255, 172), new Vector2(78, 78), Color.White, depth: 12);
        var title = Text(menu, "[b]SKYLARK[/b]", new Vector2(22, 170), 104f, Color.White, depth: 12);
        title.Effect = UiLabelEffect.Shadow;
        title.EffectColor = new Color(0, 0, 0, 0.35f);
        title.EffectDistance = new Vector2(3, -3);
        Text(menu, "Twenty flights. One logbook.", new Vector2(0, 92), 30f, Color.White.WithAlpha(0.92f), depth: 12);
        var fly = Button(menu, "[b]Fly[/b]", new Vector2(0, -30), new Vector2(340, 76), Go, intro.ShowLevelSelect, depth: 12, fontSize: 32f);
        Button(menu, "Quit", new Vector2(0, -126), new Vector2(340, 60), Slate, intro.Quit, depth: 12);
        menu.DefaultFocus = fly;
        menu.Back += intro.Quit;
        var hint = Text(menu, "Mouse, keyboard or gamepad  ·  Enter or A chooses  ·  Esc or B goes back", Vector2.Zero, 18f, Color.White.WithAlpha(0.8f), depth: 12);
        hint.Anchor = UiAnchor.Bottom;
        hint.AnchorOffset = new Vector2(0, 34);
        return intro;
    }
}
