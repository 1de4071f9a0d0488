using Skylark.Engine.Core;
using Skylark.Game.Flight;
using Skylark.Game.Missions;
using Skylark.Game.Content;

namespace Skylark.Game.Dev;

/// <summary>
/// Starts a flight on the test airfield the way the level manager starts a level, without a level: it marks
/// a flight as chosen and puts the plane on the runway (the plane places itself at the start point).
/// </summary>
public class AirfieldFlight : Behaviour
{
    public GameObject? Plane { get; private set; }

    protected override void Update()
    {
        if (Plane != null) return;
        var levels = LevelManager.Instance;
        if (levels != null) levels.HasSelectedOneLevel = true;
        Plane = Runtime.Current.Templates.Instantiate(PlaneTemplate.Name);
        if (levels != null) levels.PlaneInstance = Plane;
        Enabled = false;
    }

    /// <summary>The live plane controller, once the plane has been made.</summary>
    public static PlaneController? Controller => PlaneController.Instance;
}
