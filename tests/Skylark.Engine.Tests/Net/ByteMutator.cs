using System.Text;

namespace Skylark.Engine.Tests;

/// <summary>
/// Seeded mutation of reader inputs: each mutant is a valid sample with one to four changes (a flipped bit, a
/// byte or a 32-bit value set to a boundary, a range cut, repeated or cut short, a token of the format put in).
/// The default count keeps the suite quick; SKYLARK_FUZZ_ITERATIONS asks for a longer run.
/// </summary>
public sealed class ByteMutator(int seed, params string[] tokens)
{
    public const string IterationsVariable = "SKYLARK_FUZZ_ITERATIONS";

    private readonly Random _random = new(seed);
    private readonly byte[][] _tokens = tokens.Select(Encoding.UTF8.GetBytes).ToArray();

    private static readonly int[] Boundaries = [0, 1, -1, 127, 128, 255, 256, 65535, 65536, int.MaxValue, int.MinValue, 0x7FFFFFF0, 40_000_000];

    /// <summary>Inputs per reader: the given default, or the count the environment asks for.</summary>
    public static int Iterations(int quick)
    {
        string? asked = Environment.GetEnvironmentVariable(IterationsVariable);
        return int.TryParse(asked, out int n) && n > 0 ? n : quick;
    }

    public byte[] Mutate(byte[] sample)
    {
        var b = new List<byte>(sample);
        int changes = 1 + _random.Next(4);
        for (int c = 0; c < changes; c++)
        {
            int at = b.Count == 0 ? 0 : _random.Next(b.Count);
            switch (_random.Next(_tokens.Length > 0 ? 9 : 8))
            {
                case 0: if (b.Count > 0) b[at] ^= (byte)(1 << _random.Next(8)); break;
                case 1: if (b.Count > 0) b[at] = (byte)_random.Next(256); break;
                case 2: if (b.Count > 0) b[at] = (byte)Boundaries[_random.Next(6)]; break;
                case 3:
                    if (b.Count >= 4)
                    {
                        at = Math.Min(at, b.Count - 4);
                        var v = BitConverter.GetBytes(Boundaries[_random.Next(Boundaries.Length)]);
                        if (_random.Next(2) == 0) Array.Reverse(v);
                        for (int i = 0; i < 4; i++) b[at + i] = v[i];
                    }
                    break;
                case 4: b.RemoveRange(at, Math.Min(b.Count - at, 1 + _random.Next(16))); break;
                case 5:
                    {
                        int len = Math.Min(b.Count - at, 1 + _random.Next(32));
                        var piece = b.GetRange(at, len);
                        for (int r = _random.Next(1, 4); r > 0; r--) b.InsertRange(at, piece);
                    }
                    break;
                case 6: if (b.Count > 0) b.RemoveRange(at, b.Count - at); break;
                case 7: b.Insert(at, (byte)_random.Next(256)); break;
                default: b.InsertRange(at, _tokens[_random.Next(_tokens.Length)]); break;
            }
        }
        return b.ToArray();
    }

    /// <summary>A mutant of one of the samples.</summary>
    public byte[] Next(IReadOnlyList<byte[]> samples) => Mutate(samples[_random.Next(samples.Count)]);
}
