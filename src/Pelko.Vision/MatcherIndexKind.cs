namespace Pelko.Vision;

/// <summary>How the database's single descriptor index is searched.</summary>
public enum MatcherIndexKind
{
    /// <summary>Exhaustive search for small databases, locality-sensitive hashing for large ones.</summary>
    Auto = 0,

    /// <summary>Exhaustive Hamming search over every descriptor of every target.</summary>
    BruteForce = 1,

    /// <summary>FLANN locality-sensitive hashing over every descriptor of every target.</summary>
    LocalitySensitiveHashing = 2,
}
