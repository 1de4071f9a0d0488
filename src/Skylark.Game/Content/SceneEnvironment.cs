using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Rendering;

namespace Skylark.Game.Content;

/// <summary>The light and air of a scene: linear fog, the ambient light from above and below, and the sun.</summary>
public sealed record SceneEnvironment(Color FogColor, float FogStart, float FogEnd, Color AmbientSky, Color AmbientGround,
    Vector3 SunEulerAngles, float SunIntensity)
{
    /// <summary>Sets the fog and ambient light and places the sun; returns the sun's object.</summary>
    public GameObject Apply()
    {
        RenderSettings.Fog = true;
        RenderSettings.FogColor = FogColor;
        RenderSettings.FogStart = FogStart;
        RenderSettings.FogEnd = FogEnd;
        RenderSettings.AmbientSky = AmbientSky;
        RenderSettings.AmbientGround = AmbientGround;
        var sun = new GameObject("Sun");
        sun.Transform.EulerAngles = SunEulerAngles;
        sun.AddComponent<Light>().Intensity = SunIntensity;
        return sun;
    }
}
