using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Mathematics;

namespace Skylark.Engine.Rendering;

/// <summary>
/// Many small light flares (runway and tower lights) drawn in one go: additive glows that face the camera, never
/// shrink below <see cref="MinPixelSize"/> so that they show from kilometres away, and fade out towards their
/// maximum visible distance. Each flare can be switched on and off and has its own maximum distance; the whole
/// batch is culled as one by its bounds and the largest of those distances.
/// </summary>
public sealed class FlareBatch : Renderer, IDistanceLimited
{
    private Vector3[] _local = new Vector3[16];
    private Vector3[] _world = new Vector3[16];
    private Color[] _colors = new Color[16];
    private float[] _sizes = new float[16];
    private float[] _maxDistance = new float[16];
    private bool[] _on = new bool[16];
    private int _count;
    private int _worldVersion = -1;
    private float _farthest;
    private bool _farthestStale;
    private Bounds _bounds;

    /// <summary>Glow texture (a soft round spot when null).</summary>
    public Texture2D? Texture { get; set; }
    /// <summary>A flare is never drawn smaller than this many pixels across.</summary>
    public float MinPixelSize { get; set; } = 4f;
    /// <summary>Multiplies every flare's brightness (on top of <see cref="RenderSettings.FlareIntensity"/>).</summary>
    public float Intensity { get; set; } = 1f;

    public int Count => _count;

    /// <summary>Adds a flare at a point in the object's local axes, lit; returns its index.</summary>
    public int Add(Vector3 localPosition, Color color, float size, float maxVisibleDistance = 7000f)
    {
        if (_count == _local.Length)
        {
            int n = _count * 2;
            Array.Resize(ref _local, n); Array.Resize(ref _world, n); Array.Resize(ref _colors, n);
            Array.Resize(ref _sizes, n); Array.Resize(ref _maxDistance, n); Array.Resize(ref _on, n);
        }
        _local[_count] = localPosition;
        _colors[_count] = color;
        _sizes[_count] = size;
        _maxDistance[_count] = maxVisibleDistance;
        _on[_count] = true;
        _farthest = Math.Max(_farthest, maxVisibleDistance);
        _worldVersion = -1;
        return _count++;
    }

    public Flare this[int index] => new(this, index);

    public bool IsOn(int index) => _on[index];
    public void SetOn(int index, bool on) => _on[index] = on;
    public float MaxDistanceOf(int index) => _maxDistance[index];

    public void SetMaxDistance(int index, float distance)
    {
        _maxDistance[index] = distance;
        _farthestStale = true;
    }

    public Color ColorOf(int index) => _colors[index];
    public float SizeOf(int index) => _sizes[index];

    /// <summary>The flare's position in the world.</summary>
    public Vector3 WorldPosition(int index)
    {
        RefreshWorld();
        return _world[index];
    }

    /// <summary>The largest of the flares' maximum distances: beyond it the batch is not drawn at all.</summary>
    public float MaxVisibleDistance
    {
        get
        {
            if (_farthestStale)
            {
                _farthest = 0f;
                for (int i = 0; i < _count; i++) _farthest = Math.Max(_farthest, _maxDistance[i]);
                _farthestStale = false;
            }
            return _farthest;
        }
    }

    private void RefreshWorld()
    {
        int v = Transform.Version;
        if (v == _worldVersion) return;
        var m = Transform.LocalToWorldMatrix;
        for (int i = 0; i < _count; i++) _world[i] = Vector3.Transform(_local[i], m);
        float pad = 0f;
        for (int i = 0; i < _count; i++) pad = Math.Max(pad, _sizes[i]);
        _bounds = _count == 0 ? new Bounds(Transform.Position, Transform.Position) : Bounds.FromPoints(_world.AsSpan(0, _count));
        _bounds = new Bounds(_bounds.Min - new Vector3(pad), _bounds.Max + new Vector3(pad));
        _worldVersion = v;
    }

    public override Bounds WorldBounds
    {
        get { RefreshWorld(); return _bounds; }
    }

    /// <summary>How bright a flare of maximum distance <paramref name="maxDistance"/> is at <paramref name="distance"/>: full up to 70 % of it, then fading to nothing.</summary>
    public static float DistanceFade(float distance, float maxDistance) =>
        maxDistance <= 0f ? 1f : Math.Clamp((maxDistance - distance) / (maxDistance * 0.3f), 0f, 1f);

    internal int RawCount => _count;
    internal ReadOnlySpan<Vector3> WorldPositions { get { RefreshWorld(); return _world.AsSpan(0, _count); } }
    internal ReadOnlySpan<Color> Colors => _colors.AsSpan(0, _count);
    internal ReadOnlySpan<float> Sizes => _sizes.AsSpan(0, _count);
    internal ReadOnlySpan<float> MaxDistances => _maxDistance.AsSpan(0, _count);
    internal ReadOnlySpan<bool> Lit => _on.AsSpan(0, _count);

    private static readonly RuntimeLocal<Texture2D> SpotTexture = new(_ => MakeSpot());

    /// <summary>The soft round spot flares use by default: a bright core in a wide halo.</summary>
    public static Texture2D Spot => SpotTexture.Value;

    private static Texture2D MakeSpot()
    {
        const int n = 64;
        var t = new Texture2D(n, n, "flare spot") { Wrap = TextureWrap.Clamp };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = (x + 0.5f) / n * 2f - 1f, dy = (y + 0.5f) / n * 2f - 1f;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float core = Math.Clamp(1f - r * 4f, 0f, 1f);
                float halo = MathF.Pow(Math.Clamp(1f - r, 0f, 1f), 2.5f);
                float a = Math.Clamp(core + halo * 0.55f, 0f, 1f);
                t.SetPixel(x, y, new Color(1f, 1f, 1f, a));
            }
        t.Apply();
        return t;
    }
}

/// <summary>One flare of a <see cref="FlareBatch"/>: switch it on and off, set how far away it shows.</summary>
public sealed class Flare(FlareBatch batch, int index)
{
    public FlareBatch Batch { get; } = batch;
    public int Index { get; } = index;

    public bool Enabled
    {
        get => Batch.IsOn(Index);
        set => Batch.SetOn(Index, value);
    }

    public float MaxVisibleDistance
    {
        get => Batch.MaxDistanceOf(Index);
        set => Batch.SetMaxDistance(Index, value);
    }
}
