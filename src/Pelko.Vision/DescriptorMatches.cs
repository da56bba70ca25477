namespace Pelko.Vision;

/// <summary>
/// The database descriptors nearest to each frame descriptor of one search, and the frame descriptors as words: kept
/// by the one caller that fills them (a detector) from frame to frame, so a search allocates none of it. Each match
/// fills them in full before they are read.
/// </summary>
internal sealed class DescriptorMatches
{
    private DescriptorHit[] _hits = [];
    private (int Index, int Distance)[] _nearest = [];
    private int[] _counts = [];
    private ulong[] _words = [];
    private int _perQuery;

    /// <summary>Frame descriptors matched by the last search.</summary>
    public int Queries { get; private set; }

    /// <summary>Query <paramref name="query"/>'s hits, closest first.</summary>
    public ReadOnlySpan<DescriptorHit> this[int query] => _hits.AsSpan(query * _perQuery, _counts[query]);

    /// <summary>The frame descriptors as four 64-bit words each (guided matching compares them).</summary>
    public ulong[] Words => _words;

    /// <summary>Room for <paramref name="queries"/> queries of up to <paramref name="perQuery"/> hits, none yet.</summary>
    internal void Reset(int queries, int perQuery)
    {
        Queries = queries;
        _perQuery = perQuery;
        Fit(ref _hits, queries * perQuery);
        Fit(ref _nearest, queries * perQuery);
        Fit(ref _counts, queries);
        Fit(ref _words, queries * 4);
        Array.Clear(_counts, 0, queries);
    }

    /// <summary>What the index writes: per query, up to the hits' room of (row, distance), and how many.</summary>
    internal Span<(int Index, int Distance)> Nearest => _nearest.AsSpan(0, Queries * _perQuery);

    internal Span<int> Counts => _counts.AsSpan(0, Queries);

    internal void Set(int query, int slot, DescriptorHit hit) => _hits[query * _perQuery + slot] = hit;

    private static void Fit<T>(ref T[] buffer, int length)
    {
        if (buffer.Length < length)
        {
            buffer = new T[length];
        }
    }
}
