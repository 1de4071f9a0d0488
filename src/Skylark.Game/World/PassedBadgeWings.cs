using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.UI;

namespace Skylark.Game.World;

/// <summary>
/// The wings of the level-passed badge: when asked to reset, each side shows its earned or its grey wing and
/// both fly in from far out at the sides, easing a tenth of the way home every frame.
/// </summary>
public class PassedBadgeWings : Behaviour
{
    public static bool ShouldReset, LeftWing, RightWing;

    public UiWidget? WinWingRightEnabled, WinWingLeftEnabled, WinWingRightDisabled, WinWingLeftDisabled, WinWingMiddle;
    public float WingY, WingZ, WingRightStartPos, WingLeftStartPos;
    /// <summary>How far out (world units) the wings start their flight in.</summary>
    public const float FlyInFrom = 3f;

    static PassedBadgeWings() => Runtime.RegisterStaticReset(() => ShouldReset = LeftWing = RightWing = false);

    protected override void Start()
    {
        if (WinWingRightDisabled != null)
        {
            var p = WinWingRightDisabled.Transform.LocalPosition;
            (WingY, WingZ, WingRightStartPos) = (p.Y, p.Z, p.X);
        }
        if (WinWingLeftDisabled != null) WingLeftStartPos = WinWingLeftDisabled.Transform.LocalPosition.X;
    }

    protected override void Update()
    {
        if (ShouldReset)
        {
            ShouldReset = false;
            ResetWings();
        }
        Ease(WinWingRightEnabled, WingRightStartPos);
        Ease(WinWingRightDisabled, WingRightStartPos);
        Ease(WinWingLeftEnabled, WingLeftStartPos);
        Ease(WinWingLeftDisabled, WingLeftStartPos);
    }

    public void ResetWings()
    {
        Show(WinWingLeftEnabled, LeftWing);
        Show(WinWingLeftDisabled, !LeftWing);
        Show(WinWingRightEnabled, RightWing);
        Show(WinWingRightDisabled, !RightWing);
        Show(WinWingMiddle, true);
        foreach (var w in new[] { WinWingRightEnabled, WinWingRightDisabled })
            if (w != null) w.Transform.Position = new Vector3(FlyInFrom, WorldY(w), WorldZ(w));
        foreach (var w in new[] { WinWingLeftEnabled, WinWingLeftDisabled })
            if (w != null) w.Transform.Position = new Vector3(-FlyInFrom, WorldY(w), WorldZ(w));
    }

    // The rest height and depth in world space, so the wings fly in level with the badge.
    private float WorldY(UiWidget w) => LocalToWorld(w, new Vector3(0, WingY, WingZ)).Y;
    private float WorldZ(UiWidget w) => LocalToWorld(w, new Vector3(0, WingY, WingZ)).Z;

    private static Vector3 LocalToWorld(UiWidget w, Vector3 local) =>
        w.Transform.Parent is { } parent ? Vector3.Transform(local, parent.LocalToWorldMatrix) : local;

    private static void Show(UiWidget? w, bool on)
    {
        if (w != null) w.Visible = on;
    }

    private void Ease(UiWidget? w, float homeX)
    {
        if (w == null) return;
        var p = w.Transform.LocalPosition;
        w.Transform.LocalPosition = new Vector3(p.X + (homeX - p.X) * 0.1f, WingY, WingZ);
    }
}
