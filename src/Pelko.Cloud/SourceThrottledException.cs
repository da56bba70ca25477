namespace Pelko.Cloud;

/// <summary>The configuration source answered "too many requests"; carries when it may be asked again.</summary>
internal sealed class SourceThrottledException(DateTimeOffset until) : Exception($"the source asked to wait until {until:O}")
{
    public DateTimeOffset Until { get; } = until;
}
