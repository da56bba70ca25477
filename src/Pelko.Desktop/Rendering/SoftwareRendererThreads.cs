using System.Globalization;
using Pelko.Desktop.Platform;

namespace Pelko.Desktop.Rendering;

/// <summary>
/// Mesa's software renderer (llvmpipe, as under Xvfb or on a machine without a graphics driver) rasterises with a
/// thread per core by default, up to its limit of many dozens on a big machine, each waking every frame. The window
/// needs far fewer; but too few starve on a busy machine, where each thread gets its share of the cores and a frame
/// waits for the slowest (with twelve busy loops in the window's session the reading's frame p99 grew with every
/// thread taken away: 45, 55, 64 and 79 ms for seven, four, three and two side by side; more than seven helped
/// only sometimes). So the renderer is given <see cref="Wanted"/> unless LP_NUM_THREADS is set already. It
/// reads the setting when it starts, from the process's native environment (which .NET's own setter does not
/// change), so this runs before the first window opens; a graphics card's driver ignores it.
/// </summary>
internal static class SoftwareRendererThreads
{
    public const string Variable = "LP_NUM_THREADS";

    /// <summary>The rasteriser threads for a machine with this many cores: half of them, between two and eight.</summary>
    public static int Wanted(int cores) => Math.Clamp(cores / 2, 2, 8);

    public static void Limit() => NativeEnvironment.SetDefault(Variable, Wanted(Environment.ProcessorCount).ToString(CultureInfo.InvariantCulture));
}
