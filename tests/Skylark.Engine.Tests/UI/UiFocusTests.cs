/*
 * Drives keyboard and gamepad focus in UiSystem on a headless host. A test builds screens with
 * Screen and Button, sends input through Press or Pad, and then reads FocusedWidget, the buttons'
 * focus state and the names collected in _taps. Focus is worked out as frames run, so a test must
 * step the host after building or changing widgets before it checks. A panel takes the keys
 * through its FocusScope flag, and depth decides which of several such panels is on top.
 */
using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Input;
using Skylark.Engine.Rendering;
using Skylark.Engine.UI;

namespace Skylark.Engine.Tests.UI;

public class UiFocusTests : IDisposable
{
    /// <summary>
    /// Field initializers run in textual order, so the host and its runtime exist before Ui.Root()
    /// is called. Keep this field first.
    /// </summary>
    private readonly TestHost _t = new();
    private readonly UiRoot _root = Ui.Root();
    /// <summary>
    /// Button names in the order they were tapped, so a test can check both which button reacted
    /// and how often.
    /// </summary>
    private readonly List<string> _taps = new();

    public void Dispose() => _t.Dispose();

    private UiSystem System => _t.Runtime.GetSystem<UiSystem>()!;

    /// <summary>
    /// Makes a full-size panel that claims the keys. Between overlapping screens the one with the
    /// greater depth gets them.
    /// </summary>
    private UiPanel Screen(string name, int depth)
    {
        var p = Ui.Panel(_root, name, Vector2.Zero, new Vector2(1280, 720), depth);
        p.FocusScope = true;
        return p;
    }

    /// <summary>
    /// Positions are relative to the middle of the screen with y pointing up, so (0, 100) lies
    /// above (0, -100).
    /// </summary>
    private UiButton Button(UiPanel screen, string name, Vector2 at)
    {
        var b = Ui.Button(screen, name, at, new Vector2(160, 50), depth: screen.Depth + 1);
        b.Clicked += () => _taps.Add(name);
        return b;
    }

    private void Press(Key key)
    {
        _t.Host.Input.Tap(key);
        _t.Step(2);
    }

    /// <summary>
    /// Holds the button for one frame and releases it for another, so that a later call counts as a
    /// new press.
    /// </summary>
    private void Pad(GamepadButton button)
    {
        _t.Host.Input.SetGamepadButton(button, true);
        _t.Step();
        _t.Host.Input.SetGamepadButton(button, false);
        _t.Step();
    }

    [Fact]
    public void ArrowsMoveToTheNearestButtonThatWayAndEnterTapsIt()
    {
        var s = Screen("menu", 10);
        var top = Button(s, "top", new(0, 100));
        var left = Button(s, "left", new(-200, 0));
        var right = Button(s, "right", new(200, 0));
        var bottom = Button(s, "bottom", new(0, -100));
        s.DefaultFocus = bottom;
        _t.Step();
        Assert.Same(bottom, System.FocusedWidget);
        Assert.False(bottom.ShowsFocus); // no ring until the keys are used

        // From bottom at (0, -100), the side buttons are 100 up but 200 across, while top is 200
        // straight up.
        Press(Key.Up);
        Assert.Same(top, System.FocusedWidget); // straight up beats the nearer buttons off to the sides
        Press(Key.Down);
        Press(Key.Left);
        Assert.Same(left, System.FocusedWidget);
        // The check follows the second press, so it holds whether the first goes straight across
        // or stops at top or bottom on the way.
        Press(Key.Right);
        Press(Key.Right);
        Assert.Same(right, System.FocusedWidget);
        Assert.True(right.ShowsFocus);
        Press(Key.Enter);
        Press(Key.Space);
        Assert.Equal(["right", "right"], _taps);
        Press(Key.Right); // nothing further right: the focus stays
        Assert.Same(right, System.FocusedWidget);
    }

    [Fact]
    public void TabStepsThroughTheButtonsInReadingOrderAndWraps()
    {
        var s = Screen("menu", 10);
        var a = Button(s, "a", new(-100, 50));
        var b = Button(s, "b", new(100, 50));
        var c = Button(s, "c", new(0, -50));
        c.IsEnabled = false; // disabled buttons are skipped
        _t.Step();
        // With no DefaultFocus set, the first button in reading order gets the focus.
        Assert.Same(a, System.FocusedWidget);
        Press(Key.Tab);
        Assert.Same(b, System.FocusedWidget);
        Press(Key.Tab);
        Assert.Same(a, System.FocusedWidget);
        // Shift is pressed and not released, so it is still down when Tab is tapped. Stepping back
        // from a, the first button, wraps round to b.
        _t.Host.Input.Press(Key.LeftShift);
        Press(Key.Tab);
        Assert.Same(b, System.FocusedWidget);
    }

    [Fact]
    public void TabFollowsButtonsThatMoveOrChangeWhileTheScreenStaysUp()
    {
        var s = Screen("menu", 10);
        var a = Button(s, "a", new(-100, 50));
        var b = Button(s, "b", new(100, 50));
        var c = Button(s, "c", new(0, -50));
        _t.Step();
        Assert.Same(a, System.FocusedWidget);
        // c moves up between a and b: it now comes second in reading order.
        c.Transform.LocalPosition = new Vector3(0, 50, 0);
        _t.Step();
        Press(Key.Tab);
        Assert.Same(c, System.FocusedWidget);
        Press(Key.Tab);
        Assert.Same(b, System.FocusedWidget);
        // Disabled, it is left out; enabled again, it is back in its place.
        c.IsEnabled = false;
        // With c out of the order, b is the last button and Tab wraps to a.
        Press(Key.Tab);
        Assert.Same(a, System.FocusedWidget);
        Press(Key.Tab);
        Assert.Same(b, System.FocusedWidget);
        c.IsEnabled = true;
        Press(Key.Tab);
        Assert.Same(a, System.FocusedWidget);
        Press(Key.Tab);
        Assert.Same(c, System.FocusedWidget);
        // A screen that stops being a scope leaves the keys to the game at once.
        s.FocusScope = false;
        _t.Step();
        Assert.Null(System.FocusedWidget);
    }

    [Fact]
    public void TheGamepadWorksTheTopmostScreenAndBGoesBack()
    {
        _t.Host.Input.ConnectGamepad();
        var under = Screen("under", 10);
        var hidden = Button(under, "under", new(0, 0));
        var over = Screen("over", 20);
        var yes = Button(over, "yes", new(-100, 0));
        var no = Button(over, "no", new(100, 0));
        int backs = 0;
        // The handler hides the screen itself, which is what hands the focus to the screen below.
        over.Back += () => { backs++; over.GameObject.SetActive(false); };
        _t.Step();
        Assert.Same(yes, System.FocusedWidget);

        // Moves from yes to no, so the A press that follows must tap no.
        Pad(GamepadButton.DPadRight);
        Pad(GamepadButton.A);
        Assert.Equal(["no"], _taps);
        Pad(GamepadButton.B);
        Assert.Equal(1, backs);
        _t.Step();
        Assert.Same(hidden, System.FocusedWidget); // the screen below takes the keys over
        Assert.False(no.HasFocus);
    }

    [Fact]
    public void WithNoScreenUpTheKeysAreLeftToTheGame()
    {
        // The button sits directly on the root, outside any focus scope, so Enter must neither
        // focus nor tap it.
        var b = Ui.Button(_root, "loose", Vector2.Zero, new Vector2(100, 40));
        b.Clicked += () => _taps.Add("loose");
        _t.Step();
        Press(Key.Enter);
        Assert.Null(System.FocusedWidget);
        Assert.Null(Ui.FocusScope);
        Assert.Empty(_taps);
    }

    [Fact]
    public void AButtonLooksDifferentWhenHoveredFocusedAndPressed()
    {
        var s = Screen("menu", 10);
        var b = Button(s, "b", Vector2.Zero);
        b.Color = new Color(0.2f, 0.5f, 0.3f);
        _t.Step();
        var normal = b.FaceColor;
        _t.Host.Input.MovePointer(Vector2.Zero);
        _t.Step();
        var hover = b.FaceColor;
        _t.Host.Input.PointerDown();
        _t.Step();
        var pressed = b.FaceColor;
        _t.Host.Input.PointerUp();
        // Well outside the button, which reaches 80 by 25 from the centre, so the hover look
        // cannot mix with the focus look.
        _t.Host.Input.MovePointer(new Vector2(500, 300));
        _t.Step();
        Press(Key.Tab);
        var focused = b.FaceColor;

        // Sums the channels into one brightness figure. Hover and focus must be brighter than
        // normal and pressed darker, with hover and focus more than 0.05 apart so that a player
        // can tell them from each other.
        static float Light(Color c) => c.R + c.G + c.B;
        Assert.True(Light(hover) - Light(normal) > 0.2f);
        Assert.True(Light(normal) - Light(pressed) > 0.2f);
        Assert.True(Light(focused) - Light(normal) > 0.1f && b.ShowsFocus);
        Assert.True(MathF.Abs(Light(hover) - Light(focused)) > 0.05f);
    }
}
