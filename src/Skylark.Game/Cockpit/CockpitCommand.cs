namespace Skylark.Game.Cockpit;

/// <summary>
/// What a key or gamepad button does in the cockpit. Each is raised pressed and again released, except the four
/// stick directions, which the stick reads as its axes.
/// </summary>
public enum CockpitCommand
{
    StickBack,
    StickForward,
    StickLeft,
    StickRight,
    MouseTilt,
    ThrottleUp,
    ThrottleDown,
    EngineToggle,
    DoorLock,
    SeatbeltSign,
    LandingGear,
    DrivingGear,
    RadioTalk,
    ChatterMute,
    CameraView1,
    CameraView2,
    CameraView3,
    NextCamera,
    PreviousCamera,
    Pause,
    Help,
    KeyOverlay,
    Wipers,
}
