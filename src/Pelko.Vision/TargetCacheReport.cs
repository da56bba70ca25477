namespace Pelko.Vision;

/// <summary>How <see cref="TargetDatabase.Build(string)"/> went with its cache.</summary>
/// <param name="Path">The cache file.</param>
/// <param name="Loaded">The page features were read from the cache.</param>
/// <param name="Problem">Why the cache was not used (none yet, stale, damaged), and that it could not be written if so; null when it was read.</param>
public sealed record TargetCacheReport(string Path, bool Loaded, string? Problem)
{
    public override string ToString() => Loaded ? $"target features read from {Path}" : $"target features taken and cached in {Path}{(Problem is null ? "" : $" ({Problem})")}";
}
