/*
 * Builds the cockpit panel alone, without a plane, and checks it from outside: which controls it
 * holds, how they answer the game state and the mouse, and where they lie at several window sizes.
 * Each test makes its own CockpitRig, which installs the content, builds and shows the panel and
 * runs one frame. The rig has to come first, since the tests then reach the switch, button and
 * lamp managers through their static Instance. Changes made afterwards are followed by stepped
 * frames before anything is asserted.
 */
using System.Numerics;
using Skylark.Engine.UI;
using Skylark.Game.Cockpit;
using Skylark.Game.Content.Cockpit;

namespace Skylark.Game.Tests.Cockpit;

public class CockpitPanelBuilderTests
{
    [Fact]
    public void ThePanelCarriesEveryNamedSwitchButtonAndLampAndTheManagersKnowThem()
    {
        using var rig = new CockpitRig();
        // The lists overlap on purpose: "coms" is a switch, a button and a lamp at once, so names
        // need to be unique only within one kind.
        string[] switches = ["door", "seatbelts", "chatterToggle", "coms", "firewarn", "engfire", "lowalt", "highalt", "batttemp"];
        string[] buttons = ["SwitchCam1", "SwitchCam2", "SwitchCam3", "Pause", "Help", "EngineToggle", "coms"];
        string[] lights = ["door", "seatbelts", "coms", "lowalt", "highalt", "firewarn", "engfire", "batttemp", "stall", "engine"];
        // Both sides are sorted, so build order is free, but a missing, extra or doubled name
        // fails.
        Assert.Equal(switches.Order(), rig.Panel.SwitchNames.Order());
        Assert.Equal(buttons.Order(), rig.Panel.ButtonNames.Order());
        Assert.Equal(lights.Order(), rig.Panel.LightNames.Order());
        Assert.All(switches, n => Assert.Same(rig.Panel.Switch(n), CockpitSwitchManager.Instance!.Find(n)));
        Assert.All(buttons, n => Assert.Same(rig.Panel.Button(n), CockpitButtonManager.Instance!.Find(n)));
        Assert.All(lights, n => Assert.Same(rig.Panel.Light(n), CockpitLightManager.Instance!.Find(n)));
    }

    [Fact]
    public void TheEngineLampIsLitWhileTheEngineRuns()
    {
        using var rig = new CockpitRig();
        var lights = CockpitLightManager.Instance!;
        rig.Step(2);
        Assert.False(lights.IsOn(CockpitManager.EngineLamp));
        // Only the state is set here; the lamp has to follow it, both on and off, within two
        // frames.
        rig.State.EngineStarted = true;
        rig.Step(2);
        Assert.True(lights.IsOn(CockpitManager.EngineLamp));
        rig.State.EngineStarted = false;
        rig.Step(2);
        Assert.False(lights.IsOn(CockpitManager.EngineLamp));
    }

    [Fact]
    public void EverySwitchFlipsAndEveryButtonGoesInUnderTheMouse()
    {
        using var rig = new CockpitRig();
        foreach (var name in rig.Panel.SwitchNames)
        {
            var s = rig.Panel.Switch(name);
            // The lever must stay the switch's first child, and zero rotation is its "on" pose.
            var lever = s.Transform.GetChild(0);
            Cockpits.Press(rig.T, Cockpits.Widget(s));
            Assert.True(s.IsOn, name);
            Assert.Equal(Vector3.Zero, lever.LocalEulerAngles);
            Cockpits.Release(rig.T);
            Assert.True(s.IsOn, name); // the release does not flip it back
            rig.T.Click(Cockpits.Widget(s));
            Assert.False(s.IsOn, name);
        }
        foreach (var name in rig.Panel.ButtonNames)
        {
            var b = rig.Panel.Button(name);
            Cockpits.Press(rig.T, Cockpits.Widget(b));
            Assert.True(b.IsDown, name);
            Cockpits.Release(rig.T);
            Assert.False(b.IsDown, name);
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1280, 800)]
    [InlineData(960, 720)]
    [InlineData(1680, 720)]
    public void AtEveryWindowShapeTheControlsAreOnScreenApartAndClearOfTheLeverCorner(int width, int height)
    {
        using var rig = new CockpitRig();
        rig.T.Host.Display.SetSize(width, height);
        rig.Step();
        var half = UiLayout.VisibleHalfSize(width, height);
        // Input widgets and the parts named "plate" are measured; renaming a plate silently drops
        // it from the check.
        var parts = rig.Panel.Root.GetComponentsInChildren<UiWidget>()
            .Where(w => w.AcceptsInput || w.GameObject.Name == "plate")
            .Select(w => (w.GameObject.Name, Box: Bounds(w)))
            .ToList();
        // Guards against a filter that finds next to nothing, which would let the loops below pass
        // without testing much.
        Assert.True(parts.Count > 20);
        foreach (var (name, box) in parts)
        {
            Assert.True(box.Min.X >= -half.X && box.Max.X <= half.X && box.Min.Y >= -half.Y && box.Max.Y <= half.Y, $"{name} is off screen");
            // Layout coordinates have their origin mid-screen with Y upwards, so this is the
            // bottom right corner. A box intrudes only if it reaches past both inner edges.
            bool inCorner = box.Max.X > half.X - CockpitPanelBuilder.LeverCorner.X && box.Min.Y < -half.Y + CockpitPanelBuilder.LeverCorner.Y;
            Assert.False(inCorner, $"{name} is in the lever corner");
        }
        for (int i = 0; i < parts.Count; i++)
            for (int j = i + 1; j < parts.Count; j++)
                Assert.False(Overlap(parts[i].Box, parts[j].Box), $"{parts[i].Name} overlaps {parts[j].Name}");
    }

    private static (Vector2 Min, Vector2 Max) Bounds(UiWidget w)
    {
        var c = w.LayoutCorners();
        return (Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3])), Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3])));
    }

    /// <summary>
    /// Half a unit of contact is tolerated: boxes spanning 0 to 100 and 99.6 to 200 on X count as
    /// apart, while a second box starting at 99.4 overlaps if Y does too.
    /// </summary>
    private static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X - 0.5f && b.Min.X < a.Max.X - 0.5f && a.Min.Y < b.Max.Y - 0.5f && b.Min.Y < a.Max.Y - 0.5f;
}
