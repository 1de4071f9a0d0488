using System.Numerics;
using Skylark.Game.Missions;
using Skylark.Game.Tests.Flight;

namespace Skylark.Game.Tests.Missions;

/// <summary>The pilot report judges the flight, not the display: the same flight rates the same at any frame rate.</summary>
public class RatingFrameRateTests
{
    /// <summary>
    /// One flight on the test airfield, the same at every frame length: a firm touchdown (the wheels' contact
    /// passes the hard-contact force), a roll-out, the gear folded under the rolling plane and a belly slide, all
    /// with the seatbelt sign off. Returns the damage the judge found and the rating it gives.
    /// </summary>
    private static (float Damage, float Rating) Fly(double frame)
    {
        using var a = new Airfield();
        a.T.Host.FrameDelta = frame;
        var judge = ScoreJudgement.Instance!;
        judge.ResetAllValues();
        a.Ready(0.7f);
        a.Seconds(ScoreJudgement.HardContactGrace + 1);
        a.TouchDown(2.2f, afterwards: 2.0);
        Assert.False(a.Plane.Crashed);
        a.Plane.SetLandingGear(false);
        a.Seconds(3);
        Assert.True(judge.DidHitGroundNoWheels, "the belly slide was in the landing zone");
        var (_, rating) = judge.Judge();
        return (judge.PlaneDamage, rating);
    }

    [Fact]
    public void OneFlightRatesTheSameAtThirtySixtyAndAHundredFortyFourFramesASecond()
    {
        var at60 = Fly(1.0 / 60.0);
        Assert.True(at60.Damage < 0.97f, $"the flight must damage the plane to show anything: {at60.Damage}");
        foreach (double frame in (double[])[1.0 / 30.0, 1.0 / 144.0])
        {
            var r = Fly(frame);
            Assert.Equal(at60.Damage, r.Damage, 0.01f);
            Assert.Equal(at60.Rating, r.Rating, 0.0001f);
        }
    }
}
