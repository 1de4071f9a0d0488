using System.Numerics;

namespace Skylark.Engine.Rendering;

/// <summary>The members of the game's one shader family.</summary>
public enum ShaderKind
{
    /// <summary>Scenery: lit by the sun light and the ambient light, scaled by "_Lighting", fogged.</summary>
    Lit,
    /// <summary>Texture × colour × "_Lighting", fogged; no sun shading (signs, lights, the cockpit's faces).</summary>
    Unlit,
    /// <summary>The sea: moving ripples, a sun glint and the sky's colour at grazing angles.</summary>
    Water,
    /// <summary>
    /// A sky dome: "_Texture01" and "_Texture02" (vertical gradients by elevation) mixed by "_Blend", the sun or moon
    /// ("_DiscColor", "_DiscSize" in degrees) where the scene's light comes from, stars ("_Stars"), clouds ("_Clouds"
    /// cover 0–1 of the "_CloudTex" noise, "_CloudColor"), haze round the horizon in the fog's colour ("_Haze") and lightning ("_Flash").
    /// </summary>
    Sky,
}

/// <summary>
/// How a renderer looks: a shader of the family and named properties. The properties the game sets are
/// "_Color" (tint), "_MainTex" (main texture, with its offset and scale), "_Lighting" (scenery brightness),
/// "_Blend", "_Texture01" and "_Texture02" (the sky's two textures). Unknown names are kept and ignored.
/// </summary>
public sealed class Material
{
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector2> _offsets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector2> _scales = new(StringComparer.Ordinal);

    public string Name { get; set; }
    public ShaderKind Shader { get; set; }
    /// <summary>Drawn after the opaque scenery, blended by alpha, back to front.</summary>
    public bool Transparent { get; set; }
    /// <summary>Adds its colour to what is behind it (glows, flares).</summary>
    public bool Additive { get; set; }
    /// <summary>Draw both sides of each triangle.</summary>
    public bool DoubleSided { get; set; }
    /// <summary>Ignore the scene's fog.</summary>
    public bool NoFog { get; set; }
    /// <summary>Order within its pass; higher draws later.</summary>
    public int RenderQueue { get; set; }

    public Material(ShaderKind shader = ShaderKind.Lit, string name = "material")
    {
        Shader = shader;
        Name = name;
        _colors["_Color"] = Color.White;
        _floats["_Lighting"] = 1f;
        _floats["_Blend"] = 0f;
    }

    public Material(Material copy)
    {
        Name = copy.Name;
        Shader = copy.Shader;
        Transparent = copy.Transparent;
        Additive = copy.Additive;
        DoubleSided = copy.DoubleSided;
        NoFog = copy.NoFog;
        RenderQueue = copy.RenderQueue;
        foreach (var kv in copy._colors) _colors[kv.Key] = kv.Value;
        foreach (var kv in copy._floats) _floats[kv.Key] = kv.Value;
        foreach (var kv in copy._textures) _textures[kv.Key] = kv.Value;
        foreach (var kv in copy._offsets) _offsets[kv.Key] = kv.Value;
        foreach (var kv in copy._scales) _scales[kv.Key] = kv.Value;
    }

    public Color Color { get => GetColor("_Color"); set => SetColor("_Color", value); }
    public Texture2D? MainTexture { get => GetTexture("_MainTex"); set => SetTexture("_MainTex", value); }
    public Vector2 MainTextureOffset { get => GetTextureOffset("_MainTex"); set => SetTextureOffset("_MainTex", value); }
    public Vector2 MainTextureScale { get => GetTextureScale("_MainTex"); set => SetTextureScale("_MainTex", value); }

    public void SetColor(string name, Color value) => _colors[name] = value;
    public Color GetColor(string name) => _colors.TryGetValue(name, out var c) ? c : Color.White;
    public bool HasColor(string name) => _colors.ContainsKey(name);

    public void SetFloat(string name, float value) => _floats[name] = value;
    public float GetFloat(string name) => _floats.TryGetValue(name, out var f) ? f : 0f;
    public bool HasFloat(string name) => _floats.ContainsKey(name);

    public void SetTexture(string name, Texture2D? texture) => _textures[name] = texture;
    public Texture2D? GetTexture(string name) => _textures.TryGetValue(name, out var t) ? t : null;

    public void SetTextureOffset(string name, Vector2 offset) => _offsets[name] = offset;
    public Vector2 GetTextureOffset(string name) => _offsets.TryGetValue(name, out var o) ? o : Vector2.Zero;

    public void SetTextureScale(string name, Vector2 scale) => _scales[name] = scale;
    public Vector2 GetTextureScale(string name) => _scales.TryGetValue(name, out var s) ? s : Vector2.One;

    public override string ToString() => $"{Name} ({Shader})";
}
