namespace Pelko.Vision;

/// <summary>How the database's single descriptor index is searched.</summary>
public enum MatcherIndexKind
{
    /// <summary>Locality-sensitive hashing over every descriptor of every target (the default).</summary>
    LocalitySensitiveHashing = 0,

    /// <summary>Exhaustive Hamming search over every descriptor of every target; exact, and slow past a few pages.</summary>
    BruteForce = 1,
}
