using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Hosting;
using Skylark.Engine.Mathematics;
using Skylark.Engine.Physics;
using Skylark.Engine.UI;
using Skylark.Game.Cockpit;
using Skylark.Game.Content;
using Skylark.Game.Dev;
using Skylark.Game.Flight;
using Skylark.Game.Shell;

namespace Skylark.Tools;

/// <summary>
/// Saves a picture of the cockpit (docs/cockpit-panel.png comes from here): the test airfield from the pilot's
/// seat, either standing on the runway or held in a climbing left turn with a few lamps lit.
/// Usage: CockpitShot OUT.png [WIDTHxHEIGHT] [ground|flight]. Needs a display (Xvfb will do).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string output = args.Length > 0 ? Path.GetFullPath(args[0]) : Path.GetFullPath("cockpit.png");
        var (width, height) = (1280, 720);
        if (args.Length > 1 && args[1].Split('x') is [var w, var h]) (width, height) = (int.Parse(w), int.Parse(h));
        bool flight = args.Length <= 2 || args[2] != "ground";
        string data = Path.Combine(Path.GetTempPath(), "skylark-cockpit-shot-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            using var host = new WindowHost(new HostOptions { DataFolder = data, Seed = 1, MaxFrames = 300, LogToFile = false },
                new WindowOptions { Width = width, Height = height, Screenshot = output });
            GameContent.Install(host.Runtime);
            CockpitScene.Register(host.Runtime);
            host.Runtime.LoadScene(CockpitScene.BuildIndex);
            if (flight) new GameObject("Director").AddComponent<InFlight>();
            return host.Run();
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    /// <summary>Holds the plane in a gentle climbing left turn over the field with some of the panel lit.</summary>
    private sealed class InFlight : Behaviour
    {
        private bool _set;

        protected override void Update()
        {
            var plane = PlaneController.Instance;
            // Wait until the plane has started and shown the cockpit.
            if (plane == null || CockpitManager.Instance is not { IsActive: true } cockpit) return;
            if (!_set)
            {
                _set = true;
                plane.ToggleEngine();
                CockpitSwitchManager.Instance!.SetSwitch("door", true, false);
                CockpitSwitchManager.Instance.SetSwitch("seatbelts", true, false);
                CockpitLightManager.Instance!.SetLight("lowalt", true);
                // The destination tracker writes this in a level; the airfield has no destination.
                var distance = cockpit.Cockpit!.GetComponentsInChildren<UiLabel>().First(l => l.GameObject.Name == "Distance Display Text");
                distance.Text = "4820 M";
                ThrottleLever.Instance!.Travel = new Vector2(0f, 0.7f);
                cockpit.FuelLevel = 0.18f;
            }
            plane.Crashed = true; // the flight model lets go; the pose below is held
            plane.Body!.Constraints = RigidbodyConstraints.FreezeAll;
            plane.Transform.Position = new Vector3(-250f, 95f, -900f);
            plane.Transform.Rotation = Frame.Euler(-6f, 20f, 14f);
            plane.OnGround = false;
            plane.Altitude = 95f;
            plane.EngineOutput = 0.72f;
        }
    }
}
