/*
 * Draws the game's name as separate glyph outlines. Draw measures the letters, scales them to the
 * sprite, turns each into a tilted and shifted path, then paints shared layers for the whole word
 * before the coloured letters, so no outline covers a neighbour's face. The callback made by
 * Sprite reads the bold typeface when it runs, so the GameFonts must not be disposed before then.
 */
using SkiaSharp;

namespace Quillora.AssetGen;

/// <summary>The game's name in the bold game font: each letter in a theme colour, bouncing and tilted, with a white outline.</summary>
public static class Logo
{
    public const int Width = 600;
    public const int Height = 200;
    private const string Word = "Quillora";
    private const float Boldness = 6f;

    public static Sprite Sprite(GameFonts fonts) => new("Textures/logo", Width, Height, c => Draw(c, fonts.Bold));

    public static void Draw(SKCanvas canvas, SKTypeface typeface)
    {
        using var font = new SKFont(typeface, 100) { Edging = SKFontEdging.Antialias, Subpixel = true };
        const float spacing = 7f;
        // A stroke is centred on its path, so 22 reaches 11 pixels out; the letter's own 6-pixel
        // stroke hides 3 of them and 8 stay white.
        const float outline = 16f + Boldness;
        var advances = Word.Select(ch => font.MeasureText(ch.ToString())).ToArray();
        var total = advances.Sum() + (spacing * (Word.Length - 1));

        // Size the word to the sprite, leaving room for the outline and the tilt.
        var scale = Math.Min((Width - (2 * outline) - 24) / total, 1.6f);
        font.Size = 100 * scale;
        advances = [.. advances.Select(a => a * scale)];
        // Spacing isn't scaled, so the total must be summed again: advances of 616 plus 49 give a
        // scale of 532 / 665 = 0.8, and then 492.8 + 49 = 541.8.
        total = advances.Sum() + (spacing * (Word.Length - 1));

        font.MeasureText(Word, out var bounds);
        // Text bounds are relative to the baseline, with up negative: bounds from -75 to 21 have
        // their middle at -27, which puts the baseline at 127 and the word's middle at 100.
        var baseline = (Height / 2f) - bounds.MidY;
        var x = (Width - total) / 2f;
        var letters = new List<(SKPath Path, ThemeColors Colors)>();
        for (var i = 0; i < Word.Length; i++)
        {
            var path = font.GetTextPath(Word[i].ToString(), new SKPoint(0, 0));
            var glyph = path.TightBounds;
            var pivot = new SKPoint(glyph.MidX, glyph.MidY);
            var bounce = i % 2 == 0 ? -6f : 6f;
            var tilt = i % 2 == 0 ? -6f : 5f;
            // Rotation comes first, about the glyph's own centre while it still sits at the
            // origin; translating first would swing the letter around the wrong point.
            var m = SKMatrix.CreateRotationDegrees(tilt, pivot.X, pivot.Y).PostConcat(SKMatrix.CreateTranslation(x, baseline + bounce));
            path.Transform(m);
            letters.Add((path, Palette.Themes[i % Palette.Themes.Count]));
            x += advances[i] + spacing;
        }

        using var all = new SKPath();
        foreach (var (path, _) in letters)
        {
            all.AddPath(path);
        }

        // Back to front: a soft drop shadow, a navy outer outline, a white outline, then each letter's fill.
        using (var shadow = Shapes.Stroke(Palette.Shadow.WithAlpha(0.45f), outline + 8))
        {
            shadow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4);
            canvas.Save();
            canvas.Translate(0, 7);
            canvas.DrawPath(all, shadow);
            canvas.Restore();
        }

        using (var navy = Shapes.Stroke(new SKColor(0x23, 0x2A, 0x5C), outline + 6))
        {
            canvas.DrawPath(all, navy);
        }

        using (var white = Shapes.Stroke(SKColors.White, outline))
        {
            canvas.DrawPath(all, white);
        }

        foreach (var (path, colors) in letters)
        {
            var b = path.TightBounds;
            // This darker copy, 4 pixels lower, stays visible under the face as a lip, so it has
            // to be drawn before the fill.
            using (var deep = Shapes.Stroke(colors.Deep, Boldness))
            {
                deep.Style = SKPaintStyle.StrokeAndFill;
                canvas.Save();
                canvas.Translate(0, 4);
                canvas.DrawPath(path, deep);
                canvas.Restore();
            }

            // Filled and stroked in one go: the stroke fattens the strokes of the font's bold weight.
            using (var fill = Shapes.Vertical(b.Top, b.Bottom, [colors.Light, colors.Main, colors.Dark], [0f, 0.5f, 1f]))
            {
                fill.Style = SKPaintStyle.StrokeAndFill;
                fill.StrokeWidth = Boldness;
                fill.StrokeJoin = SKStrokeJoin.Round;
                canvas.DrawPath(path, fill);
            }

            using var gloss = Shapes.Vertical(b.Top, b.MidY, SKColors.White.WithAlpha(0.55f), SKColors.White.WithAlpha(0f));
            canvas.Save();
            // Clipping to the bare path keeps the gloss off the added stroke, leaving a plain rim
            // around it.
            canvas.ClipPath(path, SKClipOperation.Intersect, true);
            canvas.DrawRect(new SKRect(b.Left, b.Top, b.Right, b.MidY), gloss);
            canvas.Restore();
        }

        foreach (var (path, _) in letters)
        {
            path.Dispose();
        }
    }
}
