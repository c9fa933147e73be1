using System.Collections.Concurrent;
using System.Numerics;
using System.Text;

namespace Quillora.Platform.Input;

/// <summary>
/// Input of the current frame. The host queues events the moment they arrive (so a click shorter
/// than a frame is never lost); the frame loop drains the queue at the start of each frame.
/// </summary>
public sealed class InputState
{
    private readonly ConcurrentQueue<InputEvent> queue = new();
    private readonly StringBuilder typed = new();
    private readonly HashSet<InputKey> down = [];

    /// <summary>Queues an event for the next frame; safe from any thread.</summary>
    public void Enqueue(InputEvent e) => queue.Enqueue(e);

    /// <summary>True during the frame in which the key went down.</summary>
    public bool GetKeyDown(InputKey key) => down.Contains(key);

    /// <summary>The back key (Escape on the desktop) went down this frame.</summary>
    public bool BackKeyDown => down.Contains(InputKey.Escape);

    /// <summary>Where the pointer rests on the canvas (world units), or null when it is off the canvas or there is none.</summary>
    public Vector2? PointerPosition { get; private set; }

    /// <summary>True while the pointer's main button is held down.</summary>
    public bool PointerDown { get; private set; }

    /// <summary>Sets where the pointer is for the next frames; the host calls it on the game thread.</summary>
    public void SetPointer(Vector2? point, bool down)
    {
        PointerPosition = point;
        PointerDown = point != null && down;
    }

    /// <summary>Characters typed this frame that no text field took.</summary>
    public string TypedText { get; private set; } = "";

    internal void BeginFrame()
    {
        down.Clear();
        typed.Clear();
        TypedText = "";
    }

    internal bool TryDequeue(out InputEvent e) => queue.TryDequeue(out e);

    internal void MarkDown(InputKey key) => down.Add(key);

    internal void AddTyped(string text)
    {
        typed.Append(text);
        TypedText = typed.ToString();
    }
}
