using System.Numerics;

namespace Skylark.Engine.Core;

/// <summary>
/// Object templates by name ("NewPlane", "lev_3" …): functions that build an object tree. Instantiating
/// one builds the whole tree first, then runs its Awake and OnEnable call-backs, as a loaded template would.
/// </summary>
public sealed class TemplateRegistry
{
    private readonly Dictionary<string, Func<GameObject>> _templates = new(StringComparer.Ordinal);

    public void Register(string name, Func<GameObject> build) => _templates[name] = build;
    public bool Contains(string name) => _templates.ContainsKey(name);
    public IEnumerable<string> Names => _templates.Keys;

    /// <summary>Builds the template, or logs a warning and returns null when no template has that name.</summary>
    public GameObject? Instantiate(string name, Vector3? position = null, Quaternion? rotation = null, Transform? parent = null)
    {
        if (!_templates.TryGetValue(name, out var build))
        {
            Log.Warning($"No template named \"{name}\"");
            return null;
        }
        var rt = Runtime.Current;
        using (rt.BeginConstruction())
        {
            var obj = build();
            obj.TemplateName = name;
            if (parent != null) obj.Transform.SetParent(parent, false);
            if (position.HasValue) obj.Transform.Position = position.Value;
            if (rotation.HasValue) obj.Transform.Rotation = rotation.Value;
            return obj;
        }
    }

    /// <summary>
    /// A fresh copy of an object that came from a template: the template is built again, so the copy starts
    /// as the template does (not with the original's run-time state). Null for objects made in code.
    /// </summary>
    public GameObject? InstantiateCopy(GameObject original)
    {
        if (original.TemplateName is not string name) return null;
        var copy = Instantiate(name);
        if (copy != null) copy.Name = original.Name;
        return copy;
    }
}

/// <summary>
/// Layer names (0–31). The engine names the layers it uses itself ("Default" 0, "TransparentFX", "Ignore Raycast",
/// "UI"); the game names its own with <see cref="Define"/>.
/// </summary>
public static class Layers
{
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int UI = 5;

    private static readonly string[] Names = new string[32];

    static Layers()
    {
        Define(Default, "Default");
        Define(TransparentFX, "TransparentFX");
        Define(IgnoreRaycast, "Ignore Raycast");
        Define(UI, "UI");
    }

    public static void Define(int layer, string name)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer));
        Names[layer] = name;
    }

    /// <summary>The layer with this name, or -1.</summary>
    public static int NameToLayer(string name)
    {
        for (int i = 0; i < 32; i++) if (Names[i] == name) return i;
        return -1;
    }

    public static string LayerToName(int layer) => (uint)layer <= 31 ? Names[layer] ?? "" : "";

    /// <summary>A mask of the named layers; unknown names add nothing.</summary>
    public static int Mask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names) { int l = NameToLayer(n); if (l >= 0) mask |= 1 << l; }
        return mask;
    }

    public const int Everything = -1;
}
