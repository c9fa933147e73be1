using Quillora.Platform.Layouts;
using Quillora.Platform.Resources;
using Quillora.Platform.Scenes;

namespace Quillora.Game.Core;

/// <summary>Copies of templates that the code goes on to use through a component of their root.</summary>
public static class Templates
{
    /// <summary>A copy under <paramref name="parent"/> and its root's <typeparamref name="T"/>.</summary>
    public static T Instantiate<T>(this Template template, World world, GameObject? parent) where T : Component =>
        RootComponent<T>(template.Instantiate(world, parent), template.Path);

    /// <summary>The copy's <typeparamref name="T"/>; without one the copy is destroyed and the call fails naming the template.</summary>
    internal static T RootComponent<T>(GameObject copy, string templatePath) where T : Component
    {
        if (copy.GetComponent<T>() is { } component) return component;
        copy.Destroy();
        throw new InvalidOperationException($"template '{templatePath}' has no {typeof(T).Name} on its root object");
    }

    /// <summary>The first object named <paramref name="name"/> below <paramref name="root"/>, depth first, inactive ones included.</summary>
    public static GameObject? FindDescendant(this GameObject root, string name)
    {
        foreach (var child in root.Children)
        {
            if (child.IsDestroyed) continue;
            if (child.Name == name) return child;
            if (child.FindDescendant(name) is { } found) return found;
        }
        return null;
    }
}
