/*
 * Draws the sprites of each colour theme, with the colours taken from a ThemeColors. All only
 * describes them: each Sprite holds a closure over its theme, and drawing happens when
 * Sprite.Render calls it with a canvas already scaled, so the sizes here are sprite units. The
 * button methods choose a rectangle, corner radius and lip for Shapes.RaisedButton. Background and
 * CoinFrame paint translucent layers from back to front, so the order of their draw calls is part
 * of the picture.
 */
using SkiaSharp;

namespace Quillora.AssetGen;

/// <summary>The five sprites each colour theme has: background, letter tile, round button, wide button, coin frame.</summary>
public static class Themes
{
    /// <summary>
    /// These sizes set both the sprite's pixel size in All and the geometry in the drawing methods,
    /// so the two stay in step; the insets and lips are fixed numbers and do not scale with them.
    /// </summary>
    public const int TileSize = 128;
    public const int RoundSize = 128;
    public const int WideWidth = 400;
    public const int WideHeight = 120;
    public const int CoinFrameWidth = 260;
    public const int CoinFrameHeight = 84;

    public static IEnumerable<Sprite> All()
    {
        foreach (var t in Palette.Themes)
        {
            // The size appears twice, for the surface and for the drawing code, and the two must
            // agree or the sky is cropped or leaves a gap. Every theme gets the same seed.
            yield return new Sprite($"Textures/{t.Name}Background", 720, 1280, c => Background(c, t, 720, 1280, seed: 7));
            yield return new Sprite($"Textures/{t.Name}Button", TileSize, TileSize, c => Tile(c, t));
            yield return new Sprite($"Textures/{t.Name}RoundedButton", RoundSize, RoundSize, c => Round(c, t));
            yield return new Sprite($"Textures/{t.Name}YatayButton", WideWidth, WideHeight, c => Wide(c, t));
            yield return new Sprite($"Textures/{t.Name}CoinFrame", CoinFrameWidth, CoinFrameHeight, c => CoinFrame(c, t));
        }
    }

    /// <summary>
    /// A portrait sky: a vertical gradient, a soft glow near the top, and a gentle scatter of
    /// faint rounded tiles and dots that hints at letters without competing with the board.
    /// </summary>
    public static void Background(SKCanvas canvas, ThemeColors t, int width, int height, uint seed, SKTypeface? letters = null)
    {
        var rect = new SKRect(0, 0, width, height);
        using (var sky = Shapes.Vertical(0, height, [t.SkyTop, Palette.Mix(t.Main, t.SkyTop, 0.35f), t.SkyBottom], [0f, 0.5f, 1f]))
        {
            canvas.DrawRect(rect, sky);
        }

        // At 720 by 1280 the glow is centred at (360, 230.4) with radius 648, and it ends at alpha
        // 0 so that no rim shows.
        using (var glow = Shapes.Radial(new SKPoint(width * 0.5f, height * 0.18f), width * 0.9f,
                   [SKColors.White.WithAlpha(0.32f), SKColors.White.WithAlpha(0.08f), SKColors.White.WithAlpha(0f)], [0f, 0.5f, 1f]))
        {
            canvas.DrawRect(rect, glow);
        }

        // One generator feeds the discs, tiles and dots in turn, so adding, removing or reordering
        // a Range call changes everything drawn after it. The letter branch draws no numbers, so a
        // typeface does not alter the layout.
        var rng = new Rng(seed);

        // A few large, very soft discs for depth.
        for (var i = 0; i < 6; i++)
        {
            var x = rng.Range(0, width);
            var y = rng.Range(0, height);
            var r = rng.Range(90, 170);
            using var bokeh = Shapes.Radial(new SKPoint(x, y), r, [SKColors.White.WithAlpha(0.07f), SKColors.White.WithAlpha(0.05f), SKColors.White.WithAlpha(0f)], [0f, 0.7f, 1f]);
            canvas.DrawCircle(x, y, r, bokeh);
        }

        // Scattered tilted rounded squares, laid on a jittered grid so they never clump; with a
        // typeface given, each carries a faint letter of the game's name.
        const string word = "QUILLORA";
        // The size 10 is only a start value; each tile sets its own before measuring.
        using var letterFont = letters is null ? null : new SKFont(letters, 10) { Edging = SKFontEdging.Antialias };
        const int cols = 4;
        const int rows = 7;
        var cellW = width / (float)cols;
        var cellH = height / (float)rows;
        for (var row = 0; row < rows; row++)
        {
            for (var col = 0; col < cols; col++)
            {
                var size = rng.Range(0.28f, 0.5f) * cellW;
                // Even rows shift a quarter cell left and odd rows a quarter cell right, like
                // bricks. With 180-unit cells, column 0 of an even row lands between -9 and 99, so
                // a tile may be cut by the edge.
                var cx = (col + 0.5f + (rng.Range(-0.3f, 0.3f) + ((row % 2) * 0.5f) - 0.25f)) * cellW;
                var cy = (row + 0.5f + rng.Range(-0.25f, 0.25f)) * cellH;
                var angle = rng.Range(-25f, 25f);
                var alpha = rng.Range(0.06f, 0.11f);
                // Save and Restore bracket each tile; without them the moves and rotations would
                // add up from tile to tile.
                canvas.Save();
                canvas.Translate(cx, cy);
                canvas.RotateDegrees(angle);
                var tile = new SKRect(-size / 2, -size / 2, size / 2, size / 2);
                using (var fill = Shapes.Fill(SKColors.White.WithAlpha(alpha)))
                {
                    canvas.DrawRoundRect(tile, size * 0.22f, size * 0.22f, fill);
                }

                // A negative Inflate shrinks the rectangle in place, so this must follow the fill.
                // A 90-unit tile gets a ring rectangle of 68.4.
                tile.Inflate(-size * 0.12f, -size * 0.12f);
                using (var ring = Shapes.Stroke(SKColors.White.WithAlpha(alpha * 0.9f), size * 0.035f))
                {
                    canvas.DrawRoundRect(tile, size * 0.14f, size * 0.14f, ring);
                }

                if (letterFont is not null)
                {
                    letterFont.Size = size * 0.55f;
                    // Four columns and eight letters: row 0 reads QUIL, row 1 LORA, and row 2
                    // starts again.
                    var letter = word[((row * cols) + col) % word.Length].ToString();
                    letterFont.MeasureText(letter, out var glyph);
                    using var ink = Shapes.Fill(SKColors.White.WithAlpha(alpha * 1.6f));
                    // Glyph bounds are measured from the baseline, with up negative. For bounds
                    // from -40 to 0, MidY is -20, so the baseline goes to 20 and the letter is
                    // centred on the tile.
                    canvas.DrawText(letter, 0, -glyph.MidY, SKTextAlign.Center, letterFont, ink);
                }

                canvas.Restore();
            }
        }

        for (var i = 0; i < 40; i++)
        {
            var x = rng.Range(0, width);
            var y = rng.Range(0, height);
            var r = rng.Range(1.5f, 4.5f);
            using var dot = Shapes.Fill(SKColors.White.WithAlpha(rng.Range(0.08f, 0.22f)));
            canvas.DrawCircle(x, y, r, dot);
        }

        // Darken the lowest part a little so the letter board reads well against it.
        using var vignette = Shapes.Vertical(height * 0.55f, height, Palette.Shadow.WithAlpha(0f), Palette.Shadow.WithAlpha(0.22f));
        canvas.DrawRect(rect, vignette);
    }

    public static void Tile(SKCanvas canvas, ThemeColors t) =>
        Shapes.RaisedButton(canvas, new SKRect(5, 3, TileSize - 5, TileSize - 5), 28, t, lip: 10);

    /// <summary>
    /// The radius, 128, is more than half of the 118 by 120 rectangle; Skia scales oversized radii
    /// down to fit, which leaves a nearly circular shape.
    /// </summary>
    public static void Round(SKCanvas canvas, ThemeColors t) =>
        Shapes.RaisedButton(canvas, new SKRect(5, 3, RoundSize - 5, RoundSize - 5), RoundSize, t, lip: 10);

    /// <summary>
    /// The rectangle is 388 by 109, so a radius of 44 stays below half the height and leaves a
    /// short straight stretch at each end.
    /// </summary>
    public static void Wide(SKCanvas canvas, ThemeColors t) =>
        Shapes.RaisedButton(canvas, new SKRect(6, 4, WideWidth - 6, WideHeight - 7), 44, t, lip: 11);

    /// <summary>A recessed pill: dark theme glass with a light rim, for a coin count in white.</summary>
    public static void CoinFrame(SKCanvas canvas, ThemeColors t)
    {
        var outer = new SKRect(3, 3, CoinFrameWidth - 3, CoinFrameHeight - 3);
        // Half the height, 78 / 2 = 39, makes both ends full semicircles.
        var r = outer.Height / 2;
        using (var rim = Shapes.Vertical(outer.Top, outer.Bottom, t.Light, t.Dark))
        {
            canvas.DrawRoundRect(outer, r, r, rim);
        }

        // SKRect is a struct, so this copy can shrink without changing outer. The 5 units taken
        // off each side are the rim that stays visible.
        var inner = outer;
        inner.Inflate(-5, -5);
        var ir = inner.Height / 2;
        using (var well = Shapes.Vertical(inner.Top, inner.Bottom, t.Deep, Palette.Mix(t.Deep, t.Dark, 0.6f)))
        {
            canvas.DrawRoundRect(inner, ir, ir, well);
        }

        // Inner shadow along the top edge of the well.
        using (var innerShadow = Shapes.Vertical(inner.Top, inner.Top + (inner.Height * 0.45f), Palette.Shadow.WithAlpha(0.35f), Palette.Shadow.WithAlpha(0f)))
        {
            // The shadow is a plain rectangle, so the clip keeps its corners inside the pill;
            // Restore lifts the clip before the shine is drawn.
            canvas.Save();
            canvas.ClipRoundRect(new SKRoundRect(inner, ir), SKClipOperation.Intersect, true);
            canvas.DrawRect(inner, innerShadow);
            canvas.Restore();
        }

        using var shine = Shapes.Vertical(inner.Bottom - 10, inner.Bottom, SKColors.White.WithAlpha(0f), SKColors.White.WithAlpha(0.18f));
        canvas.DrawRoundRect(inner, ir, ir, shine);
    }
}
