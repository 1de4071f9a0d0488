/*
 * Drives the input system through the host's scripted device and reads it back through the static
 * facade. Scripted changes take effect at the next step, so each test follows the pattern of
 * script, step, assert. The facade has an alias because this namespace itself ends in Input, which
 * would hide the class of that name. ClickLatchTests is separate: it needs no host and searches
 * hand-built byte records.
 */
using System.Numerics;
using Skylark.Engine.Input;
using Skylark.Engine.UI;
using InputFacade = Skylark.Engine.Input.Input;

namespace Skylark.Engine.Tests.Input;

public class InputSystemTests : IDisposable
{
    private readonly TestHost _t = new();
    private ScriptedInput Script => _t.Host.Input;

    public void Dispose() => _t.Dispose();

    [Fact]
    public void AKeyGoesDownIsHeldAndGoesUpOnTheRightFrames()
    {
        // Press holds the key until Release. The down and up readings each last a single frame,
        // while GetKey stays true in between.
        Script.Press(Key.Space);
        _t.Step();
        Assert.True(InputFacade.GetKeyDown(Key.Space));
        Assert.True(InputFacade.GetKey(Key.Space));
        Assert.True(InputFacade.GetButtonDown("Jump"));
        _t.Step();
        Assert.False(InputFacade.GetKeyDown(Key.Space));
        Assert.True(InputFacade.GetKey(Key.Space));
        Script.Release(Key.Space);
        _t.Step();
        Assert.True(InputFacade.GetKeyUp(Key.Space));
        Assert.True(InputFacade.GetButtonUp("Jump"));
        Assert.False(InputFacade.GetKey(Key.Space));
        _t.Step();
        Assert.False(InputFacade.GetKeyUp(Key.Space));

        // Unlike Press, Tap lets go by itself: the key is no longer held one step later.
        Script.Tap(Key.Escape);
        _t.Step();
        Assert.True(InputFacade.BackPressed);
        _t.Step();
        Assert.False(InputFacade.GetKey(Key.Escape));
    }

    [Fact]
    public void ATapBetweenTwoFramesReadsAsDownAndUpInOneFrameWithoutBeingHeld()
    {
        // Press and release both fall between two frames. A system that only sampled the held
        // state would miss them, so both edges must be reported in one frame while the held state
        // stays false.
        Script.QuickTap(Key.Space);
        Script.QuickClick(Vector2.Zero, PointerButton.Right);
        _t.Step();
        Assert.True(InputFacade.GetKeyDown(Key.Space));
        Assert.True(InputFacade.GetKeyUp(Key.Space));
        Assert.False(InputFacade.GetKey(Key.Space));
        Assert.True(InputFacade.AnyKeyDown);
        Assert.True(InputFacade.GetButtonDown("Jump"));
        Assert.True(InputFacade.GetButtonUp("Jump"));
        _t.Step(); // the click follows in the next frame
        Assert.False(InputFacade.GetKeyDown(Key.Space));
        Assert.False(InputFacade.GetKeyUp(Key.Space));
        Assert.False(InputFacade.AnyKeyDown);
        Assert.True(InputFacade.GetPointerDown(PointerButton.Right));
        Assert.True(InputFacade.GetPointerUp(PointerButton.Right));
        Assert.False(InputFacade.GetPointer(PointerButton.Right));
        Assert.True(InputFacade.GetButtonDown("Fire2"));
        // Without an argument the call asks about a different button, so the right click must not
        // show here.
        Assert.False(InputFacade.GetPointerDown());
        _t.Step();
        Assert.False(InputFacade.GetPointerDown(PointerButton.Right));
        Assert.False(InputFacade.GetPointerUp(PointerButton.Right));
    }

    [Theory]
    [InlineData(new[] { Key.Left }, 0f, -1f, 0f)]
    [InlineData(new[] { Key.D }, 0f, 1f, 0f)]
    [InlineData(new[] { Key.Up, Key.S }, 0f, 0f, 0f)] // opposite keys cancel
    [InlineData(new[] { Key.W }, 0f, 0f, 1f)]
    [InlineData(new Key[0], 0.1f, 0f, 0f)]            // inside the stick's dead zone
    [InlineData(new Key[0], 0.6f, 0.6f, 0f)]
    [InlineData(new[] { Key.Left }, 0.6f, -1f, 0f)]   // keys win over the stick
    public void NamedAxesReadArrowsWasdAndTheLeftStick(Key[] held, float stickX, float horizontal, float vertical)
    {
        // In the table, a stick at 0.6 reads as 0.6, not rescaled from the edge of the dead zone.
        // With Left held as well the result is -1, not the sum of -0.4.
        foreach (var k in held) Script.Press(k);
        Script.ConnectGamepad();
        Script.SetGamepadAxis(GamepadAxis.LeftX, stickX);
        _t.Step();
        Assert.Equal(horizontal, InputFacade.GetAxisRaw("Horizontal"), 5);
        Assert.Equal(vertical, InputFacade.GetAxisRaw("Vertical"), 5);
    }

    [Fact]
    public void Fire2IsAltOrTheRightButtonOrGamepadB()
    {
        Script.ConnectGamepad();
        Script.SetGamepadButton(GamepadButton.B, true);
        _t.Step();
        Assert.True(InputFacade.GetButton("Fire2"));
        // The gamepad lets go and the mouse button goes down before the same step, so Fire2 must
        // stay held while its source changes.
        Script.SetGamepadButton(GamepadButton.B, false);
        Script.PointerDown(PointerButton.Right);
        _t.Step();
        Assert.True(InputFacade.GetButton("Fire2"));
        Script.PointerUp(PointerButton.Right);
        _t.Step();
        Assert.True(InputFacade.GetButtonUp("Fire2"));
        Assert.False(InputFacade.GetButton("Jump"));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1000, 1000)] // taller than the layout: more layout shows above and below
    [InlineData(2560, 720)]  // wider: more shows left and right
    public void ThePointerReadsTheSameLayoutPointAndDeltaOnAnyWindow(int width, int height)
    {
        _t.Host.Display.SetSize(width, height);
        // The first move sets a known starting point, so the delta after the second is (50, -20)
        // whatever the pointer's position was before.
        Script.MovePointer(new Vector2(-300, 200));
        _t.Step();
        Assert.Equal(-300f, InputFacade.PointerLayoutPosition.X, 3);
        Assert.Equal(200f, InputFacade.PointerLayoutPosition.Y, 3);
        Script.MovePointer(new Vector2(-250, 180));
        _t.Step();
        Assert.Equal(50f, InputFacade.PointerLayoutDelta.X, 3);
        Assert.Equal(-20f, InputFacade.PointerLayoutDelta.Y, 3);
        // The scale is the number of screen pixels per layout unit, so the pixel delta differs
        // between windows while the layout delta does not.
        float scale = UiLayout.Scale(width, height);
        Assert.Equal(50f * scale, InputFacade.PointerDelta.X, 3);
        // Screen pixels are counted from the bottom-left corner.
        Assert.Equal(height * 0.5f + 180f * scale, InputFacade.PointerPosition.Y, 3);
    }

    [Fact]
    public void AccelerationComesFromTheSourceElseTheGameFeedElseFlat()
    {
        _t.Step();
        Assert.Equal(new Vector3(0, 0, -1), InputFacade.Acceleration);
        // The feed is a function read as frames run, so the pointer move made after installing it
        // still counts.
        InputFacade.System.AccelerationFeed = () => new Vector3(InputFacade.PointerOffsetFromCentre, -1f);
        Script.MovePointer(new Vector2(320, 0)); // halfway to the right edge
        _t.Step();
        Assert.Equal(0.5f, InputFacade.Acceleration.X, 3);
        // The feed is still installed here, so this shows that a reading from the source takes
        // precedence over it.
        Script.SetAcceleration(new Vector3(0.2f, -0.7f, -0.7f));
        _t.Step();
        Assert.Equal(new Vector3(0.2f, -0.7f, -0.7f), InputFacade.Acceleration);
    }

    [Fact]
    public void TheSmoothedAxisRampsTowardTheKeyAndSnapsThroughTheCentre()
    {
        Script.Press(Key.Right);
        _t.Step(10); // 10 frames of 1/60 s at 3 units per second
        Assert.Equal(0.5f, InputFacade.GetAxis("Horizontal"), 2);
        // Forty frames at that rate would reach 2, so the exact 1 shows that the ramp stops at its
        // limit.
        _t.Step(30);
        Assert.Equal(1f, InputFacade.GetAxis("Horizontal"));
        Script.Release(Key.Right);
        Script.Press(Key.Left);
        _t.Step();
        // One frame moves the axis by 0.05. Ramping down from 1 would leave 0.95; snapping to the
        // centre first gives about -0.05, which the range allows.
        Assert.InRange(InputFacade.GetAxis("Horizontal"), -0.06f, 0f);
    }
}

public class ClickLatchTests
{
    /// <summary>A window record as the window library lays it out: a pointer's worth of fields, then the input fields at <paramref name="at"/>.</summary>
    private static byte[] Record(int at, int minWidth, int minHeight, int cursorMode = 0x00034001)
    {
        // The rest of the record stays zero, so only the ten integers written at the given offset
        // can match.
        var r = new byte[512];
        // Ten fields of four bytes each: at offset 104 they fill bytes 104 to 143.
        int[] fields = [minWidth, minHeight, -1, -1, -1, -1, 0, 0, 1, cursorMode];
        for (int i = 0; i < fields.Length; i++) BitConverter.TryWriteBytes(r.AsSpan(at + i * 4), fields[i]);
        return r;
    }

    [Fact]
    public void TheInputFieldsAreFoundOnlyWhereEveryKnownValueMatches()
    {
        var r = Record(104, 320, 240);
        BitConverter.TryWriteBytes(r.AsSpan(40), 320); // a decoy: the same minimum size with other fields after it
        // The decoy lies at a lower offset than the real fields, so a search from the start that
        // compared only the size would return 40. The zeros after it, where -1 is expected, rule
        // it out.
        BitConverter.TryWriteBytes(r.AsSpan(44), 240);
        Assert.Equal(104, ClickLatch.FindInputFields(r, 320, 240));
        Assert.Equal(-1, ClickLatch.FindInputFields(r, 640, 480));
        // One wrong field is enough to reject the place, even with the right size; -1 means
        // nothing was found.
        Assert.Equal(-1, ClickLatch.FindInputFields(Record(104, 320, 240, cursorMode: 7), 320, 240));
        Assert.Equal(-1, ClickLatch.FindInputFields(new byte[512], 320, 240));
    }
}
