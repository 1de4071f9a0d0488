namespace Skylark.Game.FreeFlight;

/// <summary>
/// A measuring pilot for the lab: small feedback loops on the yoke, pedals and throttle that hold a bank, a pitch,
/// height, speed or no sideslip, the way a steady test pilot would, so the model's own figures can be read off.
/// </summary>
public sealed class AttitudeHold(FlightLab lab)
{
    public FlightLab.Trim? Trim;
    private float _climbI, _speedI, _pitchI;

    public void WingsLevel() => Bank(0f);

    public void Bank(float degrees)
    {
        var r = lab.BodyRates;
        lab.Controls.Roll = Math.Clamp((degrees - lab.RollDegrees) * 0.06f - r.Roll * 0.05f, -1f, 1f);
    }

    public void Pitch(float degrees)
    {
        var r = lab.BodyRates;
        float err = degrees - lab.PitchDegrees;
        _pitchI = Math.Clamp(_pitchI + err * lab.Dt * 0.2f, -0.6f, 0.6f);
        lab.Controls.Pitch = Math.Clamp(err * 0.12f + _pitchI - r.Pitch * 0.08f, -1f, 1f);
    }

    /// <summary>Holds the height: the yoke against the climb rate (with its integral), damped by the pitch rate.</summary>
    public void Level()
    {
        var r = lab.BodyRates;
        float climb = lab.ClimbRate;
        _climbI = Math.Clamp(_climbI - climb * lab.Dt * 0.15f, -1f, 1f);
        float baseline = Trim is { } t ? -(t.Elevator / lab.Controls.ElevatorTravel) : 0f;
        lab.Controls.Trim = 0f;
        lab.Controls.Pitch = Math.Clamp(baseline - climb * 0.08f + _climbI - r.Pitch * 0.06f, -1f, 1f);
    }

    public void Coordinate() => lab.Controls.Yaw = Math.Clamp(lab.Sideslip * 0.15f, -1f, 1f);

    public void Speed(float target)
    {
        float err = target - lab.Airspeed;
        _speedI = Math.Clamp(_speedI + err * lab.Dt * 0.02f, -1f, 1f);
        lab.Throttle(Math.Clamp((Trim?.Throttle ?? 0.5f) + err * 0.08f + _speedI, 0f, 1f));
    }
}
