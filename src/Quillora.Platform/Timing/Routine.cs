using System.Collections;
using Quillora.Platform.Scenes;

namespace Quillora.Platform.Timing;

/// <summary>
/// A resumable routine owned by a component. It can yield null (one frame), a
/// <see cref="WaitForSeconds"/>, an <see cref="IWait"/> (a condition or a tween), another
/// routine, or a nested enumerator, which runs to its end first.
/// </summary>
public sealed class Routine : IWait
{
    private readonly Stack<IEnumerator> stack = new();

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        stack.Push(body);
    }

    public Component Owner { get; }
    public bool IsRunning { get; private set; } = true;
    public bool KeepWaiting => IsRunning;

    internal double ResumeAt { get; private set; }
    internal IWait? WaitingOn { get; private set; }
    internal long SteppedFrame { get; private set; }

    /// <summary>Due when a later frame has come, its time has come and what it waits on is over.</summary>
    internal bool IsDue(double now, long frame) =>
        IsRunning && frame > SteppedFrame && now >= ResumeAt - Scheduler.TimeEpsilon
        && (WaitingOn == null || !KeepsWaiting(WaitingOn));

    /// <summary>Asks the wait; a condition that throws ends the routine (logged) instead of the frame.</summary>
    private bool KeepsWaiting(IWait wait)
    {
        try { return wait.KeepWaiting; }
        catch (Exception e)
        {
            Stop();
            Owner.World.ReportFailure(Owner, Owner.GameObject, "routine wait", e);
            return true;
        }
    }

    public void Stop()
    {
        IsRunning = false;
        stack.Clear();
        WaitingOn = null;
    }

    /// <summary>Runs steps until the routine yields something that takes time, or ends.</summary>
    internal void Step(double now, long frame)
    {
        SteppedFrame = frame;
        WaitingOn = null;
        while (IsRunning && stack.Count > 0)
        {
            var top = stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Stop();
                Owner.World.ReportFailure(Owner, Owner.GameObject, "routine", e);
                return;
            }
            if (!IsRunning) return;
            if (!moved)
            {
                stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    ResumeAt = now;
                    return;
                case WaitForSeconds w:
                    ResumeAt = now + w.Seconds;
                    return;
                case IEnumerator nested:
                    stack.Push(nested);
                    continue;
                case IWait wait:
                    if (!KeepsWaiting(wait)) continue;
                    if (!IsRunning) return;
                    WaitingOn = wait;
                    ResumeAt = now;
                    return;
                default:
                    ResumeAt = now;
                    return;
            }
        }
        IsRunning = false;
    }
}
