using Skylark.Engine.Core;

namespace Skylark.Engine.Platform;

/// <summary>
/// The window as the game sees it: its size in pixels, fullscreen and focus. The headless host keeps a
/// virtual 1280×720 one that tests may resize; the window host follows the real window.
/// </summary>
public class DisplaySystem : EngineSystem
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    public int Width { get; protected set; } = DefaultWidth;
    public int Height { get; protected set; } = DefaultHeight;
    public bool Fullscreen { get; protected set; }
    public bool Focused { get; protected set; } = true;
    /// <summary>Dots per inch of the screen the window is on; 0 when it reports none (always, headless).</summary>
    public float Dpi { get; protected set; }

    /// <summary>Resizes the window (a virtual one at once; a real one as the window manager allows).</summary>
    public virtual void SetSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }

    public virtual void SetFullscreen(bool fullscreen) => Fullscreen = fullscreen;

    /// <summary>Whether the mouse pointer shows over the window (it still moves and clicks when hidden).</summary>
    public bool PointerVisible { get; private set; } = true;

    public void SetPointerVisible(bool visible)
    {
        if (visible == PointerVisible) return;
        PointerVisible = visible;
        ShowPointer(visible);
    }

    /// <summary>The real window shows or hides its pointer here.</summary>
    protected virtual void ShowPointer(bool visible) { }

    /// <summary>
    /// The window gained or lost the player's attention (another window came in front, or it was minimised): the
    /// game hears of each change once. The real window reports its own at the start of a frame; headless, tests
    /// call this between frames as the player's alt-tab.
    /// </summary>
    public void SetFocused(bool focused)
    {
        if (focused == Focused) return;
        Focused = focused;
        Runtime.Current.BroadcastFocus(focused);
    }
}

/// <summary>The current window, for game code.</summary>
public static class Screen
{
    private static readonly DisplaySystem Fallback = new();

    private static DisplaySystem Display => Runtime.Current.GetSystem<DisplaySystem>() ?? Fallback;

    public static int Width => Display.Width;
    public static int Height => Display.Height;
    public static bool HasFocus => Display.Focused;
    public static float Dpi => Display.Dpi;

    public static bool PointerVisible
    {
        get => Display.PointerVisible;
        set => Display.SetPointerVisible(value);
    }

    public static bool FullScreen
    {
        get => Display.Fullscreen;
        set => Display.SetFullscreen(value);
    }
}
