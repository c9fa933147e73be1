using Quillora.Platform.Resources;
using Quillora.Platform.UI;

namespace Quillora.Platform.Tests.UI;

/// <summary>A renderer that writes down every call, for assertions on the draw list.</summary>
internal sealed class RecordingRenderer : IRenderer
{
    /// <summary>
    /// Record equality compares Lines by array reference, so compare the texts element by element.
    /// Fill settings, line height and boldness are not kept.
    /// </summary>
    public sealed record Call(string Kind, Sprite? Sprite, RectF Rect, Color Color, string[] Lines, float FontSize, TextAlign Align);

    public List<Call> Calls { get; } = [];

    public void DrawImage(Sprite? sprite, RectF rect, Color tint, FillMethod method, float fill, bool preserveAspect) =>
        Calls.Add(new Call(sprite == null ? "rect" : "image", sprite, rect, tint, [], 0, TextAlign.MiddleCenter));

    /// <summary>
    /// The span can't be stored in a record, so its lines are copied to an array.
    /// </summary>
    public void DrawText(ReadOnlySpan<string> lines, RectF rect, float fontSize, float lineHeight, Color color, TextAlign align, bool bold) =>
        Calls.Add(new Call("text", null, rect, color, lines.ToArray(), fontSize, align));

    // A slice border is written down in the font-size column.
    public void DrawSliced(Sprite? sprite, RectF rect, Color color, float border) =>
        Calls.Add(new Call("sliced", sprite, rect, color, [], border, TextAlign.MiddleCenter));

    public void DrawBackdrop(Sprite? sprite, RectF rect, Color color) =>
        Calls.Add(new Call("backdrop", sprite, rect, color, [], 0, TextAlign.MiddleCenter));
}

/// <summary>A renderer that only touches its arguments, for allocation measurements.</summary>
internal sealed class NullRenderer : IRenderer
{
    public int Calls;
    /// <summary>
    /// Accumulates values from the arguments so that they are really read, without allocating.
    /// </summary>
    public float Sum;

    public void DrawImage(Sprite? sprite, RectF rect, Color tint, FillMethod method, float fill, bool preserveAspect)
    {
        Calls++;
        Sum += rect.Width + tint.A + fill;
    }

    public void DrawText(ReadOnlySpan<string> lines, RectF rect, float fontSize, float lineHeight, Color color, TextAlign align, bool bold)
    {
        Calls++;
        foreach (var line in lines) Sum += line.Length;
        Sum += fontSize + lineHeight;
    }
}
