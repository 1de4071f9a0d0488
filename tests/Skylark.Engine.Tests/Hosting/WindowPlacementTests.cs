/*
 * Checks two steps of window placement: choosing where a window opens from a kept place and the
 * current monitors, and storing that place in the settings. The first half feeds
 * WindowPlacement.Resolve rectangles made up here, so no real display is involved. The second half
 * takes a place through Save and Load on a fresh SettingsStore.
 */
using Skylark.Engine.Core;
using Skylark.Engine.Hosting;
using Skylark.Engine.Storage;

namespace Skylark.Engine.Tests.Hosting;

public class WindowPlacementTests
{
    // A 1920×1080 primary monitor with a 1280×1024 one to its right.
    private static readonly DesktopRect Primary = new(0, 0, 1920, 1080), Right = new(1920, 0, 1280, 1024);

    /// <summary>
    /// Centring gives the fallback numbers: (1920-800)/2 = 560 and (1080-600)/2 = 240. At x 1800
    /// there are 120 pixels of title bar left on the primary monitor, which is enough; at 1900
    /// there are 20, which is not.
    /// </summary>
    public static TheoryData<string, int[], int[], int[]> Cases => new()
    {
        // what, kept x/y/w/h (empty: none), monitors (0: primary only, 1: both), opens at x/y/w/h/monitor
        { "on the second monitor", [2000, 100, 800, 600], [1], [2000, 100, 800, 600, 1] },
        { "the second monitor unplugged", [2000, 100, 800, 600], [0], [560, 240, 800, 600, 0] },
        { "title bar above the desktop", [100, -500, 800, 600], [1], [560, 240, 800, 600, 0] },
        { "mostly off the right edge, title bar still in reach", [1800, 100, 800, 600], [0], [1800, 100, 800, 600, 0] },
        { "only a sliver of the title bar in reach", [1900, 100, 800, 600], [0], [560, 240, 800, 600, 0] },
        { "larger than the primary monitor, and lost", [-5000, 0, 3000, 2000], [0], [0, 0, 1920, 1080, 0] },
        { "nothing kept", [], [1], [320, 180, 1280, 720, 0] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void AKeptPlaceThatNoMonitorShowsFallsBackToTheMiddleOfThePrimaryMonitor(string what, int[] kept, int[] monitors, int[] opens)
    {
        // The kept monitor index is 1 in every row, so a row that expects 0 proves the index is
        // worked out again from the position.
        WindowPlace? saved = kept.Length == 0 ? null : new WindowPlace(kept[0], kept[1], kept[2], kept[3], false, 1);
        DesktopRect[] desktop = monitors[0] == 1 ? [Primary, Right] : [Primary];
        var place = WindowPlacement.Resolve(saved, desktop, 1280, 720);
        Assert.True(new WindowPlace(opens[0], opens[1], opens[2], opens[3], false, opens[4]) == place, $"{what}: {place}");
    }

    [Fact]
    public void FullscreenIsKeptWhereverTheWindowOpens()
    {
        var lost = new WindowPlace(9000, 9000, 800, 600, true, 2);
        Assert.True(WindowPlacement.Resolve(lost, [Primary], 1280, 720).Fullscreen);
        // X 2000 lies within Right, so the stored index 2 gives way to 1.
        Assert.True(WindowPlacement.Resolve(lost with { X = 2000, Y = 0 }, [Primary, Right], 1280, 720) is { Fullscreen: true, Monitor: 1 });
    }

    [Fact]
    public void ThePlaceIsKeptWithTheStoredSettingsAndANonsenseSizeIsDropped()
    {
        var settings = new SettingsStore();
        Assert.Null(WindowPlacement.Load(settings));
        // A negative X is legal, as for a monitor left of the primary one, and must survive
        // storing.
        var place = new WindowPlace(-1200, 40, 1024, 768, true, 1);
        WindowPlacement.Save(settings, place);
        Assert.Equal(place, WindowPlacement.Load(settings));

        // Overwrites the width alone; the height stays 768, hence "3x768" in the warning.
        settings.SetInt(WindowPlacement.WidthKey, 3);
        using var log = Log.Capture();
        Assert.Null(WindowPlacement.Load(settings));
        Assert.True(log.Has(LogLevel.Warning, "3x768"));
    }
}
