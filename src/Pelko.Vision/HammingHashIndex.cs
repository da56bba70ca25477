using System.Numerics;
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

    /// <summary>Up to <paramref name="k"/> nearest database rows per query row, closest first.</summary>
    public (int Index, int Distance)[][] Search(Mat queries, int k)
    {
        var packed = Pack(queries);
        var rows = queries.Rows;
        var results = new (int Index, int Distance)[rows][];
        // Which rows this query has already compared, by stamp: one array per thread kept between searches (a fresh
        // one per frame would be megabytes of garbage a frame with a large database).
        if (_seen is null || _seen.Length != _count || _stamp > int.MaxValue - rows - 1)
        {
            _seen = new int[_count];
            _stamp = 0;
        }
        var seen = _seen;
        var best = new (int Index, int Distance)[k];
        for (var q = 0; q < rows; q++)
        {
            var stamp = ++_stamp;
            var found = 0;
            var offset = q * Words;
            for (var t = 0; t < Tables; t++)
            {
                var key = Key(packed, offset, _sampledBits[t]);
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
                    var d = Distance(packed, offset, _descriptors, i * Words);
                    if (found < k)
                    {
                        Insert(best, found++, i, d);
                    }
                    else if (d < best[k - 1].Distance)
                    {
                        Insert(best, k - 1, i, d);
                    }
                }
            }
            results[q] = best[..found];
        }
        return results;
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

    private static void Insert((int Index, int Distance)[] best, int position, int index, int distance)
    {
        while (position > 0 && best[position - 1].Distance > distance)
        {
            best[position] = best[position - 1];
            position--;
        }
        best[position] = (index, distance);
    }

    /// <summary>Hamming distance of the 256-bit descriptors starting at word offsets <paramref name="ao"/> and <paramref name="bo"/>.</summary>
    internal static int Distance(ulong[] a, int ao, ulong[] b, int bo) =>
        BitOperations.PopCount(a[ao] ^ b[bo]) + BitOperations.PopCount(a[ao + 1] ^ b[bo + 1])
        + BitOperations.PopCount(a[ao + 2] ^ b[bo + 2]) + BitOperations.PopCount(a[ao + 3] ^ b[bo + 3]);

    private static int Key(ulong[] words, int offset, int[] bits)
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
        var rows = descriptors.Rows;
        var bytes = new byte[rows * 32];
        if (rows > 0)
        {
            using var continuous = descriptors.Clone();
            System.Runtime.InteropServices.Marshal.Copy(continuous.Data, bytes, 0, bytes.Length);
        }
        var words = new ulong[rows * Words];
        Buffer.BlockCopy(bytes, 0, words, 0, bytes.Length);
        return words;
    }
}
