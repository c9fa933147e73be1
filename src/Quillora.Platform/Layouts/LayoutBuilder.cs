/*
 * Turns node entries into live objects in passes: Build creates all roots and their children
 * through Create, then sets field values, then wires listeners, and only then wakes the trees. The
 * passes share a BuildContext whose arrays are indexed by NodeEntry.Index, so a reference may
 * point to an object later in the file. The variables at and label follow the work, so that a
 * failure can be reported with its object path and field.
 */
using System.Numerics;
using System.Reflection;
using System.Runtime.ExceptionServices;
using Quillora.Platform.Scenes;

namespace Quillora.Platform.Layouts;

/// <summary>
/// Builds objects from a checked <see cref="LayoutDocument"/>: the whole tree first (objects,
/// components, field values, references, wired operations), then the creation steps in file
/// order. If anything throws on the way, every object made so far is destroyed again.
/// </summary>
internal static class LayoutBuilder
{
    public static List<GameObject> BuildScreen(LayoutDocument document, World world) =>
        Build(document, world, rootName: null, parent: null, worldPosition: null);

    /// <summary>
    /// A document read as a template has exactly one root, which the parser checks, so the first
    /// object is the whole result.
    /// </summary>
    public static GameObject BuildTemplate(LayoutDocument document, World world, string rootName, GameObject? parent, Vector3? worldPosition) =>
        Build(document, world, rootName, parent, worldPosition)[0];

    private static List<GameObject> Build(LayoutDocument document, World world, string? rootName, GameObject? parent, Vector3? worldPosition)
    {
        var context = new BuildContext(document.Nodes.Count);
        var made = new List<GameObject>();
        string? at = null;
        string? label = null;
        try
        {
            foreach (var root in document.Roots)
            {
                at = root.Path;
                var obj = Create(root, world, parent, rootName, context, ref at);
                made.Add(obj);
                // Replaces the position the file gave the root, which Create has just set; null
                // keeps the file's.
                if (worldPosition is { } p) obj.Position = p;
            }
            foreach (var node in document.Nodes)
            {
                at = node.Path;
                for (var i = 0; i < node.Components.Count; i++)
                {
                    var component = context.Components[node.Index][i];
                    foreach (var field in node.Components[i].Fields)
                    {
                        label = field.Label;
                        // The factory runs here, with the tree complete, because it may look up
                        // objects and components in the context.
                        SetValue(field.Member, component, field.Value(context));
                    }
                }
            }
            foreach (var node in document.Nodes)
            {
                at = node.Path;
                for (var i = 0; i < node.Components.Count; i++)
                    foreach (var wiring in node.Components[i].Events)
                    {
                        label = wiring.Label;
                        Wire(wiring, context.Components[node.Index][i], context);
                    }
            }
        }
        catch (Exception e)
        {
            // Finished roots go first, last made first; context.Objects then still holds the
            // partly built root, with null in slots not reached.
            for (var i = made.Count - 1; i >= 0; i--) made[i].Destroy();
            // A root that failed half-way is not in the list yet; whatever of it was made goes too.
            foreach (var obj in context.Objects)
                if (obj is { IsDestroyed: false }) obj.Destroy();
            var inner = Unwrap(e);
            // While objects are still being created label is null, so the message then has only
            // the path and the reason.
            throw new LayoutException(document.FileName, at, label == null ? inner.Message : $"{label}: {inner.Message}", inner);
        }
        // Waking waits until all roots are wired; one root's waking may destroy another, hence the
        // check.
        foreach (var obj in made)
            if (!obj.IsDestroyed) World.WakeTree(obj);
        return made;
    }

    private static GameObject Create(NodeEntry node, World world, GameObject? parent, string? name, BuildContext context, ref string? at)
    {
        // Passed by reference, so after a throw in a nested call the caller still sees the path of
        // the last object entered.
        at = node.Path;
        var obj = new GameObject(name ?? node.Name, world);
        context.Objects[node.Index] = obj;
        // Parent first, so layout components register at their final depth.
        if (parent != null) obj.SetParent(parent, worldPositionStays: false);
        obj.LocalPosition = node.Position;
        obj.LocalScale = node.Scale;
        obj.Size = node.Size;
        if (!node.Active) obj.SetActive(false);
        var components = new Component[node.Components.Count];
        context.Components[node.Index] = components;
        for (var i = 0; i < components.Length; i++)
        {
            // nonPublic matches the parser, which accepts a parameterless constructor of any
            // visibility.
            var component = (Component)Activator.CreateInstance(node.Components[i].Type, nonPublic: true)!;
            obj.Attach(component, runAwake: false);
            components[i] = component;
        }
        foreach (var child in node.Children) Create(child, world, obj, null, context, ref at);
        return obj;
    }

    private static void SetValue(MemberInfo member, object target, object? value)
    {
        if (member is FieldInfo field) field.SetValue(target, value);
        else ((PropertyInfo)member).SetValue(target, value);
    }

    private static object? GetValue(MemberInfo member, object target) =>
        member is FieldInfo field ? field.GetValue(target) : ((PropertyInfo)member).GetValue(target);

    private static void Wire(EventWiring wiring, Component owner, BuildContext context)
    {
        // An event member may start out null; it is then created and stored, which needs a
        // writable field or public setter and a public parameterless constructor.
        var ev = GetValue(wiring.Member, owner);
        if (ev == null)
        {
            var type = wiring.Member is FieldInfo f ? f.FieldType : ((PropertyInfo)wiring.Member).PropertyType;
            var settable = wiring.Member is FieldInfo { IsInitOnly: false } || (wiring.Member as PropertyInfo)?.SetMethod?.IsPublic == true;
            if (!settable || type.GetConstructor(Type.EmptyTypes) == null)
                throw new InvalidOperationException("the event is null and cannot be created");
            ev = Activator.CreateInstance(type)!;
            SetValue(wiring.Member, owner, ev);
        }
        foreach (var listener in wiring.Listeners)
        {
            var target = context.Component(listener.TargetNode, listener.TargetComponent);
            // Made once at wiring time, so repeated firings pass the same argument.
            object?[] args = listener.Argument == null ? [] : [listener.Argument(context)];
            var method = listener.Method;
            // The delegate type must match the parameter of AddListener: Action for an event
            // without a value, else Action<T>, closed by reflection because T is known only at run
            // time.
            Delegate call = wiring.EventValue == null
                ? () => Call(method, target, args)
                : (Delegate)MakeValueListenerMethod.MakeGenericMethod(wiring.EventValue).Invoke(null, [method, target, args, listener.PassesEventValue])!;
            wiring.AddListener.Invoke(ev, [call]);
        }
    }

    private static readonly MethodInfo MakeValueListenerMethod =
        typeof(LayoutBuilder).GetMethod(nameof(MakeValueListener), BindingFlags.NonPublic | BindingFlags.Static)!;

    /// <summary>A listener for an event with a value: it passes that value on, or calls with the layout's own argument.</summary>
    private static Action<T> MakeValueListener<T>(MethodInfo method, Component target, object?[] args, bool passesEventValue) =>
        passesEventValue ? value => Call(method, target, [value]) : _ => Call(method, target, args);

    private static void Call(MethodInfo method, Component target, object?[] args)
    {
        // The event may outlive its target, so a call to a destroyed component is dropped.
        if (target.IsDestroyed) return;
        try { method.Invoke(target, args); }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            // Rethrows the operation's own exception with its stack trace instead of the
            // reflection wrapper.
            ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
    }

    private static Exception Unwrap(Exception e) =>
        e is TargetInvocationException { InnerException: { } inner } ? Unwrap(inner) : e;
}
