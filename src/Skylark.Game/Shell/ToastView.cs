using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Rendering;
using Skylark.Engine.UI;

namespace Skylark.Game.Shell;

/// <summary>A short message near the bottom of the screen that goes away by itself after two real seconds.</summary>
public class ToastView : Behaviour
{
    public const float ShowSeconds = 2f;
    public static ToastView? Current { get; private set; }
    static ToastView() => Runtime.RegisterStaticReset(() => Current = null);

    public UiLabel? Label;
    public float Remaining = ShowSeconds;

    /// <summary>Shows <paramref name="text"/>; a toast already showing gives way to it.</summary>
    public static ToastView Show(string text)
    {
        if (Current != null) Destroy(Current.GameObject);
        var root = Ui.Root("Toast");
        var view = root.GameObject.AddComponent<ToastView>();
        var panel = Ui.Sprite(root, "panel", Vector2.Zero, new Vector2(Math.Clamp(text.Length * 11f + 48f, 220f, 900f), 52f),
            new Color(0.07f, 0.09f, 0.12f, 0.9f), depth: 900, UiSpriteType.Sliced);
        panel.Anchor = UiAnchor.Bottom;
        panel.AnchorOffset = new Vector2(0f, 90f);
        view.Label = Ui.Label(panel, text, Vector2.Zero, 20f, Color.White, depth: 901);
        Current = view;
        return view;
    }

    protected override void Update()
    {
        Remaining -= Time.UnscaledDeltaTime;
        if (Remaining <= 0f) Destroy(GameObject);
    }

    protected override void OnDestroy()
    {
        if (Current == this) Current = null;
    }
}
