using System.Numerics;
using System.Reflection;
using Quillora.Platform.Scenes;

namespace Quillora.Platform.Layouts;

/// <summary>
/// A layout file read and checked: every component type, field value, reference and wired
/// operation is resolved, so building it cannot fail on the file's content.
/// </summary>
internal sealed class LayoutDocument(string resourcePath, string fileName, List<NodeEntry> roots, List<NodeEntry> nodes)
{
    /// <summary>Resource path, e.g. "Scenes/GameScene".</summary>
    public string ResourcePath { get; } = resourcePath;

    /// <summary>The file as messages name it, e.g. "Scenes/GameScene.json".</summary>
    public string FileName { get; } = fileName;

    public IReadOnlyList<NodeEntry> Roots { get; } = roots;

    /// <summary>Every object in file order (depth first); <see cref="NodeEntry.Index"/> indexes it.</summary>
    public IReadOnlyList<NodeEntry> Nodes { get; } = nodes;
}

internal sealed class NodeEntry
{
    public required int Index { get; init; }
    public required string Name { get; init; }

    /// <summary>Path from the file's root, for messages and references.</summary>
    public required string Path { get; init; }

    public bool Active { get; set; } = true;
    public Vector3 Position { get; set; }
    public Vector3 Scale { get; set; } = Vector3.One;
    public Vector2 Size { get; set; }
    public List<ComponentEntry> Components { get; } = [];
    public List<NodeEntry> Children { get; } = [];
}

internal sealed class ComponentEntry(Type type)
{
    public Type Type { get; } = type;
    public List<FieldAssignment> Fields { get; } = [];
    public List<EventWiring> Events { get; } = [];

    /// <summary>This entry for a copy of its file placed inside another, whose nodes start at <paramref name="offset"/>.</summary>
    public ComponentEntry Shifted(int offset)
    {
        var copy = new ComponentEntry(Type);
        foreach (var field in Fields) copy.Fields.Add(field with { Value = Shift(field.Value, offset) });
        foreach (var wiring in Events)
            copy.Events.Add(wiring with
            {
                Listeners = [.. wiring.Listeners.Select(l => l with
                {
                    TargetNode = l.TargetNode + offset,
                    Argument = l.Argument is { } argument ? Shift(argument, offset) : null,
                })],
            });
        return copy;
    }

    private static ValueFactory Shift(ValueFactory value, int offset) => context => value(context.Shifted(offset));
}

/// <summary>
/// Built objects and components of one build, indexed like the document's nodes. The values of a
/// template used inside the document were read against the template's own node numbers; they look
/// their objects up through a view shifted by where the template's nodes start.
/// </summary>
internal sealed class BuildContext
{
    private readonly int offset;

    public BuildContext(int nodeCount)
    {
        Objects = new GameObject[nodeCount];
        Components = new Component[nodeCount][];
    }

    private BuildContext(BuildContext whole, int offset)
    {
        Objects = whole.Objects;
        Components = whole.Components;
        this.offset = offset;
    }

    public GameObject[] Objects { get; }
    public Component[][] Components { get; }

    public GameObject Object(int node) => Objects[offset + node];

    public Component Component(int node, int index) => Components[offset + node][index];

    public BuildContext Shifted(int by) => new(this, offset + by);
}

/// <summary>Makes the value of a field for one build (a fresh list each time; references looked up in the build).</summary>
internal delegate object? ValueFactory(BuildContext context);

internal sealed record FieldAssignment(string Label, MemberInfo Member, ValueFactory Value);

/// <summary>
/// Operations added to an event member. <paramref name="EventValue"/> is null for an event of
/// <c>AddListener(Action)</c>, else the T of <c>AddListener(Action&lt;T&gt;)</c>.
/// </summary>
internal sealed record EventWiring(string Label, MemberInfo Member, MethodInfo AddListener, Type? EventValue, List<ListenerEntry> Listeners);

/// <summary>
/// An operation called when the event fires: a method of the component at (node, component index),
/// with the layout's argument, or with the event's own value when <paramref name="PassesEventValue"/>.
/// </summary>
internal sealed record ListenerEntry(string Label, int TargetNode, int TargetComponent, MethodInfo Method, ValueFactory? Argument, bool PassesEventValue);
