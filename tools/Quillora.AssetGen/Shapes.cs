using SkiaSharp;

namespace Quillora.AssetGen;

/// <summary>Paints and outlines shared by every sprite, so all of them light and shade alike.</summary>
public static class Shapes
{
    public static SKPaint Fill(SKColor color) => new() { IsAntialias = true, Color = color, Style = SKPaintStyle.Fill };

    public static SKPaint Stroke(SKColor color, float width) => new()
    {
        IsAntialias = true,
        Color = color,
        Style = SKPaintStyle.Stroke,
        StrokeWidth = width,
        StrokeCap = SKStrokeCap.Round,
        StrokeJoin = SKStrokeJoin.Round,
    };

    /// <summary>A top-to-bottom gradient over the given vertical span.</summary>
    public static SKPaint Vertical(float top, float bottom, params SKColor[] colors) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateLinearGradient(new SKPoint(0, top), new SKPoint(0, bottom), colors, null, SKShaderTileMode.Clamp),
    };

    public static SKPaint Vertical(float top, float bottom, SKColor[] colors, float[] stops) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateLinearGradient(new SKPoint(0, top), new SKPoint(0, bottom), colors, stops, SKShaderTileMode.Clamp),
    };

    public static SKPaint Radial(SKPoint centre, float radius, SKColor[] colors, float[]? stops = null) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateRadialGradient(centre, radius, colors, stops, SKShaderTileMode.Clamp),
    };

    /// <summary>A soft shadow of a path: the path filled with a blurred colour, moved down by dy.</summary>
    public static void SoftShadow(SKCanvas canvas, SKPath path, float dy, float blur, SKColor color)
    {
        using var paint = Fill(color);
        paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur);
        canvas.Save();
        canvas.Translate(0, dy);
        canvas.DrawPath(path, paint);
        canvas.Restore();
    }

    public static SKPath RoundRect(SKRect rect, float radius)
    {
        var path = new SKPath();
        path.AddRoundRect(rect, radius, radius);
        return path;
    }

    public static SKPath Circle(float cx, float cy, float r)
    {
        var path = new SKPath();
        path.AddCircle(cx, cy, r);
        return path;
    }

    /// <summary>A star with rounded tips: points tips, outer and inner radius, first tip straight up.</summary>
    public static SKPath Star(float cx, float cy, float outer, float inner, int points = 5)
    {
        var path = new SKPath();
        for (var i = 0; i < points * 2; i++)
        {
            var r = i % 2 == 0 ? outer : inner;
            var a = (-MathF.PI / 2) + (i * MathF.PI / points);
            var p = new SKPoint(cx + (r * MathF.Cos(a)), cy + (r * MathF.Sin(a)));
            if (i == 0)
            {
                path.MoveTo(p);
            }
            else
            {
                path.LineTo(p);
            }
        }

        path.Close();
        return path;
    }

    /// <summary>Rounds the corners of any path by the given radius.</summary>
    public static SKPath Rounded(SKPath path, float radius)
    {
        using var effect = SKPathEffect.CreateCorner(radius);
        using var paint = new SKPaint { PathEffect = effect, Style = SKPaintStyle.Fill };
        var result = new SKPath();
        paint.GetFillPath(path, result);
        return result;
    }

    /// <summary>
    /// The raised, glossy button every theme shares: a darker lip below a gradient face, a rim light
    /// and a gloss band over the upper half. A circle is the case radius = half the size.
    /// </summary>
    public static void RaisedButton(SKCanvas canvas, SKRect bounds, float radius, ThemeColors colors, float lip, bool shadow = true)
    {
        var face = new SKRect(bounds.Left, bounds.Top, bounds.Right, bounds.Bottom - lip);
        var faceRadius = Math.Min(radius, Math.Min(face.Width, face.Height) / 2);

        using var lipPath = RoundRect(bounds with { Top = bounds.Top + lip }, faceRadius);
        if (shadow)
        {
            SoftShadow(canvas, lipPath, lip * 0.35f, Math.Max(1.5f, lip * 0.45f), Palette.Shadow.WithAlpha(0.35f));
        }

        // A thin dark outline around face and lip keeps the button apart from a same-hue background.
        using (var outline = Stroke(colors.Deep.WithAlpha(0.55f), Math.Max(2f, lip * 0.3f)))
        using (var silhouette = RoundRect(face, faceRadius))
        {
            silhouette.AddRoundRect(bounds with { Top = bounds.Top + lip }, faceRadius, faceRadius);
            using var union = silhouette.Simplify() ?? new SKPath(silhouette);
            canvas.DrawPath(union, outline);
        }

        using (var lipPaint = Vertical(face.MidY, bounds.Bottom, colors.Dark, colors.Deep))
        {
            canvas.DrawPath(lipPath, lipPaint);
        }

        using var facePath = RoundRect(face, faceRadius);
        using (var facePaint = Vertical(face.Top, face.Bottom, [colors.Light, colors.Main, colors.Main], [0f, 0.55f, 1f]))
        {
            canvas.DrawPath(facePath, facePaint);
        }

        // A faint darker band low on the face gives it a rounded, pillowy feel.
        using (var under = Vertical(face.Top, face.Bottom, [colors.Dark.WithAlpha(0f), colors.Dark.WithAlpha(0f), colors.Dark.WithAlpha(0.35f)], [0f, 0.7f, 1f]))
        {
            canvas.DrawPath(facePath, under);
        }

        var rimWidth = Math.Max(1.5f, Math.Min(face.Width, face.Height) * 0.025f);
        var rimRect = face;
        rimRect.Inflate(-rimWidth / 2, -rimWidth / 2);
        using (var rim = Vertical(face.Top, face.Bottom, [SKColors.White.WithAlpha(0.75f), SKColors.White.WithAlpha(0.1f), SKColors.White.WithAlpha(0f)], [0f, 0.45f, 1f]))
        {
            rim.Style = SKPaintStyle.Stroke;
            rim.StrokeWidth = rimWidth;
            canvas.DrawRoundRect(rimRect, faceRadius - (rimWidth / 2), faceRadius - (rimWidth / 2), rim);
        }

        var insetX = Math.Max(faceRadius * 0.45f, face.Width * 0.06f);
        var insetY = face.Height * 0.07f;
        var gloss = new SKRect(face.Left + insetX, face.Top + insetY, face.Right - insetX, face.Top + (face.Height * 0.42f));
        var glossRadius = Math.Min(faceRadius * 0.7f, gloss.Height / 2);
        using var glossPaint = Vertical(gloss.Top, gloss.Bottom, SKColors.White.WithAlpha(0.45f), SKColors.White.WithAlpha(0.03f));
        canvas.Save();
        canvas.ClipPath(facePath, SKClipOperation.Intersect, antialias: true);
        canvas.DrawRoundRect(gloss, glossRadius, glossRadius, glossPaint);
        canvas.Restore();
    }
}
