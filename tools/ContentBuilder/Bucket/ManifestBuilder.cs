using Pelko.Book;

namespace ContentBuilder.Bucket;

/// <summary>
/// The sample bucket's manifests, once its files are written: one at its root for the sign videos and one in each
/// voice pack's folder, each file with its size and SHA-256, so readers verify what they fetch.
/// </summary>
internal sealed class ManifestBuilder(BuildContext context)
{
    public void Run()
    {
        Write(context.OutPath("bucket"), ContentLayout.SignVideoNames.Select(n => n + ".mp4"));
        foreach (var language in RemoteLanguage.Sample)
            Write(context.OutPath("bucket", language.DisplayName),
                Enumerable.Range(1, Story.SpreadCount).SelectMany(n => new[] { $"{n}.{language.Extension}", $"{n}.ogg" }));
        context.Log("bucket manifests");
    }

    private static void Write(string folder, IEnumerable<string> files)
    {
        var entries = files.ToDictionary(f => f, f => PackManifest.EntryOf(Path.Combine(folder, f)), StringComparer.Ordinal);
        File.WriteAllBytes(Path.Combine(folder, PackManifest.FileName), new PackManifest(1, entries).ToJson());
    }
}
