/*
 * Checks the contact force, grip, rolling and ray filtering of wheel colliders under a small body
 * on flat ground. Plane builds the body with its three wheels and hands back the Rigidbody and the
 * wheels, which the tests then tune and watch while they step the scene. Several tests first let
 * the body settle on its gear, then change one thing and step again. Contact is read through
 * IsGrounded and GetGroundHit, and Sum adds up the wheel forces to hold them against the weight,
 * 12 × 9.81 ≈ 118 N.
 */
using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Physics;

namespace Skylark.Engine.Tests.Physics;

public class WheelTests
{
    private const float Mass = 12f;

    /// <summary>A 4 × 1 × 6 m body on a nose wheel and two main wheels, the wheels' mounts 0.6 m below its centre.</summary>
    private static (Rigidbody body, WheelCollider[] wheels) Plane(PhysicsScene s, Vector3 at, float spring = 4000f, float damper = 300f, float travel = 0.2f)
    {
        var root = new GameObject("plane");
        root.Transform.Position = at;
        var box = root.AddComponent<BoxCollider>();
        box.Size = new Vector3(4, 1, 6);
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = Mass;
        var wheels = new List<WheelCollider>();
        // One wheel ahead on the centre line and two behind, one at each side, so the body's
        // centre lies within the triangle they stand on. The order matters to callers: index 0 is
        // the nose wheel, 1 and 2 are the main wheels.
        foreach (var p in new[] { new Vector3(0, -0.6f, 2.5f), new Vector3(-1.5f, -0.6f, -1f), new Vector3(1.5f, -0.6f, -1f) })
        {
            var w = new GameObject("wheel", root.Transform);
            w.Transform.LocalPosition = p;
            var wc = w.AddComponent<WheelCollider>();
            wc.Radius = 0.3f;
            wc.SuspensionDistance = travel;
            wc.SuspensionSpring = new JointSpring(spring, damper, 0.5f);
            wheels.Add(wc);
        }
        return (rb, wheels.ToArray());
    }

    /// <summary>
    /// A wheel without ground contact adds zero, so the sum matches the weight only once the body
    /// has come to rest on its wheels.
    /// </summary>
    private static float Sum(WheelCollider[] wheels) =>
        wheels.Sum(w => w.GetGroundHit(out var h) ? h.Force : 0f);

    [Theory]
    [InlineData(4000f, 300f, 0.2f)]
    [InlineData(40000f, 3000f, 0.025f)] // a stiff short gear, as the plane carries
    [InlineData(15000f, 1500f, 0.1f)]
    public void ABodyRestingOnThreeWheelsShowsItsWeightSharedOverThem(float spring, float damper, float travel)
    {
        using var s = new PhysicsScene();
        s.Ground();
        var (rb, wheels) = Plane(s, new Vector3(0, 1.2f, 0), spring, damper, travel);
        // 400 steps of 0.025 s are 10 s, time for the drop and the bounce to die out before the
        // forces are read.
        s.Steps(400);

        Assert.All(wheels, w => Assert.True(w.IsGrounded));
        // The last argument is the tolerance, 5 % of the weight or about 6 N.
        Assert.Equal(Mass * 9.81f, Sum(wheels), Mass * 9.81f * 0.05f);
        Assert.True(rb.Velocity.Length() < 0.02f, $"still moving at {rb.Velocity}");
        wheels[1].GetGroundHit(out var hit);
        Assert.Equal("ground", hit.Collider!.Name);
        Assert.True(hit.Normal.Y > 0.999f);
        // The body hangs on its wheels, not on its box.
        Assert.True(rb.Transform.Position.Y > 0.55f, $"sits at {rb.Transform.Position.Y}");
    }

    [Fact]
    public void TheHardestWheelForceAtTouchdownGrowsWithTheSinkSpeed()
    {
        var table = new List<(float sink, float force)>();
        foreach (float sink in new[] { 0.5f, 1f, 2f, 4f })
        {
            // A new scene for each sink speed, disposed at the end of the pass, so no row starts
            // with what the last one left behind.
            using var s = new PhysicsScene();
            s.Ground();
            var (rb, wheels) = Plane(s, new Vector3(0, 1.3f, 0), 40000f, 3000f, 0.025f);
            rb.Velocity = new Vector3(0, -sink, 0);
            rb.UseGravity = false; // the sink speed stays what the row says until the wheels meet the ground
            float peak = 0f;
            // The wheels start roughly 0.4 m clear of the ground. The slowest row, 0.5 m/s, needs
            // about 0.8 s for that, or 32 of the 40 steps; fewer steps could end before its
            // touchdown.
            for (int i = 0; i < 40; i++)
            {
                // Single steps, because the peak may last no longer than one and would be missed
                // between larger strides.
                s.Steps(1);
                foreach (var w in wheels)
                    if (w.GetGroundHit(out var h)) { peak = MathF.Max(peak, h.Force); rb.UseGravity = true; }
            }
            table.Add((sink, peak));
        }
        // The sink speed doubles from row to row, and the peak force must grow by more than 30 %
        // each time.
        for (int i = 1; i < table.Count; i++)
            Assert.True(table[i].force > table[i - 1].force * 1.3f, string.Join(", ", table));
        // Even the softest touchdown must load a wheel beyond an even third of the weight, about
        // 39 N.
        Assert.True(table[0].force > Mass * 9.81f / 3f, string.Join(", ", table));
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(0f, false)]
    public void SidewaysGripFollowsTheFrictionStiffness(float stiffness, bool grips)
    {
        using var s = new PhysicsScene();
        s.Ground();
        var (rb, wheels) = Plane(s, new Vector3(0, 1.2f, 0));
        s.Steps(80);
        foreach (var w in wheels)
        {
            var curve = w.SidewaysFriction;
            curve.Stiffness = stiffness;
            w.SidewaysFriction = curve;
            // The same curve goes to both directions, so in the zero case no friction is left
            // forward either, and the forward curve takes over the sideways one's other values.
            w.ForwardFriction = curve;
        }
        rb.Velocity = new Vector3(3, 0, 0); // straight sideways
        // One second: with grip 3 m/s must fall below 0.1 m/s, without it no more than 0.1 m/s may
        // be lost.
        s.Steps(40);
        if (grips) Assert.True(MathF.Abs(rb.Velocity.X) < 0.1f, $"still sliding at {rb.Velocity}");
        else Assert.True(rb.Velocity.X > 2.9f, $"slowed to {rb.Velocity}");
    }

    [Fact]
    public void AWheelRollsForwardFreelyAndBrakesToAStop()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var (rb, wheels) = Plane(s, new Vector3(0, 1.2f, 0));
        s.Steps(80);
        rb.Velocity = new Vector3(0, 0, 5);
        s.Steps(40);
        Assert.True(rb.Velocity.Z > 4.9f, $"rolling slowed to {rb.Velocity}");
        // Rolling without slip at 5 m/s on a 0.3 m radius gives 5 / (2π × 0.3) × 60 ≈ 159 rpm; 100
        // leaves room for a wheel still spinning up.
        Assert.True(wheels[0].Rpm > 100f);
        foreach (var w in wheels) w.BrakeTorque = 50f;
        s.Steps(200);
        Assert.True(MathF.Abs(rb.Velocity.Z) < 0.05f, $"still rolling at {rb.Velocity}");
    }

    [Fact]
    public void WheelRaysPassThroughTheOwnBodyAndTriggersAndHonourTheirMask()
    {
        using var s = new PhysicsScene();
        s.Ground();
        // This trigger fills y = 0 to 0.4 above the ground. A wheel ray that stopped at it would
        // report "marker" instead of "ground".
        s.Box("marker", new Vector3(0, 0.2f, 0), new Vector3(20, 0.4f, 20), trigger: true);
        var (rb, wheels) = Plane(s, new Vector3(0, 1.2f, 0));
        // A child collider right under a wheel must not hold the body up.
        var skid = new GameObject("skid", rb.Transform);
        // The skid sits 0.1 m below the nose wheel's mount, at the same x and z, and so in the way
        // of that wheel's ray.
        skid.Transform.LocalPosition = new Vector3(0, -0.7f, 2.5f);
        skid.AddComponent<SphereCollider>().Radius = 0.05f;
        s.Steps(200);
        Assert.All(wheels, w => Assert.True(w.GetGroundHit(out var h) && h.Collider!.Name == "ground"));

        foreach (var w in wheels) w.GroundLayerMask = ~1; // not the default layer: no ground any more
        s.Steps(2);
        Assert.All(wheels, w => Assert.False(w.IsGrounded));
    }

    [Fact]
    public void AFoldedGearStillReportsItsContactForceWhenTheBodySitsOnIt()
    {
        using var s = new PhysicsScene();
        s.Ground();
        // At this height the mounts are 0.15 m above the ground, less than the 0.3 m wheel radius,
        // so the wheels start pressed into it. Without travel the contact force must still carry
        // the body.
        var (rb, wheels) = Plane(s, new Vector3(0, 0.75f, 0), travel: 0.2f);
        foreach (var w in wheels) w.SuspensionDistance = 0f;
        s.Steps(200);
        Assert.All(wheels, w => Assert.True(w.IsGrounded));
        Assert.Equal(Mass * 9.81f, Sum(wheels), Mass * 9.81f * 0.1f);
    }
}
