using Skylark.Engine.Core;
using Skylark.Game.CameraSound;

namespace Skylark.Game.Cockpit;

/// <summary>The windscreen's pillars belong to the view from the seat: the outside views show the sky without them.</summary>
public class WindscreenFrame : Behaviour
{
    public List<GameObject> Pillars = [];

    protected override void LateUpdate()
    {
        bool fromSeat = CameraViewSwitcher.Instance is not { } views || views.CurActiveCam == CameraViewSwitcher.CockpitView;
        foreach (var pillar in Pillars)
            if (pillar.Alive() && pillar.ActiveSelf != fromSeat) pillar.SetActive(fromSeat);
    }
}
