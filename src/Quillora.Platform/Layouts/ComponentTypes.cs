using System.Reflection;
using Quillora.Platform.Scenes;

namespace Quillora.Platform.Layouts;

/// <summary>
/// The component classes layout files may name, found by class name (or full name) among the
/// framework's own assembly and the assemblies given. A set is fixed once made; each world's
/// resource store holds the one it reads layouts with.
/// </summary>
public sealed class ComponentTypes
{
    private readonly Dictionary<string, List<Type>> byName = new(StringComparer.Ordinal);

    /// <summary>The framework's components alone.</summary>
    public static ComponentTypes Framework { get; } = new();

    /// <summary>The framework's components and every concrete component class of <paramref name="assemblies"/>.</summary>
    public ComponentTypes(params Assembly[] assemblies)
    {
        foreach (var assembly in assemblies.Prepend(typeof(Component).Assembly).Distinct())
            foreach (var type in LoadableTypes(assembly))
            {
                if (type.IsAbstract || type.ContainsGenericParameters || !typeof(Component).IsAssignableFrom(type)) continue;
                Add(type.Name, type);
                if (type.FullName != null) Add(type.FullName.Replace('+', '.'), type);
            }
    }

    /// <summary>The class named <paramref name="name"/>; null when none or several share the name.</summary>
    public Type? Find(string name) => TryFind(name, out var type, out _) ? type : null;

    internal bool TryFind(string name, out Type? type, out string? error)
    {
        type = null;
        error = null;
        if (!byName.TryGetValue(name, out var list))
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

    private void Add(string name, Type type)
    {
        if (!byName.TryGetValue(name, out var list)) byName[name] = list = [];
        if (!list.Contains(type)) list.Add(type);
    }

    private static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.OfType<Type>(); }
    }
}
