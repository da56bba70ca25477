using System.Globalization;
using System.Runtime.InteropServices;

namespace Pelko.Soak.Bench;

/// <summary>
/// Where this process's resident memory is: the kernel's view (/proc/self/status and smaps, grouped by what is
/// mapped), glibc's malloc totals over all its arenas, and the managed heap.
/// </summary>
internal static partial class MemoryView
{
    public static double ResidentMegabytes() => StatusKilobytes("VmRSS") / 1024.0;

    public static double PeakResidentMegabytes() => StatusKilobytes("VmHWM") / 1024.0;

    private static long StatusKilobytes(string key)
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith(key + ":", StringComparison.Ordinal))
                return long.Parse(line[(key.Length + 1)..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
        return 0;
    }

    /// <summary>Resident kilobytes by mapping: a library's file, [heap], [stack], or "anonymous" for unnamed memory.</summary>
    public static IReadOnlyList<(string Mapping, long Kilobytes, int Count)> ResidentByMapping()
    {
        var groups = new Dictionary<string, (long Kb, int Count)>();
        var current = "anonymous";
        foreach (var line in File.ReadLines("/proc/self/smaps"))
        {
            if (line.Length > 0 && char.IsAsciiHexDigit(line[0]) && line.Contains('-'))
            {
                var fields = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                current = fields.Length < 6 ? "anonymous" : fields[5].StartsWith('/') ? Path.GetFileName(fields[5]) : fields[5];
                var (kb, count) = groups.GetValueOrDefault(current);
                groups[current] = (kb, count + 1);
            }
            else if (line.StartsWith("Rss:", StringComparison.Ordinal))
            {
                var kb = long.Parse(line[4..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
                var (total, count) = groups[current];
                groups[current] = (total + kb, count);
            }
        }
        return [.. groups.Select(g => (g.Key, g.Value.Kb, g.Value.Count)).OrderByDescending(g => g.Kb)];
    }

    /// <summary>The largest unnamed mappings by resident size, in kilobytes: malloc arenas, big mallocs, the GC's regions.</summary>
    public static IReadOnlyList<(long SizeKb, long ResidentKb)> LargestAnonymous(int count)
    {
        var found = new List<(long, long)>();
        long size = 0;
        var anonymous = false;
        foreach (var line in File.ReadLines("/proc/self/smaps"))
        {
            if (line.Length > 0 && char.IsAsciiHexDigit(line[0]) && line.Contains('-'))
                anonymous = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries).Length < 6;
            else if (anonymous && line.StartsWith("Size:", StringComparison.Ordinal))
                size = long.Parse(line[5..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
            else if (anonymous && line.StartsWith("Rss:", StringComparison.Ordinal))
                found.Add((size, long.Parse(line[4..].Trim().Split(' ')[0], CultureInfo.InvariantCulture)));
        }
        return [.. found.OrderByDescending(f => f.Item2).Take(count)];
    }

    /// <summary>glibc's totals: bytes in use from its arenas, in its own big mappings, and held free in the arenas.</summary>
    public static (double InUseMb, double MappedMb, double FreeMb, double ArenaMb) Malloc()
    {
        var info = MallInfo2();
        const double mb = 1024 * 1024;
        return (info.Uordblks / mb, info.Hblkhd / mb, info.Fordblks / mb, info.Arena / mb);
    }

    /// <summary>Hands the free tops of glibc's arenas back to the kernel: the difference shows how much was only held free.</summary>
    public static void Trim() => MallocTrim(0);

    [StructLayout(LayoutKind.Sequential)]
    private struct MallocInfo
    {
        public nuint Arena;
        public nuint Ordblks;
        public nuint Smblks;
        public nuint Hblks;
        public nuint Hblkhd;
        public nuint Usmblks;
        public nuint Fsmblks;
        public nuint Uordblks;
        public nuint Fordblks;
        public nuint Keepcost;
    }

    [LibraryImport("libc", EntryPoint = "mallinfo2")]
    private static partial MallocInfo MallInfo2();

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
