/*
 * Sends simple bodies through trigger volumes in a bare TestHost, with no level loaded. Volume and
 * Flyer build the two sides, and the stepped physics brings them together. Whether a volume reacts
 * depends on the flyer's layer.
 */
using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Physics;
using Skylark.Game.Missions;
using Skylark.Game.Shell;

namespace Skylark.Game.Tests.Missions;

public class MessageVolumeTests
{
    private static T Volume<T>(Vector3 at) where T : Behaviour, new()
    {
        var o = new GameObject(typeof(T).Name);
        o.Transform.Position = at;
        // As a trigger the box reports contact without stopping the body, so a flyer can pass
        // right through.
        o.AddComponent<BoxCollider>().IsTrigger = true;
        o.GetComponent<BoxCollider>()!.Size = new Vector3(4, 4, 4);
        return o.AddComponent<T>();
    }

    private static Rigidbody Flyer(int layer, Vector3 from, Vector3 velocity)
    {
        var o = new GameObject("flyer") { Layer = layer };
        o.Transform.Position = from;
        o.AddComponent<BoxCollider>().Size = Vector3.One;
        var body = o.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Velocity = velocity;
        return body;
    }

    [Fact]
    public void TheFirstPassOfThePlaneTriggersTheMessageOnce()
    {
        using var t = new TestHost();
        var msg = Volume<MessageTrigger>(Vector3.Zero);
        msg.Message = "Line one\\nline two";
        // At 10 a second for 1.5 seconds the flyer goes from z = -6 to 9, right through the box
        // between -2 and 2.
        Flyer(Layers.Default, new Vector3(0, 0, -6), new Vector3(0, 0, 10));
        t.Host.StepSeconds(1.5);
        Assert.False(msg.Triggered); // not the plane
        var plane = Flyer(GameLayers.Plane, new Vector3(0, 0, -6), new Vector3(0, 0, 10));
        t.Host.StepSeconds(1.5);
        Assert.True(msg.Triggered);
        // The text was set with a backslash and an n as two characters; triggering turned them
        // into a real line break.
        Assert.Equal("Line one\nline two", msg.Message);
        msg.Message = "changed";
        // Only the position is put back. The plane keeps its velocity and so crosses the volume a
        // second time.
        plane.Transform.Position = new Vector3(0, 0, -6);
        t.Host.StepSeconds(1.5);
        Assert.Equal("changed", msg.Message);
    }

    [Fact]
    public void AToastVolumeIsUsedUpByThePlane()
    {
        using var t = new TestHost();
        var toast = Volume<ToastTrigger>(Vector3.Zero);
        toast.ToastMessage = "a\\nb";
        Flyer(GameLayers.Plane, new Vector3(0, 0, -6), new Vector3(0, 0, 10));
        t.Host.StepSeconds(1.5);
        Assert.True(toast.IsDestroyed);
        Assert.Equal("a\nb", toast.ToastMessage);
    }
}
