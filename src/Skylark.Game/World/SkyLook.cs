using System.Numerics;
using Skylark.Engine.Rendering;

namespace Skylark.Game.World;

/// <summary>
/// The light and air that go with one of the four skies: the fog (the colour of its horizon), the ambient light,
/// the sun's or moon's light, the clouds and how bright the runway lights look.
/// </summary>
public sealed record SkyLook(Color FogColor, float FogEnd, Color AmbientSky, Color AmbientGround, Color SunColor, float SunIntensity,
    Vector3 SunEulerAngles, float Clouds, Color CloudColor, float FlareIntensity);
