using System.Numerics;

namespace Quillora.Platform.Scenes;

/// <summary>
/// A node of the scene tree: a name, an active flag, a parent with ordered children, a local
/// position, scale and rectangle size, and the components that give it behaviour.
/// World coordinates are canvas units with the origin at the bottom-left and y pointing up;
/// an object's position is the centre of its rectangle.
/// </summary>
public sealed class GameObject
{
    private readonly List<GameObject> children = [];
    private readonly List<Component> components = [];
    private bool activeSelf = true;
    // ActiveInHierarchy as last worked out, valid while the world's tree has not changed since.
    private bool activeInHierarchy;
    private int activeCheckedAt = -1;
    private Vector3 localPosition;
    private Vector3 localScale = Vector3.One;

    public GameObject(string name, World? world = null)
    {
        Name = name;
        World = world ?? World.Current;
        World.AddRoot(this);
    }

    public string Name { get; set; }
    public World World { get; }
    public GameObject? Parent { get; private set; }
    public IReadOnlyList<GameObject> Children => children;
    public IReadOnlyList<Component> Components => components;

    // The lists themselves, for the framework's per-frame walks (no interface call per element).
    internal List<GameObject> ChildList => children;
    internal List<Component> ComponentList => components;
    public bool IsDestroyed { get; private set; }

    /// <summary>True when the object survives screen changes (only meaningful on roots).</summary>
    public bool KeepAlive { get; internal set; }

    /// <summary>Rectangle size in local units (before scale).</summary>
    public Vector2 Size { get; set; }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            var version = World.TreeVersion;
            if (activeCheckedAt == version) return activeInHierarchy;
            activeInHierarchy = true;
            for (var o = this; o != null; o = o.Parent)
                if (!o.activeSelf || o.IsDestroyed)
                {
                    activeInHierarchy = false;
                    break;
                }
            activeCheckedAt = version;
            return activeInHierarchy;
        }
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        var wasActive = ActiveInHierarchy;
        activeSelf = value;
        World.TreeChanged();
        var nowActive = ActiveInHierarchy;
        if (!wasActive && nowActive) World.OnBecameActive(this);
        else if (wasActive && !nowActive) World.OnBecameInactive(this);
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set => localPosition = value;
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set => localScale = value;
    }

    /// <summary>World position of the rectangle's centre.</summary>
    public Vector3 Position
    {
        get => Parent == null ? localPosition : Parent.Position + Parent.WorldScale * localPosition;
        set => localPosition = Parent == null ? value : SafeDivide(value - Parent.Position, Parent.WorldScale);
    }

    public Vector3 WorldScale => Parent == null ? localScale : Parent.WorldScale * localScale;

    /// <summary>Size on the canvas after every scale above and on this object.</summary>
    public Vector2 WorldSize
    {
        get
        {
            var s = WorldScale;
            return new Vector2(Size.X * s.X, Size.Y * s.Y);
        }
    }

    /// <summary>The world rectangle as (left, bottom, width, height).</summary>
    public (float X, float Y, float Width, float Height) WorldRect
    {
        get
        {
            var p = Position;
            var s = WorldSize;
            var w = MathF.Abs(s.X);
            var h = MathF.Abs(s.Y);
            return (p.X - w / 2, p.Y - h / 2, w, h);
        }
    }

    public bool ContainsWorldPoint(Vector2 point)
    {
        var r = WorldRect;
        return point.X >= r.X && point.X <= r.X + r.Width && point.Y >= r.Y && point.Y <= r.Y + r.Height;
    }

    /// <summary>Moves this object under <paramref name="parent"/> (null: a root), as its last child.</summary>
    public void SetParent(GameObject? parent, bool worldPositionStays = true)
    {
        if (IsDestroyed) return;
        if (parent == Parent) { if (parent != null) MoveToLast(); return; }
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"Cannot make '{Name}' a child of its own descendant '{parent!.Name}'.");
        var worldPos = Position;
        var worldScale = WorldScale;
        var wasActive = ActiveInHierarchy;
        if (Parent != null) Parent.children.Remove(this);
        else World.RemoveRoot(this);
        Parent = parent;
        if (parent != null) parent.children.Add(this);
        else World.AddRoot(this);
        World.TreeChanged();
        if (worldPositionStays)
        {
            Position = worldPos;
            localScale = parent == null ? worldScale : SafeDivide(worldScale, parent.WorldScale);
        }
        var nowActive = ActiveInHierarchy;
        if (!wasActive && nowActive) World.OnBecameActive(this);
        else if (wasActive && !nowActive) World.OnBecameInactive(this);
    }

    /// <summary>Makes this object the last of its siblings, drawn on top.</summary>
    public void SetAsLastSibling()
    {
        // A destroyed object has left its parent's children (or the roots); moving it would put it back.
        if (!IsDestroyed) MoveToLast();
    }

    public int SiblingIndex => Parent?.children.IndexOf(this) ?? World.RootIndex(this);

    private void MoveToLast()
    {
        if (Parent != null)
        {
            Parent.children.Remove(this);
            Parent.children.Add(this);
        }
        else World.MoveRootToLast(this);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c, runAwake: true);
        return c;
    }

    public Component AddComponent(Type type)
    {
        var c = (Component)(Activator.CreateInstance(type)
            ?? throw new InvalidOperationException($"Cannot create component {type.Name}."));
        Attach(c, runAwake: true);
        return c;
    }

    /// <summary>Attaches a component; layout loading attaches first and wakes the whole tree afterwards.</summary>
    internal void Attach(Component component, bool runAwake)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        component.Bind(this);
        components.Add(component);
        World.Register(component, runAwake);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchy)
        {
            var own = GetComponent<T>();
            if (own != null) return own;
        }
        foreach (var child in children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeSelf) return;
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in children) child.CollectInChildren(list, includeInactive);
    }

    /// <summary>Finds a descendant by a "/"-separated path of child names.</summary>
    public GameObject? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            GameObject? next = null;
            foreach (var child in current.children)
                if (child.Name == part && !child.IsDestroyed) { next = child; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    public GameObject GetChild(int index) => children[index];

    public int ChildCount => children.Count;

    /// <summary>Destroys this object, its children and their components (destruction steps run now).</summary>
    public void Destroy() => World.Destroy(this);

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        World.TreeChanged();
        if (Parent != null) Parent.children.Remove(this);
        else World.RemoveRoot(this);
    }

    internal void DetachComponent(Component component) => components.Remove(component);

    public override string ToString() => Name;

    public string Path => Parent == null ? Name : Parent.Path + "/" + Name;

    private static Vector3 SafeDivide(Vector3 a, Vector3 b) => new(
        b.X == 0 ? 0 : a.X / b.X,
        b.Y == 0 ? 0 : a.Y / b.Y,
        b.Z == 0 ? 0 : a.Z / b.Z);
}
