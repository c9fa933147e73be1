/*
 * Paints the icon back to front on a 256-unit square: shadow, gradient square, orange tile, then
 * the lettered tile. Sprite wraps Draw for the generator, and Draw calls Tile for both tiles.
 */
using SkiaSharp;

namespace Quillora.AssetGen;

/// <summary>
/// The game's own icon, for the window and the desktop's menu: on a rounded square of the blue
/// sky, a tilted letter tile with a bold Q and a smaller orange tile behind it.
/// </summary>
public static class AppIcon
{
    public const int Size = 256;
    public const string ResourcePath = "Icons/quillora";

    /// <summary>
    /// The font is read when the sprite is rendered, so fonts must stay undisposed until then.
    /// Without a sharp copy, the generator writes one PNG.
    /// </summary>
    public static Sprite Sprite(GameFonts fonts) => new(ResourcePath, Size, Size, c => Draw(c, fonts.Bold)) { HasSharpCopy = false };

    public static void Draw(SKCanvas canvas, SKTypeface bold)
    {
        var sky = Palette.Blue;
        using (var square = Shapes.RoundRect(new SKRect(8, 8, Size - 8, Size - 8), 56))
        {
            Shapes.SoftShadow(canvas, square, 4, 6, Palette.Shadow.WithAlpha(0.35f));
            using var fill = Shapes.Vertical(8, Size - 8, sky.SkyTop, sky.Main, sky.Deep);
            canvas.DrawPath(square, fill);
        }

        // Drawn first so that the paper tile overlaps it; positive degrees turn clockwise.
        Tile(canvas, Palette.Orange, center: new SKPoint(168, 100), size: 92, degrees: 14, letter: null, bold);
        Tile(canvas, Palette.Paper, center: new SKPoint(116, 140), size: 132, degrees: -8, letter: "Q", bold);
    }

    private static void Tile(SKCanvas canvas, ThemeColors colors, SKPoint center, float size, float degrees, string? letter, SKTypeface bold)
    {
        canvas.Save();
        canvas.RotateDegrees(degrees, center.X, center.Y);
        var rect = new SKRect(center.X - size / 2, center.Y - size / 2, center.X + size / 2, center.Y + size / 2);
        Shapes.RaisedButton(canvas, rect, size * 0.22f, colors, lip: size * 0.08f);
        if (letter != null)
        {
            using var font = new SKFont(bold, size * 0.7f) { Edging = SKFontEdging.Antialias, Subpixel = true };
            using var ink = Shapes.Fill(Palette.Blue.Deep);
            font.MeasureText(letter, out var bounds);
            // Centres the measured ink, not the advance width, then lifts it by 4% of the tile,
            // 5.28 units for size 132.
            canvas.DrawText(letter, center.X - bounds.MidX, center.Y - size * 0.04f - bounds.MidY, SKTextAlign.Left, font, ink);
        }
        canvas.Restore();
    }
}
