using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Physics;

namespace Skylark.Game.Flight;

/// <summary>
/// A prop held up by a constant force, 9.7 per part joined to it (itself included); the first thing it hits
/// takes away its sideways push.
/// </summary>
public class DriftingProp : Behaviour
{
    public const float LiftPerPart = 9.7f;

    public float UpwardForce = 38.8f;
    public GameObject?[] ConnectedParts = [];
    public int CurConnected = 1;

    protected override void Update()
    {
        int joined = 0;
        foreach (var part in ConnectedParts)
            if (part.Alive() && part!.GetComponent<FixedJoint>() != null) joined++;
        CurConnected = 1 + joined;
        UpwardForce = CurConnected * LiftPerPart;
        if (GetComponent<ConstantForce>() is { } force) force.Force = new Vector3(force.Force.X, UpwardForce, 0f);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (GetComponent<ConstantForce>() is { } force) force.Force = new Vector3(0f, UpwardForce, 0f);
    }
}
