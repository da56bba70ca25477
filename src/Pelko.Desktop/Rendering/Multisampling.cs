using System.Runtime.InteropServices;
using Raylib_cs;

namespace Pelko.Desktop.Rendering;

/// <summary>
/// Smooth 3D edges (4× multisampling) cost little on a graphics card and most of a frame on a software renderer
/// (Mesa's llvmpipe or softpipe, as under Xvfb), where the window's every pixel is kept four times over. Which one
/// draws is known only from an open context, and multisampling is chosen before the window opens: a hidden window
/// asks first.
/// </summary>
internal static partial class Multisampling
{
    private const uint GlRenderer = 0x1F01;

    /// <summary>Opens and closes a hidden window to learn the renderer's name; null when it cannot be told.</summary>
    public static string? ProbeRenderer()
    {
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(16, 16, "Pelko AR");
        string? renderer = null;
        // A display that answered the host's check can still refuse a window; asking GL then would crash.
        if (!Raylib.IsWindowReady()) return null;
        try
        {
            renderer = Marshal.PtrToStringUTF8(GetString(GlRenderer));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
        Raylib.CloseWindow();
        return renderer;
    }

    public static bool IsSoftware(string? renderer) =>
        renderer is not null && (renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) ||
            renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase) ||
            renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase));

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial IntPtr GetString(uint name);
}
