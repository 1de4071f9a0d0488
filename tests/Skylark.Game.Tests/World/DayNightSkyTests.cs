/*
 * Follows one sky through night, sunrise and the change to day, reading the material's two texture
 * slots and its blend value after counted frames of 1/60 s. The fade takes 1 s and the hold 0.5 s,
 * so the step counts place the checks inside a phase and not on its border.
 */
using Skylark.Engine.Core;
using Skylark.Engine.Rendering;
using Skylark.Game.World;

namespace Skylark.Game.Tests.World;

public class DayNightSkyTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void FromNightTheSkyBlendsToSunriseHoldsThenSwapsInTheDayWhileTheLightFollows()
    {
        Texture2D T(string name) => new(1, 1, name);
        var (night, sunrise, day, sunset) = (T("night"), T("sunrise"), T("day"), T("sunset"));
        var light = new GameObject("Sun").AddComponent<Light>();
        var sky = new DayNightSky
        {
            NightTime = [night], SunRise = [sunrise], DayTime = [day], SunSet = [sunset],
            FadeDuration = 1f, SunRiseSetDuration = 0.5f, LightSource = light,
            NightTimeColour = Color.Black, SunRiseColour = Color.White,
        };
        new GameObject("Sky").AddComponent(sky);
        // 31 frames are 0.517 s, which rounds to the 0.5 checked for the blend; black to white
        // makes the light's red channel equal to it.
        _host.Step(31); // half a second of blending
        Assert.Same(night, sky.SkyMaterial!.GetTexture("_Texture01"));
        Assert.Same(sunrise, sky.SkyMaterial.GetTexture("_Texture02"));
        Assert.Equal(0.5f, sky.SkyMaterial.GetFloat("_Blend"), 1);
        Assert.Equal(0.5f, light.Color.R, 1);

        // 76 frames in total are 1.27 s, between the end of the fade at about 1 s and the end of
        // the hold at about 1.5 s.
        _host.Step(45); // past the fade: holding at sunrise
        Assert.True(sky.IsPaused);
        Assert.Equal(0, sky.CurrentCycle);

        // At full blend the second slot is what shows, so the first can change unseen. The blend
        // then falls back towards it.
        _host.Step(30); // the hold is over: the night texture, out of sight now, becomes the day
        Assert.False(sky.IsPaused);
        Assert.Equal(1, sky.CurrentCycle);
        Assert.Same(day, sky.SkyMaterial.GetTexture("_Texture01"));
        // And the blend turns back towards it.
        float blend = sky.SkyMaterial.GetFloat("_Blend");
        _host.Step();
        Assert.True(sky.SkyMaterial.GetFloat("_Blend") < blend);
    }
}
