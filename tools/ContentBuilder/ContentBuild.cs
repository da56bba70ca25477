/*
 * Runs the content steps in four parallel branches, then writes the manifests once all four have
 * ended. Steps within a branch run in order and hand results on through the output folder or the
 * shared NarrationBuilder. A temporary work folder serves the sound steps and is deleted even when
 * a step fails.
 */
using System.Diagnostics;
using ContentBuilder.Art;
using ContentBuilder.Audio;
using ContentBuilder.Bucket;
using ContentBuilder.Meshes;
using ContentBuilder.Pieces;
using ContentBuilder.Print;
using ContentBuilder.Scenes;
using ContentBuilder.Video;

namespace ContentBuilder;

/// <summary>
/// Runs the build steps (every one, or only those named); the pictures and the sounds share nothing and run side by
/// side.
/// </summary>
internal sealed class ContentBuild(BuildContext context, IReadOnlySet<string>? only = null)
{
    /// <summary>
    /// These names are repeated in Run's Step calls, so a step must be added or renamed in both
    /// places.
    /// </summary>
    public static readonly string[] Steps = ["print", "page features", "scene art", "ui art", "app icon", "meshes", "scenery", "water art", "ar scene", "pair scene", "narration", "sign videos", "music and effects", "bucket", "manifests"];

    public void Run()
    {
        // The process id keeps builds running at the same time out of each other's work folder.
        string work = Path.Combine(Path.GetTempPath(), $"pelko-content-{Environment.ProcessId}");
        Directory.CreateDirectory(work);
        try
        {
            var narration = new NarrationBuilder(context, work);
            // Invoke waits for every branch even if one throws, so the work folder is not deleted
            // under a running step; a failure then skips the manifests.
            Parallel.Invoke(
                () =>
                {
                    Step("print", () => new PrintBuilder(context).Run());
                    Step("page features", () => new PageFeaturesBuilder(context).Run());
                    Step("scene art", () => new SceneArtBuilder(context).Run());
                    Step("ui art", () => new UiArtBuilder(context).Run());
                    Step("app icon", () => new AppIconBuilder(context).Run());
                    Step("meshes", () => new MeshSetBuilder(context).Run());
                    Step("scenery", () => new WhaleDemoScene(context).Run());
                    Step("water art", () => new WaterArtBuilder(context).Run());
                    // SpreadPieces reads meshes.json and layers.json from the output folder, so
                    // those must exist before the AR scene's pieces are added.
                    Step("ar scene", () => new ArSceneBuilder(context).Run());
                    Step("pair scene", () => new PairSceneBuilder(context).Run());
                },
                () =>
                {
                    Step("narration", narration.Run);
                    // KoreanLengths is read inside the lambda, after the narration step has
                    // finished or been skipped.
                    Step("sign videos", () => new SignVideoBuilder(context, narration.KoreanLengths).Run());
                },
                () => Step("music and effects", () => new AudioBuilder(context, work).Run()),
                () => Step("bucket", () => new BucketBuilder(context, narration).Run()));
            // The manifests describe the bucket's files, so they follow every step that writes one.
            Step("manifests", () => new ManifestBuilder(context).Run());
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    private void Step(string name, Action action)
    {
        // A null set runs everything, an empty one nothing; a skipped step's builder is not even
        // constructed.
        if (only is not null && !only.Contains(name)) return;
        var watch = Stopwatch.StartNew();
        action();
        context.Log($"[{name}] {watch.Elapsed.TotalSeconds:F1} s");
    }
}
