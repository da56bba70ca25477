using System.Runtime.InteropServices;

namespace Pelko.Desktop.Rendering;

/// <summary>
/// glibc keeps memory that was freed in its arenas for the next allocation, so the pictures decoded on a worker and
/// the GPU copies of dropped textures (a software renderer keeps them in ordinary memory) stay resident after they
/// go. Trimming hands those free pages back to the system; it walks every arena, so it runs off the main thread.
/// </summary>
internal static partial class NativeHeap
{
    private static int _trimming;

    /// <summary>Hands the arenas' free pages back, on a worker; a trim asked for while one runs is not repeated.</summary>
    public static void TrimSoon()
    {
        if (!OperatingSystem.IsLinux() || Interlocked.Exchange(ref _trimming, 1) == 1) return;
        Task.Run(() =>
        {
            try
            {
                MallocTrim(0);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
            }
            finally
            {
                Volatile.Write(ref _trimming, 0);
            }
        });
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
