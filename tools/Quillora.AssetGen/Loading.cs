using SkiaSharp;

namespace Quillora.AssetGen;

/// <summary>The loading screen: its own dusk-coloured sky and the progress bar's frame and fill.</summary>
public static class Loading
{
    public const int BarWidth = 480;
    public const int BarHeight = 52;
    public const int FillInset = 6;

    public static IEnumerable<Sprite> All(GameFonts fonts)
    {
        yield return new Sprite("Textures/Loading/background", 720, 1280, c => Background(c, fonts.Bold));
        yield return new Sprite("Textures/Loading/barFrame", BarWidth, BarHeight, BarFrame);
        yield return new Sprite("Textures/Loading/barFill", BarWidth - (2 * FillInset), BarHeight - (2 * FillInset), BarFill);
    }

    /// <summary>The themed sky in dusk colours, its drifting tiles carrying the letters of the game's name.</summary>
    public static void Background(SKCanvas canvas, SKTypeface typeface) =>
        Themes.Background(canvas, Palette.Dusk, 720, 1280, seed: 23, letters: typeface);

    /// <summary>A dark glass track with a white rim; the fill sits inside it, FillInset pixels from each edge.</summary>
    public static void BarFrame(SKCanvas canvas)
    {
        var outer = new SKRect(1, 1, BarWidth - 1, BarHeight - 1);
        var r = outer.Height / 2;
        using (var rim = Shapes.Vertical(outer.Top, outer.Bottom, SKColors.White, new SKColor(0xD6, 0xDC, 0xF0)))
        {
            canvas.DrawRoundRect(outer, r, r, rim);
        }

        var inner = outer;
        inner.Inflate(-4, -4);
        var ir = inner.Height / 2;
        using (var well = Shapes.Vertical(inner.Top, inner.Bottom, new SKColor(0x1E, 0x14, 0x4E), new SKColor(0x35, 0x28, 0x78)))
        {
            canvas.DrawRoundRect(inner, ir, ir, well);
        }

        using var shade = Shapes.Vertical(inner.Top, inner.MidY, Palette.Shadow.WithAlpha(0.5f), Palette.Shadow.WithAlpha(0f));
        canvas.DrawRoundRect(inner, ir, ir, shade);
    }

    /// <summary>A glossy gold pill, uniform along its length so it can be stretched or cropped as it fills.</summary>
    public static void BarFill(SKCanvas canvas)
    {
        var w = BarWidth - (2 * FillInset);
        var h = BarHeight - (2 * FillInset);
        var rect = new SKRect(0, 0, w, h);
        var r = h / 2f;
        var g = Palette.Gold;
        using (var fill = Shapes.Vertical(0, h, [g.Light, g.Main, g.Dark], [0f, 0.5f, 1f]))
        {
            canvas.DrawRoundRect(rect, r, r, fill);
        }

        var gloss = new SKRect(r * 0.6f, h * 0.12f, w - (r * 0.6f), h * 0.45f);
        using var glossPaint = Shapes.Vertical(gloss.Top, gloss.Bottom, SKColors.White.WithAlpha(0.7f), SKColors.White.WithAlpha(0.1f));
        canvas.DrawRoundRect(gloss, gloss.Height / 2, gloss.Height / 2, glossPaint);
    }
}
