using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.UI;
using Skylark.Game.CameraSound;

namespace Skylark.Game.Cockpit;

/// <summary>
/// The instrument panel as the camera views from outside the plane want it: the panel's wide face goes (the
/// windscreen's pillars and glass go too, with <see cref="WindscreenFrame"/>), and the switch bank and the instruments shrink into the bottom corners on trays
/// of their own, so the plane and the world fill the picture. The header with its keys and displays stays.
/// From the seat (view 1) the full panel is back.
/// </summary>
public class OutsideViewPanel : Behaviour
{
    /// <summary>How big the switch bank and the instruments are from outside.</summary>
    public const float CompactScale = 0.62f;

    /// <summary>Shown only from the seat: the panel's face.</summary>
    public List<UiWidget> CockpitOnly = [];
    /// <summary>Shown only from outside: the trays under the shrunk groups.</summary>
    public List<UiWidget> CompactOnly = [];
    /// <summary>The groups that shrink, each kept to its bottom corner (or the bottom edge's middle).</summary>
    public List<UiWidget> Shrunk = [];

    private readonly List<Vector2> _fullOffsets = [];
    private bool? _compact;

    /// <summary>The compact panel is showing (a flight seen from outside).</summary>
    public bool Compact => _compact == true;

    protected override void Start()
    {
        foreach (var g in Shrunk) _fullOffsets.Add(g.AnchorOffset);
    }

    protected override void LateUpdate()
    {
        var views = CameraViewSwitcher.Instance;
        bool outside = views != null && views.CurActiveCam != CameraViewSwitcher.CockpitView
            && views.Follow is { MenuMode: false };
        if (_compact == outside) return;
        _compact = outside;
        foreach (var w in CockpitOnly) w.Visible = !outside;
        foreach (var w in CompactOnly) w.Visible = outside;
        for (int i = 0; i < Shrunk.Count && i < _fullOffsets.Count; i++)
        {
            var g = Shrunk[i];
            float s = outside ? CompactScale : 1f;
            g.Transform.LocalScale = new Vector3(s, s, 1f);
            // Anchored at its centre: the offset shrinks with it, so the group keeps to its corner with a small gap.
            var full = _fullOffsets[i];
            g.AnchorOffset = outside ? full * s + new Vector2(MathF.Sign(full.X) * 6f, 6f) : full;
        }
    }
}
