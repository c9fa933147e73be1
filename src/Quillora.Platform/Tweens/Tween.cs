using Quillora.Platform.Logging;
using Quillora.Platform.Scenes;
using Quillora.Platform.Timing;

namespace Quillora.Platform.Tweens;

/// <summary>
/// What a tween animates. The properties that all write the position (position, height, local
/// position, shake, path) are one slot: one running tween per (object, slot, subject).
/// </summary>
public enum TweenProperty
{
    Position,
    Height,
    LocalPosition,
    Scale,
    Size,
    Color,
    Shake,
    Path,
}

/// <summary>
/// A value animated over a duration. It belongs to its target object and stops silently when the
/// object goes. A routine can yield it to wait for its end.
/// </summary>
public abstract class Tween : IWait
{
    private Action? onComplete;
    private bool begun;

    protected Tween(GameObject target, TweenProperty property, float duration, object? subject = null)
    {
        Target = target;
        Property = property;
        Duration = Math.Max(0f, duration);
        Subject = subject;
    }

    public GameObject Target { get; }
    public TweenProperty Property { get; }
    public object? Subject { get; }
    public float Duration { get; }
    public float Delay { get; private set; }
    public float Elapsed { get; private set; }
    public bool IsComplete { get; private set; }
    public bool IsKilled { get; private set; }
    public bool IsAlive => !IsComplete && !IsKilled;
    public bool KeepWaiting => IsAlive;

    public Tween OnComplete(Action action)
    {
        onComplete += action;
        return this;
    }

    /// <summary>
    /// Starts the tween <paramref name="seconds"/> later. Until then the running tween of its slot
    /// goes on; at its start it takes over and begins from the value that one left.
    /// </summary>
    public Tween SetDelay(float seconds)
    {
        Delay = Math.Max(0f, seconds);
        return this;
    }

    /// <summary>The tween itself: yield it from a routine to wait until it ends.</summary>
    public IWait WaitForCompletion() => this;

    /// <summary>Stops the tween where it is.</summary>
    public void Kill()
    {
        if (IsAlive) IsKilled = true;
    }

    /// <summary>Captures the start value; called on the frame the tween first runs.</summary>
    protected abstract void Begin();

    /// <summary>Sets the animated value for linear progress <paramref name="t"/>, 0 to 1 (ease it with <see cref="Eased"/>).</summary>
    protected abstract void Apply(float t);

    /// <summary>Progress after the one easing every tween uses.</summary>
    protected static float Eased(float t) => Easing.Default(t);

    /// <summary>
    /// One frame of the tween. On the frame it was started it only captures its start value, so a
    /// tween of duration d ends exactly d seconds of frames later.
    /// </summary>
    internal void Advance(float deltaSeconds, bool firstFrame)
    {
        if (!IsAlive) return;
        if (Target.IsDestroyed)
        {
            IsKilled = true;
            return;
        }
        if (!firstFrame) Elapsed += deltaSeconds;
        var run = Elapsed - Delay;
        if (run < -Scheduler.TimeEpsilon) return;
        var t = Duration <= 0 || run >= Duration - Scheduler.TimeEpsilon ? 1f : Math.Clamp(run / Duration, 0f, 1f);
        try
        {
            if (!begun)
            {
                Target.World.Tweens.TakeOver(this);
                Begin();
                begun = true;
            }
            Apply(t);
        }
        catch (Exception e)
        {
            // A value that cannot be read or set would fail every frame: the tween stops instead.
            IsKilled = true;
            Target.World.ReportFailure(null, Target, "tween", e);
            return;
        }
        if (t < 1f) return;
        IsComplete = true;
        try { onComplete?.Invoke(); }
        catch (Exception e) { Target.World.ReportFailure(null, Target, "tween completion", e); }
    }

    /// <summary>The order tweens were started in; a later one takes over from an earlier one of its slot.</summary>
    internal long Sequence { get; set; }

    internal bool SameSlot(Tween other) =>
        other.Target == Target && Slot(other.Property) == Slot(Property) && Equals(other.Subject, Subject);

    private static TweenProperty Slot(TweenProperty property) =>
        property is TweenProperty.Height or TweenProperty.LocalPosition or TweenProperty.Shake or TweenProperty.Path
            ? TweenProperty.Position
            : property;
}
