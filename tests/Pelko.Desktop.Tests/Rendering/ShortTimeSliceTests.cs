using System.Runtime.InteropServices;
using Pelko.Desktop.Rendering;

namespace Pelko.Desktop.Tests.Rendering;

public sealed partial class ShortTimeSliceTests
{
    [Fact]
    public void TheThreadGetsTheSliceAndKeepsItsNiceValue()
    {
        if (!OperatingSystem.IsLinux()) return;
        (bool Asked, int Nice, string? Slice) seen = default;
        // A thread of its own: the slice and the nice value stay with the thread that asked.
        var thread = new Thread(() =>
        {
            SetPriority(0, GetTid(), 7);
            var asked = ShortTimeSlice.Ask();
            var slice = File.ReadLines("/proc/thread-self/sched").FirstOrDefault(l => l.StartsWith("se.slice", StringComparison.Ordinal));
            seen = (asked, GetPriority(0, GetTid()), slice?.Split(':')[1].Trim());
        });
        thread.Start();
        thread.Join();

        Assert.Equal(7, seen.Nice);
        // A kernel without the request (before 6.12) refuses it; one that takes it shows it.
        if (seen.Asked && seen.Slice is not null) Assert.Equal((ShortTimeSlice.Slice.Ticks * 100).ToString(System.Globalization.CultureInfo.InvariantCulture), seen.Slice);
    }

    [LibraryImport("libc", EntryPoint = "gettid")]
    private static partial int GetTid();

    [LibraryImport("libc", EntryPoint = "setpriority")]
    private static partial int SetPriority(int which, int who, int priority);

    [LibraryImport("libc", EntryPoint = "getpriority")]
    private static partial int GetPriority(int which, int who);
}
