using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Input;
using Skylark.Engine.Rendering;
using Skylark.Game.World;

namespace Skylark.Game.FreeFlight;

/// <summary>
/// One free flight: it sets the chosen sky and rain once the weather has woken, keeps the readout (time in the
/// air and on the ground, distance flown over the ground, landings: a main wheel touching down after the aircraft
/// has been airborne), notices a crash, and pauses (Escape or P, or the pause menu's buttons) by stopping the clock.
/// </summary>
public class FreeFlightSession : Behaviour
{
    public static FreeFlightSession? Instance => Singleton<FreeFlightSession>.Instance;

    public FreeFlightPlane.Parts Plane = null!;
    public FreeFlightSetup Setup = FreeFlightSetup.Default;
    public FreeFlightPilot? Pilot;
    /// <summary>Seconds with no wheel on the ground before the aircraft counts as airborne.</summary>
    public float AirborneAfter = 1f;
    /// <summary>While paused the still world is drawn every this many frames (the pause menu over it is drawn every frame).</summary>
    public int PausedRedrawInterval = 8;

    public float FlightTime { get; private set; }
    public float Distance { get; private set; }
    public int Landings { get; private set; }
    public bool Airborne { get; private set; }
    public bool Crashed { get; private set; }
    public bool Paused { get; private set; }
    /// <summary>The pause menu shows and hides with this.</summary>
    public event Action<bool>? PauseChanged;

    private float _offGround;
    private int _frames, _resumedFrame = -1;
    private AirframeContact? _contact;

    protected override void Awake() => Singleton<FreeFlightSession>.Claim(this);
    protected override void OnDestroy() => Singleton<FreeFlightSession>.Release(this);

    protected override void Start()
    {
        _contact = Plane.Root.GetComponent<AirframeContact>() ?? Plane.Root.AddComponent<AirframeContact>();
        _contact.Crashed += _ => Crashed = true;
        // An air start has been flying a while already.
        Airborne = Setup.Start == FreeFlightStart.Air;
    }

    protected override void Update()
    {
        // The weather once every part of it has woken (as the missions set theirs).
        if (++_frames == 2) WeatherManager.Instance?.SetWeather(Setup.Daylight, Setup.Raining, Setup.RainStrength);
        // The title draws its backdrop only now and then; a flight every frame, a paused one now and then again.
        if (Runtime.Current.GetSystem<RenderSystem>() is { } render) render.WorldRedrawInterval = Paused ? PausedRedrawInterval : 1;
        // Escape or P (or Start) pauses; while paused the menu's own back key (Escape, B) resumes, and P does too.
        if (Time.FrameCount == _resumedFrame) return; // the key that resumed is not a new pause
        if (!Paused && (FreeFlightKeys.Pressed(FreeFlightCommand.Pause) || Input.GetGamepadButtonDown(GamepadButton.Start))) SetPaused(true);
        else if (Paused && (Input.GetKeyDown(Key.P) || Input.GetGamepadButtonDown(GamepadButton.Start))) SetPaused(false);
    }

    public void SetPaused(bool paused)
    {
        if (paused == Paused) return;
        Paused = paused;
        if (!paused) _resumedFrame = Time.FrameCount;
        Time.TimeScale = paused ? 0f : 1f;
        PauseChanged?.Invoke(paused);
    }

    /// <summary>The same flight again from its start.</summary>
    public void Restart() => FreeFlightScene.Start(Setup);

    protected override void FixedUpdate()
    {
        float dt = Time.DeltaTime;
        FlightTime += dt;
        var v = Plane.Aircraft.Body.Velocity;
        Distance += new Vector2(v.X, v.Z).Length() * dt;
        var gear = Plane.Gear;
        bool mains = (gear.LeftMain?.IsGrounded ?? false) || (gear.RightMain?.IsGrounded ?? false);
        if (gear.OnGround) _offGround = 0f;
        else
        {
            _offGround += dt;
            if (_offGround >= AirborneAfter) Airborne = true;
        }
        if (Airborne && mains && !Crashed)
        {
            Landings++;
            Airborne = false;
        }
    }
}
