namespace Pelko.Platform;

/// <summary>A file to share, with the subject and text that go with it (a mail's subject and body).</summary>
public sealed record ShareRequest(string FilePath, string Subject, string Text);
