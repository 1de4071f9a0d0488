using System.Globalization;
using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Input;
using Skylark.Engine.Mathematics;

namespace Skylark.Game.Dev;

/// <summary>
/// Shows what a tilt sensor reads, dead-zoned, for tuning: it turns its object to face the acceleration,
/// tips it back by the calibration angle and logs (sideways, up-down, forward) every frame. Nothing in the
/// controls reads it.
/// </summary>
public class TiltDiagnostics : Behaviour
{
    public static TiltDiagnostics? Instance => Singleton<TiltDiagnostics>.Instance;

    public bool TiltEnabled = true;
    /// <summary>The level holding angle, as a fraction of a right angle.</summary>
    public float CalibrationPointY = 0.4f;
    public float DeadZoneX = 0.14f, DeadZoneY = 0.1f;
    public float MaxX = 0.48f, MaxY = 0.8f;

    /// <summary>The last reading: sideways and up-down (−1 to 1, dead-zoned) and the forward component.</summary>
    public Vector3 Reading { get; private set; }

    protected override void Awake() => Singleton<TiltDiagnostics>.Claim(this);

    protected override void OnDestroy() => Singleton<TiltDiagnostics>.Release(this);

    protected override void Update()
    {
        if (!TiltEnabled) return;
        var raw = Input.Acceleration;
        if (!(raw.LengthSquared() > 0f)) return;
        var a = Vector3.Normalize(raw);
        if (a.Y >= 0f) return;
        Transform.Rotation = Frame.LookRotation(a);
        Transform.Rotate(Vector3.UnitX, CalibrationPointY * 90f, relativeToSelf: true);
        var f = Transform.Forward;
        Reading = new Vector3(DeadZoned(a.X, DeadZoneX, MaxX), DeadZoned(f.Y, DeadZoneY, MaxY), f.Z);
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Tilt {Reading.X:0.000} {Reading.Y:0.000} {Reading.Z:0.000}"), this);
    }

    /// <summary>0 inside the dead zone, then rising to ±1 at the maximum.</summary>
    public static float DeadZoned(float value, float deadZone, float max)
    {
        float m = MathF.Abs(value);
        if (m <= deadZone) return 0f;
        return MathF.Sign(value) * GameMath.Clamp((m - deadZone) / (max - deadZone), -1f, 1f);
    }
}
