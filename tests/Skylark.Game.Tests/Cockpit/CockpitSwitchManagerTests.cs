/*
 * Exercises the switch manager by the two ways a switch can change: FlipSwitch, which acts as the
 * player, and SetSwitch with a last argument of false, which acts as code. The player's way can be
 * refused, makes a sound and shows a message; the way from code is silent and is not held back by
 * the door's safety rule. Tests that need a plane create an Airfield, the others a bare
 * CockpitRig, and either must exist before Switches is read. Effects are checked on the plane, the
 * game state, the lamps and the message line.
 */
using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Game.CameraSound;
using Skylark.Game.Cockpit;
using Skylark.Game.Tests.Flight;

namespace Skylark.Game.Tests.Cockpit;

public class CockpitSwitchManagerTests
{
    /// <summary>
    /// Looks the instance up on each use, so it follows the manager of the world the current test
    /// has built.
    /// </summary>
    private static CockpitSwitchManager Switches => CockpitSwitchManager.Instance!;

    public enum Unsafe { Speed, Airborne, Throttle }

    [Theory]
    [InlineData(Unsafe.Speed)]
    [InlineData(Unsafe.Airborne)]
    [InlineData(Unsafe.Throttle)]
    public void ThePlayerCannotUnlockTheDoorWhileUnsafeButMayAlwaysLockIt(Unsafe reason)
    {
        using var a = new Airfield();
        var door = Switches.Find("door")!;
        // The door has to be locked before the state turns unsafe, since the refusal under test
        // concerns unlocking only.
        Switches.FlipSwitch("door");
        Assert.True(a.Plane.IsDoorLocked);
        var lever = door.Transform.GetChild(0).LocalRotation;

        // Changes one condition per row, so each is shown to be enough by itself to refuse the
        // unlocking.
        switch (reason)
        {
            case Unsafe.Speed: a.Plane.ForwardSpeed = 12f; break;
            case Unsafe.Airborne: a.Plane.OnGround = false; break;
            default: Airfield.Throttle(0.3f); break;
        }
        Switches.FlipSwitch("door");
        Assert.True(door.IsOn);
        Assert.True(a.Plane.IsDoorLocked);
        // A refusal leaves no trace on the lever: it keeps the rotation recorded while locked,
        // just as the switch and the lamp stay on.
        Assert.Equal(lever, door.Transform.GetChild(0).LocalRotation);
        Assert.Equal(CockpitSwitchManager.DoorUnsafeMessage, Airfield.BottomMessage);
        Assert.True(CockpitLightManager.Instance!.IsOn("door"));

        // From code the door opens whatever the state; locking is never refused.
        Switches.SetSwitch("door", false, false);
        Assert.False(a.Plane.IsDoorLocked);
        // The unsafe condition still holds here, which makes this the proof that locking is
        // allowed in that state.
        Switches.FlipSwitch("door");
        Assert.True(door.IsOn);
        Assert.True(a.Plane.IsDoorLocked);
    }

    [Theory]
    [InlineData("door", "switch", 1f)]
    [InlineData("seatbelts", "seatbelt", 1f)]
    [InlineData("chatterToggle", "seatbelt", 1.2f)]
    [InlineData("coms", "seatbelt", 1.1f)]
    public void AFlipByThePlayerSoundsAndAFlipFromCodeIsSilent(string name, string clip, float pitch)
    {
        using var a = new Airfield();
        var sounds = SoundHandler.Instance!;
        var sound = clip == "switch" ? sounds.SwitchClip : sounds.SeatbeltClip;
        // The message is recorded after the plane is put in the air, so that a change seen later
        // can come only from SetSwitch.
        a.Airborne(new Vector3(0f, 200f, 0f), 0.6f, 0.7f);
        string before = Airfield.BottomMessage;

        Switches.SetSwitch(name, true, false);
        Assert.True(Switches.IsSwitchOn(name));
        Assert.False(Cockpits.Playing(sounds.SwitchClip));
        Assert.False(Cockpits.Playing(sounds.SeatbeltClip));
        Assert.Equal(before, Airfield.BottomMessage);

        // Puts the switch back to off, so the player's flip below turns it on in each row.
        Switches.SetSwitch(name, false, false);
        a.Plane.OnGround = true; // on the ground the player may open the door
        Switches.FlipSwitch(name);
        Assert.True(Cockpits.Playing(sound));
        // Three of the rows share the seatbelt clip, so only the pitch tells their switches apart.
        Assert.Equal(pitch, Cockpits.Source(sound).Pitch);
    }

    [Fact]
    public void TheSwitchesSetThePlaneTheGameStateAndTheLamps()
    {
        using var a = new Airfield();
        var lights = CockpitLightManager.Instance!;
        Switches.FlipSwitch("seatbelts");
        Assert.True(a.Plane.IsSeatbeltOn);
        Assert.True(lights.IsOn("seatbelts"));
        Assert.Equal("[FFFFFF]Passenger Seatbelt Indicator Light Enabled[-]", Airfield.BottomMessage);

        Switches.FlipSwitch("chatterToggle");
        Assert.True(a.State.ChatterMuted);
        Assert.Equal(CockpitSwitchManager.ChatterMutedMessage, Airfield.BottomMessage);
        Switches.FlipSwitch("chatterToggle");
        Assert.False(a.State.ChatterMuted);
        Assert.Equal(CockpitSwitchManager.ChatterUnmutedMessage, Airfield.BottomMessage);

        Switches.FlipSwitch("coms");
        Assert.True(lights.IsOn("coms"));
        Assert.False(a.Plane.IsRadioOn); // the switch lights the lamp; only the push-to-talk button keys the radio
    }

    [Theory]
    [InlineData("lowalt")]
    [InlineData("highalt")]
    [InlineData("firewarn")]
    [InlineData("engfire")]
    [InlineData("batttemp")]
    public void ATestSwitchFlashesItsLampUntilItIsTurnedOff(string name)
    {
        using var rig = new CockpitRig();
        var lamp = rig.Panel.Light(name);
        Switches.FlipSwitch(name);
        Assert.True(lamp.FlashIsActive);
        Assert.Equal(CockpitSwitchManager.WarningFlashHalfPeriod, lamp.FlashHalfPeriod);
        Switches.FlipSwitch(name);
        Assert.False(lamp.FlashIsActive);
        // Stopping the flash is not enough: a lamp stopped in the lit half of its period must go
        // dark too.
        Assert.False(lamp.IsLit);
    }

    [Fact]
    public void NamesNobodyKnowsAreLoggedAndChangeNothing()
    {
        using var rig = new CockpitRig();
        using var log = Log.Capture();
        Switches.SetSwitch("wipers", true, true);
        CockpitButtonManager.Instance!.SetButton("Wipers", true);
        CockpitLightManager.Instance!.SetLight("landing", true);
        CockpitLightManager.Instance.SetLightFlash("landing", 0.2f);
        Assert.True(log.Has(LogLevel.Warning, "Switch: wipers was not found for SetSwitch!"));
        Assert.True(log.Has(LogLevel.Warning, "Button: Wipers was not found for SetButton!"));
        Assert.True(log.Has(LogLevel.Warning, "Light: landing was not found for SetLight!"));
        Assert.True(log.Has(LogLevel.Warning, "Light: landing was not found for SetLightFlash!"));
        // Checks the real switches as well as the log, in case an unknown name moved one of them.
        Assert.All(rig.Panel.SwitchNames, n => Assert.False(rig.Panel.Switch(n).IsOn));

        // A switch whose own name is unknown is still let through, so it moves.
        var stray = rig.Panel.Switch("batttemp");
        // Renames the component alone, after the panel has been built, so that the notification it
        // sends carries a name the manager does not know.
        stray.SwitchName = "spare";
        stray.SetSwitch(true, true);
        Assert.True(stray.IsOn);
        Assert.True(log.Has(LogLevel.Warning, "Switch notification for unknown switch!"));
    }
}
