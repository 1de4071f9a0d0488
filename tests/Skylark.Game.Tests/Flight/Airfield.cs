using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Game.Cockpit;
using Skylark.Game.Content;
using Skylark.Game.Flight;
using Skylark.Game.Shell;
using Skylark.Game.Dev;

namespace Skylark.Game.Tests.Flight;

/// <summary>The test airfield built headless with the plane on the runway, and what a pilot does with it.</summary>
public sealed class Airfield : IDisposable
{
    public TestHost T { get; } = new();
    public Runtime Runtime => T.Runtime;

    public Airfield(string scene = AirfieldScene.Name)
    {
        GameContent.Install(Runtime);
        Runtime.LoadScene(Runtime.SceneBuilders.IndexOf(scene));
        T.Host.StepUntil(() => PlaneController.Instance is { IsControllable: true }, 30);
        Step(10);
        // The field's destination is its own runway: its approach counts as announced, so that notice never
        // takes the status line from what a test is watching.
        if (Skylark.Game.Missions.DestinationTracker.Instance is { } tracker) tracker.NearLevelEnd = tracker.SuperNearLevelEnd = true;
    }

    public PlaneController Plane => PlaneController.Instance!;
    public GameState State => GameState.Instance!;

    public void Step(int frames = 1) => T.Step(frames);
    public void Seconds(double s) => T.Host.StepSeconds(s);
    public bool Until(Func<bool> condition, double maxSeconds) => T.Host.StepUntil(condition, (int)(maxSeconds * 60));

    /// <summary>Engine on, door locked, throttle at <paramref name="throttle"/>.</summary>
    public void Ready(float throttle = 1f)
    {
        if (!State.EngineStarted) Plane.ToggleEngine();
        Plane.SetDoorLocked(true, true);
        Throttle(throttle);
    }

    public static void Throttle(float y) => ThrottleLever.Instance!.Travel = new Vector2(0f, y);

    public static void Stick(bool pull = false, bool push = false, bool left = false, bool right = false, float amount = 1f)
    {
        ControlInput.DownPressed = pull;
        ControlInput.UpPressed = push;
        ControlInput.LeftPressed = left;
        ControlInput.RightPressed = right;
        ControlInput.VerticalAmount = pull || push ? amount : 0f;
        ControlInput.HorizontalAmount = left || right ? amount : 0f;
    }

    /// <summary>Puts the plane in the air at a place, level, flying along its nose at a speed ratio.</summary>
    public void Airborne(Vector3 position, float speedRatio, float enginePercent, float heading = 0f)
    {
        var p = Plane;
        p.Transform.Position = position;
        p.Transform.Rotation = Skylark.Engine.Mathematics.Frame.Euler(0f, heading, 0f);
        p.Body!.Velocity = p.Transform.Forward * (speedRatio * p.MaxSpeed / (p.Body.Mass * 40f));
        p.Body.AngularVelocity = Vector3.Zero;
        p.EngineOutput = enginePercent;
        p.OnGround = false;
        p.ForwardSpeed = speedRatio * p.MaxSpeed;
        p.Altitude = position.Y;
    }

    /// <summary>Whether the mixer's source for a clip is playing.</summary>
    public static bool Playing(Skylark.Engine.Audio.AudioClip? clip) =>
        Skylark.Game.CameraSound.SoundHandler.Sources?.Any(s => s != null && s.Clip == clip && s.IsPlaying) ?? false;

    public static Skylark.Game.CameraSound.SoundHandler Sounds => Skylark.Game.CameraSound.SoundHandler.Instance!;

    /// <summary>The text on the bottom line of the message display.</summary>
    public static string BottomMessage => Skylark.Game.Missions.MessageDisplay.Instance?.StatusLabel?.Text ?? "";

    /// <summary>Flies the plane down onto the runway at a steady sink rate (m/s) until the wheels touch, then lets it run.</summary>
    public void TouchDown(float sink, float speedRatio = 0.5f, double afterwards = 1.0)
    {
        var p = Plane;
        Airborne(new Vector3(0f, p.Transform.Position.Y + 0.4f, -200f), speedRatio, 0.7f);
        Until(() =>
        {
            if (p.OnGround || p.Crashed) return true;
            var v = p.Body!.Velocity;
            p.Body.Velocity = new Vector3(v.X, -sink, v.Z);
            return false;
        }, 5);
        Seconds(afterwards);
    }

    /// <summary>Hands the body trigger a contact with <paramref name="other"/> as its enter call-back would.</summary>
    public static void Enter(GameObject other) => BodyTrigger.Instance!.Touch(other);

    public void Dispose() => T.Dispose();
}
