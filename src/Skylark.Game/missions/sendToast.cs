using Skylark.Engine.Core;
using Skylark.Engine.Physics;

namespace Skylark.Game.Missions;

/// <summary>A toast volume placed in a level: the plane flying into it uses it up.</summary>
public class sendToast : Behaviour
{
    public string toastMessage = "";

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Layer != Layers.Motorcycle) return;
        toastMessage = toastMessage.Replace("\\n", "\n");
        Destroy(GameObject);
    }
}
