using Quillora.Platform.Logging;

namespace Quillora.Platform.Scenes;

/// <summary>
/// Game code that threw inside the frame loop: a component's step, a delayed call, a routine, a
/// tween, a UI listener or a posted call. The game logs it and goes on; <paramref name="Count"/>
/// is how often this step of this component has failed so far.
/// </summary>
/// <param name="Component">The component whose code threw, when there is one.</param>
/// <param name="Owner">The object it belongs to (a tween's target), when there is one.</param>
/// <param name="Step">"Awake", "Start", "Update", "OnDestroy", "delayed call", "routine", "tween", ...</param>
/// <param name="Exception">What was thrown.</param>
/// <param name="Count">How often this step of this component has failed, this one included.</param>
public sealed record StepFailure(Component? Component, GameObject? Owner, string Step, Exception Exception, int Count)
{
    public override string ToString() =>
        $"{(Component != null ? Component.GetType().Name + "." : "")}{Step} failed{(Owner != null ? " on " + Owner.Name : "")}: {Exception}";
}

public sealed partial class World
{
    /// <summary>Raised for every failure of game code inside the frame loop, after it is logged.</summary>
    public event Action<StepFailure>? StepFailed;

    /// <summary>
    /// Logs a failure of game code and raises <see cref="StepFailed"/>. A component's per-frame step
    /// that keeps failing is logged the first time only and counted after that.
    /// </summary>
    internal void ReportFailure(Component? component, GameObject? obj, string step, Exception e)
    {
        var count = 1;
        if (component != null && step == "Update") count = ++component.UpdateFailures;
        if (count == 1)
        {
            var what = component != null ? $"{component.GetType().Name}.{step}" : step;
            var repeats = step == "Update" ? " (later failures of this step are counted, not logged)" : "";
            Log.Error($"{what} failed{repeats}: {e}", obj is { IsDestroyed: false } ? obj.Name : null);
        }
        NoteFailure(e);
        StepFailed?.Invoke(new StepFailure(component, obj, step, e, count));
    }
}
