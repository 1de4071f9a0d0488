using Skylark.Game.Shell;

namespace Skylark.Game.Missions;

/// <summary>
/// What the hint steps look at, read once a frame: the plane, the cockpit controls, the pilot's control method
/// and the distance to the destination. <see cref="T"/> is the time since the sequence's last hint change.
/// </summary>
public readonly record struct TutorialView
{
    public float T { get; init; }
    public bool OnGround { get; init; }
    /// <summary>In the plane's altitude units: 250 is shown to the pilot as 1000 feet.</summary>
    public float Altitude { get; init; }
    public bool DoorLocked { get; init; }
    public bool SeatbeltOn { get; init; }
    public bool LandingGearDown { get; init; }
    public bool EngineStarted { get; init; }
    public ControlMethod Control { get; init; }
    public bool NeverCompletedWithJoystick { get; init; }
    public bool InLandingArea { get; init; }
    /// <summary>The destination is near (the approach notice has been given), and very near.</summary>
    public bool Near { get; init; }
    public bool VeryNear { get; init; }
    public bool ForwardGear { get; init; }
    /// <summary>The throttle and landing-gear lever positions, 0 to 1 (the gear lever at 1 is gear up).</summary>
    public float Throttle { get; init; }
    public float GearLever { get; init; }
    /// <summary>The camera view showing, 1 to 3.</summary>
    public int CameraView { get; init; }
    public bool IntroOverlayActive { get; init; }
    /// <summary>Time this flight has spent off the ground, seconds.</summary>
    public float TimeOffGround { get; init; }

    public bool Airborne => !OnGround;
    public bool Tilt => Control == ControlMethod.Tilt;
    public bool Joystick => Control == ControlMethod.Joystick;
    public bool NewToJoystick => Joystick && NeverCompletedWithJoystick;
    /// <summary>The plane has been off the ground for three seconds in all, and is in the air now.</summary>
    public bool Flown3s => TimeOffGround >= 3f && Airborne;
    /// <summary>Down on the runway inside the landing area.</summary>
    public bool LandedInZone => InLandingArea && OnGround;
}

/// <summary>
/// One hint step: it waits for <see cref="Wait"/>, then shows its hint (if it has one) with its pointing
/// animations, and moves on when <see cref="Advance"/> holds, stopping <see cref="Stops"/>. The advance is
/// tested in the same frame as the show, so a step that is already done passes without its hint being seen.
/// </summary>
public sealed record HintStep(
    Func<TutorialView, bool> Wait,
    Func<TutorialView, string?> Hint,
    Func<TutorialView, int[]> Shows,
    int[] Stops,
    Func<TutorialView, bool> Advance);

/// <summary>A level's hint steps, in order; some run only while the tutorial is switched on.</summary>
public sealed record HintTable(bool OnlyWithTutorial, HintStep[] Steps);

/// <summary>The hint steps of every level and the reverse-taxi hints, as data.</summary>
public static class TutorialSteps
{
    private static readonly int[] None = [];

    /// <summary>A step with a fixed hint and its animations (an empty list: none).</summary>
    private static HintStep Step(Func<TutorialView, bool> wait, string hint, int[] animations, Func<TutorialView, bool> advance) =>
        new(wait, _ => hint, _ => animations, animations, advance);

    private static HintStep Step(Func<TutorialView, bool> wait, string hint, int animation, Func<TutorialView, bool> advance) =>
        Step(wait, hint, [animation], advance);

    private static HintStep Step(Func<TutorialView, bool> wait, string hint, Func<TutorialView, bool> advance) =>
        Step(wait, hint, None, advance);

    /// <summary>A step that shows nothing: it only waits for its moment.</summary>
    private static HintStep Silent(Func<TutorialView, bool> wait, Func<TutorialView, bool> advance) =>
        new(wait, _ => null, _ => None, None, advance);

    // ---------- texts shared by more than one table ----------

    public const string NotFacingRunway = "[000000]The plane is not facing the runway, you'll need to taxi the plane into position!\n\n[FF0000]Put the driving gear into reverse![-][-]";
    public const string SwitchToCamera3 = "[000000][FF0000]Switch to camera 3[-] to switch to the back of plane viewpoint![-]";
    public const string StartEngines = "[FF0000]Start the plane engines![-]";
    public const string SlowlyIncreaseThrottle = "[000000][FF0000]Slowly increase the throttle[-] to taxi the plane in the direction which the driving gear is set to![-]";
    public const string BackIntoForward = "[000000]Slide the driving gear back into forward gear [228822]when ready[-] to go forward again![-]";
    public const string NowUsingJoystick = "[000000]You're now using [FF0000]Joystick[-] controls!\n\nPull the Joystick down to takeoff![-]";

    public const string NotInLandingArea = "[FF0000]You are not in the landing area! Taxi the plane to the runway marked with lights![-]";

    /// <summary>The joystick hint of levels 2 and 3: a tilt pilot, or one who has finished a flight on the joystick, passes it at once.</summary>
    private static HintStep JoystickIntroduction() => Step(
        v => v.T >= 0.3f || v.Tilt || !v.NeverCompletedWithJoystick,
        NowUsingJoystick, 21,
        v => v.T >= 6f || v.Tilt || !v.NeverCompletedWithJoystick);

    /// <summary>The hints that guide a plane that has rolled off the runway on the ground back into position.</summary>
    public static readonly HintTable ReverseTaxi = new(false,
    [
        Step(v => v.T >= 0.5f, NotFacingRunway, 2, v => !v.ForwardGear),
        Step(v => v.T >= 0.5f, SwitchToCamera3, 17, v => v.T > 5f),
        Step(v => v.T >= 0.25f, StartEngines, 0, v => v.EngineStarted),
        Step(v => v.T >= 0.25f, SlowlyIncreaseThrottle, v => v.Throttle >= 0.2f),
        Step(v => v.T >= 4f, BackIntoForward, 14, v => v.T > 5f || v.ForwardGear),
    ]);

    private static readonly int[] TiltBack = [3], PullDown = [21];

    /// <summary>The first flight: from the engine start to the engine off on the island's runway.</summary>
    public static readonly HintTable Level1 = new(true,
    [
        Step(v => v.T >= 0.2f && !v.IntroOverlayActive,
            "[000000]We're flying to the nearby island, it's just a [FF0000]short flight straight ahead[-] to get you started![-]",
            v => v.T >= 4f),
        Step(v => v.T >= 0.3f,
            "[000000]When you're ready to begin!\n\n[FF0000]Tap the ignition to start the plane engines.[-][-]", 0,
            v => v.EngineStarted),
        Step(v => v.T >= 0.3f, "[000000]Next [FF0000]activate the cabin door lock.[-][-]", 7, v => v.DoorLocked),
        Step(v => v.T >= 0.3f,
            "[000000]Now we can start moving the plane!\n\n[FF0000]Slide the engine throttle upwards.[-][-]", 1,
            v => v.Throttle > 0.2f),
        Step(v => v.T >= 0.3f,
            "[000000]This is the [3F9F22]accelerometer[-]!\n\nIt shows the [FF0000]current speed of the plane.[-][-]", 15,
            v => v.T >= 3.6f),
        Step(v => v.T >= 0.3f,
            "[000000]This is the [3F9F22]Altimeter[-]!\n\nIt shows the [FF0000]plane altitude[-][-]", 16,
            v => v.T >= 3.6f),
        new(v => v.T >= 0.3f,
            v => v.Tilt
                ? "[000000][FF0000]Tilt your device back[-] when the [3F9F22]speedometer[-] reaches [FF0000]200 knots![-][-]"
                : "[000000][FF0000]Pull the joystick down[-] when the [3F9F22]speedometer[-] reaches [FF0000]200 knots![-][-]",
            v => v.Tilt ? TiltBack : PullDown,
            [3, 21],
            v => v.Airborne && v.Altitude >= 25f),
        new(v => v.T >= 0.3f,
            v => v.Tilt
                ? "[000000]Great job!\n\nKeep tilting back until you reach a safe altitude of atleast [FF0000]1000 feet[-]![-]"
                : "[000000]Great job!\n\nKeep pulling down until you reach a safe altitude of atleast [FF0000]1000 feet[-]![-]",
            _ => None, None,
            v => v.Altitude > 250f || v.Near),
        Step(v => v.T >= 0.5f || v.Near,
            "[000000][FF0000]Raise the landing gear![-]\n\nLeaving it lowered during flight will slow the plane!", 4,
            v => (v.GearLever >= 1f && v.T > 4.6f) || v.Near),
        Step(v => v.T >= 2f || v.Near,
            "[000000]For this flight we're [FF0000]flying to the island up ahead[-].[-]",
            v => v.T > 10f || v.Near),
        Silent(v => v.Near, _ => true),
        Step(v => v.T >= 1f,
            "[000000][FF0000]Approaching landing zone![-]\n\nSlow the plane to the [289A4A]green[-] zone on the speedometer![-]", 5,
            v => v.Throttle < 0.4f || v.LandedInZone),
        Step(v => v.T >= 0.5f,
            "[000000][FF0000]Lower the landing gear[-] in preperation for landing![-]", 6,
            v => v.LandingGearDown || v.LandedInZone),
        Step(v => v.VeryNear,
            "[000000]Your altitude is too high for landing! [FF0000]Lower your altitude to atleast 1000 feet![-][-]",
            v => v.Altitude <= 250f || v.LandedInZone),
        Step(v => v.T >= 1f && v.LandedInZone,
            "[000000]When the plane has [FF0000]stopped on the runway[-] stop the engines to end the level![-]", 0,
            v => !v.EngineStarted),
    ]);

    /// <summary>The second flight: the take-off on one's own, the seatbelt sign, the GPS arrow and the distance.</summary>
    public static readonly HintTable Level2 = new(true,
    [
        Step(v => v.T >= 0.3f,
            "[000000]Use what you've learned from your first flight to [FF0000]start the plane and take off[-]![-]",
            v => v.Throttle >= 0.1f),
        JoystickIntroduction(),
        Step(v => v.T >= 1f,
            "[000000]Using the seatbelt indicator is important for a high pilot rating!\n\n[228822]Tap the seatbelt light now![-][-]", 12,
            v => v.SeatbeltOn || v.Near || (v.TimeOffGround > 8f && v.Airborne)),
        Step(v => v.T >= 5f || v.Near,
            "[000000]Turn the seatbelt light on when making any large maneuvers!\n\n[FF0000]Your passengers don't want to be thrown around![-][-]",
            v => v.T > 15f || v.Near),
        Step(v => v.T >= 3f || v.Near,
            "[000000]Keeping seatbelts on [FF0000]too long while the plane is idle[-] will also make your passengers angry!\n\n[228822]Only keep the seatbelt light on when necessary![-][-]",
            v => v.T > 15f || v.Near),
        Step(v => v.T >= 2f || v.OnGround || v.Near,
            "[000000][FF0000]Follow the GPS arrow[-] to reach your destination.\n\n\n\n[-]", [9, 18],
            v => v.T > 8f || v.Near),
        Step(v => v.T >= 2f || v.Near,
            "[000000]This is the [FF0000]distance[-] from the destination airport.[-]", 19,
            v => v.T > 8f || v.Near),
        Step(v => v.T >= 2f || v.Near,
            "[000000]This is the [FF0000]altitude[-] of the plane.[-]", 20,
            v => v.T > 8f || v.Near),
    ]);

    /// <summary>The third flight: the camera views.</summary>
    public static readonly HintTable Level3 = new(true,
    [
        JoystickIntroduction(),
        Step(v => v.T >= 0.5f || v.Near,
            "[000000]The plane is equiped with cameras to give extra vision around the plane.\n\n[228822]These buttons switch between camera viewpoints![-][-]", 13,
            v => v.T > 11f || v.Near),
        Step(v => v.T >= 0.5f || v.Near,
            "[000000]Additional viewpoints can be helpful with [FF0000]landing[-], [FF0000]turning[-] or [FF0000]reversing[-] on the ground (taxiing)[-]",
            v => v.T > 9f || v.Near),
    ]);

    /// <summary>Level 4's waits are also over once the plane is near the destination or in the air.</summary>
    private static Func<TutorialView, bool> AtLeast(float seconds) => v => v.T >= seconds || v.Near || v.Airborne;

    private static readonly int[] LineUp = [22];

    /// <summary>The fourth flight, the taxi level: the plane starts facing away from the runway.</summary>
    public static readonly HintTable Level4 = new(true,
    [
        Step(AtLeast(0.5f), NotFacingRunway, 2, v => !v.ForwardGear || v.Near || v.Flown3s),
        Step(AtLeast(0.5f), SwitchToCamera3, 17, v => v.CameraView == 3 || v.Flown3s),
        Step(AtLeast(1f), StartEngines, 0, v => v.EngineStarted || v.Near || v.Flown3s),
        Step(AtLeast(1f), SlowlyIncreaseThrottle, 1, v => v.Throttle >= 0.2f || v.Near || v.Flown3s),
        new(v => v.T >= 0.3f,
            v => v.Joystick ? "[000000]Pull the [FF0000]joystick[-] to align the plane with the runway[-]" : null,
            v => v.Joystick ? LineUp : None,
            LineUp,
            v => v.T >= 5f || !v.Joystick),
        Step(AtLeast(4f), BackIntoForward, 14, v => v.T > 14f || v.Near || v.Flown3s),
        Silent(v => v.Airborne, _ => true),
        Step(v => v.T >= 15f || v.Near,
            "[000000][FF0000]Watch your fuel![-]\n\nCheck out the [0096EF]help menu[-] for tips on keeping your fuel consumption low![-]",
            v => v.T > 23f || v.Near),
    ]);

    /// <summary>Every later level: only the joystick hint, for a pilot new to the joystick.</summary>
    public static readonly HintTable OtherLevels = new(false,
    [
        Step(v => v.NewToJoystick && v.T >= 0.3f, NowUsingJoystick, 21, v => v.Airborne && v.Altitude >= 25f),
    ]);

    /// <summary>
    /// What part of a hint names a control, and the control: a hint showing without a pointing hand to carry the
    /// key cap shows the cap of the first control it names beside the hint line.
    /// </summary>
    private static readonly (string Words, Cockpit.CockpitCommand[] Controls)[] NamedControls =
    [
        ("start the plane engines", [Cockpit.CockpitCommand.EngineToggle]),
        ("stop the engines", [Cockpit.CockpitCommand.EngineToggle]),
        ("cabin door lock", [Cockpit.CockpitCommand.DoorLock]),
        ("engine throttle upwards", [Cockpit.CockpitCommand.ThrottleUp]),
        ("increase the throttle", [Cockpit.CockpitCommand.ThrottleUp]),
        ("Slow the plane", [Cockpit.CockpitCommand.ThrottleDown]),
        ("Tilt your device back", [Cockpit.CockpitCommand.StickBack]),
        ("Keep tilting back", [Cockpit.CockpitCommand.StickBack]),
        ("Pull the joystick down", [Cockpit.CockpitCommand.StickBack]),
        ("Pull the Joystick down", [Cockpit.CockpitCommand.StickBack]),
        ("Keep pulling down", [Cockpit.CockpitCommand.StickBack]),
        ("to align the plane with the runway", [Cockpit.CockpitCommand.StickLeft, Cockpit.CockpitCommand.StickRight]),
        ("Lower your altitude", [Cockpit.CockpitCommand.StickForward]),
        ("landing gear", [Cockpit.CockpitCommand.LandingGear]),
        ("seatbelt", [Cockpit.CockpitCommand.SeatbeltSign]),
        ("driving gear", [Cockpit.CockpitCommand.DrivingGear]),
        ("camera 3", [Cockpit.CockpitCommand.CameraView3]),
        ("switch between camera viewpoints", [Cockpit.CockpitCommand.CameraView1, Cockpit.CockpitCommand.CameraView2, Cockpit.CockpitCommand.CameraView3]),
        ("help menu", [Cockpit.CockpitCommand.Help]),
    ];

    /// <summary>The controls a hint names (its markup aside), or an empty list.</summary>
    public static Cockpit.CockpitCommand[] ControlsNamedBy(string hint)
    {
        if (hint.Length == 0) return [];
        foreach (var (words, controls) in NamedControls)
            if (hint.Contains(words, StringComparison.Ordinal)) return controls;
        return [];
    }

    /// <summary>The hint table of a level.</summary>
    public static HintTable ForLevel(int level) => level switch
    {
        1 => Level1,
        2 => Level2,
        3 => Level3,
        4 => Level4,
        _ => OtherLevels,
    };
}
