using System.Numerics;
using Quillora.Platform.Layouts;
using Quillora.Platform.Resources;
using Quillora.Platform.Scenes;

namespace Quillora.Platform.Tests.Layouts;

// Components that layout test files name. Their names are unique in this assembly so lookups by
// class name stay unambiguous (except the deliberate twins).

public enum Mood { Calm, Excited }

/// <summary>Every kind of field a layout can set, as game code declares them (lower camel fields) and as UI does (properties).</summary>
public sealed class FieldKinds : Component
{
    public bool flag;
    public int count;
    public long big;
    public float speed;
    public double ratio;
    public string? title;
    public Mood mood;
    public Color tint;
    public Vector2 offset;
    public Vector3 target;
    public int? maybe = 7;
    public Sprite? icon;
    public AudioClip? sound;
    public TextAsset? words;
    public Template? cellTemplate;
    public GameObject? other;
    public Recorder? recorder;
    public List<int> numbers = [];
    public string[] names = [];
    public List<GameObject> objects = [];
    public Recorder[] recorders = [];
    public List<Sprite> sprites = [];
    public float Level { get; set; }
    public int ReadOnlyValue { get; } = 1;
    public readonly int fixedValue = 2;
}

/// <summary>A component whose code relies on its references: the not-nullable ones must come from the layout.</summary>
public sealed class Needs : Component
{
    public GameObject target = null!;
    public Recorder? optional;
    public string note = "";
    public Sprite Icon { get; set; } = null!;
    public Recorder Made { get; private set; } = null!;
}

/// <summary>Writes its creation steps into the world's journal, with what its references held at that time.</summary>
public sealed class Recorder : Component
{
    public Recorder? peer;
    public string label = "";

    protected internal override void Awake()
    {
        var seen = peer == null ? "none" : $"{peer.Name}:{peer.label}";
        World.Services.TryGet<Journal>()?.Add($"{label}.Awake peer={seen}");
    }

    protected internal override void Start() => World.Services.TryGet<Journal>()?.Add($"{label}.Start");
}

public sealed class Journal : List<string>;

/// <summary>Public operations buttons can be wired to; each call is recorded.</summary>
public sealed class Operations : Component
{
    public List<string> Calls { get; } = [];

    public void openMenu() => Calls.Add("openMenu");
    public void pick(int index) => Calls.Add($"pick {index}");
    public void say(string text) => Calls.Add($"say {text}");
    public void point(GameObject obj) => Calls.Add($"point {obj.Name}");
    public void poke(Recorder recorder) => Calls.Add($"poke {recorder.Name}:{recorder.label}");
}

/// <summary>An event type unrelated to the UI's, to show wiring works on any member with AddListener(Action).</summary>
public sealed class Signal
{
    private readonly List<Action> listeners = [];

    public void AddListener(Action listener) => listeners.Add(listener);

    public void Invoke()
    {
        foreach (var l in listeners) l();
    }
}

/// <summary>An event that hands a value to its listeners, like a text field's "editing ended".</summary>
public sealed class ValueSignal<T>
{
    private readonly List<Action<T>> listeners = [];

    public void AddListener(Action<T> listener) => listeners.Add(listener);

    public void Invoke(T value)
    {
        foreach (var l in listeners) l(value);
    }
}

public sealed class TextBox : Component
{
    public ValueSignal<string> OnEndEdit { get; } = new();
}

public sealed class Emitter : Component
{
    public Signal OnFire { get; } = new();
    public Signal? onLateFire;
}

/// <summary>A component whose field setter throws, to fault a build after the file checked out.</summary>
public sealed class Faulty : Component
{
    // Any value but the one it holds (0) is refused.
    public int Value { get; set => field = value == field ? value : throw new InvalidOperationException($"value {value} refused"); }
}

/// <summary>A component that cannot even be made, to fault a build half-way through a root.</summary>
public sealed class Unbuildable : Component
{
    public Unbuildable() => throw new InvalidOperationException("cannot be made");
}

public static class TwinsA
{
    public sealed class Twin : Component;
}

public static class TwinsB
{
    public sealed class Twin : Component;
}
