using Skylark.Engine.Core;
using Skylark.Engine.Rendering;

namespace Skylark.Game.World;

/// <summary>
/// The sequenced approach lights before a threshold: two parallel rows, lit but for a gap of three dark lights
/// that runs along them towards the runway one light every 0.08 s; a second gap runs <see cref="LightBDelay"/>
/// lights ahead of the first. Light i of one row pairs with light i of the other.
/// </summary>
public class ApproachLights : Behaviour
{
    public const string RowMismatchWarning = "The left and right landing light count does not match!";
    public const float StepTime = 0.08f;

    public static ApproachLights? Instance => Singleton<ApproachLights>.Instance;

    public List<Flare> LandingLightsLeft = [];
    public List<Flare> LandingLightsRight = [];
    public int TotalLights;
    public int CurLightA;
    public int CurLightB;
    public bool UseLightB = true;
    public int LightBDelay = 10;
    public float NextLightWaitTime;
    /// <summary>Metres from which every light of the rows shows.</summary>
    public int DistanceOverride = 7000;

    protected override void Awake()
    {
        Singleton<ApproachLights>.Claim(this);
        if (LandingLightsLeft.Count != LandingLightsRight.Count)
        {
            Log.Warning(RowMismatchWarning, this);
            Destroy(this);
            return;
        }
        TotalLights = LandingLightsLeft.Count;
        CurLightB = LightBDelay;
        foreach (var f in LandingLightsLeft) f.MaxVisibleDistance = DistanceOverride;
        foreach (var f in LandingLightsRight) f.MaxVisibleDistance = DistanceOverride;
    }

    protected override void OnDestroy() => Singleton<ApproachLights>.Release(this);

    protected override void Update()
    {
        if (TotalLights == 0) return;
        NextLightWaitTime += Time.DeltaTime;
        if (NextLightWaitTime < StepTime) return;
        NextLightWaitTime = 0f;
        Step(ref CurLightA);
        if (UseLightB) Step(ref CurLightB);
    }

    /// <summary>One step of the gap at <paramref name="p"/>: the light behind it comes back on, the three round it go dark, and it moves on one.</summary>
    private void Step(ref int p)
    {
        Set(p - 2, true);
        Set(p - 1, false);
        Set(p, false);
        Set(p + 1, false);
        p = Wrap(p + 1);
    }

    private void Set(int i, bool on)
    {
        i = Wrap(i);
        var l = LandingLightsLeft[i];
        var r = LandingLightsRight[i];
        l.Enabled = on;
        r.Enabled = on;
    }

    private int Wrap(int i) => ((i % TotalLights) + TotalLights) % TotalLights;
}
