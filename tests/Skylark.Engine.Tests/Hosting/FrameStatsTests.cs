/*
 * Checks that recording frame statistics allocates no memory, and that a host given a StatsPath
 * writes them as a CSV file with marks. The first test drives FrameStats directly; the second runs
 * a HeadlessHost, disposes it and then parses the file.
 */
using Skylark.Engine.Core;
using Skylark.Engine.Hosting;
using Skylark.Engine.Physics;

namespace Skylark.Engine.Tests.Hosting;

public class FrameStatsTests
{
    [Fact]
    public void RecordingAFrameAllocatesNothing()
    {
        var stats = new FrameStats(capacity: 1000);
        // One frame is recorded before measuring, so first-use costs stay out of the count. With
        // it the total is 501 frames, well inside the capacity of 1000.
        stats.BeginFrame();
        stats.EndFrame(1 / 60.0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 500; i++)
        {
            stats.BeginFrame();
            stats.EndFrame(1 / 60.0);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(501, stats.Frames);
    }

    [Fact]
    public void AHostAskedForStatsWritesARowPerFrameWithMarksForTheLogAndTheFirstMovingBody()
    {
        string folder = TempFolder.Create();
        string path = Path.Combine(folder, "stats.csv");
        try
        {
            // The block disposes the host before the file is read.
            using (var host = new HeadlessHost(new HostOptions { DataFolder = folder, LogToFile = false, StatsPath = path }))
            {
                host.Step(3);
                Log.Info("the brief is accepted");
                var plane = new GameObject("plane");
                plane.AddComponent<BoxCollider>();
                plane.AddComponent<Rigidbody>();
                host.Step(4);
            }
            var lines = File.ReadAllLines(path);
            // Only frame rows start with a digit; the marks start with "#". Three steps and then
            // four give seven rows.
            string[] rows = lines.Where(l => l.Length > 0 && char.IsDigit(l[0])).ToArray();
            Assert.Equal(7, rows.Length);
            Assert.All(rows, r => Assert.Equal(8, r.Split(',').Length));
            Assert.Contains(lines, l => l.StartsWith("# mark,3,", StringComparison.Ordinal) && l.EndsWith(",log: the brief is accepted", StringComparison.Ordinal));
            // The plane is added after three frames, so its body first moves in the fourth.
            Assert.Contains(lines, l => l.StartsWith("# mark,4,", StringComparison.Ordinal) && l.EndsWith(",first moving body", StringComparison.Ordinal));
            // The minus sign is part of the match: the process started before the statistics' time
            // zero.
            Assert.Contains(lines, l => l.StartsWith("# mark,0,-", StringComparison.Ordinal) && l.EndsWith(",process start", StringComparison.Ordinal));
        }
        finally { Directory.Delete(folder, true); }
    }
}
