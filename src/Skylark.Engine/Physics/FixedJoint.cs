using Skylark.Engine.Core;

namespace Skylark.Engine.Physics;

/// <summary>
/// Welds the rigidbody on its object to <see cref="ConnectedBody"/>, or to the world when that is null,
/// in the pose they have when the joint forms.
/// </summary>
public sealed class FixedJoint : Component
{
    private Rigidbody? _connected;

    public Rigidbody? ConnectedBody
    {
        get => _connected;
        set { if (_connected != value) { _connected = value; Dirty = true; } }
    }

    internal Jitter2.Dynamics.Constraints.WeldJoint? Joint;
    internal Jitter2.Dynamics.RigidBody? JointBody1, JointBody2;
    internal bool Dirty = true;
    internal bool Active;

    protected internal override void OnOwnerActivation(bool active)
    {
        Active = active;
        if (active) PhysicsWorld.Current.AddJoint(this);
        else PhysicsWorld.Current.RemoveJoint(this);
    }
}
