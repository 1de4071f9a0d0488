using System.Numerics;

namespace Skylark.Engine.Physics;

/// <summary>Pushes the rigidbody on its object every fixed step (forces in newtons, torques in N·m).</summary>
public sealed class ConstantForce : Core.Behaviour
{
    /// <summary>World axes.</summary>
    public Vector3 Force { get; set; }
    /// <summary>The body's own axes.</summary>
    public Vector3 RelativeForce { get; set; }
    /// <summary>World axes.</summary>
    public Vector3 Torque { get; set; }
    /// <summary>The body's own axes.</summary>
    public Vector3 RelativeTorque { get; set; }

    internal void Apply()
    {
        var rb = GetComponent<Rigidbody>();
        if (rb == null) return;
        if (Force != Vector3.Zero) rb.AddForce(Force);
        if (RelativeForce != Vector3.Zero) rb.AddRelativeForce(RelativeForce);
        if (Torque != Vector3.Zero) rb.AddTorque(Torque);
        if (RelativeTorque != Vector3.Zero) rb.AddRelativeTorque(RelativeTorque);
    }

    protected internal override void OnEnable() => PhysicsWorld.Current.AddConstantForce(this);
    protected internal override void OnDisable() => PhysicsWorld.Current.RemoveConstantForce(this);
}
