using System.Globalization;
using System.Text;

namespace Skylark.Game.Tests.Reliability;

/// <summary>
/// Mutation fuzzing: damages a good file in the ways a careless editor, a bad disk or a hostile modder would, one
/// to four changes at a time, from a seeded generator so that every failure can be replayed.
/// </summary>
internal static class Mutator
{
    /// <summary>The inputs per reader: <paramref name="standard"/>, or the environment variable's count for the long run.</summary>
    public static int Iterations(int standard, string variable = "SKYLARK_FUZZ_ITERATIONS") =>
        int.TryParse(Environment.GetEnvironmentVariable(variable), NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0
            ? n : standard;

    /// <summary>Texts that have broken readers before: half characters, numbers past float, structure, markup, nothing.</summary>
    private static readonly string[] Tokens =
    [
        "\\ud800", "\\udfff", "\\u0000", "\\u001b[2J", "\\\"", "\\", "\"", "'", "1e30", "-1e30", "1e309", "-1e309", "1e-400", "NaN",
        "Infinity", "-0", "0", "99999999999999999999999999", "0.0000001", "3.4e38", "null", "true", "false", "[]", "{}", "[",
        "]", "{", "}", ",", ":", "/*", "*/", "//", "\"\"", "\" \"", "\"A\"", "\"B\"", "\"SKY\"", "[b]", "[-]", "[FF0000]", "[url=x]",
        "\n", "\r", "\t", "\u00e9", "\U0001F6E9", "\u202e",
    ];

    /// <summary>Half the inputs keep the file valid JSON and change its values, so that they reach the field checks.</summary>
    public static byte[] Mutate(byte[] good, Random rng, IReadOnlyList<byte[]> others) =>
        rng.Next(2) == 0 ? MutateValues(good, rng) : MutateBytes(good, rng, others);

    private const string HalfCharacter = "@@half@@";

    /// <summary>Values a field may be given in place of its own: every kind, the edges of every range, texts that are hard to show.</summary>
    private static System.Text.Json.Nodes.JsonNode? Odd(Random rng) => rng.Next(16) switch
    {
        0 => null,
        1 => System.Text.Json.Nodes.JsonValue.Create(rng.Next(2) == 0),
        2 => System.Text.Json.Nodes.JsonValue.Create(HalfCharacter),
        3 => System.Text.Json.Nodes.JsonValue.Create(new string('w', rng.Next(2) == 0 ? 2001 : 41)),
        4 => System.Text.Json.Nodes.JsonValue.Create(Tokens[rng.Next(Tokens.Length)]),
        5 => System.Text.Json.Nodes.JsonValue.Create(""),
        6 => new System.Text.Json.Nodes.JsonArray([.. Enumerable.Range(0, rng.Next(2) == 0 ? 3 : 65).Select(_ => (System.Text.Json.Nodes.JsonNode?)new System.Text.Json.Nodes.JsonObject { ["x"] = 0, ["altitude"] = 100, ["z"] = 0 })]),
        7 => new System.Text.Json.Nodes.JsonObject(),
        8 => System.Text.Json.Nodes.JsonValue.Create(rng.Next(2) == 0 ? "A" : "B"),
        9 => System.Text.Json.Nodes.JsonValue.Create(new[] { "SKY", "GUL", "sky", "HMR", "XYZ", "" }[rng.Next(6)]),
        _ => System.Text.Json.Nodes.JsonValue.Create(Edges[rng.Next(Edges.Length)] * (rng.Next(4) == 0 ? -1 : 1)),
    };

    private static readonly double[] Edges =
        [0, 1, 0.5, 1e30, 3.5e38, 1e-45, 2147483648, 29.9, 30, 180, 180.0001, 200, 399, 400, 3000, 3000.5, 3600, 3601,
         4000, 4001, 10, 9.9, 120, 120.1, 1500, 1500.1, 32000, 32000.1, 34000, 34000.5, 35750, 20000, 20001];

    private static byte[] MutateValues(byte[] good, Random rng)
    {
        var root = System.Text.Json.Nodes.JsonNode.Parse(good, documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        int changes = 1 + rng.Next(3);
        for (int c = 0; c < changes; c++)
        {
            var nodes = new List<System.Text.Json.Nodes.JsonNode>();
            void Walk(System.Text.Json.Nodes.JsonNode n)
            {
                nodes.Add(n);
                if (n is System.Text.Json.Nodes.JsonObject o) foreach (var kv in o) { if (kv.Value != null) Walk(kv.Value); }
                else if (n is System.Text.Json.Nodes.JsonArray a) foreach (var e in a) { if (e != null) Walk(e); }
            }
            Walk(root);
            var target = nodes[rng.Next(nodes.Count)];
            if (target.Parent is System.Text.Json.Nodes.JsonObject parent)
            {
                string key = target.GetPropertyName();
                switch (rng.Next(4))
                {
                    case 0: parent.Remove(key); break;
                    case 1: parent.Remove(key); parent[rng.Next(2) == 0 ? key + HalfCharacter : key.ToUpperInvariant()] = Odd(rng); break;
                    default: parent[key] = Odd(rng); break;
                }
            }
            else if (target.Parent is System.Text.Json.Nodes.JsonArray list)
            {
                int i = list.IndexOf(target);
                if (rng.Next(3) == 0) list.RemoveAt(i);
                else list[i] = Odd(rng);
            }
        }
        // A serialiser will not write half a character; the file can hold its escape all the same.
        return Encoding.UTF8.GetBytes(root.ToJsonString().Replace(HalfCharacter, rng.Next(2) == 0 ? "\\ud800" : "\\udfff"));
    }

    private static byte[] MutateBytes(byte[] good, Random rng, IReadOnlyList<byte[]> others)
    {
        var b = new List<byte>(good);
        int changes = 1 + rng.Next(4);
        for (int c = 0; c < changes; c++)
        {
            if (b.Count == 0) b.Add((byte)'{');
            int at = rng.Next(b.Count);
            int span = Math.Min(b.Count - at, 1 + rng.Next(rng.Next(2) == 0 ? 8 : 200));
            switch (rng.Next(11))
            {
                case 0: b[at] ^= (byte)(1 << rng.Next(8)); break;
                case 1: b[at] = (byte)rng.Next(256); break;
                case 2: b.RemoveRange(at, span); break;
                case 3: b.InsertRange(at, b.GetRange(at, span)); break;
                case 4:
                case 5: b.InsertRange(at, Encoding.UTF8.GetBytes(Tokens[rng.Next(Tokens.Length)])); break;
                case 6: ReplaceNumber(b, at, rng); break;
                case 7: b.RemoveRange(at, b.Count - at); break;
                case 8:
                    // Deep nesting, a long run of one character, or a huge text.
                    string fill = rng.Next(3) switch { 0 => new string('[', 20000), 1 => new string('9', 5000), _ => new string('x', 300000) };
                    b.InsertRange(at, Encoding.UTF8.GetBytes(fill));
                    break;
                case 9:
                    // A piece of another file of the same kind, in the wrong place.
                    var other = others[rng.Next(others.Count)];
                    int from = rng.Next(other.Length), n = Math.Min(other.Length - from, 1 + rng.Next(300));
                    b.InsertRange(at, other.AsSpan(from, n).ToArray());
                    break;
                default:
                    // A byte order mark, or bytes that are not UTF-8 at all.
                    byte[][] odd = [[0xEF, 0xBB, 0xBF], [0xFF, 0xFE], [0xFE, 0xFF], [0xC0, 0x80], [0xED, 0xA0, 0x80], [0xF4, 0x90, 0x80, 0x80], [0xFF]];
                    b.InsertRange(rng.Next(2) == 0 ? 0 : at, odd[rng.Next(odd.Length)]);
                    break;
            }
        }
        return [.. b];
    }

    /// <summary>Replaces the next number at or after <paramref name="at"/> with one at or past the edges a reader checks.</summary>
    private static void ReplaceNumber(List<byte> b, int at, Random rng)
    {
        int start = at;
        while (start < b.Count && !(char.IsAsciiDigit((char)b[start]) || b[start] == '-')) start++;
        if (start == b.Count) return;
        int end = start + 1;
        while (end < b.Count && (char.IsAsciiDigit((char)b[end]) || b[end] is (byte)'.' or (byte)'e' or (byte)'E' or (byte)'+' or (byte)'-')) end++;
        string[] numbers = ["1e30", "-1e30", "3.5e38", "-3.5e38", "0", "-0.0", "1", "-1", "0.5", "180.0001", "-180.0001", "3600", "3601",
            "34000.5", "-34000.5", "4001", "399", "1500.1", "120.5", "9.5", "2147483648", "1e-45", "5e-324"];
        string number = rng.Next(3) == 0
            ? (rng.NextDouble() * 80000 - 40000).ToString("0.###", CultureInfo.InvariantCulture)
            : numbers[rng.Next(numbers.Length)];
        b.RemoveRange(start, end - start);
        b.InsertRange(start, Encoding.ASCII.GetBytes(number));
    }

    /// <summary>Whether a text the game will show is whole: no half characters, which nothing can draw or write back.</summary>
    public static bool IsWholeText(string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) i++;
            else if (char.IsSurrogate(s[i])) return false;
        }
        return true;
    }
}

internal static class SpecialFiles
{
    /// <summary>A named pipe at <paramref name="path"/>: opening it for reading waits for a writer that never comes.</summary>
    public static void MakeFifo(string path)
    {
        using var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }
}
