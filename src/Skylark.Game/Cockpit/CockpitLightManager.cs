using Skylark.Engine.Core;

namespace Skylark.Game.Cockpit;

/// <summary>The cockpit's warning lights by name; the cockpit fills this in. This keeps each light's state.</summary>
public class CockpitLightManager : Behaviour
{
    public static CockpitLightManager? Instance => Singleton<CockpitLightManager>.Instance;

    /// <summary>Flash half-period per light that is on (0: steady).</summary>
    public readonly Dictionary<string, float> Lit = new(StringComparer.Ordinal);

    protected override void Awake() => Singleton<CockpitLightManager>.Claim(this);

    protected override void OnDestroy()
    {
        Singleton<CockpitLightManager>.Release(this);
    }

    public void SetLight(string LightName, bool State)
    {
        if (State) Lit[LightName] = 0f;
        else Lit.Remove(LightName);
    }

    public void SetLightFlash(string LightName, float FlashSpeed) => Lit[LightName] = FlashSpeed;

    public bool IsOn(string LightName) => Lit.ContainsKey(LightName);
}
