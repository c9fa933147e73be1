using System.Numerics;
using Quillora.Platform.Scenes;

namespace Quillora.Platform.UI;

/// <summary>
/// Hands the active objects to a renderer in draw order: roots in order, each object before its
/// children, children first to last. Within an object its images and labels go in component
/// order. A pressed button is drawn pressed in: it and everything in it a little smaller about its
/// centre. Nothing is allocated for an unchanged frame.
/// </summary>
public static class DrawList
{
    /// <summary>A shrink about a centre applied to what is drawn (no shrink: factor 1).</summary>
    private readonly record struct Press(Vector2 Centre, float Factor)
    {
        public static readonly Press None = new(Vector2.Zero, 1f);

        public RectF Apply(RectF r) => Factor == 1f ? r : new RectF(
            Centre.X + (r.X - Centre.X) * Factor, Centre.Y + (r.Y - Centre.Y) * Factor, r.Width * Factor, r.Height * Factor);
    }

    public static void Render(World world, IRenderer renderer)
    {
        var roots = world.RootList;
        for (var i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            Draw(root, renderer, Press.None, root.LocalPosition, root.LocalScale);
        }
    }

    // The walk carries each object's world position and scale down to its children, worked out as
    // GameObject.Position and WorldScale do, so no object climbs its parents again.
    private static void Draw(GameObject obj, IRenderer renderer, Press press, Vector3 position, Vector3 scale)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        var components = obj.ComponentList;
        var placed = new Placed(RectF.Of(position, scale, obj.Size), scale);
        if (press.Factor == 1f)
        {
            for (var i = 0; i < components.Count; i++)
                if (components[i] is Button { Enabled: true, IsDestroyed: false, DrawScale: var s and < 1f })
                    press = new Press(placed.Rect.Center, s);
        }
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Enabled || c.IsDestroyed) continue;
            if (c is Image image) DrawImage(placed, image, renderer, press);
            else if (c is Label label) DrawLabel(placed, label, renderer, press);
        }
        var children = obj.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            Draw(child, renderer, press, position + scale * child.LocalPosition, scale * child.LocalScale);
        }
    }

    /// <summary>Where an object lies: its canvas rectangle and its world scale.</summary>
    private readonly record struct Placed(RectF Rect, Vector3 Scale);

    private static void DrawImage(Placed placed, Image image, IRenderer renderer, Press press)
    {
        var tint = image.DrawnColor;
        if (tint.A <= 0) return;
        var rect = press.Apply(placed.Rect);
        if (image.FillsWindow) renderer.DrawBackdrop(image.Sprite, rect, tint);
        else if (image.SliceBorder > 0 && image.FillMethod == FillMethod.None && !image.PreserveAspect)
            renderer.DrawSliced(image.Sprite, rect, tint, image.SliceBorder * MathF.Abs(placed.Scale.Y) * press.Factor);
        else renderer.DrawImage(image.Sprite, rect, tint, image.FillMethod, image.FillAmount, image.PreserveAspect);
    }

    // Unit steps to eight points around a circle: copies of the text drawn there, under it, form a rim.
    private static readonly (float X, float Y)[] OutlineSteps =
        [(1, 0), (-1, 0), (0, 1), (0, -1), (0.7071f, 0.7071f), (-0.7071f, 0.7071f), (0.7071f, -0.7071f), (-0.7071f, -0.7071f)];

    private static void DrawOutline(Label label, RectF rect, float scale, float fontSize, float lineHeight, IRenderer renderer)
    {
        var rim = label.OutlineColor;
        var width = label.OutlineWidth * scale;
        if (rim.A <= 0 || width <= 0) return;
        rim = rim with { A = rim.A * label.Color.A };
        foreach (var (x, y) in OutlineSteps)
            DrawText(label, rect with { X = rect.X + x * width, Y = rect.Y + y * width }, scale, fontSize, lineHeight, rim, renderer);
    }

    private static void DrawText(Label label, RectF rect, float scale, float fontSize, float lineHeight, Color color, IRenderer renderer)
    {
        var lines = label.Lines;
        if (label.LetterSpacing == 0)
        {
            renderer.DrawText(lines, rect, fontSize, lineHeight, color, label.Alignment, label.Bold);
            return;
        }
        // Spaced letters are drawn one by one, each line placed as the renderer would place it whole.
        var align = label.Alignment;
        var top = rect.Y + (rect.Height - lines.Length * lineHeight) * align.VerticalFactor();
        for (var i = 0; i < lines.Length; i++)
        {
            var lineWidth = label.GetLineWidth(i) * scale;
            var left = rect.X + (rect.Width - lineWidth) * align.HorizontalFactor();
            var letters = label.GetLineLetters(i);
            var offsets = label.GetLetterOffsets(i);
            for (var k = 0; k < letters.Length; k++)
            {
                // A space shows nothing: no call for it.
                if (string.IsNullOrWhiteSpace(letters[k])) continue;
                var at = new RectF(left + offsets[k] * scale, top + i * lineHeight, lineWidth, lineHeight);
                renderer.DrawText(new ReadOnlySpan<string>(in letters[k]), at, fontSize, lineHeight, color, TextAlign.UpperLeft, label.Bold);
            }
        }
    }

    private static void DrawLabel(Placed placed, Label label, IRenderer renderer, Press press)
    {
        var caret = label.CaretOwner is { CaretVisible: true };
        if (label.Color.A <= 0 || (label.Text.Length == 0 && !caret)) return;
        var rect = press.Apply(placed.Rect);
        // Text is laid out in the local rectangle and scaled with the object, as the rectangle is.
        var scale = MathF.Abs(placed.Scale.Y) * press.Factor;
        var fontSize = label.FittedFontSize * scale;
        var lineHeight = label.LineHeight * scale;
        var lines = label.Lines;
        if (label.Text.Length > 0)
        {
            DrawOutline(label, rect, scale, fontSize, lineHeight, renderer);
            DrawText(label, rect, scale, fontSize, lineHeight, label.Color, renderer);
        }
        if (!caret) return;

        var align = label.Alignment;
        var last = lines.Length - 1;
        var lastWidth = label.GetLineWidth(last) * MathF.Abs(placed.Scale.X) * press.Factor;
        var top = rect.Y + (rect.Height - lines.Length * lineHeight) * align.VerticalFactor() + last * lineHeight;
        var x = rect.X + (rect.Width - lastWidth) * align.HorizontalFactor() + lastWidth;
        var width = MathF.Max(2f, fontSize * 0.08f);
        renderer.DrawImage(null, new RectF(x, top, width, lineHeight), label.Color, FillMethod.None, 1f, false);
    }
}
