using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Rendering;
using Skylark.Engine.UI;
using static Skylark.Game.Content.MenuStyle;

namespace Skylark.Game.Services;

/// <summary>
/// What the services put on screen, built the way an editor would have placed it: the quit dialog with its
/// three buttons and back-screen banners, the intro menu's cross-promotion banner, and the stand-in adverts
/// (the banner along the top and the full-screen interstitial with its close button).
/// </summary>
public static class ServiceScreens
{
    /// <summary>Above every menu and sheet of the game.</summary>
    public const int DialogDepth = 200;
    public const int AdvertDepth = 180;

    public static readonly Vector2 BackscreenBannerSize = new(232, 116);

    /// <summary>The services' own UI root (it stays across scene loads with the services) and what goes on it.</summary>
    public static UiRoot Build(QuitDialog dialog, AdManager ads)
    {
        var root = Ui.Root("Services UI");
        Runtime.Current.DontDestroyOnLoad(root.GameObject);
        BuildQuitDialog(root, dialog);
        BuildAdverts(root, ads);
        return root;
    }

    public static void BuildQuitDialog(Component parent, QuitDialog dialog)
    {
        int d = DialogDepth;
        var screen = Ui.Panel(parent, "Back Screen", Vector2.Zero, new Vector2(1280, 720), d);
        screen.FocusScope = true;
        // The shade takes every click, so nothing under the dialog can be pressed while it is open.
        var shade = Ui.Sprite(screen, "white", Vector2.Zero, new Vector2(1280, 720), Night.WithAlpha(0.62f), d);
        shade.Anchor = UiAnchor.Stretch;
        shade.AcceptsInput = true;

        var size = new Vector2(800, 430);
        var sheet = Sheet(screen, "Back Sheet", Vector2.Zero, size, Paper, d + 1);
        int front = d + 4;
        Text(sheet, "[b]Leaving the islands already?[/b]", new Vector2(0, 162), 38f, Ink, front);
        Ui.Sprite(sheet, "white", new Vector2(0, 126), new Vector2(size.X - 90, 2), Ink.WithAlpha(0.45f), front);

        var row = Ui.Panel(sheet, "Backscreen Banners", new Vector2(0, -6), new Vector2(size.X - 60, 170), front);
        Text(row, "More flights from Vantor Games", new Vector2(0, 68), 22f, InkSoft, front);
        for (int i = 0; i < 3; i++)
            PromotionBanner.Create(row, "Backscreen Banner " + (i + 1), new Vector2((i - 1) * (BackscreenBannerSize.X + 20), -6), BackscreenBannerSize, i + 1, true, front + 1);
        var words = Paragraph(sheet, "Your logbook is saved.\nThe islands will be here when you come back.", new Vector2(0, 22),
            new Vector2(size.X - 120, 150), 27f, Ink, front);

        var stay = ChoiceButton(sheet, "[b]Keep flying[/b]", new Vector2(-250, -148), Go, QuitDialogChoice.ReturnToGame, front);
        ChoiceButton(sheet, "Rate Skylark", new Vector2(0, -148), Accent, QuitDialogChoice.Rate, front);
        ChoiceButton(sheet, "Quit", new Vector2(250, -148), Slate, QuitDialogChoice.Quit, front);
        screen.DefaultFocus = stay;

        dialog.BackScreen = screen.GameObject;
        dialog.BannerRow = row.GameObject;
        dialog.NoBannersText = words.GameObject;
        dialog.DefaultButton = stay;
        screen.GameObject.SetActive(false);
    }

    private static UiButton ChoiceButton(Component parent, string caption, Vector2 at, Color face, QuitDialogChoice choice, int depth)
    {
        var b = Ui.Button(parent, caption, at, new Vector2(220, 60), face, depth, 24f);
        b.FocusRingColor = Accent;
        b.GameObject.AddComponent(new QuitDialogButton { Button = choice });
        return b;
    }

    /// <summary>The stand-in adverts: the maker's own promotion art, a strip along the top and a full-screen page.</summary>
    public static void BuildAdverts(Component parent, AdManager ads)
    {
        var banner = Ui.Panel(parent, "Advert Banner", Vector2.Zero, new Vector2(640, 50), AdvertDepth);
        banner.Anchor = UiAnchor.Top;
        banner.AnchorOffset = new Vector2(0, -25);
        Ui.Sprite(banner, "panel", Vector2.Zero, new Vector2(640, 50), Navy, AdvertDepth, UiSpriteType.Sliced);
        Ui.Sprite(banner, "plane", new Vector2(-285, 0), new Vector2(32, 32), Sky, AdvertDepth + 1);
        Text(banner, "[b]Vantor Games[/b]  ·  new island routes every season", new Vector2(16, 0), 20f, Color.White, AdvertDepth + 1);
        ads.BannerView = banner.GameObject;
        banner.GameObject.SetActive(false);

        int d = AdvertDepth + 5;
        var page = Ui.Panel(parent, "Advert Interstitial", Vector2.Zero, new Vector2(1280, 720), d);
        page.FocusScope = true;
        var back = Ui.Sprite(page, "white", Vector2.Zero, new Vector2(1280, 720), Night, d);
        back.Anchor = UiAnchor.Stretch;
        back.AcceptsInput = true;
        Ui.Sprite(page, "glow", new Vector2(0, 60), new Vector2(620, 620), Sky.WithAlpha(0.25f), d + 1);
        Ui.Sprite(page, "plane", new Vector2(0, 110), new Vector2(150, 150), Color.White, d + 2);
        Text(page, "[b]Vantor Games[/b]", new Vector2(0, -20), 56f, Color.White, d + 2);
        Text(page, "Small planes, big skies. Thanks for flying with us.", new Vector2(0, -80), 26f, Color.White.WithAlpha(0.85f), d + 2);
        var close = Button(page, "Close", Vector2.Zero, new Vector2(160, 52), Slate, ads.CloseInterstitial, d + 3, 22f);
        close.Anchor = UiAnchor.TopRight;
        close.AnchorOffset = new Vector2(-100, -46);
        page.DefaultFocus = close;
        page.Back += ads.CloseInterstitial;
        ads.InterstitialView = page.GameObject;
        page.GameObject.SetActive(false);
    }
}
