using Skylark.Engine.Core;
using Skylark.Engine.Rendering;
using Skylark.Game.Content.World;
using Skylark.Game.Missions;
using Skylark.Game.World;

namespace Skylark.Game.Tests.World;

/// <summary>The weather of the game scene as the sky builder sets it up, with one piece of scenery to light.</summary>
public class WeatherTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly WeatherManager _weather;
    private readonly Material _scenery = new(ShaderKind.Lit, "field");

    public WeatherTests()
    {
        var field = new GameObject("Field");
        var r = field.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Cube(1f);
        r.SharedMaterial = _scenery;
        _weather = SkyBuilder.Build();
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    private static float Lighting => SceneryLighting.Instance!.CurLightLevel;

    /// <summary>
    /// Brightness is 0.2 + 0.8 × daylight, so 0.5 gives 0.6 and full night still leaves 0.2. Rain
    /// emits 2000 × strength and splashes 50 × strength: at 0.8 that is 1600 and 40.
    /// </summary>
    [Theory]
    // daylight, raining, strength, scenery brightness, sky, sun flare, rain and splash rates (0: not raining)
    [InlineData(1f, false, 0f, 1f, "day sky", 1f, 0f, 0f)]
    [InlineData(0.5f, true, 0.8f, 0.6f, "almost night sky", 0f, 1600f, 40f)]
    [InlineData(0.6f, false, 0f, 0.68f, "morning sky", 0f, 0f, 0f)]
    [InlineData(0.3f, true, 0.2f, 0.44f, "almost night sky", 0f, 400f, 10f)]
    [InlineData(0.29f, false, 0f, 0.432f, "night sky", 0f, 0f, 0f)]
    [InlineData(0f, false, 0f, 0.2f, "night sky", 0f, 0f, 0f)]
    public void SetWeatherLightsTheSceneryChoosesTheSkyAndRains(float day, bool raining, float strength, float brightness, string sky,
        float flare, float rainRate, float splashRate)
    {
        // Goes through the level event link and not the manager, so the connection between the two
        // is tested as well.
        LevelEventLinks.SetWeather!(day, raining, strength);
        Assert.Equal(brightness, Lighting, 3);
        Assert.Equal(brightness, _scenery.GetFloat("_Lighting"), 3);
        Assert.Equal(sky, _weather.SkyBox!.Material!.Name);
        Assert.Equal(flare, _weather.SunFlare!.Brightness);
        Assert.Equal(raining, _weather.RainWorld!.EmissionEnabled);
        Assert.Equal(raining, _weather.RainSplashController!.EmissionEnabled);
        if (raining)
        {
            Assert.Equal(rainRate, _weather.RainWorld.EmissionRate, 3);
            Assert.Equal(splashRate, _weather.RainSplashController.EmissionRate, 3);
        }
        // A second of frames lets real particles appear, since an emission rate alone does not
        // prove that rain falls.
        _host.Step(60);
        Assert.Equal(raining, _weather.RainWorld.ParticleCount > 0);
    }

    [Fact]
    public void RainBelowSixtyPercentNeverThundersAndAStormSoonDoes()
    {
        _weather.SetWeather(0.5f, true, 0.59f);
        _host.Step(6000);
        // Must still be zero here, because the count carries on into the storm below.
        Assert.Equal(0, _weather.StrikesStarted);

        // About one strike in 560 frames at 0.6: a hundred seconds of storm brings several.
        _weather.SetWeather(0.5f, true, 0.6f);
        _host.Step(6000);
        // Strikes are random: 6000 / 560 gives about 11, and the wide range allows for chance.
        Assert.InRange(_weather.StrikesStarted, 3, 30);
    }

    [Fact]
    public void AStrikeReachesFullBrightnessInATwentiethOfASecondFlashesTwiceAndEndsWhereItBegan()
    {
        // Daylight of 0.2 gives a resting brightness of 0.2 + 0.16 = 0.36, the value the strike
        // must return to.
        _weather.SetWeather(0.2f, false, 0f);
        _weather.StartStrike(20f, 4f);
        Assert.True(_weather.Lightning!.EmissionEnabled);
        // The strike takes its first step at once, in the frame it starts: three steps of 1/60 s.
        int steps = 1;
        // The limit of 100 ends the loop if full brightness is never reached, and the time check
        // then fails.
        while (Lighting < 1f && steps < 100) { _host.Step(); steps++; }
        Assert.Equal(0.05, steps * Skylark.Engine.Hosting.HeadlessHost.DefaultFrameDelta, 3);

        var peaks = 0;
        bool rising = false;
        float last = Lighting;
        for (int i = 0; i < 300; i++)
        {
            _host.Step();
            if (Lighting > last && !rising) rising = true;
            // Needs a rise before it counts and clears the flag after, so several frames at full
            // brightness make one peak. The first flash is already at its peak when the loop
            // starts.
            if (Lighting == 1f && rising) { peaks++; rising = false; }
            last = Lighting;
        }
        Assert.Equal(1, peaks); // the second of the two flashes
        Assert.Equal(2, _weather.NumCompleted);
        Assert.Equal(0.36f, Lighting, 4);
        Assert.False(_weather.Lightning.EmissionEnabled);
    }

    [Fact]
    public void AStrikeStartedMidFlashStillEndsAtTheLevelsOwnBrightness()
    {
        _weather.SetWeather(0.2f, true, 0f); // a night level: 0.36
        _weather.StartStrike(20f, 1f);
        _host.Step(20); // past the first peak, falling slowly
        Assert.InRange(Lighting, 0.6f, 0.99f);
        _weather.StartStrike(20f, 4f);
        _host.Step(600);
        Assert.False(_weather.Lightning!.EmissionEnabled);
        Assert.Equal(0.36f, Lighting, 4);
        Assert.Equal(0.36f, _scenery.GetFloat("_Lighting"), 4);

        // A new level's weather set mid-flash (a restart into daylight) ends the flash at the new level's brightness.
        _weather.StartStrike(20f, 1f);
        _host.Step(20);
        _weather.SetWeather(1f, false, 0f);
        _host.Step(300);
        Assert.False(_weather.Lightning.EmissionEnabled);
        Assert.Equal(1f, Lighting, 4);
        _weather.SetWeather(0.2f, false, 0f);
        _host.Step(300);
        Assert.Equal(0.36f, Lighting, 4);
    }

    [Fact]
    public void ALongNightStormAlwaysReturnsToTheNightsBrightness()
    {
        // Ten minutes of the heaviest storm on a night level: many strikes, some starting while another still flashes.
        _weather.SetWeather(0.2f, true, 1f);
        const float night = 0.36f;
        int midFlashStarts = 0, litBetweenStrikes = 0;
        for (int i = 0; i < 60 * 600; i++)
        {
            int before = _weather.StrikesStarted;
            float lit = Lighting;
            _host.Step();
            if (_weather.StrikesStarted > before && lit > night + 0.05f) midFlashStarts++;
            if (!_weather.Lightning!.EmissionEnabled && MathF.Abs(Lighting - night) > 1e-4f) litBetweenStrikes++;
        }
        Assert.InRange(_weather.StrikesStarted, 60, 200);
        Assert.True(midFlashStarts > 0, "no strike started during another's flash");
        Assert.Equal(0, litBetweenStrikes);

        _weather.CurRainStrength = 0f; // the storm passes; the last strike finishes
        _host.Step(60 * 10);
        Assert.Equal(night, Lighting, 4);
        Assert.Equal(night, _scenery.GetFloat("_Lighting"), 4);
    }

    /// <summary>
    /// The limit is 300 + 100 × level, at most 2000.
    /// </summary>
    [Theory]
    [InlineData(18, 2000)] // 2100, capped
    [InlineData(5, 800)]
    [InlineData(0, 300)]
    public void SnowThickensWithTheLevel(int level, int flakes)
    {
        Snowfall.Instance!.SetWeather(level);
        Assert.Equal(flakes, Snowfall.Instance.SnowEffect!.MaxParticles);
    }
}
