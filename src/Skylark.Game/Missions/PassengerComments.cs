/*
 * Holds the report's wording as fixed tables and does no choosing or scoring itself. In the nested
 * tables the outer index is the grade, from best to worst, and the inner entries are
 * interchangeable wordings of that grade. CabinRadio and Damage have one wording per grade, so
 * there the single index is the grade. Position carries the meaning: adding or moving a row
 * changes which grade a comment stands for. The percentage is only text here, so a changed penalty
 * has to be edited in each wording of its row, as the three entries marked (-5%) show.
 */
namespace Skylark.Game.Missions;

/// <summary>What the passengers say in the pilot report, row by row of each judgement, best row first.</summary>
public static class PassengerComments
{
    /// <summary>
    /// Five wordings of one verdict, not five grades: unlike CabinRadio and Damage, the order here
    /// ranks nothing. They name no percentage and are wholly in red, [FF0000], where the graded
    /// comments start in black, [000000]. Each colour tag needs its own closing [-]. One is enough
    /// here, but a comment with a penalty opens [AD0000] inside the black and so ends in [-][-];
    /// dropping one would leave a colour open. The array reference is readonly but its elements are
    /// not, so code that reads these tables shares them and must not write to them.
    /// </summary>
    public static readonly string[] BellyLanding =
    [
        "[FF0000]What was the pilot thinking?!? Landed without lowering the landing gear![-]",
        "[FF0000]Extremely dangerous! The pilot landed the plane without lowering the landing gear![-]",
        "[FF0000]The pilot didn't lower the landing gear when landing![-]",
        "[FF0000]Insane pilot! They landed the plane without lowering the landing gear!![-]",
        "[FF0000]Why did the pilot land the plane without lowering the landing gear?!?[-]",
    ];

    /// <summary>Seatbelt sign, more time turning without it than flying level with it: up to 10 s, 20 s, 30 s, beyond.</summary>
    public static readonly string[][] TurnsWithoutSeatbelt =
    [
        [
            "[000000]Very comfortable flight, excellent piloting![-]",
            "[000000]Calm gentle flight, very good piloting![-]",
            "[000000]Perfect flight![-]",
        ],
        [
            "[000000]Seatbelt indicator should have been used more, it got a little bumpy but wasn't too bad. [AD0000](-5%)[-][-]",
            "[000000]Seatbelt light wasn't used enough, didn't expect some bumps. [AD0000](-5%)[-][-]",
            "[000000]Pilot needs to use the seatbelt light more, had some unexpected bumps. [AD0000](-5%)[-][-]",
        ],
        [
            "[000000]I wasn't given a chance to fasten my seatbelt at all before the pilot constantly pulled the plane around! [AD0000](-15%)[-][-]",
            "[000000]Very bumpy flight and the seatbelt light wasn't used much at all! [AD0000](-15%)[-][-]",
            "[000000]Passengers being thrown around the cabin, the pilot needs to use the seatbelt light when making sharp turns! [AD0000](-15%)[-][-]",
        ],
        [
            "[000000]This flight was terrible! The pilot could barely fly the plane and didn't turn on the seatbelt light before deciding to almost roll the plane over!! [AD0000](-25%)[-][-]",
            "[000000]Extremely bumpy flight, terrible experience. The seatbelt light wasn't used at all to warn us of the constant turns [AD0000](-25%)[-][-]",
            "[000000]Very unpleasant flight! No seatbelt light warning before sharp turns throwing passengers around the plane. [AD0000](-25%)[-][-]",
        ],
    ];

    /// <summary>Seatbelt sign, at least as much time level with it as turning without it: up to 30 s, 40 s, beyond.</summary>
    public static readonly string[][] LevelWithSeatbelt =
    [
        [
            "[000000]Amazingly smooth flight with a brilliant pilot![-]",
            "[000000]Smooth flight with amazing piloting![-]",
            "[000000]Relaxing gentle flight![-]",
        ],
        [
            "[000000]Pilot decided to keep the seatbelt light on for too long! [AD0000](-3%)[-][-]",
            "[000000]My feet fell asleep from sitting too long! The seatbelt light shouldn't be on if the plane is steady! [AD0000](-3%)[-][-]",
            "[000000]Would have liked the seatbelt light to be off more when the plane was stable. [AD0000](-3%)[-][-]",
        ],
        [
            "[000000]What was the pilot doing? The seatbelt light was kept on for way too long! [AD0000](-10%)[-][-]",
            "[000000]The seatbelt light was on for most the flight! [AD0000](-10%)[-][-]",
            "[000000]Couldn't use the toilets because the seatbelt light was on for most the flight for no reason.. [AD0000](-10%)[-][-]",
        ],
    ];

    /// <summary>Low flight: up to 5 s, 10 s, 20 s, beyond.</summary>
    public static readonly string[][] LowFlight =
    [
        ["[000000]Great flight![-]", "[000000]Nice flight[-]", "[000000]Good piloting.[-]"],
        [
            "[000000]The pilot needs to be careful of flying too low in future! [AD0000](-2%)[-][-]",
            "[000000]The plane dipped a little low, it got pretty scary. [AD0000](-2%)[-][-]",
            "[000000]Pilot needs to be careful of their altitude, dipped a little too low. [AD0000](-2%)[-][-]",
        ],
        [
            "[000000]The pilot flew way too low! [AD0000](-7%)[-][-]",
            "[000000]Pilot was flying too low for a lot of the flight! [AD0000](-7%)[-][-]",
            "[000000]Pilot was pretty dangerous flying at extremely low altitude. [AD0000](-7%)[-][-]",
        ],
        [
            "[000000]Constant low flying.. This pilot is not safe to fly a plane! [AD0000](-15%)[-][-]",
            "[000000]Very dangerous piloting! The plane was at a low altitude constantly! [AD0000](-15%)[-][-]",
            "[000000]Constant low altitude, the pilot should fly the plane a lot higher! [AD0000](-15%)[-][-]",
        ],
    ];

    /// <summary>Terrain warnings: up to 10 s, 20 s, 40 s, beyond.</summary>
    public static readonly string[][] NearTerrain =
    [
        ["[000000]Enjoyable flight![-]", "[000000]Took good care of keeping clear of terrain.[-]", "[000000]Great piloting.[-]"],
        [
            "[000000]Pilot flew a little too close to the terrain a few times.. [AD0000](-10%)[-][-]",
            "[000000]Pilot flew the plane pretty close to the terrain. [AD0000](-10%)[-][-]",
            "[000000]Pilot needs to keep the plane clear of terrain. [AD0000](-10%)[-][-]",
        ],
        [
            "[000000]The pilot is not fit to fly! Almost crashed the plane several times during the flight! [AD0000](-20%)[-][-]",
            "[000000]Dangerous pilot! Flew way too close to terrain risking a crash! [AD0000](-20%)[-][-]",
            "[000000]Flew extremely close to the ground! [AD0000](-20%)[-][-]",
        ],
        [
            "[000000]Extremely unsafe piloting! Constantly flying us near or toward terrain throughout the flight! [AD0000](-35%)[-][-]",
            "[000000]Very dangerous piloting! Flew extremely close to terrain and almost crashed several times! [AD0000](-35%)[-][-]",
            "[000000]Not fit to pilot this plane, almost crashed several times! [AD0000](-35%)[-][-]",
        ],
    ];

    /// <summary>Cabin radio: 6 s or more, 3 s, 1 s, any, none.</summary>
    public static readonly string[] CabinRadio =
    [
        "[000000]Extremely friendly pilot, gave frequent communication about the flight![-]",
        "[000000]Would have liked to know about the plane arrival time via comms. [AD0000](-1%)[-][-]",
        "[000000]Wanted more feedback from the pilot about arrival time and weather. [AD0000](-3%)[-][-]",
        "[000000]Very little pilot interaction! Would have liked to know the arrival time. [AD0000](-5%)[-][-]",
        "[000000]No pilot interaction! No information of arrival time or weather! (Use the Comms to talk with your passengers!) [AD0000](-7%)[-][-]",
    ];

    /// <summary>The plane's condition: 0.9 or better, 0.7, 0.5, 0.25, worse.</summary>
    public static readonly string[] Damage =
    [
        "[000000]The pilot did a great job of landing the plane smoothly![-]",
        "[000000]The landing was a little bumpy, the pilot should be more careful not to damage the plane! [AD0000](-3%)[-][-]",
        "[000000]The plane is pretty damaged, the pilot needs to land the plane more gentle and remember to lower the landing gear.. [AD0000](-5%)[-][-]",
        "[000000]The plane is in need of serious repair, the pilot was very dangerous scraping and bumped the ground a lot.. [AD0000](-8%)[-][-]",
        "[000000]The pilot was insane! The plane is wrecked from their constant crashing and scraping of the plane! [AD0000](-10%)[-][-]",
    ];
}
