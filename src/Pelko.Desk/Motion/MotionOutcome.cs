namespace Pelko.Desk.Motion;

/// <summary>One sequence's frames, wrong-page frames and how long the pages in view took to be found after the motion.</summary>
public sealed class MotionOutcome(MotionKind kind, int seed, int from, int to)
{
    public MotionKind Kind { get; } = kind;

    public int Seed { get; } = seed;

    public int From { get; } = from;

    public int To { get; } = to;

    public int Frames { get; set; }

    public int WrongFrames { get; set; }

    public List<string> Wrong { get; } = [];

    /// <summary>Per page mostly in view when the motion ended: time until its right pose, ms.</summary>
    public List<double> FindMs { get; } = [];

    /// <summary>Pages mostly in view when the motion ended that were never found.</summary>
    public int NotFound { get; set; }

    public List<double> SearchMs { get; } = [];

    public List<double> TrackingMs { get; } = [];

    public List<double> SearchCpuMs { get; } = [];

    public List<double> TrackingCpuMs { get; } = [];

    public override string ToString() => $"{Kind} seed {Seed} ({From}→{To}): {WrongFrames} wrong-page frames of {Frames}{(Wrong.Count > 0 ? ": " + string.Join("; ", Wrong.Take(4)) : "")}";
}
