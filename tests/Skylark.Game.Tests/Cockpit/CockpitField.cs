using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Input;
using Skylark.Engine.UI;
using Skylark.Game.Cockpit;
using Skylark.Game.Content;
using Skylark.Game.Dev;
using Skylark.Game.Flight;
using Skylark.Game.Missions;
using Skylark.Game.Shell;

namespace Skylark.Game.Tests.Cockpit;

/// <summary>The test airfield with the flight controls built, the plane on the runway, and what the player's hands do.</summary>
public sealed class CockpitField : IDisposable
{
    public const int SceneIndex = 150;

    public TestHost T { get; } = new();
    public Runtime Runtime => T.Runtime;
    public ScriptedInput Input => T.Host.Input;

    public CockpitField(ControlMethod method = ControlMethod.None)
    {
        GameContent.Install(Runtime);
        Runtime.SceneBuilders.Register(SceneIndex, CockpitControlsScene.Name, CockpitControlsScene.Build);
        Runtime.LoadScene(SceneIndex);
        Assert.True(T.Host.StepUntil(() => PlaneController.Instance is { IsControllable: true } && LevelManager.Instance is { Playing: true }, 60));
        State.ControlMethod = method;
        Step(5);
    }

    public PlaneController Plane => PlaneController.Instance!;
    public GameState State => GameState.Instance!;
    public static ThrottleLever Throttle => ThrottleLever.Instance!;
    public static LandingGearLever LandingGear => LandingGearLever.Instance!;
    public static DrivingGearLever DrivingGear => DrivingGearLever.Instance!;
    public static OnScreenJoystick Joystick => OnScreenJoystick.Instance!;

    public void Step(int frames = 1) => T.Step(frames);
    public void Seconds(double s) => T.Host.StepSeconds(s);

    /// <summary>Steps until every queued click, drag and key tap has played out, and one frame more.</summary>
    public void Settle()
    {
        T.Host.StepUntil(() => Input.PendingSteps == 0, 600);
        Step();
    }

    /// <summary>Engine running and cabin door locked, as the cockpit's switches would leave them.</summary>
    public void EngineAndDoor(bool engine = true, bool door = true)
    {
        if (State.EngineStarted != engine) Plane.ToggleEngine();
        Plane.SetDoorLocked(door, false);
    }

    /// <summary>Puts the plane in the air, flying level along the runway.</summary>
    public void Airborne()
    {
        var p = Plane;
        p.Transform.Position = new Vector3(0f, 300f, 0f);
        p.Body!.Velocity = p.Transform.Forward * 40f;
        p.OnGround = false;
        Step(3);
    }

    public static Vector2 Centre(UiWidget w)
    {
        var c = w.LayoutCorners();
        return (c[0] + c[1] + c[2] + c[3]) / 4f;
    }

    /// <summary>Where a lever's handle shows on screen (layout units).</summary>
    public static Vector2 Handle(CockpitLever lever) => Centre(lever.LeverObject!.GetComponent<UiWidget>()!);

    /// <summary>Presses at a point, moves by <paramref name="by"/> (layout units) and lets go.</summary>
    public void Drag(Vector2 from, Vector2 by, int frames = 10)
    {
        Input.Drag(from, from + by, frames);
        Settle();
    }

    /// <summary>Holds a key for a number of seconds, then lets it go.</summary>
    public void Hold(Key key, double seconds)
    {
        Input.Press(key);
        Seconds(seconds);
        Input.Release(key);
        Step();
    }

    public void Tap(Key key)
    {
        Input.Tap(key);
        Settle();
    }

    public void Dispose() => T.Dispose();
}
