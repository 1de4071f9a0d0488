namespace Skylark.Engine.Tests.Storage;

/// <summary>
/// Seeded mutation of files for the readers' fuzz tests: bit flips, bytes that matter to parsers, cut, doubled
/// and moved spans, and splices of two files. The same seed gives the same inputs on every machine.
/// </summary>
public sealed class ByteMutations(int seed)
{
    /// <summary>How many inputs each reader gets: the <c>SKYLARK_FUZZ_ITERATIONS</c> environment variable for a long run, else <paramref name="quick"/>.</summary>
    public static int Iterations(int quick) =>
        int.TryParse(Environment.GetEnvironmentVariable("SKYLARK_FUZZ_ITERATIONS"), out int n) && n > 0 ? n : quick;

    private static readonly byte[] Interesting =
        [0x00, 0x01, 0x7F, 0x80, 0xFF, 0xFE, 0xC0, 0xC3, 0xED, 0xEF, 0xF4, (byte)'"', (byte)'\\', (byte)'{', (byte)'}',
         (byte)'[', (byte)']', (byte)':', (byte)',', (byte)'-', (byte)'.', (byte)'e', (byte)'0', (byte)'9', (byte)'u', (byte)' '];

    private static readonly string[] Values =
        ["null", "true", "0", "-1", "2147483648", "-2147483649", "1e39", "-1e-46", "0.5", "\"\"", "\"x\"", "\"NaN\"", "\"Infinity\"",
         "\"\\ud800\"", "\"\\udc00x\"", "\"\\u0000\"", "[]", "[1,2]", "{}", "{\"a\":1}", "\"\u00e9\"", "1"];

    private readonly Random _random = new(seed);

    public int Next(int max) => _random.Next(max);

    /// <summary>One to four mutations of <paramref name="input"/> (with <paramref name="other"/> as splice material).</summary>
    public byte[] Mutate(byte[] input, byte[] other)
    {
        var b = new List<byte>(input);
        int count = _random.Next(3) == 0 ? 1 + _random.Next(4) : 1;
        for (int m = 0; m < count; m++)
        {
            int at = b.Count == 0 ? 0 : _random.Next(b.Count);
            switch (_random.Next(12))
            {
                case 0 when b.Count > 0: b[at] ^= (byte)(1 << _random.Next(8)); break;
                case 1 when b.Count > 0: b[at] = Interesting[_random.Next(Interesting.Length)]; break;
                case 2: b.Insert(at, Interesting[_random.Next(Interesting.Length)]); break;
                case 3 when b.Count > 0: b.RemoveRange(at, Math.Min(b.Count - at, 1 + _random.Next(16))); break;
                case 4 when b.Count > 0: b.InsertRange(at, Span(b)); break; // a span doubled
                case 5 when b.Count > 0: b.RemoveRange(at, b.Count - at); break; // cut short
                case 6:
                {
                    var bytes = new byte[1 + _random.Next(8)];
                    _random.NextBytes(bytes);
                    b.InsertRange(at, bytes);
                    break;
                }
                case 7 when other.Length > 0:
                {
                    // The start of this file with the end of the other.
                    int from = _random.Next(other.Length);
                    b.RemoveRange(at, b.Count - at);
                    b.AddRange(other.AsSpan(from).ToArray());
                    break;
                }
                case 8 when b.Count >= 4:
                {
                    // A little-endian number overwritten with an extreme one.
                    uint[] extremes = [0, 1, 0x7FFFFFFF, 0x80000000, 0xFFFFFFFF, 0x7F7FFFFF, 0xFF7FFFFF, 0x7FC00000, 0x3F800000, 0x7F800000];
                    uint v = extremes[_random.Next(extremes.Length)];
                    int p = _random.Next(b.Count - 3);
                    for (int k = 0; k < 4; k++) b[p + k] = (byte)(v >> (8 * k));
                    break;
                }
                case 9 or 10 or 11:
                {
                    // In a text format: the value after a ':' replaced by another that still parses.
                    int colon = b.IndexOf((byte)':', at);
                    while (colon >= 0 && colon + 1 < b.Count && b[colon + 1] == (byte)'{') colon = b.IndexOf((byte)':', colon + 1);
                    if (colon < 0) break;
                    int end = colon + 1;
                    while (end < b.Count && b[end] is not ((byte)',' or (byte)'}')) end++;
                    b.RemoveRange(colon + 1, end - colon - 1);
                    b.InsertRange(colon + 1, System.Text.Encoding.UTF8.GetBytes(Values[_random.Next(Values.Length)]));
                    break;
                }
            }
        }
        return b.ToArray();
    }

    private List<byte> Span(List<byte> b)
    {
        int from = _random.Next(b.Count);
        return b.GetRange(from, Math.Min(b.Count - from, 1 + _random.Next(32)));
    }
}
