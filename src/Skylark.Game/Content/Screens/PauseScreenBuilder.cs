using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Rendering;
using Skylark.Engine.UI;
using Skylark.Game.Missions;
using static Skylark.Game.Content.MenuStyle;

namespace Skylark.Game.Content.Screens;

/// <summary>
/// The pause screen: the night backdrop fades in over the frozen flight with its title, the buttons of the pause
/// menu pop up one after another in a column, and a hand slides in to point at the first. Everything runs on real
/// time, since the flight's clock is stopped.
/// </summary>
public static class PauseScreenBuilder
{
    public const int Depth = 80;
    private const float ButtonGap = 70f;

    public static PauseScreen Build(UiRoot root)
    {
        var container = Ui.Panel(root, "Pause Screen", Vector2.Zero, new Vector2(1280, 720), Depth);
        container.FocusScope = true;
        var screen = new PauseScreen { PauseScreenContainer = container.GameObject, FocusPanel = container };

        // The backdrop takes every click, so nothing under it can be pressed.
        // The fade works on a holder, so the backdrop keeps its own see-through colour and the title stays solid.
        var darken = Ui.Add<UiWidget>(container, "Darken", Vector2.Zero, new Vector2(1280, 720), Depth);
        var backdrop = Ui.Sprite(darken, "white", Vector2.Zero, new Vector2(4000, 4000), Night.WithAlpha(0.93f), Depth);
        backdrop.AcceptsInput = true;
        var fade = darken.GameObject.AddComponent<TweenAlpha>();
        fade.From = 0f;
        fade.To = 1f;
        fade.Duration = 0.3f;
        screen.DarkenBgTween = fade;
        screen.Title = Text(darken, "[b]Flight paused[/b]", new Vector2(0, 262), 46f, Color.White, Depth + 1);
        screen.ResumeHint = Text(darken, "P, Esc or B carries on flying", new Vector2(0, -300), 20f, Paper.WithAlpha(0.8f), Depth + 1);

        (string Caption, Color Face, Action Click)[] buttons =
        [
            ("[b]Resume[/b]", Go, screen.OnResume),
            ("Restart", Accent, screen.OnRestart),
            ("Controls", Sky, screen.OnReselectControls),
            ("Logbook", Slate, screen.OnBackToLogbook),
            ("Options", Slate, screen.OnOptions),
            ("Main menu", Slate, screen.OnExitToMainMenu),
        ];
        float top = (buttons.Length - 1) / 2f * ButtonGap - 10f;
        UiButton? first = null;
        for (int i = 0; i < buttons.Length; i++)
        {
            var (caption, face, click) = buttons[i];
            var button = Button(container, caption, new Vector2(0, top - i * ButtonGap), new Vector2(300, 58), face, click, Depth + 2, fontSize: 26f);
            first ??= button;
            screen.Buttons.Add(button);
            var pop = button.GameObject.AddComponent<TweenScale>();
            pop.From = new Vector3(0.05f, 0.05f, 1f);
            pop.To = Vector3.One;
            pop.Duration = 0.22f;
            pop.Delay = 0.04f * i;
            pop.Ease = TweenEase.EaseOut;
            button.Transform.LocalScale = pop.From;
            screen.MenuButtons.Add(pop);
        }
        container.DefaultFocus = first;
        container.Back += screen.OnResume;

        // The hand comes in from the left, turning to point at the first button; then it follows the focus.
        var handAt = new Vector3(-215f, top, 0f);
        var hand = Ui.Sprite(container, "pointer", new Vector2(-700f, top), new Vector2(64, 64), Paper, Depth + 3);
        hand.GameObject.Name = "Hand";
        screen.Hand = hand;
        var slide = hand.GameObject.AddComponent<TweenPosition>();
        slide.From = handAt - new Vector3(480f, 0f, 0f);
        slide.To = handAt;
        slide.Duration = 0.35f;
        slide.Ease = TweenEase.EaseOut;
        var turn = hand.GameObject.AddComponent<TweenRotation>();
        turn.From = new Vector3(0, 0, -150f);
        turn.To = new Vector3(0, 0, -90f);
        turn.Duration = 0.35f;
        turn.Ease = TweenEase.EaseOut;
        var grow = hand.GameObject.AddComponent<TweenScale>();
        grow.From = new Vector3(0.4f, 0.4f, 1f);
        grow.To = Vector3.One;
        grow.Duration = 0.35f;
        grow.Ease = TweenEase.BounceOut;
        (screen.HandPosition, screen.HandRotation, screen.HandScale) = (slide, turn, grow);
        slide.Sample(0f);
        turn.Sample(0f);
        grow.Sample(0f);
        fade.Sample(0f);

        new GameObject("Pause Screen Manager").AddComponent(screen);
        return screen;
    }
}
