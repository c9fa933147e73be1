using Quillora.Platform.Resources;
using Quillora.Platform.Scenes;

namespace Quillora.Platform.UI;

/// <summary>
/// Records what a frame of the world would draw and compares it, call for call, with the frame
/// recorded before it. A host presents a new frame only when something drawn changed, so a still
/// screen costs almost nothing. Nothing is allocated once the buffers have grown to a screen's size.
/// </summary>
public sealed class FrameChanges : IRenderer
{
    private List<DrawCall> calls = [];
    private List<DrawCall> previousCalls = [];
    private List<string> lines = [];
    private List<string> previousLines = [];
    private bool recorded;

    /// <summary>Records the world's draw list; true when it differs from the last one recorded (or none was).</summary>
    public bool Changed(World world)
    {
        (calls, previousCalls) = (previousCalls, calls);
        (lines, previousLines) = (previousLines, lines);
        calls.Clear();
        lines.Clear();
        DrawList.Render(world, this);
        var changed = !recorded || !Same();
        recorded = true;
        return changed;
    }

    /// <summary>Forgets the last frame, so the next one counts as changed (the window was resized or uncovered).</summary>
    public void Invalidate() => recorded = false;

    private bool Same()
    {
        if (calls.Count != previousCalls.Count || lines.Count != previousLines.Count) return false;
        for (var i = 0; i < calls.Count; i++)
        {
            if (calls[i] != previousCalls[i]) return false;
        }
        for (var i = 0; i < lines.Count; i++)
        {
            if (!string.Equals(lines[i], previousLines[i], StringComparison.Ordinal)) return false;
        }
        return true;
    }

    void IRenderer.DrawImage(Sprite? sprite, RectF rect, Color tint, FillMethod method, float fill, bool preserveAspect) =>
        calls.Add(new DrawCall(sprite, rect, tint, method, fill, preserveAspect, 0, 0, default, 0));

    void IRenderer.DrawText(ReadOnlySpan<string> text, RectF rect, float fontSize, float lineHeight, Color color, TextAlign align, bool bold)
    {
        foreach (var line in text) lines.Add(line);
        calls.Add(new DrawCall(null, rect, color, FillMethod.None, 0, bold, fontSize, lineHeight, align, text.Length));
    }

    /// <summary>One draw call; a text call's lines are kept in order in the line list.</summary>
    private readonly record struct DrawCall(
        Sprite? Sprite, RectF Rect, Color Color, FillMethod Method, float Fill, bool Flag,
        float FontSize, float LineHeight, TextAlign Align, int LineCount);
}
