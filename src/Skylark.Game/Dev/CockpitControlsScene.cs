using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Rendering;
using Skylark.Engine.UI;
using Skylark.Game.CameraSound;
using Skylark.Game.Cockpit;
using Skylark.Game.Content;
using Skylark.Game.Content.Cockpit;
using Skylark.Game.Flight;
using Skylark.Game.Missions;
using Skylark.Game.Shell;

namespace Skylark.Game.Dev;

/// <summary>
/// The test airfield seen from the pilot's seat with the flight controls (--scene cockpit-controls): the lever
/// console, the on-screen joystick (the joystick control is chosen when none is stored), the desktop keys and
/// tilt, and the key list on F1. Where the cockpit's switches and buttons are not in the scene, the engine,
/// door, seatbelt sign, radio, chatter mute and pause keys work the plane directly.
/// </summary>
public static class CockpitControlsScene
{
    public const string Name = "cockpit-controls";

    public static void Build()
    {
        AirfieldScene.BuildWorld();

        var camObj = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.FarClip = 20000f;
        cam.CullingMask = ~(Layers.Mask("UI") | (1 << GameLayers.Plane));
        camObj.Transform.Position = AirfieldScene.StartPosition;
        camObj.AddComponent<PilotSeat>();

        GameScene.BuildSoundHandler();
        var root = Ui.Root("UI Root");
        var cockpit = new GameObject("Cockpit");
        cockpit.AddComponent<CockpitManager>();
        cockpit.AddComponent<CockpitLightManager>();
        new GameObject("Level Events").AddComponent<LevelEvents>();
        GameScene.BuildFlightScreen(root);
        new GameObject("Level Manager").AddComponent<LevelManager>();
        var state = new GameObject("GameState").AddComponent<GameState>();
        state.MainCamera = cam;

        CockpitControlsBuilder.Build(root);
        var stand = new GameObject("Stand-in Cockpit Keys");
        stand.AddComponent<StandInCockpitKeys>();
        new GameObject("Airfield Flight").AddComponent<AirfieldFlight>();
    }

    /// <summary>Keeps the camera at the pilot's eye point of the plane.</summary>
    private sealed class PilotSeat : Behaviour
    {
        protected override void LateUpdate()
        {
            var eye = PlaneController.Instance?.CameraPointCockpit;
            if (eye == null) return;
            Transform.SetPositionAndRotation(eye.Position, eye.Rotation);
        }
    }

    /// <summary>Answers the commands whose cockpit switches and buttons this scene does not have, straight on the plane.</summary>
    private sealed class StandInCockpitKeys : Behaviour
    {
        protected override void Start()
        {
            var state = GameState.Instance;
            if (state != null && state.ControlMethod == ControlMethod.None) state.SetControlMethod("joystick");
            CockpitKeys.SetHandler(CockpitCommand.EngineToggle, pressed => { if (!pressed) Plane?.ToggleEngine(); });
            CockpitKeys.SetHandler(CockpitCommand.DoorLock, pressed => { if (pressed && Plane is { } p) p.SetDoorLocked(!p.IsDoorLocked, true); });
            CockpitKeys.SetHandler(CockpitCommand.SeatbeltSign, pressed => { if (pressed && Plane is { } p) p.SetSeatbeltSign(!p.IsSeatbeltOn, true); });
            CockpitKeys.SetHandler(CockpitCommand.RadioTalk, pressed => Plane?.ChangeComsState(pressed));
            CockpitKeys.SetHandler(CockpitCommand.ChatterMute, pressed => { if (pressed && GameState.Instance is { } s) s.ChatterMuted = !s.ChatterMuted; });
            CockpitKeys.SetHandler(CockpitCommand.Pause, pressed => { if (pressed && GameState.Instance is { } s) s.TogglePause(!s.Paused); });
        }

        private static PlaneController? Plane => PlaneController.Instance;
    }
}
