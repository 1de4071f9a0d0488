/*
 * Tests the windscreen wipers in two settings. WiperTests wires two blades, a dial and the switch
 * by hand and follows the sweep by frame count. WindscreenRainTests uses a whole game world, where
 * rain puts drops on the glass, the cockpit key starts the wipers and a wiped sector loses its
 * drops.
 */
using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.UI;
using Skylark.Game.Cockpit;
using Skylark.Game.Content.World;
using Skylark.Game.World;

namespace Skylark.Game.Tests.World;

public class WiperTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly WindscreenWipers _wipers;
    private readonly WiperSwitch _switch;
    private readonly GameObject _dial = new("Dial");

    public WiperTests()
    {
        var blades = new List<GameObject> { new("Left Blade"), new("Right Blade") };
        // A tilt about y on one blade shows that the sweep turns z and leaves the other axis as it
        // was.
        blades[1].Transform.LocalEulerAngles = new Vector3(0f, 10f, 0f);
        _wipers = new WindscreenWipers { WindScreenWipers = blades };
        new GameObject("Wipers").AddComponent(_wipers);
        _switch = new WiperSwitch { WiperDial = _dial, Wipers = _wipers };
        new GameObject("Wiper Switch").AddComponent(_switch);
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void ASecondTapDuringTheSweepLetsItFinishAndParksTheBlades()
    {
        _switch.OnTap();
        Assert.Equal(WiperMode.Intermittent, _switch.CurMode);
        Assert.Equal(90f, _dial.Transform.LocalEulerAngles.Z, 3);
        // A third of a second is about half of the 2/3 s outward stroke, so the second tap falls
        // in mid-sweep.
        _host.Step(20);
        float halfway = _wipers.RotationPercentage;
        Assert.InRange(halfway, 0.3f, 0.9f);
        var blade = _wipers.WindScreenWipers[1].Transform.LocalEulerAngles;
        Assert.Equal(GameMathDegrees(-90f * halfway), blade.Z, 2);
        Assert.Equal(10f, blade.Y, 3);

        _switch.OnTap();
        Assert.Equal(WiperMode.Parked, _switch.CurMode);
        Assert.Equal(0f, _dial.Transform.LocalEulerAngles.Z, 3);
        // Out to the end (held at exactly 1 at the turn), back, and then at rest for good.
        bool turned = false;
        // Two seconds are more than the rest of the sweep needs, which is about one.
        for (int i = 0; i < 120; i++)
        {
            _host.Step();
            if (_wipers.RotationPercentage == 1f) turned = true;
        }
        Assert.True(turned);
        Assert.Equal(0f, _wipers.RotationPercentage);
        // Ten seconds would hold further sweeps if the wipers were still intermittent.
        _host.Step(600);
        Assert.Equal(0f, _wipers.RotationPercentage);
        Assert.Equal(1, _wipers.SweepsStarted);
    }

    [Fact]
    public void IntermittentSweepsAtOnceThenEveryThreeSecondsAtRest()
    {
        _switch.OnTap();
        // Sweeps start at about 0, 4.3 and 8.7 s; the fourth would come at 13 s, after the ten
        // seconds have passed.
        _host.Step(60 * 10);
        // Each sweep is 4/3 s out and back, then three seconds of rest: a sweep every 4⅓ s.
        Assert.Equal(3, _wipers.SweepsStarted);
    }

    /// <summary>
    /// Brings an angle into 0 up to 360 to match what the transform reports: -45 % 360 stays -45,
    /// and adding 360 gives 315.
    /// </summary>
    private static float GameMathDegrees(float z) => (z % 360f + 360f) % 360f;
}

public class WindscreenRainTests : IDisposable
{
    private readonly GameWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void TheWiperKeyWorksTheSwitchAndASweepWipesTheDropsInItsReach()
    {
        var wipers = WindscreenWipers.Instance!;
        var drops = _w.Runtime.FindComponents<WindscreenDrops>(includeInactive: true).Single();
        Skylark.Game.World.WeatherManager.Instance!.SetWeather(0.7f, true, 1f);
        // Four seconds of the heaviest rain must leave enough drops for the share wiped away to
        // mean something.
        _w.Step(60 * 4);
        Assert.InRange(drops.LiveDrops, 60, drops.MaxDrops);

        CockpitKeys.Raise(CockpitCommand.Wipers, true);
        Assert.Equal(3f, wipers.RotationInterval);
        int before = drops.LiveDrops;
        // Wipes the full stroke directly, with no frame in between, so no new drops can blur the
        // count before and after.
        drops.WipeBetween(DropsAngle(0f), DropsAngle(1f));
        int after = drops.LiveDrops;
        // The two blades reach a good part of the glass, not all of it.
        Assert.InRange(after, 1, before * 3 / 4);
    }

    private static float DropsAngle(float sweep) => WindscreenDrops.BladeAngle(sweep);
}
