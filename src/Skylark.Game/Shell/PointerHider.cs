using Skylark.Engine.Core;
using Skylark.Engine.Input;
using Skylark.Engine.Platform;
using Skylark.Engine.UI;
using Skylark.Game.Missions;

namespace Skylark.Game.Shell;

/// <summary>
/// In flight the mouse pointer gets out of the way of the view: it hides after two seconds without moving and
/// comes back the moment the mouse moves or a button is pressed, and whenever the flight stops for a sheet or a menu.
/// </summary>
public class PointerHider : Behaviour
{
    public const float StillSeconds = 2f;

    private float _still;

    /// <summary>A flight is in play with nothing over it that wants the pointer.</summary>
    private static bool InFlight =>
        LevelManager.Instance is { Playing: true } && GameState.Instance is { Paused: false } && Ui.FocusScope == null;

    protected override void Update()
    {
        bool moved = Input.PointerDelta != System.Numerics.Vector2.Zero || Input.Wheel != 0f
            || Input.GetPointer(PointerButton.Left) || Input.GetPointer(PointerButton.Right);
        _still = NextStill(_still, InFlight, moved, Time.UnscaledDeltaTime);
        Screen.PointerVisible = _still < StillSeconds;
    }

    protected override void OnDisable() => Screen.PointerVisible = true;

    /// <summary>Seconds the pointer has been still in flight: counting up while it stays still, back to 0 when it moves or the flight stops.</summary>
    public static float NextStill(float still, bool inFlight, bool moved, float dt) =>
        !inFlight || moved ? 0f : Math.Min(still + dt, StillSeconds);
}
