using System.Diagnostics;
using ContentBuilder.Art;
using ContentBuilder.Meshes;
using ContentBuilder.Print;

namespace ContentBuilder;

/// <summary>Runs every build step in order; steps that share nothing run side by side.</summary>
internal sealed class ContentBuild(BuildContext context)
{
    public void Run()
    {
        Step("print", () => new PrintBuilder(context).Run());
        Step("scene art", () => new SceneArtBuilder(context).Run());
        Step("ui art", () => new UiArtBuilder(context).Run());
        Step("meshes", () => new MeshSetBuilder(context).Run());
    }

    private void Step(string name, Action action)
    {
        var watch = Stopwatch.StartNew();
        action();
        context.Log($"[{name}] {watch.Elapsed.TotalSeconds:F1} s");
    }
}
