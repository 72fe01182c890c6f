using System.Buffers.Binary;

namespace Riftball.TestSupport;

/// <summary>
/// Makes fuzz inputs from seed files with a seeded random source, so every run and every failing
/// input can be made again from (seed, index). Each input is a seed with one to eight stacked
/// changes: bit flips, byte changes, interesting integers, inserted tokens of the format, removed,
/// repeated or spliced ranges, and cuts.
/// </summary>
public sealed class Mutator
{
    private readonly Random _random;
    private readonly IReadOnlyList<byte[]> _seeds;
    private readonly IReadOnlyList<byte[]> _tokens;
    private readonly int _maxLength;

    private static readonly int[] InterestingInts =
        [0, 1, -1, 2, 3, 7, 8, 11, 15, 16, 127, 128, 255, 256, 0x7FFF, 0x8000, 0xFFFF, 0x10000, int.MaxValue, int.MinValue, int.MaxValue - 1, 1 << 20, -128];

    public Mutator(int seed, IReadOnlyList<byte[]> seeds, IReadOnlyList<byte[]>? tokens = null, int maxLength = 64 * 1024)
    {
        if (seeds.Count == 0) throw new ArgumentException("at least one seed input is needed", nameof(seeds));
        _random = new Random(seed);
        _seeds = seeds;
        _tokens = tokens ?? [];
        _maxLength = maxLength;
    }

    public byte[] Next()
    {
        var data = new List<byte>(_seeds[_random.Next(_seeds.Count)]);
        int changes = 1 + _random.Next(8);
        for (int i = 0; i < changes; i++) Mutate(data);
        if (data.Count > _maxLength) data.RemoveRange(_maxLength, data.Count - _maxLength);
        return data.ToArray();
    }

    private void Mutate(List<byte> data)
    {
        int kind = _random.Next(_tokens.Count > 0 ? 10 : 9);
        if (data.Count == 0 && kind is not (5 or 9)) kind = 5;
        switch (kind)
        {
            case 0: // flip one bit
            {
                int at = _random.Next(data.Count);
                data[at] ^= (byte)(1 << _random.Next(8));
                break;
            }
            case 1: // any byte
                data[_random.Next(data.Count)] = (byte)_random.Next(256);
                break;
            case 2: // an interesting byte
                data[_random.Next(data.Count)] = (byte)(new byte[] { 0, 1, 0x7F, 0x80, 0xFF, 0x0B, 0x09, 0x0F, 0x05, 0x0C })[_random.Next(10)];
                break;
            case 3: // an interesting 32-bit integer over four bytes (the record format's lengths, ids and counts)
            {
                if (data.Count < 4) goto case 1;
                int at = _random.Next(data.Count - 3);
                Span<byte> four = stackalloc byte[4];
                BinaryPrimitives.WriteInt32LittleEndian(four, InterestingInts[_random.Next(InterestingInts.Length)]);
                for (int k = 0; k < 4; k++) data[at + k] = four[k];
                break;
            }
            case 4: // remove a range
            {
                int at = _random.Next(data.Count);
                data.RemoveRange(at, Math.Min(data.Count - at, 1 + _random.Next(Math.Min(64, data.Count))));
                break;
            }
            case 5: // insert random bytes
            {
                int at = _random.Next(data.Count + 1);
                int n = 1 + _random.Next(16);
                var bytes = new byte[n];
                _random.NextBytes(bytes);
                data.InsertRange(at, bytes);
                break;
            }
            case 6: // repeat a range (many references, long lists, nesting)
            {
                int at = _random.Next(data.Count);
                int n = Math.Min(data.Count - at, 1 + _random.Next(32));
                var range = data.GetRange(at, n);
                int times = 1 + _random.Next(_random.Next(2) == 0 ? 3 : 64);
                for (int t = 0; t < times && data.Count < _maxLength; t++) data.InsertRange(at, range);
                break;
            }
            case 7: // splice in part of another seed
            {
                byte[] other = _seeds[_random.Next(_seeds.Count)];
                if (other.Length == 0) break;
                int from = _random.Next(other.Length);
                int n = Math.Min(other.Length - from, 1 + _random.Next(64));
                data.InsertRange(_random.Next(data.Count + 1), new ArraySegment<byte>(other, from, n));
                break;
            }
            case 8: // cut the end off
            {
                int at = _random.Next(data.Count);
                data.RemoveRange(at, data.Count - at);
                break;
            }
            case 9: // a token of the format
            {
                byte[] token = _tokens[_random.Next(_tokens.Count)];
                int at = _random.Next(data.Count + 1);
                // Half the time it replaces a few bytes rather than only adding.
                if (_random.Next(2) == 0) data.RemoveRange(at, Math.Min(data.Count - at, _random.Next(4)));
                data.InsertRange(at, token);
                break;
            }
        }
    }
}
