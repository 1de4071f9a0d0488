using Skylark.Engine.Core;
using Skylark.Engine.Rendering;
using Skylark.Engine.UI;
using Skylark.Game.Shell;

namespace Skylark.Game.Missions;

/// <summary>
/// Sets a wrapping label's type to the player's text size and keeps the text inside its box: the box (and the
/// panels named in <see cref="Grow"/>) grows up to <see cref="MaxHeight"/> to hold it, and only a text that would
/// still overflow gets a smaller type, never below the normal size unless even that would overflow. The text it
/// fits is <see cref="FullText"/> when given (a text typed out letter by letter is fitted whole from the start).
/// </summary>
public class TextSizeFit : Behaviour
{
    public UiLabel? Label;
    /// <summary>The type size at the normal text size.</summary>
    public float BaseSize = 22f;
    /// <summary>The box's height as built; it never shrinks below it.</summary>
    public float BaseHeight;
    /// <summary>The most the box may grow to (0: it keeps its height).</summary>
    public float MaxHeight;
    /// <summary>Widgets that grow with the box (a bar's panel and its background), by the same amount.</summary>
    public List<UiWidget> Grow = [];
    /// <summary>The anchored widget that holds the box, and which of its edges stays put as it grows: 1 the top (it grows down), −1 the bottom, 0 neither.</summary>
    public UiWidget? Holder;
    public int KeepEdge;
    public Func<string>? FullText;

    private readonly TextLayout _probe = new();
    private string? _fittedText;
    private int _fittedLevel = -1;
    private float _grown;

    protected override void OnEnable() => Fit();

    protected override void LateUpdate() => Fit();

    /// <summary>Fits again when the text or the text size changed since the last fit.</summary>
    public void Fit()
    {
        Label ??= GetComponent<UiLabel>();
        if (Label == null) return;
        if (BaseHeight <= 0f) BaseHeight = Label.Height;
        string text = FullText?.Invoke() ?? Label.Text ?? "";
        int level = TextSize.Level;
        if (level == _fittedLevel && string.Equals(text, _fittedText, StringComparison.Ordinal)) return;
        _fittedLevel = level;
        _fittedText = text;
        float room = Math.Max(BaseHeight, MaxHeight);
        var (size, height) = FitSize(text, BaseSize * TextSize.Scales[level], room);
        Label.FontSize = size;
        SetGrowth(Math.Clamp(height, BaseHeight, room) - BaseHeight);
    }

    /// <summary>The largest type, at most <paramref name="wanted"/>, whose text is no taller than <paramref name="room"/>, and the text's height at it.</summary>
    public (float Size, float Height) FitSize(string text, float wanted, float room)
    {
        float size = wanted, height = Measure(text, size);
        while (height > room && size > 8f)
        {
            size -= 1f;
            height = Measure(text, size);
        }
        return (size, height);
    }

    private float Measure(string text, float size)
    {
        _probe.Build(text, size, Label!.Alignment, Label.LineSpacing, Label.Width, Label.Width);
        return _probe.Height;
    }

    private void SetGrowth(float grown)
    {
        float delta = grown - _grown;
        if (delta == 0f) return;
        _grown = grown;
        Label!.Height += delta;
        foreach (var w in Grow)
            if (w.Alive()) w.Height += delta;
        // The holder keeps its outer edge: its centre moves by half of what it grew.
        if (Holder.Alive() && KeepEdge != 0) Holder!.AnchorOffset += new System.Numerics.Vector2(0f, -KeepEdge * delta / 2f);
    }
}
