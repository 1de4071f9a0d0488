using System.Diagnostics;
using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Hosting;
using Skylark.Engine.Physics;

namespace Skylark.Bench;

/// <summary>
/// A body on three wheels rolls along a terrain of about 100 000 triangles in mesh chunks, takes off and
/// flies low over it, casting an altitude ray and a terrain-ahead ray every step as the flight model does.
/// Prints the median time of one fixed step (the whole frame: behaviours, physics, call-backs).
/// </summary>
public static class PhysicsBench
{
    private const int PlaneLayer = 8, TerrainLayer = 10;

    private const int Cells = 224;          // 224 × 224 quads = 100 352 triangles
    private const int ChunkCells = 28;      // 8 × 8 chunks
    private const float CellSize = 10f;

    /// <summary>Runs the bench and returns the median microseconds of one step; prints the details unless <paramref name="quiet"/>.</summary>
    public static double Run(int steps, bool quiet = false)
    {
        var folder = Path.Combine(Path.GetTempPath(), "skylark-bench-" + Environment.ProcessId);
        using var host = new HeadlessHost(new HostOptions { DataFolder = folder, LogToFile = false, Seed = 1 })
        {
            FrameDelta = GameTime.DefaultFixedDeltaTime, // one fixed step per frame
        };
        var build = Stopwatch.StartNew();
        int triangles = BuildTerrain();
        var pilot = BuildPlane(new Vector3(Cells * CellSize * 0.5f, Height(Cells * CellSize * 0.5f, 200f) + 1.2f, 200f));
        host.Step(1);
        build.Stop();

        // Warm up: settle on the wheels, and give the JIT time to finish its optimised code (tiered compilation
        // recompiles hot methods on a background thread after a few thousand calls).
        host.Step(3000);
        Thread.Sleep(500);
        host.Step(1000);
        var times = new double[steps];
        var grounded = new List<double>(steps);
        var airborne = new List<double>(steps);
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        int gcs = GC.CollectionCount(0);
        for (int i = 0; i < steps; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Step(1);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
            (pilot.OnWheels ? grounded : airborne).Add(times[i]);
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        gcs = GC.CollectionCount(0) - gcs;
        Array.Sort(times);
        double median = times[steps / 2];
        try { Directory.Delete(folder, true); } catch (IOException) { }
        if (quiet) return median;

        Console.WriteLine($"terrain: {triangles} triangles in {(Cells / ChunkCells) * (Cells / ChunkCells)} mesh chunks, built in {build.ElapsedMilliseconds} ms");
        Console.WriteLine($"flight: {pilot.GroundedSteps} steps on the wheels, {pilot.AirborneSteps} in the air, highest altitude {pilot.MaxAltitude:0.0} m");
        Console.WriteLine($"physics step: median {times[steps / 2]:0.0} us, p90 {times[steps * 9 / 10]:0.0} us, p99 {times[steps * 99 / 100]:0.0} us over {steps} steps (budget 50 us)");
        Console.WriteLine($"  rolling: median {Median(grounded):0.0} us over {grounded.Count} steps; flying: median {Median(airborne):0.0} us over {airborne.Count} steps");
        Console.WriteLine($"allocated {allocated / (double)steps:0.0} bytes per step, {gcs} gen-0 collections");
        return median;
    }

    private static double Median(List<double> xs)
    {
        if (xs.Count == 0) return double.NaN;
        xs.Sort();
        return xs[xs.Count / 2];
    }

    private static float Height(float x, float z) => 8f * MathF.Sin(x * 0.004f) * MathF.Cos(z * 0.003f) + 3f * MathF.Sin(x * 0.013f + z * 0.011f);

    private static int BuildTerrain()
    {
        int chunks = Cells / ChunkCells, row = ChunkCells + 1, total = 0;
        var verts = new Vector3[row * row];
        var idx = new int[ChunkCells * ChunkCells * 6];
        for (int cz = 0; cz < chunks; cz++)
            for (int cx = 0; cx < chunks; cx++)
            {
                var origin = new Vector3(cx * ChunkCells * CellSize, 0, cz * ChunkCells * CellSize);
                for (int z = 0; z < row; z++)
                    for (int x = 0; x < row; x++)
                    {
                        float wx = origin.X + x * CellSize, wz = origin.Z + z * CellSize;
                        verts[z * row + x] = new Vector3(x * CellSize, Height(wx, wz), z * CellSize);
                    }
                int k = 0;
                for (int z = 0; z < ChunkCells; z++)
                    for (int x = 0; x < ChunkCells; x++)
                    {
                        int a = z * row + x, b = a + 1, c = a + row, d = c + 1;
                        idx[k++] = a; idx[k++] = c; idx[k++] = b; // (b − a) × (c − a) up
                        idx[k++] = b; idx[k++] = c; idx[k++] = d;
                    }
                var chunk = new GameObject($"terrain {cx},{cz}") { Layer = TerrainLayer, Tag = "Ground" };
                chunk.Transform.Position = origin;
                chunk.AddComponent<MeshCollider>().SetMesh(verts, idx);
                total += idx.Length / 3;
            }
        return total;
    }

    private static Pilot BuildPlane(Vector3 at)
    {
        var root = new GameObject("plane") { Layer = PlaneLayer };
        root.Transform.Position = at;
        root.AddComponent<BoxCollider>().Size = new Vector3(3, 1, 6);
        var trigger = new GameObject("body trigger", root.Transform) { Layer = PlaneLayer };
        var t = trigger.AddComponent<BoxCollider>();
        t.Size = new Vector3(3.2f, 1.2f, 6.2f);
        t.IsTrigger = true;
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = 12f;
        var wheels = new List<WheelCollider>();
        foreach (var p in new[] { new Vector3(0, -0.6f, 2.5f), new Vector3(-1.4f, -0.6f, -1f), new Vector3(1.4f, -0.6f, -1f) })
        {
            var w = new GameObject("wheel", root.Transform) { Layer = PlaneLayer };
            w.Transform.LocalPosition = p;
            var wc = w.AddComponent<WheelCollider>();
            wc.Radius = 0.3f;
            wc.SuspensionDistance = 0.025f;
            wc.SuspensionSpring = new JointSpring(40000f, 3000f, 0.5f);
            wheels.Add(wc);
        }
        var pilot = root.AddComponent<Pilot>();
        pilot.Wheels = wheels.ToArray();
        return pilot;
    }

    /// <summary>Rolls along the ground for its first 8000 steps (4000 of them the warm-up) (turning back at the terrain's end), then climbs to about 40 m and holds it.</summary>
    private sealed class Pilot : Behaviour
    {
        public WheelCollider[] Wheels = Array.Empty<WheelCollider>();
        public int GroundedSteps, AirborneSteps, Steps;
        public bool OnWheels;
        public float MaxAltitude;
        private readonly int _ground = 1 << TerrainLayer;

        protected override void FixedUpdate()
        {
            var rb = GetComponent<Rigidbody>()!;
            bool grounded = false;
            foreach (var w in Wheels) grounded |= w.IsGrounded;
            if (grounded) GroundedSteps++; else AirborneSteps++;
            OnWheels = grounded;
            Steps++;

            float altitude = 0f;
            if (Physics.Raycast(Wheels[0].Transform.Position, -Vector3.UnitY, out var hit, 5000f, _ground)) altitude = hit.Distance;
            MaxAltitude = MathF.Max(MaxAltitude, altitude);
            var fwd = Transform.Forward;
            Physics.Raycast(Transform.Position + fwd * 27f + Transform.Up * 3f, new Vector3(fwd.X, 0, fwd.Z), out _, 1500f, _ground);

            float speed = Vector3.Dot(rb.Velocity, fwd);
            if (speed < (Steps < 8000 ? 15f : 30f)) rb.AddForce(fwd * 120f);
            if (Steps > 8000 && speed > 20f) rb.AddForce(Vector3.UnitY * (altitude < 40f ? 11f : 8.5f), ForceMode.Acceleration);
            // Keep it level and heading along z: the bench is about contacts and rays, not about steering.
            rb.AngularVelocity *= 0.8f;
            var v = rb.Velocity;
            rb.Velocity = new Vector3(v.X * 0.9f, v.Y * 0.97f, v.Z);
            if (Transform.Position.Z > 2000f) Transform.Position = new Vector3(Transform.Position.X, Transform.Position.Y, 200f);
        }
    }
}
