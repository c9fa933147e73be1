using System.Collections;
using Quillora.Platform.Logging;
using Quillora.Platform.Scenes;

namespace Quillora.Platform.Timing;

/// <summary>
/// Delayed calls and routines, each owned by a component and dropped with it. The frame loop runs
/// <see cref="RunDue"/> once a frame, after the per-frame steps.
/// </summary>
public sealed class Scheduler(FrameClock clock)
{
    /// <summary>Slack for sums of float frame times that land a hair short of a due time.</summary>
    internal const double TimeEpsilon = 1e-5;

    private readonly List<DelayedCall> delays = [];
    private readonly List<Routine> routines = [];
    private readonly List<DelayedCall> dueDelays = [];
    private readonly List<Routine> dueRoutines = [];

    public int PendingDelayCount => delays.Count;
    public int RunningRoutineCount => routines.Count;

    private long nextSequence;

    public void Delay(Component owner, Action action, float seconds) =>
        delays.Add(new DelayedCall(owner, action, clock.Time + Math.Max(0f, seconds), nextSequence++));

    public void CancelDelays(Component owner) => delays.RemoveAll(d => d.Owner == owner);

    public bool HasDelays(Component owner) => delays.Exists(d => d.Owner == owner);

    /// <summary>True while a routine of the owner has not ended or been stopped.</summary>
    public bool HasRunningRoutines(Component owner) => routines.Exists(r => r.IsRunning && r.Owner == owner);

    public Routine Start(Component owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        routines.Add(routine);
        routine.Step(clock.Time, clock.FrameCount);
        return routine;
    }

    /// <summary>Stops every routine of the owner; safe to call from inside one of them.</summary>
    public void StopAll(Component owner)
    {
        foreach (var r in routines)
            if (r.Owner == owner) r.Stop();
    }

    /// <summary>Drops everything an owner scheduled: it was destroyed or its object went inactive.</summary>
    internal void Forget(Component owner, bool includeDelays)
    {
        StopAll(owner);
        if (includeDelays) CancelDelays(owner);
    }

    internal void RunDue()
    {
        var now = clock.Time;
        var frame = clock.FrameCount;

        dueDelays.Clear();
        foreach (var d in delays)
            if (now >= d.DueAt - TimeEpsilon) dueDelays.Add(d);
        if (dueDelays.Count > 0)
        {
            // Earliest first; ties keep the order they were booked in.
            dueDelays.Sort(static (a, b) => a.DueAt != b.DueAt ? a.DueAt.CompareTo(b.DueAt) : a.Sequence.CompareTo(b.Sequence));
            foreach (var d in dueDelays) delays.Remove(d);
            foreach (var d in dueDelays)
            {
                if (d.Owner.IsDestroyed) continue;
                try { d.Action(); }
                catch (Exception e) { d.Owner.World.ReportFailure(d.Owner, d.Owner.GameObject, "delayed call", e); }
            }
        }

        dueRoutines.Clear();
        foreach (var r in routines)
            if (r.IsDue(now, frame)) dueRoutines.Add(r);
        foreach (var r in dueRoutines)
            if (r.IsRunning && !r.Owner.IsDestroyed) r.Step(now, frame);
        routines.RemoveAll(static r => !r.IsRunning || r.Owner.IsDestroyed);
    }

    private sealed record DelayedCall(Component Owner, Action Action, double DueAt, long Sequence);
}
