/*
 * Looks up component types through an index built by reflection over the known assemblies on the
 * first Find and kept for later ones. Adding a new assembly drops the index, so the next Find
 * builds it again. Lookup is case-sensitive.
 */
using System.Reflection;
using Pelko.Engine.Core;

namespace Pelko.Engine.Scenes;

/// <summary>Finds component types by the names scene files use: the short class name, or the full name where two share one.</summary>
public sealed class ComponentTypes
{
    private readonly HashSet<Assembly> _assemblies = [typeof(Component).Assembly];
    private Dictionary<string, List<Type>>? _byName;

    /// <summary>Makes the component types of an assembly known to scene files.</summary>
    public void Add(Assembly assembly)
    {
        if (_assemblies.Add(assembly)) _byName = null;
    }

    public Type? Find(string name, out string? problem)
    {
        problem = null;
        _byName ??= Index();
        if (!_byName.TryGetValue(name, out var types))
        {
            problem = $"no component type named '{name}'";
            return null;
        }
        if (types.Count > 1)
        {
            problem = $"'{name}' could be {string.Join(" or ", types.Select(t => t.FullName))}; use the full name";
            return null;
        }
        return types[0];
    }

    private Dictionary<string, List<Type>> Index()
    {
        var index = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        foreach (var assembly in _assemblies)
            foreach (var type in assembly.GetTypes())
            {
                if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract) continue;
                // Filed under both names, so a short name shared by two types is ambiguous while
                // the full name can still tell them apart.
                Add(index, type.Name, type);
                Add(index, type.FullName!, type);
            }
        return index;
    }

    private static void Add(Dictionary<string, List<Type>> index, string key, Type type)
    {
        if (!index.TryGetValue(key, out var list)) index[key] = list = [];
        // A type outside a namespace has the same short and full name; without this check it would
        // be listed twice and Find would call it ambiguous.
        if (!list.Contains(type)) list.Add(type);
    }
}
