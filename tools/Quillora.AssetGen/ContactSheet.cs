/*
 * Lays a list of images out in a seven-column grid on one page 1496 pixels wide, each over a
 * checkerboard that shows its transparency and above its path and pixel size. Render sizes the
 * page from the item count, then for each item calls Checker, draws the image and has Fit shorten
 * the label to the cell width. The input images are only read, and the caller owns the returned
 * snapshot.
 */
using SkiaSharp;

namespace Quillora.AssetGen;

/// <summary>All sprites on one labelled page over a checkerboard, so a person can review the whole set at once.</summary>
public static class ContactSheet
{
    private const int Columns = 7;
    private const int Cell = 200;
    private const int LabelHeight = 34;
    private const int Gap = 12;

    public static SKImage Render(IReadOnlyList<(string Path, SKImage Image)> items, SKTypeface typeface)
    {
        // Rounds up, so 8 items take (8 + 6) / 7 = 2 rows; an empty list gives no rows and a bare
        // strip 12 pixels high.
        var rows = (items.Count + Columns - 1) / Columns;
        var width = Gap + (Columns * (Cell + Gap));
        var height = Gap + (rows * (Cell + LabelHeight + Gap));
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        var canvas = surface.Canvas;
        canvas.Clear(new SKColor(0x30, 0x33, 0x3D));

        using var font = new SKFont(typeface, 13) { Edging = SKFontEdging.Antialias, Subpixel = true };
        using var labelPaint = Shapes.Fill(new SKColor(0xEE, 0xF0, 0xF5));
        using var light = new SKPaint { Color = new SKColor(0x9C, 0xA1, 0xAE) };
        using var dark = new SKPaint { Color = new SKColor(0x86, 0x8B, 0x99) };
        using var sampling = new SKPaint { IsAntialias = true };

        for (var i = 0; i < items.Count; i++)
        {
            var (path, image) = items[i];
            var x = Gap + ((i % Columns) * (Cell + Gap));
            var y = Gap + ((i / Columns) * (Cell + LabelHeight + Gap));
            Checker(canvas, new SKRect(x, y, x + Cell, y + Cell), light, dark);

            // Shrink large sprites to fit and show them at their real size otherwise; only the tiny
            // fill blocks are blown up (as crisp pixels) so their colour can be seen.
            var tiny = image.Width <= 16 && image.Height <= 16;
            // A 720x1280 image gets min(192 / 720, 192 / 1280) = 0.15 and lands as 108x192, 4
            // pixels clear of the cell's top and bottom; a block 16 pixels wide is tripled to 48.
            var scale = tiny ? 48f / image.Width : Math.Min(1f, Math.Min((Cell - 8f) / image.Width, (Cell - 8f) / image.Height));
            var w = image.Width * scale;
            var h = image.Height * scale;
            var dest = SKRect.Create(x + ((Cell - w) / 2), y + ((Cell - h) / 2), w, h);
            var samplingOptions = tiny ? new SKSamplingOptions(SKFilterMode.Nearest) : new SKSamplingOptions(SKCubicResampler.Mitchell);
            canvas.DrawImage(image, dest, samplingOptions, sampling);

            var label = path.StartsWith("Textures/", StringComparison.Ordinal) ? path["Textures/".Length..] : path;
            var size = $"{image.Width}x{image.Height}";
            canvas.DrawText(Fit(label, font, Cell), x, y + Cell + 15, SKTextAlign.Left, font, labelPaint);
            using var dim = Shapes.Fill(new SKColor(0x9A, 0xA0, 0xAE));
            canvas.DrawText(size, x, y + Cell + 30, SKTextAlign.Left, font, dim);
        }

        surface.Canvas.Flush();
        return surface.Snapshot();
    }

    private static void Checker(SKCanvas canvas, SKRect rect, SKPaint light, SKPaint dark)
    {
        const int square = 10;
        canvas.DrawRect(rect, light);
        for (var yy = 0; yy < rect.Height; yy += square)
        {
            // Odd rows start one square in: yy = 10 gives 1 % 2 * 10 = 10. The cell side is a
            // multiple of 20, so no square sticks out past the edge.
            for (var xx = (yy / square) % 2 * square; xx < rect.Width; xx += 2 * square)
            {
                canvas.DrawRect(SKRect.Create(rect.Left + xx, rect.Top + yy, square, square), dark);
            }
        }
    }

    private static string Fit(string text, SKFont font, float width)
    {
        if (font.MeasureText(text) <= width)
        {
            return text;
        }

        // Cuts from the front, because the end of a path is what tells sprites apart; keeping at
        // least one character guarantees that the loop ends.
        while (text.Length > 1 && font.MeasureText("…" + text) > width)
        {
            text = text[1..];
        }

        return "…" + text;
    }
}
