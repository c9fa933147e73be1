using System.Reflection;
using Quillora.Platform.Scenes;

namespace Quillora.Platform.Layouts;

/// <summary>
/// The component classes layout files may name, found by class name (or full name) among the
/// registered assemblies. The framework's own components are always known; the game registers its assembly.
/// </summary>
public static class ComponentTypes
{
    private static readonly Lock Gate = new();
    private static readonly HashSet<Assembly> Assemblies = [];
    private static readonly Dictionary<string, List<Type>> ByName = new(StringComparer.Ordinal);

    static ComponentTypes() => Register(typeof(Component).Assembly);

    /// <summary>Makes every concrete component class of <paramref name="assembly"/> nameable; registering twice is harmless.</summary>
    public static void Register(Assembly assembly)
    {
        lock (Gate)
        {
            if (!Assemblies.Add(assembly)) return;
            foreach (var type in LoadableTypes(assembly))
            {
                if (type.IsAbstract || type.ContainsGenericParameters || !typeof(Component).IsAssignableFrom(type)) continue;
                Add(type.Name, type);
                if (type.FullName != null) Add(type.FullName.Replace('+', '.'), type);
            }
        }
    }

    /// <summary>The class named <paramref name="name"/>; null when none or several share the name.</summary>
    public static Type? Find(string name) => TryFind(name, out var type, out _) ? type : null;

    internal static bool TryFind(string name, out Type? type, out string? error)
    {
        lock (Gate)
        {
            type = null;
            error = null;
            if (!ByName.TryGetValue(name, out var list))
            {
                error = $"unknown component '{name}'";
                return false;
            }
            if (list.Count > 1)
            {
                error = $"ambiguous component '{name}': {string.Join(", ", list.Select(t => t.FullName))}; use the full name";
                return false;
            }
            type = list[0];
            return true;
        }
    }

    private static void Add(string name, Type type)
    {
        if (!ByName.TryGetValue(name, out var list)) ByName[name] = list = [];
        if (!list.Contains(type)) list.Add(type);
    }

    private static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.OfType<Type>(); }
    }
}
