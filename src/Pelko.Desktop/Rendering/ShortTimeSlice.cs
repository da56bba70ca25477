using System.Runtime.InteropServices;

namespace Pelko.Desktop.Rendering;

/// <summary>
/// On a software renderer the frame is finished by the renderer's threads, which sleep between frames; on a loaded
/// machine each one that wakes waits for a running program's time slice to end (about 3 ms by default on a machine
/// of this size), and the frame waits for the last of them. Linux (6.12 on) lets a thread ask for a shorter slice
/// without privilege: it is then let in sooner and runs in shorter turns, at the same share of the cores. The main
/// thread asks for <see cref="Slice"/> before the window opens, so the renderer's threads, which it makes then,
/// have it too (with twelve busy loops, side by side: the reading's frame p99 38–40 ms against 42–43, and about the
/// same as without when the machine was loaded far past its cores). A kernel that does not know the request
/// refuses it and nothing changes.
/// </summary>
internal static partial class ShortTimeSlice
{
    public static readonly TimeSpan Slice = TimeSpan.FromMilliseconds(0.1);

    private const int SchedNormal = 0;
    private const int PrioProcess = 0;

    /// <summary>Asks for the slice for the calling thread, keeping its nice value; false when the kernel refuses.</summary>
    public static bool Ask()
    {
        if (!OperatingSystem.IsLinux() || SetAttrSyscall() is not { } number) return false;
        Marshal.SetLastPInvokeError(0);
        var nice = GetPriority(PrioProcess, 0);
        if (Marshal.GetLastPInvokeError() != 0) return false;
        var attr = new SchedAttr
        {
            Size = (uint)Marshal.SizeOf<SchedAttr>(),
            Policy = SchedNormal,
            Nice = nice,
            Runtime = (ulong)(Slice.Ticks * 100),
        };
        return Syscall(number, 0, ref attr, 0) == 0;
    }

    /// <summary>sched_setattr's number on the architectures the program is built for.</summary>
    private static long? SetAttrSyscall() => RuntimeInformation.ProcessArchitecture switch
    {
        Architecture.X64 => 314,
        Architecture.Arm64 => 274,
        _ => null,
    };

    [StructLayout(LayoutKind.Sequential)]
    private struct SchedAttr
    {
        public uint Size;
        public uint Policy;
        public ulong Flags;
        public int Nice;
        public uint Priority;
        public ulong Runtime;
        public ulong Deadline;
        public ulong Period;
        public uint UtilMin;
        public uint UtilMax;
    }

    [LibraryImport("libc", EntryPoint = "getpriority", SetLastError = true)]
    private static partial int GetPriority(int which, uint who);

    [LibraryImport("libc", EntryPoint = "syscall", SetLastError = true)]
    private static partial long Syscall(long number, int pid, ref SchedAttr attr, uint flags);
}
