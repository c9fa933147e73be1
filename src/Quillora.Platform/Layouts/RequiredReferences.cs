using System.Collections.Concurrent;
using System.Reflection;
using Quillora.Platform.Resources;
using Quillora.Platform.Scenes;

namespace Quillora.Platform.Layouts;

/// <summary>
/// The members of a component class a layout must set: public fields and settable properties
/// holding an object, a component, a sprite, a sound, a text or a template, declared not nullable.
/// A component declares such a field when its code uses it without a check, so a layout that
/// leaves it out is a fault of the file, not a crash in the component's first step.
/// </summary>
internal static class RequiredReferences
{
    private static readonly ConcurrentDictionary<Type, MemberInfo[]> Cache = new();

    public static MemberInfo[] Of(Type component) => Cache.GetOrAdd(component, Find);

    private static MemberInfo[] Find(Type type)
    {
        var nullability = new NullabilityInfoContext();
        var found = new List<MemberInfo>();
        foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
            if (!field.IsInitOnly && IsReference(field.FieldType) && nullability.Create(field).WriteState == NullabilityState.NotNull)
                found.Add(field);
        foreach (var prop in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
            if (prop.SetMethod?.IsPublic == true && prop.GetIndexParameters().Length == 0 && IsReference(prop.PropertyType)
                && nullability.Create(prop).WriteState == NullabilityState.NotNull)
                found.Add(prop);
        return [.. found];
    }

    private static bool IsReference(Type type) =>
        type == typeof(GameObject) || typeof(Component).IsAssignableFrom(type)
        || type == typeof(Sprite) || type == typeof(AudioClip) || type == typeof(TextAsset) || type == typeof(Template);
}
