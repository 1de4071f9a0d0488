/*
 * Drives the flight logbook's list through simulated input and direct calls, then reads back its
 * scroll offset, its highlight and its scroll bar. The constructor opens the level select in a
 * fresh game world, highlights flight 1 and puts the list at its top, and each test starts from
 * there. Input is only queued on the test host, so a test has to step frames before it asserts.
 * The singletons read here belong to the world held in the first field, which has to exist before
 * they are fetched and is disposed after each test.
 */
using System.Numerics;
using Skylark.Engine.Input;
using Skylark.Engine.UI;
using Skylark.Game.Missions;

namespace Skylark.Game.Tests.Missions;

public class LogbookScrollTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the world exists when the singletons
    /// are read. With 21 flights unlocked, the key test can walk down to flight 20.
    /// </summary>
    private readonly GameWorld _w = new(s => s.SetInt("HighestUnlockedLevel", 21));
    private readonly LevelManager _m;
    private readonly LogbookScroller _scroller;

    /// <summary>
    /// xUnit constructs the class anew for each test case, so no scroll or highlight carries over.
    /// The two frames at the end let the layout settle before a test asks where a row is.
    /// </summary>
    public LogbookScrollTests()
    {
        _m = LevelManager.Instance!;
        MainMenu.Instance!.ShowLevelSelect();
        _m.HighlightLevel(1, true);
        _scroller = LogbookScroller.Instance!;
        _scroller.SetScrollPos(1);
        _w.Step(2);
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Averages two opposite corners of the row's layout. Levels count from 1 and rows from 0. The
    /// point is valid only for the current scroll, so take it again after the list has moved.
    /// </summary>
    private Vector2 RowCentre(int level)
    {
        var c = _m.LevelRows[level - 1].LayoutCorners();
        return (c[0] + c[2]) / 2f;
    }

    /// <summary>
    /// Flight n fills the strip from (n - 1) to n row heights, so flight 3 needs the view to cover
    /// 2 to 3 rows. The 0.01 absorbs float rounding.
    /// </summary>
    private bool WhollyInView(int level) =>
        (level - 1) * _scroller.RowHeight >= _scroller.Scroll - 0.01f &&
        level * _scroller.RowHeight <= _scroller.Scroll + _scroller.ViewHeight + 0.01f;

    [Fact]
    public void ADragThatStartsOnAnEntryScrollsTheListWithoutSelectingTheEntry()
    {
        var from = RowCentre(3);
        _w.T.Host.Input.Drag(from, from + new Vector2(0, 200), moveFrames: 10);
        // The drag takes 10 frames to play out, and the other four leave time for the release.
        _w.Step(14);
        Assert.InRange(_scroller.Scroll, 150f, _scroller.MaxScroll);
        Assert.Equal(1, _m.StoredLastHighlighted);
        Assert.True(_m.GameObject.ActiveSelf); // no brief opened
    }

    [Fact]
    public void TheWheelOverTheListScrollsItAnEntryANotch()
    {
        _w.T.Host.Input.MovePointer(RowCentre(2));
        // A negative wheel value moves down the list: -3 gives an offset of three rows, and the +1
        // below takes it back to two.
        _w.T.Host.Input.Scroll(-3f);
        _w.Step(3);
        Assert.Equal(3 * _scroller.RowHeight, _scroller.Scroll, 2);
        _w.T.Host.Input.Scroll(1f);
        _w.Step(3);
        Assert.Equal(2 * _scroller.RowHeight, _scroller.Scroll, 2);
    }

    [Fact]
    public void TheKeysKeepTheHighlightedFlightInView()
    {
        // Flight 1 is already highlighted, so the first Down lands on 2. Checking after each key
        // catches an entry that is out of view only briefly.
        for (int level = 2; level <= 20; level++)
        {
            _w.T.Host.Input.Tap(Key.Down);
            _w.Step(2);
            Assert.Equal(level, _m.StoredLastHighlighted);
            Assert.True(WhollyInView(level), $"flight {level} out of view at scroll {_scroller.Scroll}");
        }
        _w.T.Host.Input.MovePointer(RowCentre(20));
        _w.T.Host.Input.Scroll(20f); // the wheel may take the list away from it…
        _w.Step(3);
        Assert.Equal(0f, _scroller.Scroll);
        _w.T.Host.Input.Tap(Key.Up); // …the next key brings the highlight back into view
        _w.Step(2);
        Assert.Equal(19, _m.StoredLastHighlighted);
        Assert.True(WhollyInView(19));
    }

    [Theory]
    [InlineData(40, 27)] // past the last entry scrolls as for the 27th
    [InlineData(2, 1)] // the first three leave the list at its top
    [InlineData(3, 1)]
    public void SetScrollPosClampsLikeItsNeighbour(int asked, int sameAs)
    {
        _scroller.SetScrollPos(sameAs);
        float expected = _scroller.Scroll;
        // Moving to 10 in between makes the second call do the work; otherwise a call that did
        // nothing would pass.
        _scroller.SetScrollPos(10);
        _scroller.SetScrollPos(asked);
        Assert.Equal(expected, _scroller.Scroll);
    }

    [Theory]
    [InlineData(4f, 0)] // a slow flick stops where it was let go
    [InlineData(12f, 48)] // 12 / 15 = 0.8 s of coasting, at 60 frames a second
    public void AFlickCoastsForItsSpeedOverTheDecay(float delta, int framesCoasting)
    {
        _scroller.SetScrollPos(1);
        _scroller.OnDrag(delta);
        _scroller.OnDragEnd();
        int frames = 0;
        // The cap of 600 frames turns endless coasting into a failed range check instead of a hung
        // test.
        while (_scroller.IsCoasting && frames < 600) { _w.Step(); frames++; }
        Assert.InRange(frames, Math.Max(0, framesCoasting - 2), framesCoasting + 2);
        Assert.Equal(0f, _scroller.LastDelta);
    }

    [Fact]
    public void EveryEntryNamesItsRouteFromTheLevelsOwnFile()
    {
        for (int level = 1; level <= LevelManager.LastLevel; level++)
        {
            var data = Skylark.Game.Content.World.LevelCatalog.Get(level)!;
            string route = Skylark.Game.World.AirportList.ByCode(data.Start.Airport).Name + " \u2192 " + Skylark.Game.World.AirportList.ByCode(data.Destination.Airport).Name;
            Assert.Contains(_m.LevelRows[level - 1].GameObject.GetComponentsInChildren<UiLabel>(), l => l.Text == route);
        }
        Assert.Equal("Skylark Field \u2192 Gull Island", LogbookEntry.RouteOf(1));
        // One past the last level has no route, and the answer is an empty text, not an exception.
        Assert.Equal("", LogbookEntry.RouteOf(LevelManager.LastLevel + 1));
    }

    [Fact]
    public void TheScrollBarsThumbFollowsTheListFromTopToBottom()
    {
        var thumb = _scroller.Thumb!;
        Assert.InRange(_scroller.ThumbTravel, 1f, _scroller.ViewHeight - 1f);
        // The thumb's position is measured from the middle of its track with Y upwards, so the top
        // is plus half the travel and the bottom minus half.
        Assert.Equal(_scroller.ThumbTravel / 2f, thumb.LocalPosition.Y, 3);
        _scroller.OnWheel(-3f);
        float third = thumb.LocalPosition.Y;
        Assert.True(third < _scroller.ThumbTravel / 2f && third > -_scroller.ThumbTravel / 2f);
        _scroller.SetScrollPos(LevelManager.LastLevel);
        Assert.Equal(-_scroller.ThumbTravel / 2f, thumb.LocalPosition.Y, 3);
    }
}
