using Skylark.Engine.Core;
using Skylark.Engine.Physics;
using Skylark.Game.Shell;

namespace Skylark.Game.Missions;

/// <summary>A message volume placed in a level: it remembers the first time the plane flies into it.</summary>
public class MessageTrigger : Behaviour
{
    public string Message = "";
    public int ArrowID = -1;
    public bool DoPause;
    public float PauseTime;
    public int PlayerLayer;
    public bool Triggered;

    protected override void Start()
    {
        PlayerLayer = GameLayers.Plane;
        if (PlayerLayer < 0)
        {
            Log.Warning("Failed to find the Plane layer in your scene!", this);
            Destroy(GameObject);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (Triggered || other.GameObject.Layer != PlayerLayer) return;
        Message = Message.Replace("\\n", "\n");
        Triggered = true;
    }
}
