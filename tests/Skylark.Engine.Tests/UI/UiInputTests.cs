/*
 * Drives the UI with scripted pointer input and checks which widget receives each event, what it
 * reports, and how widgets are ordered and placed. A typical test builds widgets under the shared
 * root, queues pointer actions on the host's input, then steps frames so the queue plays out
 * before anything is asserted. A recorder on the widget's own object logs handler calls in arrival
 * order, which lets a test compare whole sequences. Positions and sizes are in layout units with
 * the origin at the middle of the window.
 */
using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.UI;

namespace Skylark.Engine.Tests.UI;

public class UiInputTests : IDisposable
{
    /// <summary>
    /// The field initialiser runs before the constructor body, so the host already exists when
    /// Ui.Root() builds the root. xUnit makes a new instance of the class for each test case, so no
    /// widgets carry over.
    /// </summary>
    private readonly TestHost _t = new();
    private readonly UiRoot _root;

    public UiInputTests()
    {
        _root = Ui.Root();
    }

    public void Dispose() => _t.Dispose();

    private sealed class Recorder : Behaviour, IPressHandler, ITapHandler, IDragHandler, IDragEndHandler
    {
        /// <summary>
        /// Kept apart from Recorder so that an ordinary target does not implement IScrollHandler;
        /// only an object given this component takes the wheel through the interface.
        /// </summary>
        public sealed class Scrolling : Behaviour, IScrollHandler
        {
            public float Notches;
            public void OnScroll(float notches) => Notches += notches;
        }
        public readonly List<string> Events = new();
        public Vector2 Dragged;
        public void OnPress(bool down) => Events.Add(down ? "press" : "release");
        public void OnTap() => Events.Add("tap");
        /// <summary>
        /// The movement is summed on each call, but "drag" is logged only once per recorder, so the
        /// expected sequence does not depend on how many frames the pointer moved. A second drag on
        /// the same recorder would add no second entry.
        /// </summary>
        public void OnDrag(UiDragEvent drag) { Dragged += drag.Delta; if (!Events.Contains("drag")) Events.Add("drag"); }
        public void OnDragEnd() => Events.Add("drag-end");
    }

    /// <summary>
    /// The recorder sits on the sprite's own GameObject, where the UI looks for handlers. With
    /// input set to false the sprite is still drawn but the pointer must pass through it.
    /// </summary>
    private (UiWidget Widget, Recorder Rec) Target(string name, Vector2 at, Vector2 size, int depth, bool input = true)
    {
        var w = Ui.Add<UiSprite>(_root, name, at, size, depth);
        w.AcceptsInput = input;
        return (w, w.GameObject.AddComponent<Recorder>());
    }

    [Fact]
    public void TheTopmostWidgetThatAcceptsInputGetsTheTap()
    {
        // Positions are centres: low spans x from -100 to 100, high from -50 to 150, and
        // decoration from -200 to 200 above both. So x = 60 lies in all three, while x = -80
        // misses high.
        var (_, low) = Target("low", Vector2.Zero, new(200, 200), depth: 1);
        var (_, high) = Target("high", new(50, 0), new(200, 200), depth: 2);
        var (_, decoration) = Target("decoration", Vector2.Zero, new(400, 400), depth: 5, input: false);

        _t.Host.Input.Click(new Vector2(60, 0)); // where both overlap
        // A click is only queued by the call above and plays out over several frames, so asserting
        // without these steps would find empty lists.
        _t.Step(3);
        Assert.Equal(["press", "release", "tap"], high.Events);
        Assert.Empty(low.Events);
        Assert.Empty(decoration.Events);

        _t.Host.Input.Click(new Vector2(-80, 0)); // only the low one is here
        _t.Step(3);
        Assert.Equal(["press", "release", "tap"], low.Events);
    }

    [Fact]
    public void EqualDepthsGoByTreeOrderAndHiddenWidgetsAreNotHit()
    {
        var (first, a) = Target("first", Vector2.Zero, new(100, 100), depth: 0);
        var (second, b) = Target("second", Vector2.Zero, new(100, 100), depth: 0);
        var ui = _t.Host.Runtime.GetSystem<UiSystem>()!;
        // With depth and place equal, the later sibling is drawn later and so is hit first.
        // HitTest is a plain query: it delivers no events, which the empty recorders confirm at
        // the end.
        Assert.Same(second, ui.HitTest(Vector2.Zero));
        second.Visible = false;
        Assert.Same(first, ui.HitTest(Vector2.Zero));
        // Hiding the widget and deactivating its object are separate switches, and either one must
        // take it out of hit testing. With both widgets out, the result is null rather than the
        // root.
        first.GameObject.SetActive(false);
        Assert.Null(ui.HitTest(Vector2.Zero));
        Assert.Empty(a.Events);
        Assert.Empty(b.Events);
    }

    [Fact]
    public void AWidgetThatAppearsOrRisesUnderAStillPointerIsTheOneHovered()
    {
        var ui = _t.Host.Runtime.GetSystem<UiSystem>()!;
        var (low, _) = Target("low", Vector2.Zero, new(200, 200), depth: 1);
        var (high, _) = Target("high", Vector2.Zero, new(200, 200), depth: 2);
        high.Visible = false;
        _t.Host.Input.MovePointer(Vector2.Zero);
        _t.Step(2);
        Assert.Same(low.GameObject, ui.HoveredObject);

        high.Visible = true; // a screen opens under the pointer, which does not move
        // No pointer movement is queued here, so this passes only if the hovered object is worked
        // out again when the widgets change, not just when the pointer moves.
        _t.Step();
        Assert.Same(high.GameObject, ui.HoveredObject);

        // Depth 3 lifts low above high's 2. DrawOrder lists widgets from back to front, so the new
        // top widget comes last.
        low.Depth = 3; // the same widgets, drawn in another order
        _t.Step();
        Assert.Same(low.GameObject, ui.HoveredObject);
        Assert.Equal([high, low], ui.DrawOrder());
    }

    /// <summary>The draw order is kept while the UI does not change: each kind of change must still show in it.</summary>
    [Theory]
    [InlineData("made")]
    [InlineData("disabled")]
    [InlineData("moved under a hidden panel")]
    [InlineData("destroyed")]
    [InlineData("put first")]
    public void EveryChangeToTheShownWidgetsReachesTheDrawOrder(string change)
    {
        var ui = _t.Host.Runtime.GetSystem<UiSystem>()!;
        var hidden = Ui.Panel(_root, "hidden", Vector2.Zero, new(10, 10));
        // An inactive panel is left out of the draw order itself, and anything parented under it
        // must drop out too.
        hidden.GameObject.SetActive(false);
        var (a, _) = Target("a", Vector2.Zero, new(100, 100), depth: 0);
        var (b, _) = Target("b", Vector2.Zero, new(100, 100), depth: 0);
        _t.Step(2);
        // Reading the order before the change gives the UI an order to keep. Without this read, an
        // order that had gone stale could not show up below.
        Assert.Equal([a, b], ui.DrawOrder());
        UiWidget[] expected;
        switch (change)
        {
            case "made":
                var (c, _) = Target("c", Vector2.Zero, new(100, 100), depth: 0);
                expected = [a, b, c];
                break;
            case "disabled":
                a.Enabled = false;
                expected = [b];
                break;
            case "moved under a hidden panel":
                b.Transform.SetParent(hidden.Transform);
                expected = [a];
                break;
            case "destroyed":
                Skylark.Engine.Core.GameObject.Destroy(a.GameObject);
                expected = [b];
                break;
            default:
                // Index 0 puts b ahead of its siblings, so b is drawn first and a ends on top,
                // although b was created later.
                b.Transform.SetSiblingIndex(0);
                expected = [b, a];
                break;
        }
        _t.Step();
        Assert.Equal(expected, ui.DrawOrder());
        // Hit testing must agree with drawing: the last widget drawn is the one under the pointer.
        // After "put first" the order is [b, a], so a is hit.
        Assert.Same(expected[^1], ui.HitTest(Vector2.Zero));
    }

    [Fact]
    public void AClickWithNoHoldTimeIsATap()
    {
        var (_, rec) = Target("button", Vector2.Zero, new(200, 100), depth: 0);
        _t.Host.Input.QuickClick(new Vector2(30, 10));
        // Press and release both fall before this single step, so one frame must deliver all three
        // events. The two further frames below show that none of them is repeated.
        _t.Step();
        Assert.Equal(["press", "release", "tap"], rec.Events);
        _t.Step(2);
        Assert.Equal(3, rec.Events.Count);
    }

    [Fact]
    public void ASecondPressInsideOneFrameEndsTheFirstBeforeItStarts()
    {
        var (_, rec) = Target("button", Vector2.Zero, new(200, 100), depth: 0);
        var script = _t.Host.Input;
        script.MovePointer(Vector2.Zero);
        script.PointerDown();
        _t.Step();
        // The button is down at both frame boundaries, so comparing only its state per frame would
        // miss the change. The first press must be finished, tap included, before the second is
        // reported.
        script.QuickRepress(); // up and down again between two frames
        _t.Step();
        Assert.Equal(["press", "release", "tap", "press"], rec.Events);
        script.PointerUp();
        _t.Step();
        Assert.Equal(["press", "release", "tap", "press", "release", "tap"], rec.Events);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(800, 800)]
    public void ADragReportsItsMovementInLayoutUnitsOnAnyWindow(int width, int height)
    {
        _t.Host.Display.SetSize(width, height);
        var (w, rec) = Target("lever", Vector2.Zero, new(100, 100), depth: 0);
        int dragged = 0;
        w.Dragged += _ => dragged++;
        _t.Host.Input.Drag(new Vector2(0, -20), new Vector2(0, 130), moveFrames: 10);
        // Ten moving frames plus room for the press and the release.
        _t.Step(14);
        Assert.Equal(["press", "drag", "release", "drag-end"], rec.Events);
        Assert.Equal(0f, rec.Dragged.X, 2);
        Assert.Equal(150f, rec.Dragged.Y, 2); // no tap after a drag, and nothing lost to the drag threshold
        // The count may fall one short of the ten moves because of the drag threshold, while the
        // summed distance must still be the full 150.
        Assert.True(dragged >= 9);
    }

    [Fact]
    public void ADragThatStartsOnARowScrollsTheListThatHoldsItAndDoesNotTapTheRow()
    {
        var list = Ui.Add<UiPanel>(_root, "list", Vector2.Zero, new(400, 300));
        list.AcceptsInput = true;
        var dragged = Vector2.Zero;
        int ended = 0;
        list.Dragged += e => dragged += e.Delta;
        list.DragEnded += () => ended++;
        var inner = Ui.Add<UiPanel>(list, "container", Vector2.Zero, new(400, 600));
        var row = Ui.Add<UiSprite>(inner, "row", Vector2.Zero, new(380, 50), depth: 1);
        row.AcceptsInput = true;
        var events = new List<string>();
        // The row listens for press, release and tap but not for dragging, so the drag has to
        // climb from the row through the container to the list.
        row.Pressed += () => events.Add("press");
        row.Released += () => events.Add("release");
        row.Tapped += () => events.Add("tap");

        _t.Host.Input.Drag(new Vector2(0, 0), new Vector2(0, 80), moveFrames: 8);
        _t.Step(12);
        Assert.Equal(80f, dragged.Y, 2);
        Assert.Equal(1, ended);
        Assert.Equal(["press", "release"], events); // pressed and released, never tapped

        _t.Host.Input.Click(Vector2.Zero); // a plain click still taps the row
        _t.Step(3);
        // The list is not cleared between gestures, so the first two entries belong to the drag
        // and the last three to the click.
        Assert.Equal(["press", "release", "press", "release", "tap"], events);
    }

    [Fact]
    public void TheWheelGoesToTheNearestWidgetUnderThePointerThatTakesIt()
    {
        var list = Ui.Add<UiPanel>(_root, "list", Vector2.Zero, new(400, 300));
        float listNotches = 0f;
        // Subscribing to Scrolled is what makes the list take the wheel. The row is hit first but
        // has no scroll handler, so the notches pass up to its parent.
        list.Scrolled += n => listNotches += n;
        var row = Ui.Add<UiSprite>(list, "row", Vector2.Zero, new(380, 50), depth: 1);
        row.AcceptsInput = true;
        var other = Ui.Add<UiSprite>(_root, "other", new(500, 0), new(100, 100));
        other.AcceptsInput = true;
        var own = other.GameObject.AddComponent<Recorder.Scrolling>();

        _t.Host.Input.MovePointer(Vector2.Zero);
        _t.Host.Input.Scroll(2f);
        _t.Step(3);
        Assert.Equal(2f, listNotches);

        _t.Host.Input.MovePointer(new Vector2(500, 0));
        _t.Host.Input.Scroll(-1f);
        _t.Step(3);
        // Comparing both totals shows that the second scroll reached only the other widget: the
        // list stays at 2 while the component receives -1.
        Assert.Equal((2f, -1f), (listNotches, own.Notches));
    }

    [Fact]
    public void ASliderFollowsThePointerAndSnapsToItsSteps()
    {
        var s = Ui.Slider(_root, Vector2.Zero, new Vector2(400, 20));
        // Five steps allow 0, 0.25, 0.5, 0.75 and 1. The pointer ends 260 of 400 units along,
        // which is 0.65, and the nearest step is 0.75.
        s.NumberOfSteps = 5;
        // Starts outside the slider's range, so the last assertion fails if the event is never
        // raised.
        float seen = -1;
        s.ValueChanged += v => seen = v;
        _t.Host.Input.Drag(new Vector2(-200, 0), new Vector2(60, 0), moveFrames: 5); // 65 % along
        _t.Step(8);
        Assert.Equal(0.75f, s.Value, 4);
        Assert.Equal(0.75f, seen, 4);
    }

    [Fact]
    public void AnchorsKeepWidgetsAtTheWindowEdges()
    {
        var corner = Ui.Add<UiSprite>(_root, "corner", Vector2.Zero, new(10, 10));
        corner.Anchor = UiAnchor.TopRight;
        corner.AnchorOffset = new Vector2(-20, -10);
        // The corner lies at half the window, (960, 360), and the offset brings the widget to
        // (940, 350). Resizing after the anchor is set makes the layout move a widget that is
        // already placed.
        _t.Host.Display.SetSize(1920, 720); // wider: the layout shows 1920 × 720 at scale 1
        _t.Step();
        Assert.Equal(new Vector3(940, 350, 0), corner.Transform.LocalPosition);
    }
}
