/*
 * Sends boxes through trigger volumes and onto solid ones and checks which call-backs each side
 * gets, in what order and how often. Mover and Volume build the two parties, each with an EventLog
 * that writes a call-back down as a word and the other collider's name, so object names matter to
 * the checks. A mover starts at x = −5 and covers 4 × 0.025 = 0.1 m per step, which turns step
 * counts into places: 40 steps end at x = −1. Other tests shut pairs out by pair, layer or contact
 * mask, or remove a collider while it is inside.
 */
using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Physics;

namespace Skylark.Engine.Tests.Physics;

using Physics = Skylark.Engine.Physics.Physics;

public class TriggerTests
{
    /// <summary>A 1 m box sliding along x at 4 m/s without gravity, from x = −5.</summary>
    private static (GameObject obj, EventLog log) Mover(PhysicsScene s, bool kinematic = false, bool trigger = false)
    {
        var o = s.Box("mover", new Vector3(-5, 0, 0), Vector3.One, trigger: trigger, mass: 1);
        var rb = o.GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        rb.IsKinematic = kinematic;
        // A dynamic body keeps the velocity it is given, while a kinematic one is carried by
        // Slider through its transform; both cover the same 0.1 m per step, so the tests can share
        // their numbers.
        if (!kinematic) rb.Velocity = new Vector3(4, 0, 0);
        else o.AddComponent<Slider>();
        return (o, o.AddComponent<EventLog>());
    }

    /// <summary>
    /// Without a mass Box adds no Rigidbody, so the volume stays still and it is the mover that has
    /// to bring about the meeting.
    /// </summary>
    private static (GameObject obj, EventLog log) Volume(PhysicsScene s, string name, Vector3 at, Vector3 size, string tag = "LandingTrigger")
    {
        var o = s.Box(name, at, size, trigger: true, tag: tag);
        return (o, o.AddComponent<EventLog>());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // a kinematic body moved by its transform
    public void ABodyCrossingATriggerGetsOneEnterStaysWhileInsideAndOneExitOnBothSides(bool kinematic)
    {
        using var s = new PhysicsScene();
        var (_, volumeLog) = Volume(s, "zone", Vector3.Zero, new Vector3(2, 2, 2));
        var (_, moverLog) = Mover(s, kinematic);

        s.Steps(120); // 12 m: through and out

        foreach (var (log, other) in new[] { (volumeLog, "mover"), (moverLog, "zone") })
        {
            Assert.Equal(1, log.Count("enter " + other));
            Assert.Equal(1, log.Count("exit " + other));
            // Overlap lasts from x = −1.5 to 1.5: 3 m at 0.1 m per step.
            Assert.InRange(log.Count("stay " + other), 27, 31);
            // No stay may come before the enter, and none after the exit.
            Assert.Equal("enter " + other, log.Events[0]);
            Assert.Equal("exit " + other, log.Events[^1]);
        }
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)] // a moving trigger volume through a still one
    public void ABodyThatLeavesATriggerAndComesBackEntersAgainEachTime(bool kinematic, bool trigger)
    {
        using var s = new PhysicsScene();
        var (_, volumeLog) = Volume(s, "zone", Vector3.Zero, new Vector3(2, 2, 2));
        var (mover, moverLog) = Mover(s, kinematic, trigger);
        // Changes the speed through whatever drives the mover, Slider or velocity; a negative
        // speed sends it back along x.
        void Go(float speed)
        {
            if (kinematic) mover.GetComponent<Slider>()!.Speed = speed;
            else mover.GetComponent<Rigidbody>()!.Velocity = new Vector3(speed, 0, 0);
        }

        s.Steps(120); // through to x = 7
        Go(-4f);
        s.Steps(120); // back through to x = −5
        Go(4f);
        s.Steps(60); // and into it a third time, to x = 1

        foreach (var (log, other) in new[] { (volumeLog, "mover"), (moverLog, "zone") })
        {
            // Stays are left out so that the order of enters and exits can be compared as a whole.
            var changes = log.Events.Where(e => !e.StartsWith("stay", StringComparison.Ordinal)).ToList();
            // The third visit has no exit: the run ends at x = 1, and the mover's rear face only
            // clears the zone when its centre is at 1.5.
            Assert.Equal(["enter " + other, "exit " + other, "enter " + other, "exit " + other, "enter " + other], changes);
            // Every step inside is a stay, on each visit: three full crossings' worth less the last one's remainder.
            Assert.InRange(log.Count("stay " + other), 27 + 27 + 22, 31 + 31 + 26);
            Assert.Equal("stay " + other, log.Events[^1]);
        }
    }

    /// <summary>
    /// Neither side is solid here, and the only motion is Slider setting a transform; the pair must
    /// be found all the same.
    /// </summary>
    [Fact]
    public void TwoTriggerVolumesMeetWhenOneOfThemMoves()
    {
        using var s = new PhysicsScene();
        var (_, volumeLog) = Volume(s, "zone", Vector3.Zero, new Vector3(2, 2, 2));
        var (_, moverLog) = Mover(s, kinematic: true, trigger: true);
        s.Steps(120);
        Assert.Equal(1, volumeLog.Count("enter mover"));
        Assert.Equal(1, volumeLog.Count("exit mover"));
        Assert.Equal(1, moverLog.Count("enter zone"));
    }

    [Fact]
    public void LeavingOneOfTwoOverlappingVolumesReportsOnlyThatExit()
    {
        using var s = new PhysicsScene();
        // Reaches from x = −10 to 10, so the mover starts inside it and its enter comes without
        // crossing a face.
        Volume(s, "wide", new Vector3(0, 0, 0), new Vector3(20, 4, 4));
        // Reaches from x = −4 to −2, so the mover touches it from x = −4.5 and is clear of it at
        // −1.5, after 35 steps.
        Volume(s, "narrow", new Vector3(-3, 0, 0), new Vector3(2, 4, 4));
        var (_, log) = Mover(s);

        s.Steps(40); // x = −1: left the narrow one, still in the wide one
        Assert.Equal(1, log.Count("enter wide"));
        Assert.Equal(1, log.Count("enter narrow"));
        Assert.Equal(1, log.Count("exit narrow"));
        Assert.Equal(0, log.Count("exit wide"));
        // Taken after the narrow volume was left: the wide one must go on giving exactly one stay
        // per step.
        int stays = log.Count("stay wide");
        s.Steps(5);
        Assert.Equal(stays + 5, log.Count("stay wide"));
    }

    [Fact]
    public void CallBacksReachTheRigidbodyObjectForATriggerOnItsChild()
    {
        using var s = new PhysicsScene();
        Volume(s, "zone", Vector3.Zero, new Vector3(2, 2, 2));
        var (mover, bodyLog) = Mover(s);
        mover.GetComponent<BoxCollider>()!.IsTrigger = true;
        var child = new GameObject("bodytrigger", mover.Transform);
        child.AddComponent<BoxCollider>().IsTrigger = true;
        // The child's log hears only of the child's own collider, while the log beside the
        // Rigidbody hears of every collider on the body.
        var childLog = child.AddComponent<EventLog>();

        s.Steps(120);

        Assert.Equal(1, childLog.Count("enter zone"));
        // The two boxes overlap all the time, but colliders of one body do not trigger each other.
        Assert.Equal(0, childLog.Count("enter mover"));
        Assert.Equal(2, bodyLog.Count("enter zone")); // its own collider and its child's
        Assert.Equal(2, bodyLog.Count("exit zone"));
    }

    public enum Ignore { Pair, Layers, ContactMask }

    /// <summary>
    /// Each way alone must keep the mover and the zone apart, with no event on either side.
    /// </summary>
    [Theory]
    [InlineData(Ignore.Pair)]
    [InlineData(Ignore.Layers)]
    [InlineData(Ignore.ContactMask)] // the mover only meets its own layer
    public void IgnoredPairsNeitherTriggerNorCollide(Ignore how)
    {
        using var s = new PhysicsScene();
        var (zone, zoneLog) = Volume(s, "zone", Vector3.Zero, new Vector3(2, 2, 2));
        var wall = s.Box("wall", new Vector3(3, 0, 0), new Vector3(1, 4, 4));
        var (mover, log) = Mover(s);
        mover.Layer = TestLayers.Plane;
        if (how == Ignore.Pair)
        {
            Physics.IgnoreCollision(mover.GetComponent<Collider>()!, zone.GetComponent<Collider>()!);
            Physics.IgnoreCollision(mover.GetComponent<Collider>()!, wall.GetComponent<Collider>()!);
        }
        else if (how == Ignore.Layers) Physics.IgnoreLayerCollision(TestLayers.Plane, Layers.Default);
        else mover.GetComponent<Collider>()!.ContactMask = 1 << TestLayers.Plane;

        s.Steps(60);

        Assert.Empty(log.Events);
        Assert.Empty(zoneLog.Events);
        Assert.True(mover.Transform.Position.X > 0.5f, "passed through the wall");
    }

    [Fact]
    public void APairNoLongerIgnoredMeetsAgainWhileTheOtherIgnoredPairOfItsColliderStaysIgnored()
    {
        using var s = new PhysicsScene();
        var (zone, zoneLog) = Volume(s, "zone", Vector3.Zero, new Vector3(2, 2, 2));
        var wall = s.Box("wall", new Vector3(3, 0, 0), new Vector3(1, 4, 4));
        var (mover, log) = Mover(s);
        Collider m = mover.GetComponent<Collider>()!, z = zone.GetComponent<Collider>()!, w = wall.GetComponent<Collider>()!;
        Physics.IgnoreCollision(m, z);
        Physics.IgnoreCollision(m, z); // twice over: still the one pair
        Physics.IgnoreCollision(m, w);
        // Ignoring is a state and not a count: a single release undoes both calls above, and the
        // entry for m and w must survive it.
        Physics.IgnoreCollision(m, z, ignore: false);

        s.Steps(60);

        Assert.False(Physics.GetIgnoreCollision(m, z));
        Assert.True(Physics.GetIgnoreCollision(m, w));
        Assert.Equal(1, zoneLog.Count("enter mover"));
        Assert.Equal(1, log.Count("enter zone"));
        Assert.True(mover.Transform.Position.X > 0.5f, "stopped at the wall it ignores");
    }

    [Fact]
    public void ATriggerThatMeetsOneLayerReportsOnlyCollidersOnThatLayer()
    {
        using var s = new PhysicsScene();
        var (zone, zoneLog) = Volume(s, "zone", Vector3.Zero, new Vector3(2, 2, 20));
        zone.GetComponent<Collider>()!.ContactMask = 1 << TestLayers.Plane;
        var (plane, planeLog) = Mover(s);
        // Events carry the collider's name as it is when they happen, so renaming before the first
        // step is enough.
        plane.Name = "plane";
        plane.Layer = TestLayers.Plane;
        var (other, otherLog) = Mover(s);
        other.Name = "other";
        // Both movers are made at the same spot, so this one is moved aside before any step can
        // let them collide. At z = 5 it still crosses the zone, which reaches from z = −10 to 10,
        // and so only its layer can keep it out.
        other.Transform.Position = new Vector3(-5, 0, 5);

        s.Steps(60);

        Assert.Equal(1, zoneLog.Count("enter plane"));
        Assert.Equal(1, planeLog.Count("enter zone"));
        Assert.Equal(0, zoneLog.Count("enter other"));
        // The zone's mask silences the other side as well: the mover it refuses hears nothing
        // either.
        Assert.Empty(otherLog.Events);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AColliderDestroyedOrDeactivatedInsideATriggerReportsItsExit(bool destroy)
    {
        using var s = new PhysicsScene();
        var (_, zoneLog) = Volume(s, "zone", Vector3.Zero, new Vector3(20, 4, 4));
        var (mover, _) = Mover(s);
        s.Steps(20);
        Assert.Equal(1, zoneLog.Count("enter mover"));

        if (destroy) GameObject.Destroy(mover);
        else mover.SetActive(false);
        // The mover was at x = −3, and three more steps would have left it well inside the zone,
        // so an exit can only come from its removal.
        s.Steps(3);

        Assert.Equal(1, zoneLog.Count("exit mover"));
        // The exit still carries the name of the removed object, and no stay follows it.
        Assert.Equal("exit mover", zoneLog.Events[^1]);
    }

    [Fact]
    public void ASolidContactReportsEnterWithTheOtherColliderPointNormalAndSpeedThenExit()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var box = s.Box("box", new Vector3(0, 2, 0), Vector3.One, mass: 1);
        var log = box.AddComponent<EventLog>();
        var ground = GameObject.Find("ground")!;
        var groundLog = ground.AddComponent<EventLog>();

        s.Steps(60);
        // The fall takes about 0.55 s of the 1.5 s run; the box then lies on the ground, and that
        // lasting contact must not count as a second hit.
        Assert.Equal(1, log.Count("hit ground"));
        Assert.Equal(1, groundLog.Count("hit box"));
        var c = log.Collisions[0];
        // The normal points towards whoever receives the call-back: up for the box and, checked
        // below, down for the ground.
        Assert.True(c.Normal.Y > 0.99f, $"normal {c.Normal}");
        Assert.InRange(c.Point.Y, -0.1f, 0.1f);
        // The relative velocity is the other's less one's own, 0 − (−5.4), hence positive for the
        // falling box.
        Assert.InRange(c.RelativeVelocity.Y, 4f, 7f); // fell 1.5 m: about 5.4 m/s, the ground coming up at it
        Assert.True(groundLog.Collisions[0].Normal.Y < -0.99f);

        // Five steps at this speed lift the box by about half a metre, enough to break the
        // contact.
        box.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, 5, 0);
        s.Steps(5);
        Assert.Equal(1, log.Count("part ground"));
    }

    /// <summary>Moves a kinematic body by its transform at 4 m/s along x.</summary>
    public sealed class Slider : Behaviour
    {
        public float Speed = 4f;
        /// <summary>
        /// Adds Speed × 0.025 to x on each fixed step, 0.1 m at the default speed. Only the
        /// transform is written, so the physics has to pick the motion up from there.
        /// </summary>
        protected internal override void FixedUpdate() => Transform.Position += new Vector3(Speed * Time.DeltaTime, 0, 0);
    }
}
