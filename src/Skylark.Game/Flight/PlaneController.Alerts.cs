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
public partial class PlaneController
{
    public const string LowAltitudeMessage = "[FF0000]Low Altitude! (Pull up or lower landing gear now)[-]";
    public const string CabinPressureMessage = "[FF0000]Cabin pressure too high! Lower altitude now![-]";
    public const string TerrainMessage = "[FF0000]Terrain collision warning! (Pull up to avoid collision)[-]";
    public const string FastDescentMessage = "[FF0000]Warning! You are dropping altitude quickly![-]";

    /// <summary>Seconds between the start of one warning and the next.</summary>
    public const float AnnounceCooldown = 5f;

    /// <summary>Suspension travel of the lowered gear, metres; a raised gear has none. The plane's template sets its own.</summary>
    public float SuspensionTravel = 0.025f;

    // ---------- stall warning ----------

    /// <summary>
    /// Speed ratio below which the stall horn sounds and the STALL lamp lights (in the air, once clear of the
    /// take-off): at the bottom of the approach band, before the nose drops further on its own, and all the way
    /// down. It stops again above <see cref="StallClearRatio"/>, so a plane hovering at the edge does not chatter.
    /// </summary>
    public const float StallWarningRatio = ApproachFloorRatio + 0.01f, StallClearRatio = ApproachFloorRatio + 0.03f;
    public const string StallLamp = "stall";

    /// <summary>The stall horn and lamp are on.</summary>
    public bool StallWarningOn { get; private set; }

    /// <summary>Each physics step: the stall cue on below <see cref="StallWarningRatio"/>, off above <see cref="StallClearRatio"/> or on the ground.</summary>
    public void StallCheck()
    {
        float s = SpeedRatio;
        bool on = StallWarningOn
            ? !OnGround && HasLeftGround && s < StallClearRatio
            : !OnGround && HasLeftGround && s < StallWarningRatio;
        SetStallWarning(on);
    }

    private void SetStallWarning(bool on)
    {
        if (on == StallWarningOn) return;
        StallWarningOn = on;
        CockpitLightManager.Instance?.SetLight(StallLamp, on);
        var horn = SoundHandler.Instance?.StallHornClip;
        if (on) SoundHandler.Play(horn, true, 1f);
        else SoundHandler.Stop(horn);
    }

    // ---------- ground contact ----------

    public bool CheckPlaneGrounded()
    {
        if (Wheels.Count == 0)
        {
            Log.Error("No wheels have been defined for PlaneController!", GameObject);
            return false;
        }
        foreach (var w in Wheels)
            if (w.IsGrounded) return true;
        return false;
    }

    /// <summary>
    /// How far the wheels must rise clear of the ground before the plane counts as airborne, metres. A wheel
    /// that skips off the runway (a bump, the take-off run going light, a plane skimming the runway on its lift)
    /// is still rolling: no lift-off, and no second touchdown when it meets the runway again.
    /// </summary>
    public const float LiftoffHeight = 0.2f;

    /// <summary>On the ground from the first wheel contact; airborne only once the wheels are well clear.</summary>
    private bool GroundContact(bool wheelTouching) => wheelTouching || OnGround && WheelClearance() < LiftoffHeight;

    /// <summary>Gap between the first wheel and the ground below it, as the last altitude ray found it, metres.</summary>
    private float WheelClearance()
    {
        if (Wheels.Count == 0 || Hit.Collider == null) return float.PositiveInfinity;
        var w = Wheels[0];
        return Hit.Distance - w.SuspensionDistance - w.Radius;
    }

    /// <summary>The engine output (the speedometer's reading) at the last touchdown after the take-off; NaN before one.</summary>
    public float TouchdownOutput { get; set; } = float.NaN;

    public void OnGroundTouchdown()
    {
        if (HasLeftGround) TouchdownOutput = EngineOutput;
        var sounds = SoundHandler.Instance;
        if (IsLandingGearDown)
        {
            SoundHandler.Play(sounds?.TouchClip, false, 1f);
            return;
        }
        SoundHandler.Play(sounds?.TouchMetalClip, false, 1f);
        SoundHandler.Play(sounds?.ScrapeGroundClip, true, ForwardSpeed / MaxSpeed);
    }

    public void OnGroundLiftoff() => SoundHandler.Stop(SoundHandler.Instance?.ScrapeGroundClip);

    /// <summary>Landing pressure: the hardest wheel contact of this step, and the hard-landing crash.</summary>
    public void MonitorWheelForce()
    {
        LandingPressure = 0f;
        foreach (var w in Wheels)
        {
            w.GetGroundHit(out var contact);
            if (contact.Force > LandingPressure && contact.Collider != null) LandingPressure = contact.Force;
        }
        float limit = IsLandingGearDown ? MaxLandingPressure : MaxLandingPressure * 0.5f;
        if (LandingPressure < limit) return;
        Log.Info(LandingPressure.ToString(CultureInfo.InvariantCulture) + "   " + MaxLandingPressure.ToString(CultureInfo.InvariantCulture));
        if (BodyTrigger.CurrentTrigger is not { } trigger) return;
        if (GameState.Instance != null) GameState.Instance.LastCrashReason = CrashReason.RoughLanding;
        trigger.Crash(null);
    }

    // ---------- warnings ----------

    public void AltitudeAlertCheck()
    {
        float dt = Time.DeltaTime;
        if (WarningCooldown > 0f) WarningCooldown -= dt;
        else WarningCooldown = 0f;
        bool mayAnnounce = WarningCooldown <= 0f;
        var sounds = SoundHandler.Instance;

        if (Altitude <= 125f && (!IsLandingGearDown || OverWater))
        {
            TerrainWarningDuration = 0f;
            LowAltitudeDuration += dt;
            if (LowAltitudeDuration >= 3f && !LowAltitudeWarningOn && mayAnnounce)
            {
                CockpitLightManager.Instance?.SetLightFlash("lowalt", 0.2f);
                Warn(LowAltitudeMessage, 3);
                SoundHandler.Stop(sounds?.TerrainClip);
                SoundHandler.Play(sounds?.PullUpClip, true, 1f);
                TerrainWarningOn = false;
                LowAltitudeWarningOn = true;
            }
        }
        else
        {
            LowAltitudeDuration = 0f;
            if (LowAltitudeWarningOn)
            {
                CockpitLightManager.Instance?.SetLight("lowalt", false);
                MessageDisplay.Instance?.HideStatus(3);
                SoundHandler.Stop(sounds?.PullUpClip);
                LowAltitudeWarningOn = false;
            }
            if (Altitude >= 1250f)
            {
                if (!CabinPressureWarningOn && mayAnnounce)
                {
                    CockpitLightManager.Instance?.SetLightFlash("highalt", 0.2f);
                    Warn(CabinPressureMessage, 0);
                    SoundHandler.Stop(sounds?.TerrainClip);
                    TerrainWarningOn = false;
                    CabinPressureWarningOn = true;
                }
            }
            else
            {
                if (CabinPressureWarningOn)
                {
                    CabinPressureWarningOn = false;
                    CockpitLightManager.Instance?.SetLight("highalt", false);
                    MessageDisplay.Instance?.HideStatus(0);
                }
                TerrainCheck(dt, mayAnnounce);
            }
        }

        if (PrevFixedAltitude - FixedAltitude >= 1f)
        {
            if (Altitude <= 375f)
            {
                FastDescentDuration += dt;
                if (FastDescentDuration >= 1f && !FastDescentWarningOn)
                {
                    FastDescentWarningOn = true;
                    Warn(FastDescentMessage, 15);
                    SoundHandler.Play(sounds?.AlarmClip, false, 1f);
                }
            }
        }
        else if (FastDescentWarningOn)
        {
            FastDescentWarningOn = false;
            SoundHandler.Stop(sounds?.AlarmClip);
            MessageDisplay.Instance?.HideStatus(15);
        }
    }

    private void TerrainCheck(float dt, bool mayAnnounce)
    {
        bool clear = BodyTrigger.InLandingArea || OnGround || LowAltitudeWarningOn;
        if (!clear)
        {
            var f = Transform.Forward;
            var origin = Transform.Position + f * 27f + Transform.Up * 3f;
            clear = !Physics.Raycast(origin, new Vector3(f.X, 0f, f.Z), 1500f, GroundLayerMask);
        }
        if (clear)
        {
            TerrainWarningDuration = 0f;
            if (TerrainWarningOn)
            {
                TerrainWarningOn = false;
                SoundHandler.Stop(SoundHandler.Instance?.TerrainClip);
                MessageDisplay.Instance?.HideStatus(2);
            }
            return;
        }
        TerrainWarningDuration += dt;
        if (TerrainWarningDuration >= 1f && !TerrainWarningOn && mayAnnounce)
        {
            TerrainWarningOn = true;
            Warn(TerrainMessage, 3);
            SoundHandler.Play(SoundHandler.Instance?.TerrainClip, true, 1f);
        }
    }

    /// <summary>A warning on the bottom line until removed; it holds off the next one for a while.</summary>
    private void Warn(string text, int priority)
    {
        MessageDisplay.Instance?.ShowStatus(text, 0f, priority);
        WarningCooldown = AnnounceCooldown;
    }

    // ---------- countdowns ----------

    public void NoFlyZoneCountdown()
    {
        if (IsPlayerInNoFlyZone)
        {
            int n = GameMath.RoundToInt(NoFlyTimer);
            MessageDisplay.Instance?.ShowStatus("Leaving game area! Turn back (" + n.ToString(CultureInfo.InvariantCulture) + ")", 0f, 0);
            NoFlyTimer -= Time.DeltaTime;
            if (NoFlyTimer <= 0f)
            {
                if (GameState.Instance != null) GameState.Instance.LastCrashReason = CrashReason.OutOfBounds;
                Crash();
                LevelManager.Instance?.LevelCrash();
            }
        }
        else if (NoFlyTimer < 10f) NoFlyTimer = 10f;
    }

    public void LevelTimeCountdown(bool forceUpdate)
    {
        float dt = Time.DeltaTime;
        TimeSinceLastTopUpdate += dt;
        TotalTimeInLevel += dt;
        if (TimeLeft > 0f) TimeLeft -= dt;
        else TimeLeft = 0f;
        if (TimeSinceLastTopUpdate >= 0.1f || forceUpdate) TimeSinceLastTopUpdate = 0f;
    }

    /// <summary>Seconds with one decimal: "0.0", "0.5", "12.0", "12.5".</summary>
    public string FormatTime(float inVal)
    {
        string text = inVal.ToString("#.#", CultureInfo.InvariantCulture);
        if (inVal < 0.1f) return "0.0";
        // Just under a second can round up to a whole "1", which must not become "01".
        if (inVal < 1f && text.StartsWith('.')) return "0" + text;
        if (text.Contains('.')) return text;
        return text + ".0";
    }

    /// <summary>Moves every wheel's suspension travel to the lowered or raised length over one second.</summary>
    public IEnumerator LandingGearFolding(bool state)
    {
        float from = state ? 0f : SuspensionTravel, to = state ? SuspensionTravel : 0f;
        float Timer = 0f;
        while (true)
        {
            Timer = MathF.Min(Timer + Time.DeltaTime, 1f);
            foreach (var w in Wheels)
                if (w.Alive()) w.SuspensionDistance = GameMath.Lerp(from, to, Timer);
            if (Timer >= 1f) yield break;
            yield return null;
        }
    }
}
