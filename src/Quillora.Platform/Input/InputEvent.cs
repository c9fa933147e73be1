using System.Numerics;

namespace Quillora.Platform.Input;

public enum InputKey
{
    Escape,
    Backspace,
    Enter,
    F11,
    /// <summary>Ctrl+V (Cmd+V on macOS): the host reads the clipboard and queues it as a paste.</summary>
    Paste,
    /// <summary>The space bar; a focused text field takes the space as typed text instead.</summary>
    Space,
}

public enum InputEventKind
{
    /// <summary>A click or tap at a canvas point (origin bottom-left, y up).</summary>
    Tap,
    /// <summary>Characters typed, as the keyboard layout produced them.</summary>
    Text,
    Key,
    /// <summary>Text from the clipboard (Ctrl+V); only a focused text field takes it.</summary>
    Paste,
}

public readonly record struct InputEvent(InputEventKind Kind, Vector2 Point = default, string Text = "", InputKey Key = InputKey.Escape)
{
    public static InputEvent TapAt(Vector2 canvasPoint) => new(InputEventKind.Tap, Point: canvasPoint);
    public static InputEvent Typed(string text) => new(InputEventKind.Text, Text: text);
    public static InputEvent Pressed(InputKey key) => new(InputEventKind.Key, Key: key);
    public static InputEvent Pasted(string text) => new(InputEventKind.Paste, Text: text);
}
