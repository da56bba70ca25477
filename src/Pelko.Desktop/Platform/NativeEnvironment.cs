using System.Runtime.InteropServices;

namespace Pelko.Desktop.Platform;

/// <summary>
/// Settings native libraries read from the process's environment when they start. .NET's own setter changes only
/// its copy on Linux, which native code never sees, so these go through libc as well.
/// </summary>
internal static partial class NativeEnvironment
{
    /// <summary>Sets <paramref name="name"/> for native code and .NET alike, unless the user has set it; whether it was set.</summary>
    public static bool SetDefault(string name, string value)
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(name))) return false;
        SetEnv(name, value, overwrite: 0);
        Environment.SetEnvironmentVariable(name, value);
        return true;
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
