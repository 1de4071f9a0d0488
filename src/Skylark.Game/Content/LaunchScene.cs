/*
 * Builds the launch screen in one synchronous call, with no loading steps to yield. A camera that
 * only clears to a solid colour sits behind a stack of UI sprites, whose depths run from the sky
 * at 0 to the progress line at 6. The last step hands that line to a LaunchLoader on an object of
 * its own, so the label must exist first.
 */
using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Rendering;
using Skylark.Engine.UI;
using Skylark.Game.Shell;
using static Skylark.Game.Content.MenuStyle;

namespace Skylark.Game.Content;

/// <summary>The launch screen: the game's name over a dusk sky while the game scene loads behind it.</summary>
public static class LaunchScene
{
    public const string StartingText = "Starting engines…";

    public static void Build()
    {
        var camObj = new GameObject("Launch Camera") { Tag = Camera.MainCameraTag };
        var cam = camObj.AddComponent<Camera>();
        cam.ClearMode = CameraClearMode.SolidColor;
        cam.BackgroundColor = Night;
        // An empty mask matches no layer, so this camera contributes only its clear colour.
        cam.CullingMask = 0;

        var root = Ui.Root("Launch UI");
        var sky = Ui.Sprite(root, "white", Vector2.Zero, new Vector2(1280, 720), Night, depth: 0);
        sky.Anchor = UiAnchor.Stretch;
        // A dusk glow low on the horizon and a high band of lighter sky.
        Ui.Sprite(root, "glow", new Vector2(0, -330), new Vector2(1900, 700), Color.FromHex("E0873A").WithAlpha(0.55f), depth: 1);
        Ui.Sprite(root, "glow", new Vector2(0, -260), new Vector2(1200, 380), Color.FromHex("F4C27A").WithAlpha(0.35f), depth: 2);
        // Centred at 420, above the 360 top edge of the 720-high layout, so only the glow's lower
        // part, from 120 up, shows.
        Ui.Sprite(root, "glow", new Vector2(0, 420), new Vector2(2000, 600), Color.FromHex("2B4A72").WithAlpha(0.6f), depth: 1);
        var horizon = Ui.Sprite(root, "white", new Vector2(0, -250), new Vector2(1280, 2), Color.FromHex("F4C27A").WithAlpha(0.5f), depth: 3);
        horizon.Anchor = UiAnchor.None;

        var plane = Ui.Sprite(root, "plane", new Vector2(-300, 62), new Vector2(84, 84), Color.White, depth: 5);
        plane.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        var bob = plane.GameObject.AddComponent<TweenPosition>();
        // The tween sets the whole position, so both ends repeat x = -300; y swings 6 either side
        // of the sprite's 62.
        bob.From = new Vector3(-300, 56, 0);
        bob.To = new Vector3(-300, 68, 0);
        bob.Duration = 1.6f;
        bob.Style = TweenStyle.PingPong;
        bob.Ease = TweenEase.EaseInOut;
        // Keeps the plane bobbing even when the time scale is zero.
        bob.IgnoreTimeScale = true;
        var title = Text(root, "[b]SKYLARK[/b]", new Vector2(24, 60), 112f, Color.White, depth: 5);
        title.Effect = UiLabelEffect.Shadow;
        title.EffectColor = new Color(0, 0, 0, 0.4f);
        title.EffectDistance = new Vector2(3, -3);
        Text(root, "Twenty flights. One logbook.", new Vector2(0, -20), 28f, Color.White.WithAlpha(0.85f), depth: 5);

        var progress = Text(root, StartingText, Vector2.Zero, 24f, Color.White.WithAlpha(0.9f), depth: 6);
        progress.Anchor = UiAnchor.Bottom;
        progress.AnchorOffset = new Vector2(0, 70);

        // The label is set before the component is attached, so it is there from the loader's
        // first callback.
        var loader = new LaunchLoader { ProgressPercent = progress };
        new GameObject("Loader").AddComponent(loader);
    }
}
