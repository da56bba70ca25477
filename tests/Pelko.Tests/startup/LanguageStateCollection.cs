namespace Pelko.Tests.Startup;

/// <summary>
/// Tests that set the run-wide language choice or the received-languages map: they run one at a time.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LanguageStateCollection
{
    public const string Name = "language state";
}
