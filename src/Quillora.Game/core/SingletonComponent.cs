using Quillora.Platform.Logging;
using Quillora.Platform.Scenes;
using Quillora.Platform.Timing;

namespace Quillora.Game.Core;

/// <summary>
/// Base of the long-lived managers: one registered instance per manager class, reached through
/// <see cref="Instance"/>, which finds a live one or makes a bare one on an object named "_" + class name.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1708", Justification = "The ready flag and its reader are both part of the managers' public surface.")]
public abstract class SingletonComponent<T> : Component where T : SingletonComponent<T>, new()
{
    private static T? instance;

    public bool isReady;

    /// <summary>
    /// The registration, or null. An instance left over from another world (tests make a fresh world
    /// each time) or already destroyed counts as none.
    /// </summary>
    private static T? Registered
    {
        get
        {
            var registered = instance;
            if (registered == null) return null;
            if (registered.IsDestroyed || !World.HasCurrent || registered.World != World.Current)
            {
                instance = null;
                return null;
            }
            return registered;
        }
    }

    /// <summary>The registered manager; found among the live objects or made when there is none.</summary>
    public static T Instance
    {
        get
        {
            var registered = Registered;
            if (registered != null) return registered;

            var world = World.Current;
            instance = world.FindObjectOfType<T>();
            if (instance != null) return instance;

            var name = "_" + typeof(T).Name;
            var host = world.Find(name) ?? new GameObject(name, world);
            // Its creation step runs inside AddComponent and may itself ask for Instance: the search above then finds it.
            var made = host.AddComponent<T>();
            instance = made;
            return made;
        }
    }

    /// <summary>True while a manager of this class is registered; neither searches nor creates.</summary>
    public static bool IsManagerActive() => Registered != null;

    public virtual bool IsReady() => isReady;

    /// <summary>A wait that ends at the first frame check at which <see cref="IsReady"/> is true.</summary>
    public virtual IWait WaitForActivation() => new WaitUntil(IsReady);

    protected override void Awake()
    {
        // Instance always finds or makes one; a null here means the framework is in a broken state.
        if (Instance == null) Log.Error("Awake Error -->", Name);
    }

    protected override void OnDestroy()
    {
        // Whichever object of the class goes, the registration is cleared; the next access searches again.
        instance = null;
    }
}
