using Quillora.Platform.Scenes;

namespace Quillora.Platform.Tweens;

/// <summary>
/// Advances every running tween once a frame. A tween takes over its slot when it takes its first
/// step, after the running tweens have taken theirs: those of the slot started before it stop
/// there. So a move ending in the frame a shake starts still reaches its end, and a delayed tween
/// lets the running one go on until its delay is over.
/// </summary>
public sealed class TweenRunner
{
    private readonly List<Tween> running = [];
    private readonly List<Tween> added = [];
    private long sequence;

    public int RunningCount => running.Count + added.Count;

    public T Add<T>(T tween) where T : Tween
    {
        tween.Sequence = ++sequence;
        added.Add(tween);
        return tween;
    }

    /// <summary>Stops the tweens of <paramref name="starting"/>'s slot that were started before it.</summary>
    internal void TakeOver(Tween starting)
    {
        Stop(running, starting);
        Stop(added, starting);
    }

    private static void Stop(List<Tween> list, Tween starting)
    {
        foreach (var t in list)
            if (t != starting && t.IsAlive && t.Sequence < starting.Sequence && t.SameSlot(starting)) t.Kill();
    }

    /// <summary>True while a tween of the target is running or waits for its first frame.</summary>
    public bool HasAliveTweens(GameObject target) =>
        running.Exists(t => t.IsAlive && t.Target == target) || added.Exists(t => t.IsAlive && t.Target == target);

    /// <summary>Kills every tween of the target (its object is being destroyed).</summary>
    public void KillAll(GameObject target)
    {
        foreach (var t in running)
            if (t.Target == target) t.Kill();
        foreach (var t in added)
            if (t.Target == target) t.Kill();
    }

    internal void Advance(float deltaSeconds)
    {
        var count = running.Count;
        for (var i = 0; i < count; i++) running[i].Advance(deltaSeconds, firstFrame: false);
        // Tweens started this frame (before or during the loop above) take their first step now.
        while (added.Count > 0)
        {
            var batchStart = running.Count;
            running.AddRange(added);
            added.Clear();
            for (var i = batchStart; i < running.Count; i++) running[i].Advance(deltaSeconds, firstFrame: true);
        }
        running.RemoveAll(static t => !t.IsAlive);
    }
}
