using Skylark.Engine.Core;
using Skylark.Game.CameraSound;

namespace Skylark.Game.World;

/// <summary>
/// The windscreen wipers: each sweep takes the blades out (a quarter turn) and back at <see cref="RotationSpeed"/>
/// sweeps per second, with the wiper sound at the start and at the turn; with an interval the blades rest that
/// long between sweeps, without one a running sweep finishes and they park.
/// </summary>
public class WindscreenWipers : Behaviour
{
    public const string TooFewBladesWarning = "Not enough Windscreen wipers defined for WindScreenWipers!";
    /// <summary>How far a blade turns at the end of its sweep, in degrees (clockwise).</summary>
    public const float SweepAngle = 90f;

    public static WindscreenWipers? Instance => Singleton<WindscreenWipers>.Instance;

    public float RotationSpeed { get; set; }
    public float RotationInterval { get; set; }
    public float RotationPercentage;
    public float TargetPercentage;
    public float TimeSinceLastClean;
    public List<GameObject> WindScreenWipers = [];

    /// <summary>Sweeps begun since the wipers were made.</summary>
    public int SweepsStarted { get; private set; }

    protected override void Awake()
    {
        Singleton<WindscreenWipers>.Claim(this);
        if (WindScreenWipers.Count < 2)
        {
            Log.Warning(TooFewBladesWarning, this);
            Destroy(this);
        }
    }

    protected override void OnDestroy() => Singleton<WindscreenWipers>.Release(this);

    /// <summary>Sets the speed and the rest between sweeps; an interval sweeps at once.</summary>
    public void SetWiperSpeed(float rotation, float interval)
    {
        RotationSpeed = rotation;
        RotationInterval = interval;
        TimeSinceLastClean = interval;
    }

    protected override void Update()
    {
        if (RotationSpeed <= 0f) return;
        if (RotationPercentage > 0f || TargetPercentage > 0f)
        {
            if (RotationPercentage == 0f || RotationPercentage == 1f)
            {
                if (RotationPercentage == 0f) SweepsStarted++;
                SoundHandler.Play(SoundHandler.Instance?.WindscreenClip, false, 1f);
            }
            float step = RotationSpeed * Time.DeltaTime;
            if (TargetPercentage >= 1f)
            {
                RotationPercentage += step;
                if (RotationPercentage >= 1f)
                {
                    RotationPercentage = 1f;
                    TargetPercentage = 0f;
                }
            }
            else
            {
                RotationPercentage -= step;
                if (RotationPercentage <= 0f)
                {
                    RotationPercentage = 0f;
                    TimeSinceLastClean = 0f;
                }
            }
            foreach (var blade in WindScreenWipers)
            {
                if (!blade.Alive()) continue;
                var e = blade.Transform.LocalEulerAngles;
                blade.Transform.LocalEulerAngles = e with { Z = -SweepAngle * RotationPercentage };
            }
        }
        else if (RotationInterval > 0f)
        {
            TimeSinceLastClean += Time.DeltaTime;
            if (TimeSinceLastClean >= RotationInterval) TargetPercentage = 1f;
        }
    }
}
