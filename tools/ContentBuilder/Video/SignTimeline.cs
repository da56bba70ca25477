namespace ContentBuilder.Video;

/// <summary>Spreads a Korean text over a length of time: each syllable gets a sign, spaces and punctuation get rests.</summary>
internal sealed class SignTimeline
{
    public readonly record struct Unit(char Syllable, double Start, double End, string Word, bool Exclaim);

    private readonly List<Unit> _units = [];

    public SignTimeline(string text, double seconds)
    {
        const double lead = 0.4;
        var weights = new List<(char C, double W, string Word)>();
        var words = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        foreach (var word in words)
        {
            foreach (char c in word) weights.Add((c, IsSyllable(c) ? 1 : c is '.' or '!' or '?' ? 1.6 : 0.3, word));
            weights.Add((' ', 0.5, word));
        }
        double total = weights.Sum(w => w.W), t = lead, scale = Math.Max(0.1, seconds - lead * 2) / total;
        foreach (var (c, w, word) in weights)
        {
            double end = t + w * scale;
            if (IsSyllable(c)) _units.Add(new Unit(c, t, end, word.Trim('"', '.', ',', '!', '?'), word.Contains('!') || word.Contains('?')));
            t = end;
        }
    }

    public static bool IsSyllable(char c) => c is >= '\uAC00' and <= '\uD7A3';

    /// <summary>The sign being made at a time, how far into it (0..1), and the one before; null while resting.</summary>
    public (Unit Current, double Progress, Unit? Previous)? At(double time)
    {
        for (int i = 0; i < _units.Count; i++)
        {
            var u = _units[i];
            if (time < u.Start) return null;
            if (time < u.End) return (u, (time - u.Start) / (u.End - u.Start), i > 0 && _units[i - 1].End > u.Start - 0.05 ? _units[i - 1] : null);
        }
        return null;
    }
}
