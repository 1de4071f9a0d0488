using Skylark.Engine.Core;
using Skylark.Engine.Rendering;

namespace Skylark.Game.World;

/// <summary>
/// The scenery's brightness: one "_Lighting" value set on every scenery material at once (night is dark,
/// lightning lights everything up). The scenery carries no real-time lights of its own for this.
/// </summary>
public class SceneryLighting : Behaviour
{
    public const string NoMaterialsWarning = "Attempt to set light levels failed because no lighting materials are set!";

    public static SceneryLighting? Instance => Singleton<SceneryLighting>.Instance;

    /// <summary>The materials whose "_Lighting" this sets.</summary>
    public List<Material> LightingMaterials = [];

    public float CurLightLevel { get; private set; } = 1f;

    protected override void Awake()
    {
        Singleton<SceneryLighting>.Claim(this);
        SetLightLevels(1f);
    }

    protected override void OnDestroy() => Singleton<SceneryLighting>.Release(this);

    public void SetLightLevels(float lighting)
    {
        CurLightLevel = lighting;
        if (LightingMaterials.Count == 0)
        {
            Log.Warning(NoMaterialsWarning, this);
            return;
        }
        foreach (var m in LightingMaterials) m.SetFloat("_Lighting", lighting);
    }

    /// <summary>
    /// Adds the materials of the scenery (every mesh outside the UI, the plane's and the hidden ones included; not
    /// glows) that the list does not hold yet, and gives them the current level. Returns how many were added.
    /// </summary>
    public int CollectSceneryMaterials()
    {
        var known = new HashSet<Material>(LightingMaterials, ReferenceEqualityComparer.Instance);
        int added = 0;
        var rt = Runtime.Current;
        var renderers = new List<MeshRenderer>();
        // The scene being built too: the weather is set up with it, before its objects wake.
        foreach (var scene in rt.LoadedScenes().Append(rt.CreationScene).Distinct())
            foreach (var o in scene.Objects)
                if (!o.IsDestroyed) o.GetComponents(renderers);
        foreach (var mr in renderers)
        {
            if (mr.SharedMaterial is not { } m || mr.GameObject.Layer == Layers.UI) continue;
            if (m.Additive || m.Shader == ShaderKind.Sky || !known.Add(m)) continue;
            LightingMaterials.Add(m);
            m.SetFloat("_Lighting", CurLightLevel);
            added++;
        }
        return added;
    }
}
