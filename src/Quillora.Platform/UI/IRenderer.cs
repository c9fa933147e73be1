using Quillora.Platform.Resources;

namespace Quillora.Platform.UI;

/// <summary>
/// What the host draws, called in draw order (later calls on top). Rectangles are canvas units,
/// origin top-left, y down; the host maps the canvas into the window.
/// </summary>
public interface IRenderer
{
    /// <summary>
    /// Draws <paramref name="sprite"/> stretched over <paramref name="rect"/> and multiplied by
    /// <paramref name="tint"/>; a null sprite is a solid rectangle of the tint (panels, the text caret).
    /// With <paramref name="preserveAspect"/> the sprite keeps its proportions, centred in the rect.
    /// Fill: <see cref="FillMethod.Horizontal"/> shows the left <paramref name="fill"/> part;
    /// <see cref="FillMethod.Radial360"/> shows a pie slice starting at the top, clockwise.
    /// </summary>
    void DrawImage(Sprite? sprite, RectF rect, Color tint, FillMethod method, float fill, bool preserveAspect);

    /// <summary>
    /// Draws prepared lines (already wrapped and fitted) inside <paramref name="rect"/>: the block of
    /// lines, each <paramref name="lineHeight"/> tall, is placed by the vertical part of
    /// <paramref name="align"/>, and each line by its horizontal part.
    /// </summary>
    void DrawText(ReadOnlySpan<string> lines, RectF rect, float fontSize, float lineHeight, Color color, TextAlign align, bool bold);

    /// <summary>
    /// Draws a screen's backdrop: <paramref name="sprite"/> over <paramref name="rect"/> as
    /// <see cref="DrawImage"/> would and, in a window of another shape than the canvas, mirrored on
    /// beyond the canvas over the letterbox bars. A renderer of the canvas alone draws the rectangle.
    /// </summary>
    void DrawBackdrop(Sprite? sprite, RectF rect, Color tint) => DrawImage(sprite, rect, tint, FillMethod.None, 1f, false);

    /// <summary>
    /// Draws <paramref name="sprite"/> over <paramref name="rect"/> in nine slices: corners of
    /// <paramref name="border"/> sprite pixels drawn <paramref name="border"/> canvas units wide and
    /// unstretched, edges and centre stretched between them. A renderer without slicing stretches the whole sprite.
    /// </summary>
    void DrawSliced(Sprite? sprite, RectF rect, Color tint, float border) => DrawImage(sprite, rect, tint, FillMethod.None, 1f, false);
}
