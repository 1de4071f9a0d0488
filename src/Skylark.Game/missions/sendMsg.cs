using Skylark.Engine.Core;
using Skylark.Engine.Physics;

namespace Skylark.Game.Missions;

/// <summary>A message volume placed in a level: it remembers the first time the plane flies into it.</summary>
public class sendMsg : Behaviour
{
    public string Message = "";
    public int arrowID = -1;
    public bool doPause;
    public float pauseTime;
    public int playerLayer;
    public bool triggered;

    protected override void Start()
    {
        playerLayer = Layers.NameToLayer("Motorcycle");
        if (playerLayer < 0)
        {
            Log.Warning("Failed to find the Motorcycle layer in your scene!", this);
            Destroy(GameObject);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (triggered || other.GameObject.Layer != playerLayer) return;
        Message = Message.Replace("\\n", "\n");
        triggered = true;
    }
}
