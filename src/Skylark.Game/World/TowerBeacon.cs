/*
 * Adds up frame time in Update and, once the wait is over, has Switch disable the current flare
 * and enable the next.
 */
using Skylark.Engine.Core;
using Skylark.Engine.Rendering;

namespace Skylark.Game.World;

/// <summary>The control tower's ring light: one lit flare that steps round the ring every <see cref="TimeBetweenLightSwitch"/> seconds.</summary>
public class TowerBeacon : Behaviour
{
    public List<Flare> TowerLights = [];
    public float TimeBetweenLightSwitch = 0.25f;
    public int CurLight;
    public float NextLightWaitTime;

    protected override void Update()
    {
        if (TowerLights.Count == 0) return;
        NextLightWaitTime += Time.DeltaTime;
        if (NextLightWaitTime < TimeBetweenLightSwitch) return;
        NextLightWaitTime = 0f;
        Switch(CurLight, false);
        CurLight = (CurLight + 1) % TowerLights.Count;
        Switch(CurLight, true);
    }

    private void Switch(int i, bool on)
    {
        // The cast turns a negative index into a huge one, so one comparison rejects both ends, as
        // when the list has shrunk below CurLight.
        if ((uint)i >= (uint)TowerLights.Count) return;
        var f = TowerLights[i];
        f.Enabled = on;
    }
}
