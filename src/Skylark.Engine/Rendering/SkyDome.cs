using System.Numerics;
using Skylark.Engine.Core;

namespace Skylark.Engine.Rendering;

/// <summary>
/// The sky that cameras clearing with the skybox draw behind everything: a dome round the camera in its
/// <see cref="Material"/> (a <see cref="ShaderKind.Sky"/> material). Its object's rotation turns the stars and
/// clouds (the sun or moon stays where the scene's light comes from). Without an enabled dome the cameras use
/// <see cref="RenderSettings.Skybox"/>.
/// </summary>
public sealed class SkyDome : Behaviour
{
    public Material? Material { get; set; }

    protected internal override void OnEnable() => RenderWorld.Current.Skies.Add(this);
    protected internal override void OnDisable() => RenderWorld.Current.Skies.Remove(this);

    /// <summary>The sky drawn this frame and the rotation of its stars and clouds.</summary>
    public static (Material Material, Quaternion Rotation) Current
    {
        get
        {
            var skies = RenderWorld.Current.Skies;
            for (int i = 0; i < skies.Count; i++)
                if (skies[i].Material is { } m) return (m, skies[i].Transform.Rotation);
            return (RenderSettings.Skybox, Quaternion.Identity);
        }
    }
}
