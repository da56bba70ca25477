namespace Pelko.Vision.Bench;

/// <summary>One database size's figures from one or more seeds, kept raw so several seeds pool into one row.</summary>
internal sealed class ScalingRow(int size, MatcherIndexKind index)
{
    public int Size { get; } = size;

    public MatcherIndexKind Index { get; } = index;

    public List<double> Build { get; } = [];

    public List<double> Adding { get; } = [];

    public List<double> Reading { get; } = [];

    public List<double> Times { get; } = [];

    /// <summary>The detector's first picture in the process (code compiled on first use, caches cold), not in <see cref="Times"/>.</summary>
    public List<double> FirstCall { get; } = [];

    public int Frames { get; set; }

    public int Hits { get; set; }

    public List<double> Search { get; } = [];

    public List<double> SearchCpu { get; } = [];

    public List<double> BaseBuild { get; } = [];

    public List<double> BaseTimes { get; } = [];

    public int BaseFrames { get; set; }

    public int BaseHits { get; set; }

    public void Add(ScalingRow other)
    {
        Build.AddRange(other.Build);
        Adding.AddRange(other.Adding);
        Reading.AddRange(other.Reading);
        Times.AddRange(other.Times);
        FirstCall.AddRange(other.FirstCall);
        Search.AddRange(other.Search);
        SearchCpu.AddRange(other.SearchCpu);
        BaseBuild.AddRange(other.BaseBuild);
        BaseTimes.AddRange(other.BaseTimes);
        (Frames, Hits, BaseFrames, BaseHits) = (Frames + other.Frames, Hits + other.Hits, BaseFrames + other.BaseFrames, BaseHits + other.BaseHits);
    }
}
