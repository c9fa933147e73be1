using System.Numerics;
using Quillora.Platform.Input;
using Quillora.Platform.Layouts;
using Quillora.Platform.Logging;
using Quillora.Platform.Timing;
using Quillora.Platform.Tweens;

namespace Quillora.Platform.Scenes;

/// <summary>A file the game cannot do without, and what is wrong with it.</summary>
public sealed record DamagedFile(string File, string Reason);

/// <summary>
/// The running game: every live object and component, the clock, the scheduler, the tweens, input
/// and services. <see cref="Step"/> is the frame loop and the only place that advances time.
/// </summary>
public sealed partial class World
{
    private static World? current;

    private readonly List<GameObject> roots = [];
    private readonly List<Component> components = [];
    // The components whose class has a per-frame step, in the order they came: the others need no call.
    private readonly List<Component> updating = [];
    private readonly List<Component> pendingStart = [];
    private readonly List<Component> startBatch = [];
    private readonly List<ILayoutComponent> layouts = [];
    private readonly System.Collections.Concurrent.ConcurrentQueue<Action> posted = new();
    private string? pendingScreen;
    private bool needsCompaction;
    // Set by whatever can let a waiting component start (one added, woken, enabled, or its object
    // made active); while it is clear the waiting ones are not looked at again every frame.
    private bool startsMayBeDue;

    public World(IRandomSource? random = null)
    {
        Clock = new FrameClock();
        Scheduler = new Scheduler(Clock);
        Tweens = new TweenRunner();
        Random = random ?? new SeededRandom(Environment.TickCount);
        current = this;
    }

    /// <summary>The world the game code runs in (the last one made or made current).</summary>
    public static World Current => current ?? throw new InvalidOperationException("No world is running.");

    public static bool HasCurrent => current != null;

    public void MakeCurrent() => current = this;

    public FrameClock Clock { get; }
    public Scheduler Scheduler { get; }
    public TweenRunner Tweens { get; }
    public IRandomSource Random { get; set; }
    public InputState Input { get; } = new();
    public ServiceRegistry Services { get; } = new();
    public IScreenLoader? ScreenLoader { get; set; }

    /// <summary>Receives taps at canvas points; the UI's hit-tester sets it.</summary>
    public Action<World, Vector2>? TapHandler { get; set; }

    /// <summary>Receives typed text first; returns true when a focused text field took it.</summary>
    public Func<World, string, bool>? TextHandler { get; set; }

    /// <summary>Receives key presses first; returns true when a focused text field took the key.</summary>
    public Func<World, InputKey, bool>? KeyHandler { get; set; }

    /// <summary>Finds what lies under the pointer once a frame, after the input events.</summary>
    public Func<World, Component?>? PointerResolver { get; set; }

    /// <summary>The button or text field under the pointer this frame (for hover looks), or null.</summary>
    public Component? PointerHandler { get; private set; }

    /// <summary>Receives pasted text; nothing else sees it, so a paste never acts as typing on a screen.</summary>
    public Action<World, string>? PasteHandler { get; set; }

    public string? ActiveScreen { get; private set; }
    public bool QuitRequested { get; private set; }

    /// <summary>
    /// A screen or template file the game cannot do without that proved missing or damaged, or null.
    /// Set when a screen cannot be shown or a step fails on such a file; cleared when a screen is shown.
    /// </summary>
    public DamagedFile? DamagedFile { get; private set; }

    /// <summary>Root objects in draw order (the last is drawn on top).</summary>
    public IReadOnlyList<GameObject> Roots => roots;

    internal List<GameObject> RootList => roots;

    public void Quit() => QuitRequested = true;

    /// <summary>Records a screen change; it happens at the end of the current frame.</summary>
    public void LoadScreen(string screenName) => pendingScreen = screenName;

    /// <summary>
    /// Builds a screen now (start-up, tests): the old screen goes as in a switch. A screen file that
    /// cannot be built is reported in <see cref="DamagedFile"/> and thrown as a <see cref="LayoutException"/>.
    /// </summary>
    public void LoadScreenNow(string screenName)
    {
        pendingScreen = screenName;
        ApplyScreenSwitch(rethrow: true);
    }

    /// <summary>Keeps the object's root alive across screen changes.</summary>
    public static void KeepAlive(GameObject obj)
    {
        var root = obj;
        while (root.Parent != null) root = root.Parent;
        root.KeepAlive = true;
    }

    /// <summary>One frame: input, first-frame steps, per-frame steps, due calls, tweens, layout, screen switch.</summary>
    public void Step(float deltaSeconds)
    {
        current = this;
        Clock.Advance(deltaSeconds);
        DispatchInput();
        PointerHandler = Input.PointerPosition is null ? null : PointerResolver?.Invoke(this);
        RunPendingStarts();
        RunUpdates();
        RunPendingStarts();
        Scheduler.RunDue();
        RunPosted();
        Tweens.Advance(deltaSeconds);
        RunLayout();
        ApplyScreenSwitch(rethrow: false);
        if (needsCompaction) Compact();
    }

    /// <summary>
    /// Runs <paramref name="action"/> on the game thread in the next frame, with the due delayed
    /// calls. Any thread may post: services that work in the background report through it.
    /// </summary>
    public void Post(Action action) => posted.Enqueue(action);

    /// <summary>Runs the calls posted so far; the frame loop does this each frame, a host on its way out once more.</summary>
    public void RunPosted()
    {
        if (posted.IsEmpty) return;
        // Only what was posted before this point runs now; a call posting another defers it a frame.
        for (var n = posted.Count; n > 0 && posted.TryDequeue(out var action); n--)
        {
            try { action(); }
            catch (Exception e) { ReportFailure(null, null, "posted call", e); }
        }
    }

    /// <summary>Places children of every layout component; also run by the host before drawing a fresh screen.</summary>
    public void RunLayout()
    {
        foreach (var l in layouts)
            if (l is Component { IsActiveAndEnabled: true }) l.ArrangeChildren();
    }

    private void DispatchInput()
    {
        Input.BeginFrame();
        while (Input.TryDequeue(out var e))
        {
            switch (e.Kind)
            {
                case InputEventKind.Tap:
                    TapHandler?.Invoke(this, e.Point);
                    break;
                case InputEventKind.Text:
                    if (TextHandler?.Invoke(this, e.Text) != true) Input.AddTyped(e.Text);
                    break;
                case InputEventKind.Key:
                    if (KeyHandler?.Invoke(this, e.Key) != true) Input.MarkDown(e.Key);
                    break;
                case InputEventKind.Paste:
                    PasteHandler?.Invoke(this, e.Text);
                    break;
            }
        }
    }

    private void RunPendingStarts()
    {
        while (startsMayBeDue && pendingStart.Count > 0)
        {
            startsMayBeDue = false;
            startBatch.Clear();
            startBatch.AddRange(pendingStart);
            pendingStart.Clear();
            var anyRan = false;
            foreach (var c in startBatch)
            {
                if (c.IsDestroyed) continue;
                if (!c.IsActiveAndEnabled || !c.Awoken)
                {
                    pendingStart.Add(c);
                    continue;
                }
                c.Started = true;
                anyRan = true;
                Guard(c, "Start", c.Start);
            }
            if (!anyRan) break;
        }
    }

    /// <summary>
    /// Counts changes of the tree that can change whether an object is active in it (an active flag,
    /// a parent, a destruction); objects keep their worked-out answer while it stays the same.
    /// </summary>
    internal int TreeVersion { get; private set; }

    internal void TreeChanged() => TreeVersion++;

    /// <summary>Notes that a waiting component may now be able to start.</summary>
    internal void StartsMayBeDue() => startsMayBeDue = true;

    private void RunUpdates()
    {
        var count = updating.Count;
        for (var i = 0; i < count; i++)
        {
            var c = updating[i];
            if (!c.Started || !c.IsActiveAndEnabled) continue;
            // Called directly rather than through Guard: a method group makes a new delegate per call, every frame.
            try { c.Update(); }
            catch (Exception e) { LogStepFailure(c, "Update", e); }
        }
    }

    private void Guard(Component c, string step, Action action)
    {
        try { action(); }
        catch (Exception e) { LogStepFailure(c, step, e); }
    }

    private void LogStepFailure(Component c, string step, Exception e) => ReportFailure(c, c.GameObject, step, e);

    /// <summary>Looks at a failure of game code (a step, a delayed call, a routine) for a damaged layout file.</summary>
    internal void NoteFailure(Exception e)
    {
        if (FindLayoutFault(e) is { } broken) ReportDamaged(broken);
    }

    private static LayoutException? FindLayoutFault(Exception? e)
    {
        for (; e != null; e = e.InnerException)
            if (e is LayoutException layout) return layout;
        return null;
    }

    private void ReportDamaged(LayoutException e)
    {
        DamagedFile = e.File != null ? new DamagedFile(e.File, e.Detail ?? e.Message) : new DamagedFile("a layout file", e.Message);
        Log.Error($"Damaged game file {DamagedFile.File}: {DamagedFile.Reason}");
    }

    /// <summary>
    /// Switches to the requested screen. A screen file that cannot be built is logged and reported
    /// in <see cref="DamagedFile"/>; during a frame the game carries on, so the player can be told.
    /// </summary>
    private void ApplyScreenSwitch(bool rethrow)
    {
        if (pendingScreen == null) return;
        var name = pendingScreen;
        pendingScreen = null;
        if (ScreenLoader == null || !ScreenLoader.Exists(name))
        {
            Log.Error($"Screen '{name}' does not exist; staying on '{ActiveScreen}'.");
            return;
        }
        // A screen that cannot be built is found here, while the old screen is still whole: it stays.
        try
        {
            ScreenLoader.Validate(name);
        }
        catch (LayoutException e)
        {
            Log.Error($"Screen '{name}' cannot be shown; staying on '{ActiveScreen}'.");
            ReportDamaged(e);
            if (rethrow) throw;
            return;
        }
        foreach (var root in roots.ToArray())
            if (!root.KeepAlive) Destroy(root);
        ActiveScreen = name;
        DamagedFile = null;
        try
        {
            ScreenLoader.Build(name, this);
        }
        catch (LayoutException e)
        {
            Log.Error($"Screen '{name}' failed while it was built.");
            ReportDamaged(e);
            if (rethrow) throw;
        }
        RunLayout();
    }

    internal void AddRoot(GameObject obj) => roots.Add(obj);
    internal void RemoveRoot(GameObject obj) => roots.Remove(obj);
    internal int RootIndex(GameObject obj) => roots.IndexOf(obj);

    internal void MoveRootToLast(GameObject obj)
    {
        roots.Remove(obj);
        roots.Add(obj);
    }

    internal void Register(Component c, bool runAwake)
    {
        components.Add(c);
        if (c.HasUpdate) updating.Add(c);
        pendingStart.Add(c);
        startsMayBeDue = true;
        if (c is ILayoutComponent layout) AddLayout(layout);
        if (runAwake && c.GameObject.ActiveInHierarchy) Wake(c);
    }

    private void AddLayout(ILayoutComponent layout)
    {
        // Parents arrange before their children so nested layouts see final positions.
        layouts.Add(layout);
        layouts.Sort(static (a, b) => Depth(((Component)a).GameObject).CompareTo(Depth(((Component)b).GameObject)));
    }

    private static int Depth(GameObject o)
    {
        var d = 0;
        for (var p = o.Parent; p != null; p = p.Parent) d++;
        return d;
    }

    /// <summary>Runs the creation steps of a freshly built tree, in tree (file) order.</summary>
    public static void WakeTree(GameObject root)
    {
        if (!root.ActiveInHierarchy) return;
        foreach (var c in root.Components.ToArray())
            if (!c.Awoken && !c.IsDestroyed) Wake(c);
        foreach (var child in root.Children.ToArray())
            if (!child.IsDestroyed) WakeTree(child);
    }

    private static void Wake(Component c)
    {
        c.Awoken = true;
        c.World.startsMayBeDue = true;
        c.World.Guard(c, "Awake", c.Awake);
    }

    internal static void OnBecameActive(GameObject obj)
    {
        obj.World.startsMayBeDue = true;
        WakeTree(obj);
    }

    internal void OnBecameInactive(GameObject obj)
    {
        foreach (var c in obj.Components) Scheduler.Forget(c, includeDelays: false);
        foreach (var child in obj.Children) OnBecameInactive(child);
    }

    internal void Destroy(GameObject obj)
    {
        if (obj.IsDestroyed) return;
        foreach (var child in obj.Children.ToArray()) Destroy(child);
        foreach (var c in obj.Components.ToArray()) DestroyComponent(c);
        Tweens.KillAll(obj);
        obj.MarkDestroyed();
    }

    internal void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        var ranAwake = c.Awoken;
        c.IsDestroyed = true;
        Scheduler.Forget(c, includeDelays: true);
        if (c is ILayoutComponent layout) layouts.Remove(layout);
        if (ranAwake)
        {
            try { c.OnDestroy(); }
            catch (Exception e) { ReportFailure(c, c.GameObject, "OnDestroy", e); }
        }
        c.GameObject.DetachComponent(c);
        needsCompaction = true;
    }

    private void Compact()
    {
        components.RemoveAll(static c => c.IsDestroyed);
        updating.RemoveAll(static c => c.IsDestroyed);
        pendingStart.RemoveAll(static c => c.IsDestroyed);
        needsCompaction = false;
    }

    /// <summary>The first live, active object of that name, searching roots and their children in draw order.</summary>
    public GameObject? Find(string name)
    {
        foreach (var root in roots)
        {
            var found = FindIn(root, name);
            if (found != null) return found;
        }
        return null;
    }

    private static GameObject? FindIn(GameObject obj, string name)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return null;
        if (obj.Name == name) return obj;
        foreach (var child in obj.Children)
        {
            var found = FindIn(child, name);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>The first live component of that class on an active object.</summary>
    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed && c.GameObject.ActiveInHierarchy) return t;
        return null;
    }

    public List<T> FindObjectsOfType<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed && c.GameObject.ActiveInHierarchy) list.Add(t);
        return list;
    }

    /// <summary>Every live component, for diagnostics and invariant checks.</summary>
    public IEnumerable<Component> LiveComponents
    {
        get
        {
            foreach (var c in components)
                if (!c.IsDestroyed) yield return c;
        }
    }
}
