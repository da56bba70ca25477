using System.Runtime.InteropServices;

namespace Pelko.Desktop.Rendering;

/// <summary>
/// glibc keeps memory that was freed in its arenas for the next allocation, so the pictures decoded on a worker and
/// the GPU copies of dropped textures (a software renderer keeps them in ordinary memory) stay resident after they
/// go. <see cref="Tune"/> sends big blocks straight to the kernel and back, and <see cref="TrimSoon"/> hands the
/// arenas' free pages back after a burst of small ones.
/// </summary>
internal static partial class NativeHeap
{
    /// <summary>
    /// Blocks from this size up get a mapping of their own, returned to the system when freed. glibc's own threshold
    /// starts at 128 KB but rises to the largest block freed so far (up to 32 MB), so after the first picture every
    /// picture lands in an arena and its pages stay behind; a fixed threshold stops that rise. Under it stay the
    /// tracker's frames and pyramids (a 640×480 camera picture in grey or colour), reused frame after frame, which
    /// would otherwise cost a fresh mapping and its page faults each time.
    /// </summary>
    public const int MapThreshold = 2 * 1024 * 1024;

    /// <summary>
    /// glibc gives each thread that meets a busy arena a new one, up to eight a core, each keeping its own free
    /// blocks; the host's threads (main, tracker, capture, sound, decoders, the renderer's) share a few instead.
    /// </summary>
    public const int Arenas = 4;

    /// <summary>Free memory at the top of an arena above this is handed back at once.</summary>
    public const int TrimThreshold = 1024 * 1024;

    private const int MTrimThreshold = -1, MMmapThreshold = -3, MArenaMax = -8;

    private static int _trimming;

    /// <summary>
    /// Sets malloc's thresholds for this process, before the window, the renderer and the workers start; a setting
    /// made in the environment (MALLOC_ARENA_MAX and the others) is left as it is. Whether each took, for the log.
    /// </summary>
    public static string Tune()
    {
        if (!OperatingSystem.IsLinux()) return "malloc left as it is (not Linux)";
        try
        {
            var parts = new List<string>();
            Set("MALLOC_MMAP_THRESHOLD_", MMmapThreshold, MapThreshold, $"blocks from {MapThreshold / 1024} KB mapped apart", parts);
            Set("MALLOC_TRIM_THRESHOLD_", MTrimThreshold, TrimThreshold, $"arena tops over {TrimThreshold / 1024} KB trimmed", parts);
            Set("MALLOC_ARENA_MAX", MArenaMax, Arenas, $"at most {Arenas} arenas", parts);
            return "malloc: " + string.Join(", ", parts);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"malloc left as it is ({e.Message})";
        }
    }

    private static void Set(string variable, int parameter, int value, string what, List<string> parts)
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable(variable))) parts.Add($"{variable} from the environment");
        else parts.Add(Mallopt(parameter, value) == 1 ? what : $"{what} refused");
    }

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

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int Mallopt(int parameter, int value);
}
