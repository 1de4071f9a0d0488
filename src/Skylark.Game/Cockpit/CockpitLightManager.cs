/*
 * Awake pairs two parallel lists into a name-to-lamp table, and every later switch, flash or query
 * goes through that table, so a lamp listed after Awake is not found.
 */
using Skylark.Engine.Core;

namespace Skylark.Game.Cockpit;

/// <summary>Turns the cockpit's named lamps on, off or flashing for everyone: switches, warnings and the fire state.</summary>
public class CockpitLightManager : Behaviour
{
    public static CockpitLightManager? Instance => Singleton<CockpitLightManager>.Instance;

    /// <summary>Entry i names lamp i.</summary>
    public List<string> LightNames = [];
    /// <summary>
    /// Matched to LightNames by index; null lamps and entries beyond the shorter list are skipped.
    /// </summary>
    public List<IndicatorLight?> Lights = [];

    /// <summary>
    /// Ordinal keys are case-sensitive: "firewarn" does not find "FireWarn".
    /// </summary>
    private readonly Dictionary<string, IndicatorLight> _byName = new(StringComparer.Ordinal);

    protected override void Awake()
    {
        Singleton<CockpitLightManager>.Claim(this);
        for (int i = 0; i < Lights.Count && i < LightNames.Count; i++)
            if (Lights[i] is IndicatorLight l && !_byName.TryAdd(LightNames[i], l))
                Log.Warning($"Light: {LightNames[i]} is listed twice; the first one is kept", this);
    }

    protected override void OnDestroy() => Singleton<CockpitLightManager>.Release(this);

    /// <summary>
    /// Returns null without logging for an unknown name, so IsOn reports such a lamp as off.
    /// </summary>
    public IndicatorLight? Find(string name) => _byName.GetValueOrDefault(name);

    public void SetLight(string name, bool state)
    {
        if (Find(name) is IndicatorLight l) l.SetLight(state);
        else Log.Warning($"Light: {name} was not found for SetLight!", this);
    }

    public void SetLightFlash(string name, float halfPeriod)
    {
        // An unknown name only logs, so a caller setting several lamps carries on with the rest.
        if (Find(name) is IndicatorLight l) l.SetFlashing(halfPeriod);
        else Log.Warning($"Light: {name} was not found for SetLightFlash!", this);
    }

    /// <summary>Whether the named lamp is lit or flashing.</summary>
    public bool IsOn(string name) => Find(name) is IndicatorLight l && (l.FlashIsActive || l.IsLit);
}
