using System.Numerics;
using System.Runtime.InteropServices;
using OpenCvSharp;

namespace Pelko.Vision;

/// <summary>
/// Locality-sensitive hashing for 256-bit binary descriptors: several tables, each keyed by a fixed random sample of
/// descriptor bits, so descriptors a few bits apart share a bucket in at least one table with high probability.
/// Keys are drawn from the most balanced bits, and the key length grows with the database, so buckets stay small; a
/// query computes exact Hamming distances only to the descriptors in its buckets, skipping crowded ones.
/// Built once; queries are safe from several threads.
/// </summary>
internal sealed class HammingHashIndex
{
    private const int Tables = 16;
    private const int MaxBucket = 40;
    private const int Words = 4;
    private readonly ulong[] _descriptors;
    private readonly int _count;
    private readonly int _keyBits;
    private readonly int[][] _sampledBits;
    private readonly int[][] _bucketStarts;
    private readonly int[][] _bucketItems;

    [ThreadStatic]
    private static int[]? _seen;

    [ThreadStatic]
    private static int _stamp;

    public HammingHashIndex(Mat descriptors)
    {
        if (descriptors.Cols != 32 || descriptors.Type() != MatType.CV_8UC1)
        {
            throw new ArgumentException("Descriptors must be 256-bit binary rows.", nameof(descriptors));
        }
        _count = descriptors.Rows;
        _descriptors = Pack(descriptors);
        _keyBits = Math.Clamp((int)Math.Round(Math.Log2(Math.Max(1, _count) / 8.0)), 8, 20);
        var random = new Random(0x5e1c0);
        // ORB bits are far from evenly set; keys drawn from the most balanced bits keep buckets even.
        var pool = BalancedBits(_descriptors, _count, 96);
        _sampledBits = new int[Tables][];
        _bucketStarts = new int[Tables][];
        _bucketItems = new int[Tables][];
        var keys = new int[_count];
        for (var t = 0; t < Tables; t++)
        {
            _sampledBits[t] = pool.OrderBy(_ => random.Next()).Take(_keyBits).ToArray();
            var starts = new int[(1 << _keyBits) + 1];
            for (var i = 0; i < _count; i++)
            {
                keys[i] = Key(_descriptors, i * Words, _sampledBits[t]);
                starts[keys[i] + 1]++;
            }
            for (var b = 0; b < 1 << _keyBits; b++)
            {
                starts[b + 1] += starts[b];
            }
            var fill = (int[])starts.Clone();
            var items = new int[_count];
            for (var i = 0; i < _count; i++)
            {
                items[fill[keys[i]]++] = i;
            }
            _bucketStarts[t] = starts;
            _bucketItems[t] = items;
        }
    }

    /// <summary>
    /// Up to <paramref name="k"/> nearest database rows for each of <paramref name="rows"/> queries (four words each,
    /// see <see cref="Pack"/>), closest first: query q's into <paramref name="found"/> from q · k on, how many into
    /// <paramref name="counts"/>[q]. Both are the caller's, kept between searches.
    /// </summary>
    public void Search(ReadOnlySpan<ulong> queries, int rows, int k, Span<(int Index, int Distance)> found, Span<int> counts)
    {
        // Which rows this query has already compared, by stamp: one array per thread kept between searches (a fresh
        // one per frame would be megabytes of garbage a frame with a large database).
        if (_seen is null || _seen.Length != _count || _stamp > int.MaxValue - rows - 1)
        {
            _seen = new int[_count];
            _stamp = 0;
        }
        var seen = _seen;
        for (var q = 0; q < rows; q++)
        {
            var stamp = ++_stamp;
            var best = found.Slice(q * k, k);
            var kept = 0;
            var query = queries.Slice(q * Words, Words);
            for (var t = 0; t < Tables; t++)
            {
                var key = Key(query, 0, _sampledBits[t]);
                var starts = _bucketStarts[t];
                var items = _bucketItems[t];
                // A crowded bucket holds a pattern common to many pages (a letter, a line end): no evidence for any
                // one page, and the ratio test would drop it anyway.
                if (starts[key + 1] - starts[key] > MaxBucket)
                {
                    continue;
                }
                for (var j = starts[key]; j < starts[key + 1]; j++)
                {
                    var i = items[j];
                    if (seen[i] == stamp)
                    {
                        continue;
                    }
                    seen[i] = stamp;
                    var d = Distance(query, 0, _descriptors, i * Words);
                    if (kept < k)
                    {
                        Insert(best, kept++, i, d);
                    }
                    else if (d < best[k - 1].Distance)
                    {
                        Insert(best, k - 1, i, d);
                    }
                }
            }
            counts[q] = kept;
        }
    }

    private static int[] BalancedBits(ulong[] words, int count, int take)
    {
        var ones = new long[256];
        for (var i = 0; i < count; i++)
        {
            for (var bit = 0; bit < 256; bit++)
            {
                ones[bit] += (long)((words[i * Words + (bit >> 6)] >> (bit & 63)) & 1);
            }
        }
        return Enumerable.Range(0, 256).OrderBy(bit => Math.Abs(ones[bit] - count / 2.0)).ThenBy(bit => bit).Take(take).ToArray();
    }

    private static void Insert(Span<(int Index, int Distance)> best, int position, int index, int distance)
    {
        while (position > 0 && best[position - 1].Distance > distance)
        {
            best[position] = best[position - 1];
            position--;
        }
        best[position] = (index, distance);
    }

    /// <summary>Hamming distance of the 256-bit descriptors starting at word offsets <paramref name="ao"/> and <paramref name="bo"/>.</summary>
    internal static int Distance(ReadOnlySpan<ulong> a, int ao, ReadOnlySpan<ulong> b, int bo) =>
        BitOperations.PopCount(a[ao] ^ b[bo]) + BitOperations.PopCount(a[ao + 1] ^ b[bo + 1])
        + BitOperations.PopCount(a[ao + 2] ^ b[bo + 2]) + BitOperations.PopCount(a[ao + 3] ^ b[bo + 3]);

    private static int Key(ReadOnlySpan<ulong> words, int offset, int[] bits)
    {
        var key = 0;
        foreach (var bit in bits)
        {
            key = (key << 1) | (int)((words[offset + (bit >> 6)] >> (bit & 63)) & 1);
        }
        return key;
    }

    private static ulong[] Pack(Mat descriptors)
    {
        var words = new ulong[descriptors.Rows * Words];
        Pack(descriptors, words);
        return words;
    }

    /// <summary>256-bit descriptor rows as four 64-bit words each, into the first rows · 4 of <paramref name="words"/>.</summary>
    internal static unsafe void Pack(Mat descriptors, Span<ulong> words)
    {
        var rows = descriptors.Rows;
        if (rows == 0)
        {
            return;
        }
        if (descriptors.Cols != 32 || descriptors.Type() != MatType.CV_8UC1)
        {
            throw new ArgumentException("Descriptors must be 256-bit binary rows.", nameof(descriptors));
        }
        var data = (byte*)descriptors.Data;
        var step = descriptors.Step();
        var bytes = MemoryMarshal.AsBytes(words);
        for (var r = 0; r < rows; r++)
        {
            new ReadOnlySpan<byte>(data + r * step, 32).CopyTo(bytes.Slice(r * 32, 32));
        }
    }
}
