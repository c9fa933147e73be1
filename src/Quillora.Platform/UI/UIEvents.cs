using Quillora.Platform.Logging;
using Quillora.Platform.Scenes;

namespace Quillora.Platform.UI;

/// <summary>Operations to run when a button is clicked, in the order they were added.</summary>
public sealed class ClickEvent
{
    private readonly List<Action> listeners = [];

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener) => listeners.Add(listener);

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Runs the listeners present when the call began; a failing one is logged and the rest still run.</summary>
    public void Invoke()
    {
        var count = listeners.Count;
        for (var i = 0; i < count && i < listeners.Count; i++)
        {
            try { listeners[i](); }
            catch (Exception e) { UIFailures.Report("click listener", e); }
        }
    }
}

/// <summary>Operations that receive a text field's value.</summary>
public sealed class TextEvent
{
    private readonly List<Action<string>> listeners = [];

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<string> listener) => listeners.Add(listener);

    public void RemoveListener(Action<string> listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(string value)
    {
        var count = listeners.Count;
        for (var i = 0; i < count && i < listeners.Count; i++)
        {
            try { listeners[i](value); }
            catch (Exception e) { UIFailures.Report("text listener", e); }
        }
    }
}

internal static class UIFailures
{
    /// <summary>UI events fire inside the frame loop of the current world, which reports the failure.</summary>
    public static void Report(string step, Exception e)
    {
        if (World.HasCurrent) World.Current.ReportFailure(null, null, step, e);
        else Log.Error($"{step} failed: {e}");
    }
}
