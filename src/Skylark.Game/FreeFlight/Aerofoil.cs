using System.Text.Json;
using Skylark.Engine.Core;
using Skylark.Engine.Platform;

namespace Skylark.Game.FreeFlight;

/// <summary>
/// A wing section's coefficients against its angle of attack: lift, drag and pitching moment (about the quarter
/// chord), from a small table over the whole circle, interpolated in between. Past the critical angle the lift
/// falls away and the drag rises (the stall); beyond it the section is a flat plate.
/// </summary>
public sealed class Aerofoil
{
    public string Name { get; }
    /// <summary>The angle (degrees) at which the lift is greatest; past it the section stalls. The negative one for the other sign.</summary>
    public float CriticalAngle { get; }
    public float NegativeCriticalAngle { get; }
    private readonly float[] _alpha, _cl, _cd, _cm;

    public Aerofoil(string name, float criticalAngle, float negativeCriticalAngle, IReadOnlyList<(float Alpha, float Cl, float Cd, float Cm)> rows)
    {
        if (rows.Count < 2) throw new ArgumentException($"aerofoil {name}: a table needs at least two rows");
        Name = name;
        CriticalAngle = criticalAngle;
        NegativeCriticalAngle = negativeCriticalAngle;
        _alpha = new float[rows.Count]; _cl = new float[rows.Count]; _cd = new float[rows.Count]; _cm = new float[rows.Count];
        for (int i = 0; i < rows.Count; i++)
        {
            var (a, cl, cd, cm) = rows[i];
            if (!float.IsFinite(a + cl + cd + cm)) throw new ArgumentException($"aerofoil {name}: row {i + 1} is not all numbers");
            if (i > 0 && !(a > _alpha[i - 1])) throw new ArgumentException($"aerofoil {name}: the angles must rise (row {i + 1})");
            _alpha[i] = a; _cl[i] = cl; _cd[i] = cd; _cm[i] = cm;
        }
    }

    /// <summary>The coefficients at <paramref name="alphaDegrees"/> (wrapped into −180…180).</summary>
    public (float Cl, float Cd, float Cm) Sample(float alphaDegrees)
    {
        float a = Wrap(alphaDegrees);
        if (a <= _alpha[0]) return (_cl[0], _cd[0], _cm[0]);
        int last = _alpha.Length - 1;
        if (a >= _alpha[last]) return (_cl[last], _cd[last], _cm[last]);
        int hi = Array.BinarySearch(_alpha, a);
        if (hi >= 0) return (_cl[hi], _cd[hi], _cm[hi]);
        hi = ~hi;
        int lo = hi - 1;
        float t = (a - _alpha[lo]) / (_alpha[hi] - _alpha[lo]);
        return (_cl[lo] + (_cl[hi] - _cl[lo]) * t, _cd[lo] + (_cd[hi] - _cd[lo]) * t, _cm[lo] + (_cm[hi] - _cm[lo]) * t);
    }

    /// <summary>The lift slope in the attached-flow range, per degree.</summary>
    public float LiftSlope => (Sample(4f).Cl - Sample(-2f).Cl) / 6f;

    public static float Wrap(float degrees)
    {
        float a = (degrees + 180f) % 360f;
        if (a < 0f) a += 360f;
        return a - 180f;
    }

    // ---------- the content file ----------

    public const string FileName = "aerofoils.json";
    private static Dictionary<string, Aerofoil>? _loaded;

    /// <summary>The sections of content/freeflight/aerofoils.json by name ("wing", "tail"), read once.</summary>
    public static IReadOnlyDictionary<string, Aerofoil> Shipped => _loaded ??= Load(ContentFolder.PathOf("freeflight", FileName));


    /// <summary>Reads an aerofoil file; a damaged one throws <see cref="InvalidDataException"/> naming the file and the field.</summary>
    public static Dictionary<string, Aerofoil> Load(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists) throw new InvalidDataException($"{path}: there is no aerofoil file");
        if (info.Length > 1 << 20) throw new InvalidDataException($"{path}: too large for an aerofoil file ({info.Length} bytes)");
        try { return Parse(File.ReadAllText(path), path); }
        catch (JsonException e) { throw new InvalidDataException($"{path}: not readable JSON ({e.Message})"); }
    }

    public static Dictionary<string, Aerofoil> Parse(string json, string where)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 8 });
        if (!doc.RootElement.TryGetProperty("aerofoils", out var all) || all.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException($"{where}: \"aerofoils\" must be an object of named sections");
        var result = new Dictionary<string, Aerofoil>(StringComparer.Ordinal);
        foreach (var p in all.EnumerateObject())
        {
            string field = $"aerofoils.{p.Name}";
            float Number(string name) => p.Value.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) && float.IsFinite(f)
                ? f : throw new InvalidDataException($"{where}: {field}.{name} must be a number");
            if (!p.Value.TryGetProperty("table", out var table) || table.ValueKind != JsonValueKind.Array)
                throw new InvalidDataException($"{where}: {field}.table must be a list of [angle, lift, drag, moment] rows");
            var rows = new List<(float, float, float, float)>();
            int i = 0;
            foreach (var row in table.EnumerateArray())
            {
                i++;
                if (row.ValueKind != JsonValueKind.Array || row.GetArrayLength() != 4 || row.EnumerateArray().Any(v => v.ValueKind != JsonValueKind.Number))
                    throw new InvalidDataException($"{where}: {field}.table row {i} must be four numbers");
                var v = row.EnumerateArray().Select(x => x.GetSingle()).ToArray();
                rows.Add((v[0], v[1], v[2], v[3]));
            }
            try { result[p.Name] = new Aerofoil(p.Name, Number("criticalAngle"), Number("negativeCriticalAngle"), rows); }
            catch (ArgumentException e) { throw new InvalidDataException($"{where}: {field}: {e.Message}"); }
        }
        return result;
    }
}
