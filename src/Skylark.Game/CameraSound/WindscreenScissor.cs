using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Mathematics;
using Skylark.Engine.Platform;
using Skylark.Engine.Rendering;
using Skylark.Engine.UI;

namespace Skylark.Game.CameraSound;

/// <summary>
/// Keeps the world's cameras to the windscreen while the cockpit's opaque panel and header show: the world
/// under them would be shaded for nothing. A row of world on either edge is kept, so the picture does not change.
/// </summary>
public class WindscreenScissor : Behaviour
{
    public const string PanelFaceName = "Panel Face", HeaderName = "Windscreen Header";

    public Camera[] Cameras = [];
    /// <summary>The panel below the windscreen and the header above it (both opaque across the whole window).</summary>
    public UiWidget? PanelFace, Header;

    /// <summary>The window rows (0–1 from the bottom) the world shows in now; the whole window when the panel is not up.</summary>
    public Rect Visible { get; private set; } = Rect.Unit;

    /// <summary>Finds the panel's face and header under the cockpit's root by their names.</summary>
    public static WindscreenScissor Attach(GameObject cockpitRoot, params Camera[] cameras)
    {
        var s = (WindscreenScissor)cockpitRoot.AddComponent(new WindscreenScissor { Cameras = cameras });
        s.PanelFace = FindWidget(cockpitRoot.Transform, PanelFaceName);
        s.Header = FindWidget(cockpitRoot.Transform, HeaderName);
        return s;
    }

    private static UiWidget? FindWidget(Transform t, string name)
    {
        if (t.GameObject.Name == name && t.GameObject.GetComponent<UiWidget>() is { } w) return w;
        for (int i = 0; i < t.ChildCount; i++)
            if (FindWidget(t.GetChild(i), name) is { } found) return found;
        return null;
    }

    protected override void LateUpdate() => Apply();

    protected override void OnDisable()
    {
        Visible = Rect.Unit;
        foreach (var c in Cameras)
            if (c.Alive()) c.ScissorRect = Rect.Unit;
    }

    public void Apply()
    {
        Visible = Measure();
        foreach (var c in Cameras)
            if (c.Alive() && c.ScissorRect != Visible) c.ScissorRect = Visible;
    }

    private Rect Measure()
    {
        int width = Screen.Width, height = Screen.Height;
        if (height <= 0 || !Opaque(PanelFace) || !Opaque(Header)) return Rect.Unit;
        float bottom = EdgeRow(PanelFace!, top: true, width, height) - 1f;
        float top = EdgeRow(Header!, top: false, width, height) + 1f;
        bottom = Math.Clamp(MathF.Floor(bottom), 0f, height);
        top = Math.Clamp(MathF.Ceiling(top), bottom, height);
        return new Rect(0f, bottom / height, 1f, (top - bottom) / height);
    }

    private static bool Opaque(UiWidget? w) => w != null && w.IsShown && w.FinalAlpha >= 0.999f && IsUpright(w);

    private static bool IsUpright(UiWidget w)
    {
        var m = w.LocalToLayout;
        return MathF.Abs(m.M12) < 1e-4f && MathF.Abs(m.M21) < 1e-4f;
    }

    /// <summary>The window row (pixels from the bottom) of the widget's top or bottom edge.</summary>
    private static float EdgeRow(UiWidget w, bool top, int width, int height)
    {
        var r = w.LocalRect;
        var layout = Vector3.Transform(new Vector3(0f, top ? r.YMax : r.Y, 0f), w.LocalToLayout);
        return UiLayout.LayoutToScreen(new Vector2(layout.X, layout.Y), width, height).Y;
    }
}
