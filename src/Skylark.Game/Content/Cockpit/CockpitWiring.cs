using Skylark.Game.CameraSound;
using Skylark.Game.Cockpit;
using Skylark.Game.Missions;
using Skylark.Game.World;

namespace Skylark.Game.Content.Cockpit;

/// <summary>
/// Connects the desktop's keys and gamepad buttons to the cockpit panel: each command goes through the same
/// switch or button a click would use, so the safety rules, sounds, lamps and the pictures all follow.
/// </summary>
public static class CockpitWiring
{
    public static void Connect(CockpitPanel panel)
    {
        var switches = panel.Switches;
        var buttons = panel.Buttons;
        void Flip(string name, bool pressed) { if (pressed) switches.FlipSwitch(name); }

        CockpitKeys.SetHandler(CockpitCommand.EngineToggle, down => buttons.SetButton("EngineToggle", down));
        CockpitKeys.SetHandler(CockpitCommand.DoorLock, down => Flip("door", down));
        CockpitKeys.SetHandler(CockpitCommand.SeatbeltSign, down => Flip("seatbelts", down));
        CockpitKeys.SetHandler(CockpitCommand.RadioTalk, down => buttons.SetButton("coms", down));
        CockpitKeys.SetHandler(CockpitCommand.ChatterMute, down => Flip("chatterToggle", down));
        // The pause button acts on release: a key press that could not pause (it closed the pause screen) is not
        // followed through when the key comes up.
        bool pauseArmed = false;
        CockpitKeys.SetHandler(CockpitCommand.Pause, down =>
        {
            if (down) pauseArmed = InGameMenu.Instance is { CanPause: true };
            if (!pauseArmed) return;
            if (!down) pauseArmed = false;
            buttons.SetButton("Pause", down);
        });
        CockpitKeys.SetHandler(CockpitCommand.Help, down => buttons.SetButton("Help", down));

        // The camera keys 1-3 belong to the view switcher itself; the panel's camera buttons go to it too.
        buttons.SwitchCameraView = view => CameraViewSwitcher.Instance?.SwitchToDockPoint(view);
        var frame = panel.Root.AddComponent<WindscreenFrame>();
        void FindPillars(Engine.Core.Transform t)
        {
            if (t.Name is "Left Pillar" or "Right Pillar") frame.Pillars.Add(t.GameObject);
            foreach (var child in t.Children) FindPillars(child);
        }
        FindPillars(panel.Root.Transform);

        // The wipers and the rain on the glass belong to the view from the seat too.
        frame.Pillars.Add(panel.WindscreenGlass.GameObject);
        var wipers = new WindscreenWipers { WindScreenWipers = panel.WiperBlades };
        panel.Manager.GameObject.AddComponent(wipers);
        var wiperSwitch = new WiperSwitch { WiperDial = panel.WiperDial, Wipers = wipers };
        panel.WiperKnob.GameObject.AddComponent(wiperSwitch);
        CockpitKeys.SetHandler(CockpitCommand.Wipers, down => { if (down) wiperSwitch.OnTap(); });
        panel.Manager.GameObject.AddComponent(new WindscreenDrops
        {
            Glass = panel.WindscreenGlass,
            DropTexture = Content.World.SkyBuilder.DropTexture,
            Wipers = wipers,
            BladePivots = [.. CockpitPanelBuilder.WiperPivots],
            BladeLength = CockpitPanelBuilder.WiperLength,
        });
        var shade = new CockpitNightShade();
        void FindBackdrop(Engine.Core.Transform t)
        {
            if (t.Name is "Left Pillar" or "Right Pillar" or "Header" or "Header Edge" or "Face" or "Coaming" or "Coaming Edge"
                && t.GameObject.GetComponent<Engine.UI.UiWidget>() is { } w) shade.Backdrop.Add(w);
            foreach (var child in t.Children) FindBackdrop(child);
        }
        FindBackdrop(panel.Root.Transform);
        panel.Manager.GameObject.AddComponent(shade);
        // The pause button brings up the pause screen over a flight in play, and takes it away again.
        buttons.TogglePauseScreen = () =>
        {
            if (PauseScreen.Instance is { IsShowing: true } screen) screen.OnResume();
            else InGameMenu.Instance?.RequestPause();
        };
    }
}
