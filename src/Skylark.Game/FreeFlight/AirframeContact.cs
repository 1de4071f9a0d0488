using Skylark.Engine.Core;
using Skylark.Engine.Physics;

namespace Skylark.Game.FreeFlight;

/// <summary>
/// The airframe itself (not its wheels) touching anything solid: the ground, a building, the sea. In free flight
/// that is a crash, whatever the speed; the first contact is kept with where it happened.
/// </summary>
public class AirframeContact : Behaviour
{
    public bool Touched { get; private set; }
    public string What { get; private set; } = "";
    public event Action<AirframeContact>? Crashed;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (Touched) return;
        Touched = true;
        What = collision.Collider.GameObject.Name;
        Crashed?.Invoke(this);
    }
}
