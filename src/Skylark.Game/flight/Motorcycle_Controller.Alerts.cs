/*
 * Watches the plane during flight and turns what it finds into warnings, sounds and crashes.
 * FixedUpdate in the main half of the class calls the ground, wheel force and altitude checks
 * among its own calculations, while Update drives the two countdowns. The altitude warnings share
 * NextAnnounceCD, set by Warn, and each keeps an active flag so that it starts once and is taken
 * down when its condition ends. A hard landing crashes the plane through BodyTrigger.doCrash,
 * whereas running out of time outside the game area calls OnCrash and LevelCrash directly.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Mathematics;
using Skylark.Engine.Physics;
using Skylark.Game.CameraSound;
using Skylark.Game.Cockpit;
using Skylark.Game.Missions;
using Skylark.Game.Shell;

namespace Skylark.Game.Flight;

/// <summary>What the plane senses and announces: ground contact, landing pressure, altitude warnings, the
/// out-of-bounds countdown, the level timer and the landing-gear folding.</summary>
public partial class Motorcycle_Controller
{
    public const string LowAltitudeMessage = "[FF0000]Low Altitude! (Pull up or lower landing gear now)[-]";
    public const string CabinPressureMessage = "[FF0000]Cabin pressure too high! Lower altitude now![-]";
    public const string TerrainMessage = "[FF0000]Terrain collision warning! (Pull up to avoid collision)[-]";
    public const string FastDescentMessage = "[FF0000]Warning! You are dropping altitude quickly![-]";

    /// <summary>Seconds between the start of one warning and the next.</summary>
    public const float AnnounceCooldown = 5f;

    /// <summary>Suspension travel of a lowered and of a raised gear, metres.</summary>
    public const float TargDistMax = 0.025f, TargDistMin = 0f;

    // ---------- ground contact ----------

    public bool CheckPlaneGrounded()
    {
        // Without wheels the plane reads as airborne, and the error is logged again on each call.
        if (wheels.Count == 0)
        {
            Log.Error("No wheels have been defined for Motorcycle_Controller!", GameObject);
            return false;
        }
        foreach (var w in wheels)
            if (w.IsGrounded) return true;
        return false;
    }

    public void OnGroundTouchdown()
    {
        var sounds = SoundHandler.self;
        if (isLandingGearDown)
        {
            SoundHandler.playClip(sounds?.clip_touch, true, false, 1f);
            return;
        }
        SoundHandler.playClip(sounds?.clip_touchmetal, true, false, 1f);
        // With the gear up the scrape loops until OnGroundLiftoff stops it; its starting pitch is
        // soon replaced, as FixedUpdate retunes it from the engine output.
        SoundHandler.playClip(sounds?.clip_scrapeground, true, true, forwardSpeed / maxSpeed);
    }

    public void OnGroundLiftoff() => SoundHandler.playClip(SoundHandler.self?.clip_scrapeground, false, false, 1f);

    /// <summary>Landing pressure: the hardest wheel contact of this step, and the hard-landing crash.</summary>
    public void MonitorWheelForce()
    {
        // Starts from zero each step, so a plane without wheel contact reads 0; a contact counts
        // only if it has a collider.
        fallingSpeed = 0f;
        foreach (var w in wheels)
        {
            w.GetGroundHit(out var contact);
            if (contact.Force > fallingSpeed && contact.Collider != null) fallingSpeed = contact.Force;
        }
        // A raised gear halves the tolerance: with the default maxFallingSpeed of 1200 the crash
        // comes at 600.
        float limit = isLandingGearDown ? maxFallingSpeed : maxFallingSpeed * 0.5f;
        if (fallingSpeed < limit) return;
        Log.Info(fallingSpeed.ToString(CultureInfo.InvariantCulture) + "   " + maxFallingSpeed.ToString(CultureInfo.InvariantCulture));
        if (BodyTrigger.currentTrigger is not { } trigger) return;
        // The reason has to be stored before doCrash, which otherwise records a collision.
        if (Persistent.self != null) Persistent.self.crash_reason = CrashReason.RoughLanding;
        trigger.doCrash(null);
    }

    // ---------- warnings ----------

    public void AltitudeAlertCheck()
    {
        float dt = Time.DeltaTime;
        if (NextAnnounceCD > 0f) NextAnnounceCD -= dt;
        else NextAnnounceCD = 0f;
        bool mayAnnounce = NextAnnounceCD <= 0f;
        var sounds = SoundHandler.self;

        // Low flight over land with the gear down is a normal approach, so only a raised gear or
        // water below leads to the warning. The time below 125 keeps adding up during the
        // cooldown, so a warning held back past its 3 seconds starts as soon as NextAnnounceCD
        // runs out.
        if (altitude <= 125f && (!isLandingGearDown || overWater))
        {
            hasBeenTerrainWarn = 0f;
            hasBeenLowAltTime += dt;
            if (hasBeenLowAltTime >= 3f && !lowAltitudeActive && mayAnnounce)
            {
                CockpitLightManager.Instance?.SetLightFlash("lowalt", 0.2f);
                Warn(LowAltitudeMessage, 3);
                // The terrain loop gives way to the pull-up call so the two do not sound together;
                // its flag is cleared with it.
                SoundHandler.playClip(sounds?.clip_terrain, false, false, 1f);
                SoundHandler.playClip(sounds?.clip_pullup, true, true, 1f);
                terrainHitActive = false;
                lowAltitudeActive = true;
            }
        }
        else
        {
            hasBeenLowAltTime = 0f;
            if (lowAltitudeActive)
            {
                CockpitLightManager.Instance?.SetLight("lowalt", false);
                BatteryIndicator.Instance?.StopBot(3, true);
                SoundHandler.playClip(sounds?.clip_pullup, false, false, 1f);
                lowAltitudeActive = false;
            }
            if (altitude >= 1250f)
            {
                if (!highAltitudeActive && mayAnnounce)
                {
                    CockpitLightManager.Instance?.SetLightFlash("highalt", 0.2f);
                    Warn(CabinPressureMessage, 0);
                    SoundHandler.playClip(sounds?.clip_terrain, false, false, 1f);
                    terrainHitActive = false;
                    highAltitudeActive = true;
                }
            }
            else
            {
                // From 1250 up the terrain check is skipped; coming back below that first takes
                // down the cabin pressure warning.
                if (highAltitudeActive)
                {
                    highAltitudeActive = false;
                    CockpitLightManager.Instance?.SetLight("highalt", false);
                    BatteryIndicator.Instance?.StopBot(0, true);
                }
                TerrainCheck(dt, mayAnnounce);
            }
        }

        // Both heights are taken in CalculateAltitude one physics step apart, so this means a drop
        // of at least 1 unit within a single step. The warning does not wait for mayAnnounce, yet
        // through Warn it delays the others by 5 seconds.
        if (prevFixedAltitude - fixedAltitude >= 1f)
        {
            if (altitude <= 375f)
            {
                hasBeenLossAltitudeWarn += dt;
                if (hasBeenLossAltitudeWarn >= 1f && !LossAltWarnPlaying)
                {
                    LossAltWarnPlaying = true;
                    Warn(FastDescentMessage, 15);
                    SoundHandler.playClip(sounds?.clip_alarm, true, false, 1f);
                }
            }
        }
        else if (LossAltWarnPlaying)
        {
            LossAltWarnPlaying = false;
            SoundHandler.playClip(sounds?.clip_alarm, false, false, 1f);
            BatteryIndicator.Instance?.StopBot(15, true);
        }
    }

    private void TerrainCheck(float dt, bool mayAnnounce)
    {
        // A landing approach flies toward the ground on purpose, so the check counts as clear in
        // the landing area.
        bool clear = BodyTrigger.inLandingArea || onGround || lowAltitudeActive;
        if (!clear)
        {
            var f = Transform.Forward;
            // The ray starts 27 units along the nose and 3 up, then runs level for 1500, leaving
            // the nose's pitch out of its direction: it finds slopes and hills ahead, not flat
            // ground below.
            var origin = Transform.Position + f * 27f + Transform.Up * 3f;
            clear = !Physics.Raycast(origin, new Vector3(f.X, 0f, f.Z), 1500f, GroundLayerMask);
        }
        if (clear)
        {
            hasBeenTerrainWarn = 0f;
            if (terrainHitActive)
            {
                terrainHitActive = false;
                SoundHandler.playClip(SoundHandler.self?.clip_terrain, false, false, 1f);
                BatteryIndicator.Instance?.StopBot(2, true);
            }
            return;
        }
        hasBeenTerrainWarn += dt;
        if (hasBeenTerrainWarn >= 1f && !terrainHitActive && mayAnnounce)
        {
            terrainHitActive = true;
            Warn(TerrainMessage, 3);
            SoundHandler.playClip(SoundHandler.self?.clip_terrain, true, true, 1f);
        }
    }

    /// <summary>A warning on the bottom line until removed; it holds off the next one for a while.</summary>
    private void Warn(string text, int priority)
    {
        BatteryIndicator.Instance?.DisplayMsg(text, false, false, 0f, priority);
        NextAnnounceCD = AnnounceCooldown;
    }

    // ---------- countdowns ----------

    public void NoFlyZoneCountdown()
    {
        // Going back inside refills the full 10 seconds, so short trips outside do not add up.
        if (isPlayerInNoFlyZone)
        {
            int n = GameMath.RoundToInt(noFlyTimer);
            BatteryIndicator.Instance?.DisplayMsg("Leaving game area! Turn back (" + n.ToString(CultureInfo.InvariantCulture) + ")", false, false, 0f, 0);
            noFlyTimer -= Time.DeltaTime;
            // OnCrash sets crashed, and Update then stops calling this, so the level fails once.
            if (noFlyTimer <= 0f)
            {
                if (Persistent.self != null) Persistent.self.crash_reason = CrashReason.OutOfBounds;
                OnCrash();
                Menu_LevelSelect_NGUI.Instance?.LevelCrash();
            }
        }
        else if (noFlyTimer < 10f) noFlyTimer = 10f;
    }

    public void LevelTimeCountdown(bool forceUpdate)
    {
        float dt = Time.DeltaTime;
        TimeSinceLastTopUpdate += dt;
        TotalTimeInLevel += dt;
        if (timeLeft > 0f) timeLeft -= dt;
        else timeLeft = 0f;
        if (TimeSinceLastTopUpdate >= 0.1f || forceUpdate) TimeSinceLastTopUpdate = 0f;
    }

    /// <summary>Seconds with one decimal: "0.0", "0.5", "12.0", "12.5".</summary>
    public string formatTime(float inVal)
    {
        string text = inVal.ToString("#.#", CultureInfo.InvariantCulture);
        // Anything under 0.1, negative values included, reads 0.0, even 0.07, which the format
        // would round up to 0.1.
        if (inVal < 0.1f) return "0.0";
        // Just under a second can round up to a whole "1", which must not become "01".
        if (inVal < 1f && text.StartsWith('.')) return "0" + text;
        if (text.Contains('.')) return text;
        return text + ".0";
    }

    /// <summary>Moves every wheel's suspension travel to the lowered or raised length over one second.</summary>
    public IEnumerator LandingGearFolding(bool state)
    {
        float from = state ? TargDistMin : TargDistMax, to = state ? TargDistMax : TargDistMin;
        float Timer = 0f;
        while (true)
        {
            // Timer is both the seconds passed and the share of the way; capping it at 1 makes the
            // last pass set the exact end length before the coroutine ends.
            Timer = MathF.Min(Timer + Time.DeltaTime, 1f);
            foreach (var w in wheels)
                if (w.Alive()) w.SuspensionDistance = GameMath.Lerp(from, to, Timer);
            if (Timer >= 1f) yield break;
            yield return null;
        }
    }
}
