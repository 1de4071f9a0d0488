/*
 * Checks the generated world by sampling its height functions directly, without a running host.
 * One test covers the map as a whole, two run once per airport code to keep runways flat and
 * approaches clear, and the rest pin the layout and the runway numbers. Both WorldMap.HeightAt and
 * WorldTerrain.GroundHeight are sampled at the airports, because the drawn ground has to agree
 * with the map.
 */
using System.Numerics;
using Skylark.Game.Content.World;
using Skylark.Game.World;

namespace Skylark.Game.Tests.World;

public class WorldMapTests
{
    /// <summary>
    /// Built from the airport list, so an airport added there is put through the per-airport tests
    /// without a change here.
    /// </summary>
    public static TheoryData<string> Codes => new(AirportList.All.Select(a => a.Code));

    [Fact]
    public void TheMapGivesTheSameHeightsEveryTimeWithSeaBetweenTheIslandsAndSnowOnlyUpHigh()
    {
        var first = new List<float>();
        for (float z = -32000f; z <= 32000f; z += 1777f)
            for (float x = -32000f; x <= 32000f; x += 1777f)
                first.Add(WorldMap.HeightAt(x, z));
        // The second pass must visit the points in the same order as the first, since k pairs them
        // by position alone. The heights are compared exactly, with no tolerance.
        int k = 0;
        for (float z = -32000f; z <= 32000f; z += 1777f)
            for (float x = -32000f; x <= 32000f; x += 1777f)
                Assert.Equal(first[k++], WorldMap.HeightAt(x, z));
        // Mostly open sea, with land and mountains that top out round a thousand metres.
        Assert.InRange(first.Count(h => h < 0f) / (float)first.Count, 0.6f, 0.95f);
        float highest = 0f;
        // The 1777 m grid could step over a summit, so the peak is searched on a 100 m grid.
        for (float z = -32000f; z <= 32000f; z += 100f)
            for (float x = -32000f; x <= 32000f; x += 100f)
                highest = MathF.Max(highest, WorldMap.HeightAt(x, z));
        Assert.InRange(highest, 900f, 1400f);
        var snow = WorldTerrain.GroundColour(0f, highest, 0f, 1f);
        var grass = WorldTerrain.GroundColour(0f, 40f, 0f, 1f);
        Assert.True(snow.R > 0.9f && snow.G > 0.9f && snow.B > 0.9f, $"peaks are {snow}");
        Assert.True(grass.G > grass.R && grass.G > grass.B, $"low hills are {grass}");
    }

    [Theory]
    [MemberData(nameof(Codes))]
    public void EveryAirportsRunwayTaxiwayAndApronLieFlatOnDryLandAtItsElevation(string code)
    {
        var a = AirportList.ByCode(code);
        // Multiplying by the apron's side makes positive u point to the taxiway and apron,
        // whichever side they are on.
        var right = WorldMap.Right(a) * WorldMap.ApronSide(a);
        float apron = a.Width * 0.5f + AirportBuilder.TaxiwayOffset + AirportBuilder.ApronDepth + 40f;
        // v is a fraction of the runway's length measured from its centre; u is metres across,
        // from the runway's far edge to 40 m past the apron.
        for (float v = -0.5f; v <= 0.5f; v += 0.05f)
            for (float u = -a.Width * 0.5f; u <= apron; u += 20f)
            {
                var p = a.Centre + a.Along * (v * a.Length) + right * u;
                Assert.False(WorldMap.IsWater(p.X, p.Z));
                Assert.Equal(a.Centre.Y, WorldMap.HeightAt(p.X, p.Z), 0.01f);
                Assert.Equal(a.Centre.Y, WorldTerrain.GroundHeight(p.X, p.Z), 0.01f);
            }
    }

    [Theory]
    [MemberData(nameof(Codes))]
    public void NoGroundRisesAboveAThreeDegreeGlidePathWithinFiveKilometresOfARunwayEnd(string code)
    {
        var a = AirportList.ByCode(code);
        // The tangent of 3° is about 0.052, so ground 1000 m out may rise some 52 m above the
        // runway.
        float slope = MathF.Tan(3f * MathF.PI / 180f);
        foreach (bool endB in (bool[])[false, true])
        {
            // Points away from the runway at the end being tested, so that d grows along the
            // approach.
            var outward = endB ? a.Along : -a.Along;
            var threshold = a.Threshold(endB);
            for (float d = 0f; d <= WorldMap.ApproachLength; d += 50f)
                for (float deg = -3f; deg <= 3f; deg += 1f)
                {
                    float r = deg * MathF.PI / 180f;
                    var dir = outward * MathF.Cos(r) + Vector3.Cross(Vector3.UnitY, outward) * MathF.Sin(r);
                    var p = threshold + dir * d;
                    float limit = a.Centre.Y + d * slope;
                    Assert.True(WorldMap.HeightAt(p.X, p.Z) <= limit + 0.01f, $"{code} end {(endB ? "B" : "A")}: {WorldMap.HeightAt(p.X, p.Z):0.0} m at {d} m out, {deg}°");
                    Assert.True(WorldTerrain.GroundHeight(p.X, p.Z) <= limit + 0.01f, $"{code} end {(endB ? "B" : "A")}: drawn ground {WorldTerrain.GroundHeight(p.X, p.Z):0.0} m at {d} m out, {deg}°");
                }
        }
    }

    [Fact]
    public void GullIslandsRunwayLiesStraightAheadOfSkylarkFieldsNineKilometresNorth()
    {
        var sky = AirportList.ByCode("SKY");
        var gul = AirportList.ByCode("GUL");
        var toGull = gul.Centre - sky.Centre;
        Assert.InRange(toGull.Z, 8500f, 9500f);
        // Flying on along Skylark Field's centre line reaches Gull Island's runway.
        float across = Vector3.Dot(toGull, WorldMap.Right(sky));
        Assert.InRange(MathF.Abs(across), 0f, gul.Width * 0.5f);
        Assert.Equal(260f, AirportList.ByCode("HMR").Centre.Y);
    }

    /// <summary>
    /// The heading is divided by ten and rounded, with north written as 36 and not 00: 175 gives
    /// 18, 40 gives 04 with its leading zero, and -90 counts as 270 and gives 27.
    /// </summary>
    [Theory]
    [InlineData(0f, "36")]
    [InlineData(175f, "18")]
    [InlineData(40f, "04")]
    [InlineData(355f, "36")]
    [InlineData(260f, "26")]
    [InlineData(-90f, "27")]
    public void ARunwayEndIsNumberedByTheHeadingItIsLandedOn(float heading, string number) =>
        Assert.Equal(number, AirportBuilder.RunwayNumber(heading));
}
