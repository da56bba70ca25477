using System.Diagnostics;
using ContentBuilder.Art;
using ContentBuilder.Audio;
using ContentBuilder.Bucket;
using ContentBuilder.Meshes;
using ContentBuilder.Print;
using ContentBuilder.Video;

namespace ContentBuilder;

/// <summary>Runs every build step; the pictures and the sounds share nothing and run side by side.</summary>
internal sealed class ContentBuild(BuildContext context)
{
    public void Run()
    {
        string work = Path.Combine(Path.GetTempPath(), $"pelko-content-{Environment.ProcessId}");
        Directory.CreateDirectory(work);
        try
        {
            var narration = new NarrationBuilder(context, work);
            Parallel.Invoke(
                () =>
                {
                    Step("print", () => new PrintBuilder(context).Run());
                    Step("scene art", () => new SceneArtBuilder(context).Run());
                    Step("ui art", () => new UiArtBuilder(context).Run());
                    Step("meshes", () => new MeshSetBuilder(context).Run());
                },
                () =>
                {
                    Step("narration", narration.Run);
                    Step("sign videos", () => new SignVideoBuilder(context, narration.KoreanLengths).Run());
                },
                () => Step("music and effects", () => new AudioBuilder(context, work).Run()),
                () => Step("bucket", () => new BucketBuilder(context, narration).Run()));
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    private void Step(string name, Action action)
    {
        var watch = Stopwatch.StartNew();
        action();
        context.Log($"[{name}] {watch.Elapsed.TotalSeconds:F1} s");
    }
}
