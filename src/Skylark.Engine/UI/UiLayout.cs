using System.Numerics;

namespace Skylark.Engine.UI;

/// <summary>
/// The UI's virtual 1280×720 layout: layout units, origin at the centre of the window, x right, y up.
/// It is scaled uniformly to fit the window and centred; on other aspect ratios more layout is visible
/// along one axis, and anchored widgets follow the real window edges.
/// </summary>
public static class UiLayout
{
    public const float Width = 1280f;
    public const float Height = 720f;

    /// <summary>Window pixels per layout unit.</summary>
    public static float Scale(int windowWidth, int windowHeight) =>
        Math.Max(1e-6f, Math.Min(windowWidth / Width, windowHeight / Height));

    /// <summary>Half the window's size in layout units (at least 640×360).</summary>
    public static Vector2 VisibleHalfSize(int windowWidth, int windowHeight)
    {
        float s = Scale(windowWidth, windowHeight);
        return new Vector2(windowWidth * 0.5f / s, windowHeight * 0.5f / s);
    }

    /// <summary>
    /// The point an anchor keeps to, in layout units, for a visible area of half size <paramref name="half"/>
    /// (the window's centre for <see cref="UiAnchor.Center"/>, None and Stretch).
    /// </summary>
    public static Vector2 AnchorPoint(UiAnchor anchor, Vector2 half)
    {
        if (anchor is UiAnchor.None or UiAnchor.Stretch) return Vector2.Zero;
        int i = (int)anchor - 1; // TopLeft … BottomRight in reading order
        return new Vector2((i % 3 - 1) * half.X, (1 - i / 3) * half.Y);
    }

    /// <summary>Screen pixels (from the bottom-left corner, y up) to layout units.</summary>
    public static Vector2 ScreenToLayout(Vector2 screen, int windowWidth, int windowHeight)
    {
        float s = Scale(windowWidth, windowHeight);
        return new Vector2((screen.X - windowWidth * 0.5f) / s, (screen.Y - windowHeight * 0.5f) / s);
    }

    public static Vector2 LayoutToScreen(Vector2 layout, int windowWidth, int windowHeight)
    {
        float s = Scale(windowWidth, windowHeight);
        return new Vector2(layout.X * s + windowWidth * 0.5f, layout.Y * s + windowHeight * 0.5f);
    }

    /// <summary>Window pixels (from the top-left corner, y down, as devices report them) to screen pixels.</summary>
    public static Vector2 WindowToScreen(Vector2 window, int windowHeight) => new(window.X, windowHeight - window.Y);

    public static Vector2 ScreenToWindow(Vector2 screen, int windowHeight) => new(screen.X, windowHeight - screen.Y);
}
