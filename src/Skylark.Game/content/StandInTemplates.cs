using Skylark.Engine.Core;
using Skylark.Game.Flight;

namespace Skylark.Game.Content;

/// <summary>
/// Templates the levels and the plane will replace: each level is an empty "lev_N" holder and the plane a
/// bare object whose controller registers with the level manager, so the whole shell can be flown through.
/// </summary>
public static class StandInTemplates
{
    public static void Register(Runtime rt)
    {
        for (int n = 1; n <= Missions.Menu_LevelSelect_NGUI.LastLevel; n++)
        {
            string name = "lev_" + n;
            if (!rt.Templates.Contains(name)) rt.Templates.Register(name, () => new GameObject(name));
        }
        if (!rt.Templates.Contains("NewPlane"))
            rt.Templates.Register("NewPlane", () =>
            {
                var plane = new GameObject("NewPlane") { Layer = Layers.Motorcycle };
                plane.AddComponent<Motorcycle_Controller>();
                return plane;
            });
    }
}
