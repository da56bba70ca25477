using System.Reflection;

namespace Pelko.Desktop.Host;

/// <summary>The program's version as --version prints it, without the build's source revision.</summary>
internal static class AppVersion
{
    public static string Version { get; } = (typeof(AppVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "").Split('+')[0];
}
