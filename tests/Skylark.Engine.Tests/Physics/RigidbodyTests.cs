/*
 * Steps a headless scene and checks how a Rigidbody answers gravity, forces, torque, drag,
 * freezing, teleports and child colliders. Each test makes its own PhysicsScene, sets up a body,
 * runs Steps and then reads the Transform and the Rigidbody back. A step is 0.025 s, so 40 steps
 * are one second, and the expected numbers follow from that. A push that must last goes through
 * the nested Pusher, whose FixedUpdate calls a delegate on every fixed step; a single push is made
 * straight from the test. The last two tests watch PhysicsWorld.Current.BodyRebuilds to see when a
 * body's shapes are made again.
 */
using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Physics;

namespace Skylark.Engine.Tests.Physics;

public class RigidbodyTests
{
    [Fact]
    public void ADroppedBoxComesToRestOnTheGround()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var box = s.Box("box", new Vector3(0, 3, 0), Vector3.One, mass: 5);
        var rb = box.GetComponent<Rigidbody>()!;

        s.Steps(200);

        // A 1 m cube at rest has its centre at 0.5; the range lets it sink up to 5 cm into the
        // slab but rise only 2 cm off it.
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.52f);
        Assert.True(rb.Velocity.Length() < 0.05f, $"still moving at {rb.Velocity}");
        Assert.True(MathF.Abs(box.Transform.Position.X) < 0.01f && MathF.Abs(box.Transform.Position.Z) < 0.01f);
    }

    [Fact]
    public void ABodyFallsFreelyUnderGravityAlone()
    {
        using var s = new PhysicsScene();
        var box = s.Box("box", new Vector3(0, 100, 0), Vector3.One, mass: 2);
        s.Steps(40); // one second
        var rb = box.GetComponent<Rigidbody>()!;
        Assert.Equal(-9.81f, rb.Velocity.Y, 2);
        // Exact free fall for 1 s is 4.905 m. Stepping the velocity first and then the position
        // gives 9.81 × 0.025² × (1 + 2 + … + 40) = 5.03 m, so the range is wide enough for the
        // error of the steps.
        Assert.InRange(box.Transform.Position.Y, 100f - 5.2f, 100f - 4.6f);
    }

    /// <summary>
    /// The push is always 10 along x; only its unit changes. Force divides by the mass and builds
    /// up over the second (10 / 5 = 2 m/s), Impulse divides by the mass once (10 / 4 = 2.5 m/s),
    /// and the other two leave the mass out.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 1f, 10f)]           // 10 N on 1 kg, every step for 1 s
    [InlineData(ForceMode.Force, 5f, 2f)]            // 10 N on 5 kg
    [InlineData(ForceMode.Acceleration, 1f, 10f)]    // 10 m/s² whatever the mass
    [InlineData(ForceMode.Acceleration, 50f, 10f)]
    [InlineData(ForceMode.Impulse, 4f, 2.5f)]        // 10 N·s on 4 kg, once
    [InlineData(ForceMode.VelocityChange, 4f, 10f)]  // whatever the mass
    public void ForceModesChangeVelocityAsTheirUnitsSay(ForceMode mode, float mass, float expectedSpeed)
    {
        using var s = new PhysicsScene();
        var box = s.Box("box", Vector3.Zero, Vector3.One, mass: mass);
        var rb = box.GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        if (mode is ForceMode.Force or ForceMode.Acceleration)
        {
            // A force and an acceleration act over time: pushed every fixed step for a second.
            box.AddComponent<Pusher>().Push = rb => rb.AddForce(new Vector3(10, 0, 0), mode);
            s.Steps(40);
            // Two decimals leave no room for a lost push: 39 pushes of 10 m/s² would give 9.75
            // m/s, not 10.
            Assert.Equal(expectedSpeed, rb.Velocity.X, 2);
        }
        else
        {
            // An impulse and a velocity change act at once, and only once.
            s.Steps(1);
            rb.AddForce(new Vector3(10, 0, 0), mode);
            // Ten more steps show that the push is not kept and applied again: repeated on each
            // step, the 2.5 m/s of the impulse would grow to 25.
            s.Steps(10);
            Assert.Equal(expectedSpeed, rb.Velocity.X, 3);
        }
    }

    [Fact]
    public void AFrozenBodyStaysPutUnderGravityAndForcesAndMovesAgainWhenReleased()
    {
        using var s = new PhysicsScene();
        var box = s.Box("box", new Vector3(0, 10, 0), Vector3.One, mass: 1);
        var rb = box.GetComponent<Rigidbody>()!;
        rb.Constraints = RigidbodyConstraints.FreezeAll;
        var pusher = box.AddComponent<Pusher>();
        pusher.Push = rb => { rb.AddForce(new Vector3(100, 0, 0)); rb.AddTorque(new Vector3(0, 50, 0)); };
        s.Steps(40);
        // Compared without tolerance: a frozen body may not creep by even a rounding error, though
        // 100 N and a torque act on every step.
        Assert.Equal(new Vector3(0, 10, 0), box.Transform.Position);
        Assert.Equal(Quaternion.Identity, box.Transform.Rotation);
        Assert.Equal(Vector3.Zero, rb.Velocity);

        rb.Constraints = RigidbodyConstraints.None;
        // With the push gone only gravity is left; half a second of it drops the body by about 1.2
        // m, well below 9.
        pusher.Push = null;
        s.Steps(20);
        Assert.True(box.Transform.Position.Y < 9f);
    }

    [Fact]
    public void TorqueSpinsABodyAboutTheAxisGiven()
    {
        using var s = new PhysicsScene();
        var box = s.Box("box", Vector3.Zero, Vector3.One, mass: 6); // inertia of a 1 m cube: m/6 = 1 kg·m²
        var rb = box.GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        // Any angular drag would eat into the spin, which should reach exactly torque / inertia ×
        // time = 2 / 1 × 1 = 2 rad/s.
        rb.AngularDrag = 0f;
        var pusher = box.AddComponent<Pusher>();
        pusher.Push = rb => rb.AddTorque(new Vector3(0, 2, 0));
        s.Steps(40);
        Assert.Equal(2f, rb.AngularVelocity.Y, 1);
        Assert.True(MathF.Abs(rb.AngularVelocity.X) < 1e-3f && MathF.Abs(rb.AngularVelocity.Z) < 1e-3f);
    }

    [Fact]
    public void AForceOffTheCentreOfMassAlsoTurnsTheBody()
    {
        using var s = new PhysicsScene();
        var box = s.Box("box", Vector3.Zero, Vector3.One, mass: 1);
        var rb = box.GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        s.Steps(1);
        // The torque is arm × push: (1, 0, 0) × (0, 0, 1) = (0, −1, 0), hence a negative spin
        // about y. The straight part is unchanged by the arm: 1 N·s on 1 kg gives 1 m/s along z.
        rb.AddForceAtPosition(new Vector3(0, 0, 1), new Vector3(1, 0, 0), ForceMode.Impulse);
        s.Steps(1);
        Assert.Equal(1f, rb.Velocity.Z, 3);
        Assert.True(rb.AngularVelocity.Y < -0.5f, $"angular velocity {rb.AngularVelocity}"); // pushing +z at +x turns the nose left
    }

    [Fact]
    public void DragTakesItsShareOfTheVelocityEveryStep()
    {
        using var s = new PhysicsScene();
        var box = s.Box("box", Vector3.Zero, Vector3.One, mass: 1);
        var rb = box.GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        rb.Drag = 2f;
        rb.Velocity = new Vector3(10, 0, 0);
        s.Steps(10);
        // Each step keeps 1 − 2 × 0.025 = 0.95 of the velocity, so ten leave 5.987 m/s. Smooth
        // exponential decay would leave 6.065 and fail here, so the check pins the per-step
        // formula.
        Assert.Equal(10f * MathF.Pow(1f - 2f * 0.025f, 10), rb.Velocity.X, 3);
    }

    [Fact]
    public void MovingTheTransformTeleportsTheBodyAndKeepsItsVelocity()
    {
        using var s = new PhysicsScene();
        var box = s.Box("box", Vector3.Zero, Vector3.One, mass: 1);
        var rb = box.GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        rb.Velocity = new Vector3(4, 0, 0);
        s.Steps(4);
        box.Transform.Position = new Vector3(0, 50, 0);
        s.Steps(1);
        // One step at 4 m/s from the new x = 0 gives 0.1. Had the body kept its old place x would
        // be 0.5, and had it lost its velocity, 0.
        Assert.Equal(0.1f, box.Transform.Position.X, 3);
        Assert.Equal(50f, box.Transform.Position.Y, 3);
        Assert.Equal(4f, rb.Velocity.X, 3);
    }

    [Fact]
    public void CollidersOnChildrenMakeOneCompoundBodyWithItsCentreOfMassBetweenThem()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var root = new GameObject("plane");
        root.Transform.Position = new Vector3(0, 2, 0);
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = 10;
        foreach (var x in new[] { -2f, 2f })
        {
            // The Rigidbody is already on the root when these colliders arrive, so they have to
            // join an existing body.
            var part = new GameObject("part", root.Transform);
            part.Transform.LocalPosition = new Vector3(x, 0, 0);
            part.AddComponent<BoxCollider>();
        }
        // Read before any step has run: the centre must already be the middle of the boxes at x =
        // −2 and x = 2.
        Assert.Equal(Vector3.Zero, rb.CenterOfMass);
        s.Steps(160);
        // Resting on both boxes, level.
        Assert.InRange(root.Transform.Position.Y, 0.45f, 0.52f);
        // A dot product above 0.999 allows a tilt of about 2.5 degrees at most.
        Assert.True(Vector3.Dot(root.Transform.Up, Vector3.UnitY) > 0.999f);
    }

    /// <summary>Adds forces in FixedUpdate, as the flight model does.</summary>
    public sealed class Pusher : Behaviour
    {
        /// <summary>
        /// Called with the object's own Rigidbody on each fixed step; null means no push, which is
        /// how a test stops pushing midway.
        /// </summary>
        public Action<Rigidbody>? Push;
        protected internal override void FixedUpdate()
        {
            var rb = GetComponent<Rigidbody>();
            if (rb != null) Push?.Invoke(rb);
        }
    }

    [Fact]
    public void AStillCompoundFarFromTheOriginKeepsItsShapes()
    {
        // Thousands of metres out, world positions lose their last digits; the child collider must still
        // read as unmoved, or the body would be rebuilt every step.
        using var s = new PhysicsScene();
        var plane = s.Box("plane", new Vector3(2800f, 300f, 2600f), new Vector3(2, 1, 6), mass: 60f);
        var wing = new GameObject("wing", plane.Transform);
        wing.Transform.LocalPosition = new Vector3(0f, 0.6f, 0.3f);
        wing.Transform.LocalEulerAngles = new Vector3(0f, 0f, 3f);
        wing.AddComponent<BoxCollider>().Size = new Vector3(12f, 0.2f, 1.5f);
        var body = plane.GetComponent<Rigidbody>()!;
        body.UseGravity = false;
        body.Velocity = new Vector3(13f, -2f, 31f);
        body.AngularVelocity = new Vector3(0.05f, 0.1f, 0.02f);
        s.Steps(2);
        // Counted only after two steps, so that building the body in the first place is left out.
        int before = PhysicsWorld.Current.BodyRebuilds;
        s.Steps(400);
        // Over these ten seconds the wing's world pose changes all the time while its pose on the
        // plane does not; only the second may decide on a rebuild.
        Assert.Equal(before, PhysicsWorld.Current.BodyRebuilds);
    }

    [Fact]
    public void AChildColliderMovedOnAMovingBodyIsRebuiltOnceWhereverItSits()
    {
        using var s = new PhysicsScene();
        var plane = s.Box("plane", new Vector3(0f, 300f, 0f), new Vector3(2, 1, 6), mass: 60f);
        var mount = new GameObject("mount", plane.Transform);
        var wing = new GameObject("wing", mount.Transform);
        wing.AddComponent<BoxCollider>().Size = new Vector3(12f, 0.2f, 1.5f);
        var body = plane.GetComponent<Rigidbody>()!;
        body.UseGravity = false;
        body.Velocity = new Vector3(0f, 0f, 20f);
        s.Steps(3);
        int before = PhysicsWorld.Current.BodyRebuilds;
        s.Steps(20);
        Assert.Equal(before, PhysicsWorld.Current.BodyRebuilds); // carried along by the body: not moved on it
        // Moved on the body by the object between them: the wing is found out of place once, then kept.
        mount.Transform.LocalPosition = new Vector3(0f, 3f, 0f);
        s.Steps(20);
        Assert.Equal(before + 1, PhysicsWorld.Current.BodyRebuilds);
        var at = plane.Transform.Position;
        // Five metres out the ray misses the plane's own box, which reaches 1 m, and can only meet
        // the wing, which reaches 6 m. The wing's top is at 3 + 0.2 / 2 = 3.1 above the plane,
        // which proves that the rebuilt shape is where the mount put it.
        Assert.True(Skylark.Engine.Physics.Physics.Raycast(at + new Vector3(5f, 50f, 0f), -Vector3.UnitY, out var hit, 100f));
        Assert.Equal(at.Y + 3.1f, hit.Point.Y, 0.05f);
        wing.Transform.LocalPosition = new Vector3(0f, -1f, 0f); // and by itself
        s.Steps(5);
        Assert.Equal(before + 2, PhysicsWorld.Current.BodyRebuilds);
    }
}
