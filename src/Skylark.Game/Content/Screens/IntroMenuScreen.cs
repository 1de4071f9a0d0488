using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Rendering;
using Skylark.Engine.UI;
using Skylark.Game.Missions;
using Skylark.Game.Shell;
using static Skylark.Game.Content.MenuStyle;
using MenuButton = Skylark.Game.Cockpit.MenuButton;

namespace Skylark.Game.Content.Screens;

/// <summary>
/// The title screen over the menu backdrop: the game's name, Fly (into the logbook), a demo flight, the options,
/// more games, the save transfer (only while there is progress to send) and Quit, with room at the top for the
/// cross-promotion banner.
/// </summary>
public static class IntroMenuScreen
{
    public static MainMenu Build(UiRoot root, LevelManager levels, GameObject options, Tweener optionsTween)
    {
        var menu = Ui.Panel(root, "Intro Menu", Vector2.Zero, new Vector2(1280, 720), depth: 10);
        menu.FocusScope = true;
        var intro = new MainMenu { LevelSelect = levels.GameObject, OptionsMenu = options, OptionsTween = optionsTween };
        menu.GameObject.AddComponent(intro);
        menu.GameObject.AddComponent(new MainMenuKeys { LevelList = levels.GameObject });

        var shade = Ui.Sprite(menu, "white", new Vector2(0, 0), new Vector2(1600, 900), Navy.WithAlpha(0.28f), depth: 10);
        shade.Anchor = UiAnchor.Stretch;
        // Where the cross-promotion banner goes, along the top edge.
        var bannerSlot = Ui.Panel(menu, "Banner Slot", Vector2.Zero, new Vector2(728, 90), depth: 14);
        bannerSlot.Anchor = UiAnchor.Top;
        bannerSlot.AnchorOffset = new Vector2(0, -52);

        Ui.Sprite(menu, "plane", new Vector2(-255, 182), new Vector2(78, 78), Color.White, depth: 12);
        var title = Text(menu, "[b]SKYLARK[/b]", new Vector2(22, 180), 104f, Color.White, depth: 12);
        title.Effect = UiLabelEffect.Shadow;
        title.EffectColor = new Color(0, 0, 0, 0.35f);
        title.EffectDistance = new Vector2(3, -3);
        Text(menu, "Twenty flights. One logbook.", new Vector2(0, 102), 30f, Color.White.WithAlpha(0.92f), depth: 12);

        var fly = Button(menu, "[b]Fly[/b]", new Vector2(0, 16), new Vector2(360, 76), Go, new MenuButton { PlayButton = true }, depth: 12, fontSize: 32f);
        var small = new Vector2(175, 54);
        Button(menu, "Demo flight", new Vector2(-92.5f, -66), small, Slate, new MenuButton { DemoFlightButton = true }, depth: 12, fontSize: 22f);
        Button(menu, "Options", new Vector2(92.5f, -66), small, Slate, new MenuButton { OptionsButton = true }, depth: 12, fontSize: 22f);
        Button(menu, "More games", new Vector2(-92.5f, -130), small, Slate, new MenuButton { MoreGamesButton = true }, depth: 12, fontSize: 22f);
        Button(menu, "Quit", new Vector2(92.5f, -130), small, Slate, new MenuButton { QuitButton = true }, depth: 12, fontSize: 22f);
        var transfer = Button(menu, "Transfer save", new Vector2(0, -194), new Vector2(360, 50), Accent, new MenuButton { TransferSave = true }, depth: 12, fontSize: 22f);
        // Below the save transfer's place, far enough down that the arrows reach the row of small buttons first.
        Button(menu, "Free flight", new Vector2(0, -258), new Vector2(360, 50), Sky, intro.ShowFreeFlight, depth: 12, fontSize: 22f);
        intro.FreeFlightPicker = Skylark.Game.FreeFlight.FreeFlightPickerBuilder.Build(root);
        transfer.GameObject.AddComponent<SaveTransferButton>();
        menu.DefaultFocus = fly;
        menu.Back += intro.Quit;
        var hint = Text(menu, "Mouse, keyboard or gamepad  ·  Enter or A chooses  ·  Esc or B goes back", Vector2.Zero, 18f, Color.White.WithAlpha(0.8f), depth: 12);
        hint.Anchor = UiAnchor.Bottom;
        hint.AnchorOffset = new Vector2(0, 34);
        return intro;
    }
}
