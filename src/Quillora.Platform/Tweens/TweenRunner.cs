using Quillora.Platform.Scenes;

namespace Quillora.Platform.Tweens;

/// <summary>Advances every running tween once a frame; a new tween replaces the running one of its slot.</summary>
public sealed class TweenRunner
{
    private readonly List<Tween> running = [];
    private readonly List<Tween> added = [];

    public int RunningCount => running.Count + added.Count;

    public T Add<T>(T tween) where T : Tween
    {
        KillSlot(running, tween);
        KillSlot(added, tween);
        added.Add(tween);
        return tween;
    }

    private static void KillSlot(List<Tween> list, Tween tween)
    {
        foreach (var t in list)
            if (t.IsAlive && t.SameSlot(tween)) t.Kill();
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
