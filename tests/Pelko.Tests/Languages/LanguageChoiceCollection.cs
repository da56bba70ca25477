namespace Pelko.Tests.Languages;

/// <summary>Tests that read or set the run-wide language choice run one at a time.</summary>
[CollectionDefinition(Name)]
public sealed class LanguageChoiceCollection
{
    public const string Name = "Language choice";
}
