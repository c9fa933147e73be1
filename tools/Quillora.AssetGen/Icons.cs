using SkiaSharp;

namespace Quillora.AssetGen;

/// <summary>
/// Generic white pictograms on transparent, 96×96, laid on round buttons. Each icon is one filled
/// outline (strokes are turned into fills, cut-outs are path differences) drawn over a faint shadow.
/// </summary>
public static class Icons
{
    public const int Size = 96;
    private const float Line = 9f;

    public static IEnumerable<Sprite> All()
    {
        (string Name, Func<SKPath> Shape)[] icons =
        [
            ("hint", Hint), ("video", Video), ("menu", Menu), ("settings", Settings), ("share", Share),
            ("mail", Mail), ("rate", Rate), ("follow", Follow), ("leaderboard", Leaderboard), ("close", Close), ("home", Home),
            ("language", Language), ("play", Play), ("edit", Edit),
        ];
        foreach (var (name, shape) in icons)
        {
            yield return new Sprite($"Textures/Icons/{name}", Size, Size, c => Draw(c, shape));
        }
    }

    private static void Draw(SKCanvas canvas, Func<SKPath> shape)
    {
        using var path = shape();
        Shapes.SoftShadow(canvas, path, 2.5f, 2f, Palette.Shadow.WithAlpha(0.3f));
        using var white = Shapes.Fill(SKColors.White);
        canvas.DrawPath(path, white);
    }

    private static SKPath Stroked(SKPath path, float width, SKStrokeCap cap = SKStrokeCap.Round)
    {
        using var paint = new SKPaint { Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeCap = cap, StrokeJoin = SKStrokeJoin.Round, IsAntialias = true };
        var result = new SKPath();
        paint.GetFillPath(path, result);
        return result;
    }

    private static SKPath Line2(float x0, float y0, float x1, float y1, float width = Line)
    {
        using var p = new SKPath();
        p.MoveTo(x0, y0);
        p.LineTo(x1, y1);
        return Stroked(p, width);
    }

    private static SKPath Union(params SKPath[] parts)
    {
        var result = new SKPath();
        foreach (var part in parts)
        {
            using var next = result.Op(part, SKPathOp.Union) ?? throw new InvalidOperationException("path union failed");
            result.Dispose();
            result = new SKPath(next);
            part.Dispose();
        }

        return result;
    }

    private static SKPath Minus(SKPath shape, SKPath hole)
    {
        var result = shape.Op(hole, SKPathOp.Difference) ?? throw new InvalidOperationException("path difference failed");
        shape.Dispose();
        hole.Dispose();
        return result;
    }

    private static SKPath Rect(float l, float t, float r, float b, float radius)
    {
        var p = new SKPath();
        p.AddRoundRect(new SKRect(l, t, r, b), radius, radius);
        return p;
    }

    /// <summary>A light bulb with a screw base and three short rays.</summary>
    private static SKPath Hint()
    {
        var bulb = new SKPath();
        bulb.AddCircle(48, 44, 21);
        var neck = new SKPath();
        neck.MoveTo(34, 56);
        neck.LineTo(62, 56);
        neck.LineTo(58, 70);
        neck.LineTo(38, 70);
        neck.Close();
        var glass = Union(bulb, Shapes.Rounded(neck, 3));
        var shine = Line2(39, 42, 44, 34, 5);
        var body = Minus(glass, shine);
        return Union(body, Rect(38, 73, 58, 79, 3), Rect(41, 82, 55, 87, 3),
            Line2(48, 8, 48, 13, 6), Line2(19, 20, 23, 24, 6), Line2(77, 20, 73, 24, 6));
    }

    /// <summary>A camcorder: a rounded body and a lens wedge.</summary>
    private static SKPath Video()
    {
        var lens = new SKPath();
        lens.MoveTo(64, 44);
        lens.LineTo(86, 31);
        lens.LineTo(86, 65);
        lens.LineTo(64, 52);
        lens.Close();
        var body = Minus(Rect(10, 28, 64, 68, 10), Shapes.Circle(27, 40, 4.5f));
        return Union(body, Shapes.Rounded(lens, 3));
    }

    private static SKPath Menu() => Union(Line2(20, 28, 76, 28, 10), Line2(20, 48, 76, 48, 10), Line2(20, 68, 76, 68, 10));

    /// <summary>A gear with eight teeth and a round hole.</summary>
    private static SKPath Settings()
    {
        var parts = new List<SKPath> { Shapes.Circle(48, 48, 27) };
        for (var i = 0; i < 8; i++)
        {
            var tooth = Rect(42, 10, 54, 30, 3);
            tooth.Transform(SKMatrix.CreateRotationDegrees(i * 45, 48, 48));
            parts.Add(tooth);
        }

        return Minus(Union([.. parts]), Shapes.Circle(48, 48, 11));
    }

    /// <summary>Three linked nodes.</summary>
    private static SKPath Share() => Union(
        Line2(66, 26, 30, 48, 7), Line2(30, 48, 66, 70, 7),
        Shapes.Circle(66, 26, 13), Shapes.Circle(30, 48, 13), Shapes.Circle(66, 70, 13));

    /// <summary>An envelope with its flap cut as a V.</summary>
    private static SKPath Mail()
    {
        using var flap = new SKPath();
        flap.MoveTo(14, 30);
        flap.LineTo(48, 54);
        flap.LineTo(82, 30);
        return Minus(Rect(10, 22, 86, 74, 10), Stroked(flap, 6));
    }

    private static SKPath Rate() => Shapes.Rounded(Shapes.Star(48, 51, 40, 18), 5);

    /// <summary>A person (head and a dome of shoulders) with a plus sign beside.</summary>
    private static SKPath Follow()
    {
        var bust = Minus(Rect(8, 56, 66, 116, 29), Rect(0, 84, 96, 120, 0));
        return Union(Shapes.Circle(37, 33, 16), bust, Line2(81, 30, 81, 56, 8), Line2(68, 43, 94, 43, 8));
    }

    /// <summary>A three-step podium with a star above the winner.</summary>
    private static SKPath Leaderboard() => Union(
        Rect(10, 50, 36, 84, 5), Rect(35, 36, 61, 84, 5), Rect(60, 60, 86, 84, 5),
        Shapes.Rounded(Shapes.Star(48, 20, 14, 6.5f), 2));

    private static SKPath Close() => Union(Line2(26, 26, 70, 70, 13), Line2(70, 26, 26, 70, 13));

    /// <summary>A house: pitched roof and walls in one shape, with a door cut out.</summary>
    private static SKPath Home()
    {
        var house = new SKPath();
        house.MoveTo(48, 12);
        house.LineTo(88, 48);
        house.LineTo(78, 48);
        house.LineTo(78, 84);
        house.LineTo(18, 84);
        house.LineTo(18, 48);
        house.LineTo(8, 48);
        house.Close();
        return Minus(Shapes.Rounded(house, 5), Rect(40, 58, 56, 85, 4));
    }

    /// <summary>A globe: a ring, one meridian and two parallels.</summary>
    private static SKPath Language()
    {
        using var ring = new SKPath();
        ring.AddCircle(48, 48, 34);
        using var meridian = new SKPath();
        meridian.AddOval(new SKRect(33, 14, 63, 82));
        return Union(Stroked(ring, 8), Stroked(meridian, 7), Line2(14, 48, 82, 48, 7),
            Line2(22, 31, 74, 31, 6), Line2(22, 65, 74, 65, 6));
    }

    /// <summary>A play triangle with rounded corners, nudged right so it looks centred.</summary>
    private static SKPath Play()
    {
        var triangle = new SKPath();
        triangle.MoveTo(30, 16);
        triangle.LineTo(82, 48);
        triangle.LineTo(30, 80);
        triangle.Close();
        return Shapes.Rounded(triangle, 8);
    }

    /// <summary>A pencil lying at 45 degrees: body, tip and a short gap before the eraser.</summary>
    private static SKPath Edit()
    {
        var body = new SKPath();
        body.MoveTo(64, 14);
        body.LineTo(82, 32);
        body.LineTo(36, 78);
        body.LineTo(18, 60);
        body.Close();
        var tip = new SKPath();
        tip.MoveTo(16, 64);
        tip.LineTo(32, 80);
        tip.LineTo(10, 86);
        tip.Close();
        var pencil = Minus(Shapes.Rounded(body, 3), Line2(56, 22, 74, 40, 5));
        return Union(pencil, Shapes.Rounded(tip, 2));
    }
}
