using System.Numerics;

namespace Quillora.Platform.Input;

public enum InputKey
{
    Escape,
    Backspace,
    Enter,
    F11,
}

public enum InputEventKind
{
    /// <summary>A click or tap at a canvas point (origin bottom-left, y up).</summary>
    Tap,
    /// <summary>Characters typed, as the keyboard layout produced them.</summary>
    Text,
    Key,
}

public readonly record struct InputEvent(InputEventKind Kind, Vector2 Point = default, string Text = "", InputKey Key = InputKey.Escape)
{
    public static InputEvent TapAt(Vector2 canvasPoint) => new(InputEventKind.Tap, Point: canvasPoint);
    public static InputEvent Typed(string text) => new(InputEventKind.Text, Text: text);
    public static InputEvent Pressed(InputKey key) => new(InputEventKind.Key, Key: key);
}
