using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Rendering;
using Skylark.Engine.UI;

namespace Skylark.Game.Missions;

/// <summary>A dark copy of a label, just below and behind it, as its shadow: a sibling named "sub".</summary>
public class TextShadow : Behaviour
{
    public UiLabel? TextMain;
    public UiLabel? TextSub;
    public static readonly Color ShadowColor = new(0f, 0f, 0f, 0.55f);
    /// <summary>The shadow's offset, layout units.</summary>
    public static readonly Vector2 Offset = new(2f, -2f);

    /// <summary>The text with its colour marks taken out, so the whole shadow is dark (bold and line breaks stay).</summary>
    public static string WithoutColours(string text) =>
        System.Text.RegularExpressions.Regex.Replace(text, @"\[[0-9A-Fa-f]{6}\]|\[-\]|\[/?c\]", "");

    protected override void Awake()
    {
        TextMain ??= GetComponent<UiLabel>();
        if (TextMain == null) return;
        var sub = new GameObject("sub", Transform.Parent) { Layer = GameObject.Layer };
        sub.Transform.LocalPosition = Transform.LocalPosition + new Vector3(Offset, 0f);
        sub.Transform.LocalScale = Transform.LocalScale;
        TextSub = sub.AddComponent<UiLabel>();
        TextSub.Text = WithoutColours(TextMain.Text);
        TextSub.Alignment = TextMain.Alignment;
        TextSub.LineSpacing = TextMain.LineSpacing;
        TextSub.FontSize = TextMain.FontSize;
        TextSub.AutoSize = TextMain.AutoSize;
        TextSub.Size = TextMain.Size;
        TextSub.Pivot = TextMain.Pivot;
        TextSub.Color = ShadowColor;
        TextSub.Depth = TextMain.Depth - 1;
    }
}
