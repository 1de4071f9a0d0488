using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Hosting;
using Skylark.Engine.Physics;

namespace Skylark.Engine.Tests.Physics;

/// <summary>A headless game with helpers to build small physics scenes.</summary>
public sealed class PhysicsScene : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "skylark-physics-" + Guid.NewGuid().ToString("N"));

    public HeadlessHost Host { get; }

    public PhysicsScene()
    {
        Host = new HeadlessHost(new HostOptions { DataFolder = _folder, LogToFile = false, Seed = 1 });
        Host.Runtime.RethrowCallbackErrors = true;
    }

    /// <summary>Runs whole fixed steps (0.025 s each) by stepping 1/40 s frames.</summary>
    public void Steps(int n)
    {
        var old = Host.FrameDelta;
        Host.FrameDelta = GameTime.DefaultFixedDeltaTime;
        Host.Step(n);
        Host.FrameDelta = old;
    }

    public GameObject Box(string name, Vector3 position, Vector3 size, bool trigger = false, float? mass = null, int layer = 0, string tag = GameObject.Untagged)
    {
        var o = new GameObject(name) { Layer = layer, Tag = tag };
        o.Transform.Position = position;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        if (mass is float m) o.AddComponent<Rigidbody>().Mass = m;
        return o;
    }

    /// <summary>A flat ground slab whose top face is at y = 0.</summary>
    public GameObject Ground(float size = 100f, string tag = "Ground") => Box("ground", new Vector3(0, -0.5f, 0), new Vector3(size, 1, size), tag: tag);

    /// <summary>A grid of quads at y = <paramref name="height"/>, cell size <paramref name="cell"/>, triangles facing up.</summary>
    public static MeshCollider Grid(GameObject o, int cells, float cell, float height = 0f, Vector3 origin = default)
    {
        var verts = new List<Vector3>();
        var idx = new List<int>();
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
                verts.Add(origin + new Vector3(x * cell, height, z * cell));
        int row = cells + 1;
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                int a = z * row + x, b = a + 1, c = a + row, d = c + 1;
                // (b − a) × (c − a) must point up: with x right and z forward, a → c → b does.
                idx.AddRange(new[] { a, c, b, b, c, d });
            }
        var mesh = o.AddComponent<MeshCollider>();
        mesh.SetMesh(verts.ToArray(), idx.ToArray());
        return mesh;
    }

    public void Dispose()
    {
        Host.Dispose();
        Runtime.Reset();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}

/// <summary>Writes down every physics call-back its object receives.</summary>
public sealed class EventLog : Behaviour
{
    public readonly List<string> Events = new();
    public readonly List<Collision> Collisions = new();

    public int Count(string what) => Events.Count(e => e == what);

    protected internal override void OnTriggerEnter(Collider other) => Events.Add("enter " + other.Name);
    protected internal override void OnTriggerStay(Collider other) => Events.Add("stay " + other.Name);
    protected internal override void OnTriggerExit(Collider other) => Events.Add("exit " + other.Name);
    protected internal override void OnCollisionEnter(Collision c) { Events.Add("hit " + c.Collider.Name); Collisions.Add(new Collision(c.Collider, c.Point, c.Normal, c.RelativeVelocity)); }
    protected internal override void OnCollisionExit(Collision c) => Events.Add("part " + c.Collider.Name);
}
