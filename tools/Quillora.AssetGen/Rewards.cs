/*
 * Draws the reward artwork with vector shapes and lists it through All, which pairs an asset path
 * and a pixel size with the method that paints it. The painters use fixed coordinates for their
 * own canvas size and take paints and outlines from Shapes and mostly their colours from Palette.
 * They work back to front, shadow first and shine last, so the order of the blocks decides what
 * covers what. Where one moves or clips the canvas it saves and restores it, which lets CoinPile
 * call Coin repeatedly under different transforms.
 */
using SkiaSharp;

namespace Quillora.AssetGen;

/// <summary>Coins, stars, gifts, the daily bonus's card and coin pile, the small effect sprites (flare, ball, sparkle), the trophy and the hint lock.</summary>
public static class Rewards
{
    /// <summary>
    /// The lid runs from Light to Main and the box from Main to Dark; the ribbon colours follow the
    /// same split, so the lid looks nearer the light.
    /// </summary>
    private sealed record GiftColors(SKColor Light, SKColor Main, SKColor Dark, SKColor RibbonLight, SKColor Ribbon, SKColor RibbonDark);

    /// <summary>
    /// The position in this array becomes the number in the asset name, giftBox0 to giftBox2, so
    /// reordering entries changes which picture is stored under which name.
    /// </summary>
    private static readonly GiftColors[] Gifts =
    [
        new(new SKColor(0xFF, 0x7A, 0x86), new SKColor(0xEE, 0x3E, 0x55), new SKColor(0xB5, 0x22, 0x3C),
            new SKColor(0xFF, 0xEB, 0x8A), new SKColor(0xFF, 0xC8, 0x2E), new SKColor(0xD9, 0x8C, 0x10)),
        new(new SKColor(0xB5, 0x93, 0xFF), new SKColor(0x86, 0x5C, 0xF0), new SKColor(0x5B, 0x37, 0xC0),
            new SKColor(0xFF, 0xD0, 0xE6), new SKColor(0xFF, 0x86, 0xBC), new SKColor(0xD8, 0x4E, 0x8E)),
        new(new SKColor(0x6E, 0xE6, 0xD8), new SKColor(0x1E, 0xB8, 0xAA), new SKColor(0x0F, 0x86, 0x80),
            new SKColor(0xFF, 0xC6, 0x8A), new SKColor(0xFF, 0x8A, 0x3D), new SKColor(0xD3, 0x5A, 0x1A)),
    ];

    /// <summary>
    /// A lazy sequence that only describes the sprites. The sizes must agree with the coordinates
    /// inside the painters, because a larger canvas here would not scale the drawing.
    /// </summary>
    public static IEnumerable<Sprite> All()
    {
        yield return new Sprite("Textures/coin", 96, 96, Coin);
        yield return new Sprite("Textures/starFull", 96, 96, c => Star(c, full: true));
        yield return new Sprite("Textures/starEmpty", 96, 96, c => Star(c, full: false));
        for (var i = 0; i < Gifts.Length; i++)
        {
            // Copied into a local because the lambda may run later: a for loop shares one i
            // between its passes, and after the loop i equals Gifts.Length, which is out of range.
            var colors = Gifts[i];
            yield return new Sprite($"Textures/giftBox{i}", 192, 192, c => GiftBox(c, colors));
        }

        yield return new Sprite("Textures/flare", 256, 256, Flare);
        yield return new Sprite("Textures/coinPile", 256, 200, CoinPile);
        yield return new Sprite("Textures/bonusPanel", 640, 800, BonusPanel);
        yield return new Sprite("Textures/ball", 64, 64, Ball);
        yield return new Sprite("Textures/sparkle", 64, 64, Sparkle);
        yield return new Sprite("Textures/trophy", 192, 192, Trophy);
        yield return new Sprite("Textures/lockBadge", 56, 56, LockBadge);
    }

    /// <summary>A gold coin: a darker rim, a raised face with an engraved ring, a star emblem and a shine.</summary>
    public static void Coin(SKCanvas canvas)
    {
        var g = Palette.Gold;
        const float c = 48;
        using (var shadow = Shapes.Circle(c, c, 42))
        {
            Shapes.SoftShadow(canvas, shadow, 3, 2.5f, Palette.Shadow.WithAlpha(0.3f));
        }

        using (var rim = Shapes.Vertical(4, 92, g.Dark, g.Deep))
        {
            // The rim spans y 8 to 92 and the face 8 to 86, so they meet at the top and 6 px of
            // dark edge shows at the bottom, giving the coin thickness.
            canvas.DrawCircle(c, c + 2, 42, rim);
        }

        // The gradient starts up and to the left of the middle, at (36, 32), to suggest light from
        // that side. Parts of the face more than 50 px away keep the Dark colour.
        using (var face = Shapes.Radial(new SKPoint(c - 12, c - 16), 50, [g.Light, g.Main, g.Dark], [0f, 0.55f, 1f]))
        {
            canvas.DrawCircle(c, c - 1, 39, face);
        }

        using (var engraved = Shapes.Stroke(g.Dark.WithAlpha(0.8f), 3))
        {
            canvas.DrawCircle(c, c, 29, engraved);
        }

        // The same circle 2.5 px lower in a light colour acts as the lit lower edge of the groove,
        // which makes the dark ring look cut in.
        using (var lit = Shapes.Stroke(g.Light.WithAlpha(0.9f), 2))
        {
            canvas.DrawCircle(c, c + 2.5f, 29, lit);
        }

        using var star = Shapes.Rounded(Shapes.Star(c, c + 1, 18, 8), 2.5f);
        using (var starShadow = Shapes.Fill(g.Deep.WithAlpha(0.55f)))
        {
            canvas.Save();
            // Only the shadow copy moves down; the canvas is restored before the star itself is
            // drawn.
            canvas.Translate(0, 2);
            canvas.DrawPath(star, starShadow);
            canvas.Restore();
        }

        using (var starFill = Shapes.Vertical(c - 17, c + 18, new SKColor(0xFF, 0xF7, 0xC8), g.Main))
        {
            canvas.DrawPath(star, starFill);
        }

        using var shine = Shapes.Stroke(SKColors.White.WithAlpha(0.7f), 4);
        using var arc = new SKPath();
        // Angles run clockwise from three o'clock, so 200 to 255 degrees lies at the upper left.
        // Radius 33 puts the shine between the engraved ring at 29 and the face edge at 39.
        arc.AddArc(new SKRect(c - 33, c - 34, c + 33, c + 32), 200, 55);
        canvas.DrawPath(arc, shine);
    }

    /// <summary>A gold cup with two handles on a stepped plinth, a star on its bowl and a shine.</summary>
    private static void Trophy(SKCanvas canvas)
    {
        var g = Palette.Gold;
        using (var ground = Shapes.Fill(Palette.Shadow.WithAlpha(0.22f)))
        {
            ground.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5);
            canvas.DrawOval(new SKRect(44, 172, 148, 186), ground);
        }

        // Drawn before the bowl, which then hides the inner part of both ovals and leaves only the
        // outer loops as handles. The ovals mirror each other about x = 96.
        using (var handles = Shapes.Stroke(g.Dark, 11))
        {
            canvas.DrawOval(new SKRect(24, 38, 74, 100), handles);
            canvas.DrawOval(new SKRect(118, 38, 168, 100), handles);
        }

        // One outline serves the shadow, the fill and the clip for the shine, so a change to it
        // carries through to all three.
        using var bowl = new SKPath();
        bowl.MoveTo(46, 28);
        bowl.LineTo(146, 28);
        bowl.CubicTo(146, 96, 124, 124, 96, 128);
        bowl.CubicTo(68, 124, 46, 96, 46, 28);
        bowl.Close();
        Shapes.SoftShadow(canvas, bowl, 3, 3, Palette.Shadow.WithAlpha(0.3f));
        using (var fill = Shapes.Vertical(28, 128, [g.Light, g.Main, g.Dark], [0f, 0.5f, 1f]))
        {
            canvas.DrawPath(bowl, fill);
        }

        using (var rim = Shapes.Fill(g.Light))
        {
            // Covers the bowl's flat top edge at y 28 and overhangs it by 6 px on both sides.
            canvas.DrawRoundRect(new SKRect(40, 20, 152, 34), 7, 7, rim);
        }

        using (var stem = Shapes.Vertical(124, 152, g.Main, g.Dark))
        {
            // Starts 4 px above the bowl's lowest point and runs 4 px into the plinth, so no gap
            // shows at either joint.
            canvas.DrawRect(new SKRect(86, 124, 106, 152), stem);
        }

        // One gradient spans both steps, so the shading continues from the upper to the lower, and
        // the steps overlap by 2 px.
        using (var plinth = Shapes.Vertical(148, 176, g.Dark, g.Deep))
        {
            canvas.DrawRoundRect(new SKRect(58, 148, 134, 160), 5, 5, plinth);
            canvas.DrawRoundRect(new SKRect(50, 158, 142, 176), 6, 6, plinth);
        }

        using var star = Shapes.Rounded(Shapes.Star(96, 70, 24, 11), 3);
        using (var starFill = Shapes.Fill(new SKColor(0xFF, 0xF7, 0xC8)))
        {
            canvas.DrawPath(star, starFill);
        }

        using var shine = Shapes.Fill(SKColors.White.WithAlpha(0.4f));
        canvas.Save();
        canvas.ClipPath(bowl, SKClipOperation.Intersect, true);
        canvas.DrawOval(new SKRect(54, 30, 76, 96), shine);
        canvas.Restore();
    }

    /// <summary>A four-pointed glint: a gold-edged star with thin points and a white-hot centre.</summary>
    private static void Sparkle(SKCanvas canvas)
    {
        // Four points give eight corners, 45 degrees apart, alternating between radius 30 and 7;
        // the small inner radius makes the points thin. The tips reach 2 px from the canvas edge.
        using var shape = Shapes.Star(32, 32, 30, 7, points: 4);
        using (var glow = Shapes.Fill(Palette.Gold.Light.WithAlpha(0.55f)))
        {
            glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3);
            canvas.DrawPath(shape, glow);
        }

        // The gradient radius equals the tip radius, so full gold is reached only at the tips. The
        // inner corners, at 7 / 30 = 0.23, still lie in the white to light gold part.
        using (var fill = Shapes.Radial(new SKPoint(32, 32), 30, [SKColors.White, Palette.Gold.Light, Palette.Gold.Main], [0f, 0.35f, 1f]))
        {
            canvas.DrawPath(shape, fill);
        }

        using var core = Shapes.Fill(SKColors.White);
        canvas.DrawCircle(32, 32, 4, core);
    }

    /// <summary>A plump star with rounded tips; the empty one is a grey, recessed version of the same shape.</summary>
    public static void Star(SKCanvas canvas, bool full)
    {
        // The centre sits below the middle because a five-pointed star reaches further up than
        // down: before rounding it spans from y 8 to about y 84.
        using var shape = Shapes.Rounded(Shapes.Star(48, 50, 42, 20), 7);
        if (full)
        {
            var g = Palette.Gold;
            Shapes.SoftShadow(canvas, shape, 3, 2.5f, Palette.Shadow.WithAlpha(0.3f));
            // The stroke straddles the edge and the fill then covers its inner half, so about 2.5
            // of its 5 px remain visible.
            using (var outline = Shapes.Stroke(g.Deep, 5))
            {
                canvas.DrawPath(shape, outline);
            }

            using (var fill = Shapes.Vertical(10, 90, [g.Light, g.Main, g.Dark], [0f, 0.55f, 1f]))
            {
                canvas.DrawPath(shape, fill);
            }

            using var shine = Shapes.Fill(SKColors.White.WithAlpha(0.45f));
            canvas.Save();
            // The shine oval is wider than the star's top point, so without the clip it would
            // spill into the notches beside it.
            canvas.ClipPath(shape, SKClipOperation.Intersect, true);
            canvas.DrawOval(new SKRect(26, 22, 62, 46), shine);
            canvas.Restore();
        }
        else
        {
            using (var outline = Shapes.Stroke(new SKColor(0x8E, 0x99, 0xAE), 5))
            {
                canvas.DrawPath(shape, outline);
            }

            // Darker at the top and lighter below, the reverse of the full star, which makes the
            // shape look hollow; it also gets no drop shadow.
            using (var fill = Shapes.Vertical(10, 90, new SKColor(0xB7, 0xC0, 0xCF), new SKColor(0xD6, 0xDC, 0xE6)))
            {
                canvas.DrawPath(shape, fill);
            }

            // The shade reaches zero alpha at y 50 and the gradient clamps there, so drawing the
            // whole path leaves the lower half untouched.
            using var inner = Shapes.Vertical(10, 50, Palette.Shadow.WithAlpha(0.2f), Palette.Shadow.WithAlpha(0f));
            canvas.DrawPath(shape, inner);
        }
    }

    /// <summary>A closed gift: box, overhanging lid, a ribbon across both and a two-loop bow.</summary>
    private static void GiftBox(SKCanvas canvas, GiftColors k)
    {
        using (var ground = Shapes.Fill(Palette.Shadow.WithAlpha(0.22f)))
        {
            ground.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5);
            canvas.DrawOval(new SKRect(30, 170, 162, 186), ground);
        }

        var body = new SKRect(38, 96, 154, 178);
        using (var bodyPaint = Shapes.Vertical(body.Top, body.Bottom, k.Main, k.Dark))
        {
            canvas.DrawRoundRect(body, 10, 10, bodyPaint);
        }

        // The lid's shadow on the box.
        using (var lidShade = Shapes.Vertical(body.Top, body.Top + 16, Palette.Shadow.WithAlpha(0.3f), Palette.Shadow.WithAlpha(0f)))
        {
            // The lid is painted later and covers down to y 102, so only the lower 10 px of this
            // 16 px band stay visible, starting at about 0.19 alpha.
            canvas.DrawRect(new SKRect(body.Left, body.Top, body.Right, body.Top + 16), lidShade);
        }

        var ribbon = new SKRect(84, body.Top, 108, body.Bottom);
        using (var ribbonPaint = Shapes.Vertical(body.Top, body.Bottom, k.Ribbon, k.RibbonDark))
        {
            canvas.DrawRect(ribbon, ribbonPaint);
        }

        var lid = new SKRect(30, 74, 162, 102);
        using (var lidPaint = Shapes.Vertical(lid.Top, lid.Bottom, k.Light, k.Main))
        {
            canvas.DrawRoundRect(lid, 9, 9, lidPaint);
        }

        using (var lidRibbon = Shapes.Vertical(lid.Top, lid.Bottom, k.RibbonLight, k.Ribbon))
        {
            // Two pixels wider on both sides than the ribbon on the box, matching the lid's
            // overhang.
            canvas.DrawRect(new SKRect(82, lid.Top, 110, lid.Bottom), lidRibbon);
        }

        using (var lidShine = Shapes.Fill(SKColors.White.WithAlpha(0.35f)))
        {
            canvas.DrawRoundRect(new SKRect(38, 77, 154, 84), 3.5f, 3.5f, lidShine);
        }

        using (var bodyShine = Shapes.Fill(SKColors.White.WithAlpha(0.18f)))
        {
            canvas.DrawRoundRect(new SKRect(46, 110, 56, 168), 5, 5, bodyShine);
        }

        // Anchored at the middle of the lid's top edge and drawn last, so the knot overlaps the
        // lid.
        Bow(canvas, 96, 74, k);
    }

    /// <summary>
    /// Draws the bow around (cx, cy), the point where both loops meet, so it can be moved without
    /// touching the curves.
    /// </summary>
    private static void Bow(SKCanvas canvas, float cx, float cy, GiftColors k)
    {
        // The side factor mirrors every x offset. With cx = 96 the first curve ends at x 56 for -1
        // and at x 136 for 1.
        foreach (var side in new[] { -1f, 1f })
        {
            using var loop = new SKPath();
            loop.MoveTo(cx, cy);
            loop.CubicTo(cx + (side * 14), cy - 46, cx + (side * 56), cy - 40, cx + (side * 40), cy - 8);
            loop.CubicTo(cx + (side * 32), cy + 4, cx + (side * 12), cy + 2, cx, cy);
            loop.Close();
            using (var fill = Shapes.Vertical(cy - 44, cy + 4, k.RibbonLight, k.Ribbon))
            {
                canvas.DrawPath(loop, fill);
            }

            using (var edge = Shapes.Stroke(k.RibbonDark, 3))
            {
                canvas.DrawPath(loop, edge);
            }

            // An open curve that is stroked, not filled: it suggests the opening inside the loop.
            using var hole = new SKPath();
            hole.MoveTo(cx + (side * 6), cy - 6);
            hole.CubicTo(cx + (side * 16), cy - 28, cx + (side * 38), cy - 26, cx + (side * 30), cy - 10);
            using var holePaint = Shapes.Stroke(k.RibbonDark.WithAlpha(0.6f), 4);
            canvas.DrawPath(hole, holePaint);
        }

        // Painted after both loops to hide the point where their ends and outlines meet.
        using (var knot = Shapes.Vertical(cy - 12, cy + 12, k.RibbonLight, k.RibbonDark))
        {
            canvas.DrawRoundRect(new SKRect(cx - 12, cy - 12, cx + 12, cy + 10), 8, 8, knot);
        }

        using var knotShine = Shapes.Fill(SKColors.White.WithAlpha(0.45f));
        canvas.DrawOval(new SKRect(cx - 7, cy - 9, cx + 3, cy - 3), knotShine);
    }

    /// <summary>A soft white glow with faint rays; the game tints and spins it behind rewards.</summary>
    public static void Flare(SKCanvas canvas)
    {
        const float c = 128;
        using (var rays = new SKPaint { IsAntialias = true })
        {
            // The rays end at 120 and their colour fades out by 124, inside the canvas edge at
            // 128, so no hard border shows when the sprite is rotated.
            rays.Shader = SKShader.CreateRadialGradient(new SKPoint(c, c), 124,
                [SKColors.White.WithAlpha(0.55f), SKColors.White.WithAlpha(0.18f), SKColors.White.WithAlpha(0f)], [0f, 0.55f, 1f], SKShaderTileMode.Clamp);
            rays.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3);
            const int count = 12;
            for (var i = 0; i < count; i++)
            {
                // Twelve rays stand 30 degrees apart. The spread of 0.11 radians is about 6.3
                // degrees to either side, so a ray is about 12.6 degrees wide and a wider gap
                // follows it.
                var a = i * 2 * MathF.PI / count;
                var spread = 0.11f;
                using var ray = new SKPath();
                ray.MoveTo(c, c);
                ray.LineTo(c + (120 * MathF.Cos(a - spread)), c + (120 * MathF.Sin(a - spread)));
                ray.LineTo(c + (120 * MathF.Cos(a + spread)), c + (120 * MathF.Sin(a + spread)));
                ray.Close();
                canvas.DrawPath(ray, rays);
            }
        }

        // Laid over the rays so that its opaque white centre hides the spot where they converge.
        using var glow = Shapes.Radial(new SKPoint(c, c), 100,
            [SKColors.White, SKColors.White.WithAlpha(0.6f), SKColors.White.WithAlpha(0.15f), SKColors.White.WithAlpha(0f)], [0f, 0.18f, 0.55f, 1f]);
        canvas.DrawCircle(c, c, 100, glow);
    }

    /// <summary>A heap of six gold coins, three, two and one, the upper rows resting on the lower.</summary>
    public static void CoinPile(SKCanvas canvas)
    {
        using (var ground = Shapes.Fill(Palette.Shadow.WithAlpha(0.25f)))
        {
            ground.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6);
            canvas.DrawOval(new SKRect(22, 172, 234, 196), ground);
        }

        (float X, float Y)[] centres = [(58, 140), (128, 144), (198, 140), (93, 100), (163, 100), (128, 60)];
        const float scale = 0.95f;
        // The order matters: the bottom row comes first and the top coin last, so later coins
        // overlap earlier ones.
        foreach (var (x, y) in centres)
        {
            canvas.Save();
            // Puts the coin's own centre, (48, 48), on the wanted point after scaling. For (58,
            // 140) the shift is (12.4, 94.4), and 48 * 0.95 = 45.6 brings the centre back to (58,
            // 140).
            canvas.Translate(x - (48 * scale), y - (48 * scale));
            canvas.Scale(scale);
            Coin(canvas);
            canvas.Restore();
        }
    }

    /// <summary>The daily bonus's card: an evening-violet panel with a gold rim, a glow behind the prize and faint sparkles.</summary>
    public static void BonusPanel(SKCanvas canvas)
    {
        // Leaves 14 px free below but only 6 above, because the shadow is moved down by 6 and
        // blurred.
        var bounds = new SKRect(10, 6, 630, 786);
        const float radius = 48;
        using (var outline = Shapes.RoundRect(bounds, radius))
        {
            Shapes.SoftShadow(canvas, outline, 6, 6, Palette.Shadow.WithAlpha(0.4f));
        }

        var d = Palette.Dusk;
        using (var fill = Shapes.Vertical(bounds.Top, bounds.Bottom, [d.Light, d.Main, d.Deep], [0f, 0.35f, 1f]))
        {
            canvas.DrawRoundRect(bounds, radius, radius, fill);
        }

        canvas.Save();
        // Keeps the glow, dots and sheen inside the rounded corners; the sheen is a plain
        // rectangle whose corners would otherwise stick out. The clip is lifted before the rims
        // are drawn.
        canvas.ClipRoundRect(new SKRoundRect(bounds, radius), SKClipOperation.Intersect, true);
        using (var glow = Shapes.Radial(new SKPoint(320, 380), 300, [Palette.Mix(d.Light, SKColors.White, 0.5f).WithAlpha(0.4f), d.Light.WithAlpha(0f)]))
        {
            canvas.DrawCircle(320, 380, 300, glow);
        }

        // The fixed seed repeats the same dots on every run. A dot uses three numbers in the order
        // x, y, radius, so an added or reordered call shifts the pattern.
        var rng = new Rng(4127);
        using (var sparkle = Shapes.Fill(SKColors.White.WithAlpha(0.5f)))
        {
            for (var i = 0; i < 26; i++)
            {
                var x = rng.Range(40, 600);
                var y = rng.Range(30, 750);
                var r = rng.Range(1.5f, 4f);
                canvas.DrawCircle(x, y, r, sparkle);
            }
        }

        using (var sheen = Shapes.Vertical(bounds.Top, bounds.Top + 120, SKColors.White.WithAlpha(0.22f), SKColors.White.WithAlpha(0f)))
        {
            canvas.DrawRect(new SKRect(bounds.Left, bounds.Top, bounds.Right, bounds.Top + 120), sheen);
        }

        canvas.Restore();
        using var rim = Shapes.Stroke(Palette.Gold.Main, 6);
        // A stroke is centred on its path, so an inset of 3 puts the outer edge of the 6 px rim on
        // the panel's edge. Reducing the radius equally keeps the corners concentric.
        canvas.DrawRoundRect(new SKRect(bounds.Left + 3, bounds.Top + 3, bounds.Right - 3, bounds.Bottom - 3), radius - 3, radius - 3, rim);
        using var innerRim = Shapes.Stroke(Palette.Gold.Light.WithAlpha(0.6f), 2);
        // This line covers 9 to 11 px from the edge, leaving 3 px of violet between it and the
        // gold rim.
        canvas.DrawRoundRect(new SKRect(bounds.Left + 10, bounds.Top + 10, bounds.Right - 10, bounds.Bottom - 10), radius - 10, radius - 10, innerRim);
    }

    /// <summary>A white sphere with gentle shading, meant to be tinted.</summary>
    public static void Ball(SKCanvas canvas)
    {
        // The shading starts at the upper left and stays close to white, so a multiplied tint
        // keeps its hue.
        using var body = Shapes.Radial(new SKPoint(25, 22), 44, [SKColors.White, new SKColor(0xF2, 0xF4, 0xF8), new SKColor(0xC9, 0xCF, 0xDA)], [0f, 0.5f, 1f]);
        canvas.DrawCircle(32, 32, 29, body);
        // Gradient and circle share the radius 10, so the highlight fades out exactly at its edge.
        using var highlight = Shapes.Radial(new SKPoint(24, 20), 10, [SKColors.White, SKColors.White.WithAlpha(0f)]);
        canvas.DrawCircle(24, 20, 10, highlight);
    }

    /// <summary>A small round badge with a padlock, pinned on a letter the player bought as a hint.</summary>
    public static void LockBadge(SKCanvas canvas)
    {
        const float c = 28;
        using (var shadow = Shapes.Circle(c, c, 25))
        {
            Shapes.SoftShadow(canvas, shadow, 1.5f, 1.5f, Palette.Shadow.WithAlpha(0.35f));
        }

        using (var ring = Shapes.Fill(SKColors.White))
        {
            // The disc drawn next has radius 21, which leaves a white ring 4 px wide.
            canvas.DrawCircle(c, c, 25, ring);
        }

        using (var disc = Shapes.Vertical(6, 50, new SKColor(0x4A, 0x52, 0x78), Palette.Ink))
        {
            canvas.DrawCircle(c, c, 21, disc);
        }

        var g = Palette.Gold;
        // Drawn before the lock's body, which covers the lower ends of both legs.
        using (var shackle = Shapes.Stroke(new SKColor(0xE4, 0xE9, 0xF2), 4))
        {
            using var arch = new SKPath();
            arch.MoveTo(c - 7, c + 1);
            arch.LineTo(c - 7, c - 5);
            // The half circle starts at the left leg's end and runs over the top to the right;
            // passing false continues the same contour, so legs and arch are stroked as one line.
            arch.ArcTo(new SKRect(c - 7, c - 12, c + 7, c + 2), 180, 180, false);
            arch.LineTo(c + 7, c + 1);
            canvas.DrawPath(arch, shackle);
        }

        var body = new SKRect(c - 11, c - 1, c + 11, c + 15);
        using (var bodyPaint = Shapes.Vertical(body.Top, body.Bottom, g.Light, g.Dark))
        {
            canvas.DrawRoundRect(body, 4, 4, bodyPaint);
        }

        using var keyhole = Shapes.Fill(g.Deep);
        canvas.DrawCircle(c, c + 5, 2.6f, keyhole);
        // The slot starts at the circle's centre, so the two shapes merge into one keyhole.
        canvas.DrawRect(new SKRect(c - 1.2f, c + 5, c + 1.2f, c + 10), keyhole);
    }
}
