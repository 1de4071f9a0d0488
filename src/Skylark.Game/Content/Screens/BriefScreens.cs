using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Rendering;
using Skylark.Engine.UI;
using Skylark.Game.Missions;
using static Skylark.Game.Content.MenuStyle;

namespace Skylark.Game.Content.Screens;

/// <summary>The screens between the logbook and a flight: the brief (a dialog sheet) and the loading screen.</summary>
public static class BriefScreens
{
    public static void BuildBrief(UiPanel holder, InGameMenu menu)
    {
        var brief = DialogSheet.Build(holder, "Brief Screen", new Vector2(760, 440), depth: 40, textSize: 22f,
            [new("Logbook", Slate, menu.OnBackToLogbook), new("[b]Start flight[/b]", Go, menu.OnBriefStart)], title: "");
        menu.BriefTitle = brief.Title;
        menu.BriefText = brief.Text;
        menu.BriefScreen = brief.Screen.GameObject;
    }

    public static GameObject BuildLoading(UiRoot root)
    {
        var screen = Ui.Panel(root, "Loading Screen", Vector2.Zero, new Vector2(1280, 720), depth: 60);
        var back = Ui.Sprite(screen, "white", Vector2.Zero, new Vector2(1280, 720), Night.WithAlpha(0.92f), depth: 60);
        back.Anchor = UiAnchor.Stretch;
        back.AcceptsInput = true; // the world behind is not clickable while loading
        Ui.Sprite(screen, "plane", new Vector2(0, 60), new Vector2(90, 90), Sky, depth: 61);
        var caption = Text(screen, "[b]Preparing flight…[/b]", new Vector2(0, -20), 34f, Color.White, depth: 61);
        Text(screen, "Checklist: engine, cabin door, throttle.", new Vector2(0, -70), 20f, Color.White.WithAlpha(0.75f), depth: 61);
        screen.GameObject.AddComponent(new LoadingScreen { Caption = caption });
        screen.GameObject.SetActive(false);
        return screen.GameObject;
    }
}
