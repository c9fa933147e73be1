using System.Collections;
using System.Reflection;
using Quillora.Platform.Timing;

namespace Quillora.Platform.Scenes;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. The world calls <see cref="Awake"/> once the
/// object is built and active, <see cref="Start"/> before the component's first frame,
/// <see cref="Update"/> every frame while active, and <see cref="OnDestroy"/> when it goes.
/// </summary>
public abstract class Component
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> UpdateOverridden = new();

    private GameObject? gameObject;
    private bool enabled = true;

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException("Component is not attached.");
    public World World => GameObject.World;
    public string Name => GameObject.Name;
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            // A component enabled while waiting for its first frame may start now.
            if (value) gameObject?.World.StartsMayBeDue();
        }
    }
    public bool IsDestroyed { get; internal set; }

    internal bool Awoken { get; set; }
    internal bool Started { get; set; }

    /// <summary>How often its per-frame step has thrown.</summary>
    public int UpdateFailures { get; internal set; }

    /// <summary>True when the component takes part in frames: enabled and its object active.</summary>
    public bool IsActiveAndEnabled => Enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    internal void Bind(GameObject owner) => gameObject = owner;

    /// <summary>False when the class keeps the empty per-frame step: the frame loop then skips it.</summary>
    internal bool HasUpdate => UpdateOverridden.GetOrAdd(GetType(), OverridesUpdate);

    private static bool OverridesUpdate(Type type)
    {
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            var step = t.GetMethod(nameof(Update), BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (step is { IsVirtual: true } && step.GetBaseDefinition().DeclaringType == typeof(Component)) return true;
        }
        return false;
    }

    protected internal virtual void Awake() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/>, unless this component goes first.</summary>
    public void Invoke(Action action, float seconds) => World.Scheduler.Delay(this, action, seconds);

    /// <summary>Starts a resumable routine; it runs its first step now and ends with this component.</summary>
    public Routine StartCoroutine(IEnumerator routine) => World.Scheduler.Start(this, routine);

    public void StopAllCoroutines() => World.Scheduler.StopAll(this);

    /// <summary>Removes this component alone; its destruction step runs now.</summary>
    public void DestroySelf() => World.DestroyComponent(this);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
}
