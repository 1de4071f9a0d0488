using Skylark.Engine.Core;
using Skylark.Engine.Physics;
using Skylark.Game.Shell;

namespace Skylark.Game.Missions;

/// <summary>A toast volume placed in a level: the plane flying into it uses it up.</summary>
public class ToastTrigger : Behaviour
{
    public string ToastMessage = "";

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Layer != GameLayers.Plane) return;
        ToastMessage = ToastMessage.Replace("\\n", "\n");
        Destroy(GameObject);
    }
}
