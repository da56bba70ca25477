using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Pelko.Desktop.Audio;

/// <summary>
/// Keeps the ALSA library's own messages (a machine with no sound card prints a dozen "ALSA lib …" lines when the
/// sound device is looked for) off the console: the library gets an error handler that drops them. The app says
/// what matters itself ("no sound device: running silent"). Where there is no ALSA library, nothing to do.
/// </summary>
internal static unsafe class AlsaMessages
{
    private static bool _silenced;

    public static void Silence()
    {
        if (_silenced || !OperatingSystem.IsLinux()) return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return;
        // The library stays loaded: the sound device's backend opens the same one and keeps it.
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler)) return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void>, int>)setHandler)(&Drop);
        _silenced = true;
    }

    /// <summary>ALSA's handler takes a printf format and its arguments; reading none of them is safe.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Drop(byte* file, int line, byte* function, int error, byte* format)
    {
    }
}
