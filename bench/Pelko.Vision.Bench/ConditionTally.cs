namespace Pelko.Vision.Bench;

/// <summary>One condition's detections, the tracker's and the baseline's, over the views of one or more seeds.</summary>
internal sealed class ConditionTally(string name, bool held)
{
    public string Name { get; } = name;

    /// <summary>Whether the views were also held still before a fresh tracker for ten frames.</summary>
    public bool Held { get; } = held;

    public int Frames { get; set; }

    public int Hits { get; set; }

    public int BaseHits { get; set; }

    public int HeldHits { get; set; }

    public List<double> Errors { get; } = [];

    public List<double> BaseErrors { get; } = [];

    public List<double> HeldFrames { get; } = [];

    public void Add(ConditionTally other)
    {
        (Frames, Hits, BaseHits, HeldHits) = (Frames + other.Frames, Hits + other.Hits, BaseHits + other.BaseHits, HeldHits + other.HeldHits);
        Errors.AddRange(other.Errors);
        BaseErrors.AddRange(other.BaseErrors);
        HeldFrames.AddRange(other.HeldFrames);
    }
}
