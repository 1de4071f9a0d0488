using Skylark.Engine.Core;

namespace Skylark.Game.Cockpit;

/// <summary>The cockpit model and its instruments; the cockpit fills this in. The plane shows it and reads the fuel.</summary>
public class CockpitManager : Behaviour
{
    public static CockpitManager? Instance => Singleton<CockpitManager>.Instance;

    /// <summary>Fuel in the tank, 0 empty to 1 full.</summary>
    public float FuelLevel = 1f;
    public bool CockpitShown { get; private set; }

    protected override void Awake() => Singleton<CockpitManager>.Claim(this);

    protected override void OnDestroy()
    {
        Singleton<CockpitManager>.Release(this);
    }

    public void ShowCockpit(bool state) => CockpitShown = state;
}
