using Pelko.Engine.Core;

namespace Pelko.Bench;

/// <summary>A component with no per-frame steps, like most of a scene's data holders.</summary>
internal sealed class BenchLabel : Component
{
    public string text = "";
}
