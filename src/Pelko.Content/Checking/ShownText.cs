namespace Pelko.Content.Checking;

/// <summary>A text the app shows that no content file holds (its own UI sentences), with where it comes from.</summary>
public readonly record struct ShownText(string Where, string Text);
