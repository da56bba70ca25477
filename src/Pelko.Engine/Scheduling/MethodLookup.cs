using System.Reflection;

namespace Pelko.Engine.Scheduling;

/// <summary>Finds a component's method by name, private ones and those of base classes included.</summary>
internal static class MethodLookup
{
    private static readonly Dictionary<(Type, string, int), MethodInfo?> Cache = [];

    public static MethodInfo? Find(Type type, string name, int parameterCount)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue((type, name, parameterCount), out var known)) return known;
            MethodInfo? found = null;
            for (var t = type; t is not null && found is null; t = t.BaseType)
                found = t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                    .FirstOrDefault(m => m.Name == name && m.GetParameters().Length == parameterCount && !m.IsGenericMethodDefinition);
            Cache[(type, name, parameterCount)] = found;
            return found;
        }
    }

    /// <summary>A delegate's method name for the log; a lambda's compiler-made name says nothing, so it gets <paramref name="fallback"/>.</summary>
    public static string NameOf(Delegate d, string fallback) => d.Method.Name.StartsWith('<') ? fallback : d.Method.Name;
}
