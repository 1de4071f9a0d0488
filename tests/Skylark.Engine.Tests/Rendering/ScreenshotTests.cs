/*
 * Checks how screenshot paths are prepared and named, and where a failed screenshot is reported.
 * The failure tests run on a headless host that cannot save an image: without a callback the
 * problem ends up in ScreenshotError and the log, with one it goes to the callback instead.
 */
using Skylark.Engine.Core;
using Skylark.Engine.Rendering;

namespace Skylark.Engine.Tests.Rendering;

public class ScreenshotTests : IDisposable
{
    private readonly TestHost _t = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void AScreenshotWhoseFolderCannotBeMadeIsReportedNotThrown()
    {
        string file = Path.Combine(_t.DataFolder, "a-file");
        File.WriteAllText(file, "");
        // Prepare returns the problem, or null once the folder exists and the full path is set.
        Assert.NotNull(ScreenshotFile.Prepare(Path.Combine(file, "shots", "x.png"), out _)); // a file stands where the folder should be
        Assert.NotNull(ScreenshotFile.Prepare(_t.DataFolder, out _));                      // the path is a folder
        Assert.Null(ScreenshotFile.Prepare(Path.Combine(_t.DataFolder, "new", "x.png"), out string full));
        Assert.True(Directory.Exists(Path.GetDirectoryName(full)));
    }

    [Fact]
    public void AScreenshotThatFailsIsOneErrorLineAndTheFrameGoesOn()
    {
        var render = _t.Runtime.GetSystem<RenderSystem>()!;
        using var log = Log.Capture();
        render.RequestScreenshot(Path.Combine(_t.DataFolder, "x.png")); // the headless backend has nothing to save
        _t.Step();
        Assert.NotNull(render.ScreenshotError);
        // Single fails on a second warning or error, so the failure may be logged just once.
        var error = Assert.Single(log.Entries, e => e.Level >= LogLevel.Warning);
        Assert.Equal(LogLevel.Error, error.Level);
        _t.Step();
        // Two steps give two drawn frames, so the failed screenshot cost none.
        Assert.Equal(2, _t.Host.Render.FramesDrawn);
    }

    [Fact]
    public void ThePlayersScreenshotsAreNamedByTheirTimeAndNeverOverwriteOneAnother()
    {
        var taken = new DateTime(2027, 1, 2, 7, 5, 9);
        var existing = new HashSet<string>();
        string folder = Path.Combine(_t.DataFolder, ScreenshotFile.FolderName);
        // The set's Contains plays the part of the file check, so no files are needed; with the
        // time fixed, each later call collides and counts on to -2, then -3.
        string first = ScreenshotFile.NextPath(folder, taken, existing.Contains);
        Assert.Equal(Path.Combine(folder, "skylark-2027-01-02-07-05-09.png"), first);
        existing.Add(first);
        string second = ScreenshotFile.NextPath(folder, taken, existing.Contains);
        existing.Add(second);
        Assert.Equal("skylark-2027-01-02-07-05-09-2.png", Path.GetFileName(second));
        Assert.Equal("skylark-2027-01-02-07-05-09-3.png", Path.GetFileName(ScreenshotFile.NextPath(folder, taken, existing.Contains)));
    }

    [Fact]
    public void APlayersScreenshotThatFailsIsToldToItsCallerAndDoesNotFailTheRun()
    {
        var render = _t.Runtime.GetSystem<RenderSystem>()!;
        // A non-null start value tells the two wrong outcomes apart: it stays if the callback is
        // not called, and becomes null if the callback reports no problem.
        string? heard = "nothing yet";
        render.RequestScreenshot(Path.Combine(_t.DataFolder, "x.png"), problem => heard = problem);
        _t.Step();
        Assert.NotNull(heard);
        Assert.NotEqual("nothing yet", heard);
        Assert.Null(render.ScreenshotError);
    }
}
