/*
 * Builds the avatar sprites from a table that pairs a backdrop colour with a drawing method. All
 * turns each table row into a sprite whose callback runs Portrait, which paints the disc, clips to
 * it, calls the animal's method and finishes with the white ring. The animal methods share the kit
 * of helpers and paint back to front, so the order of calls inside them decides what covers what.
 * Horizontal positions are offsets from the centre C, while vertical ones are plain coordinates on
 * the 160-unit square, growing downwards.
 */
using SkiaSharp;

namespace Quillora.AssetGen;

/// <summary>
/// Sixteen round animal portraits drawn from a small kit of shapes (head, ears, eyes, muzzle),
/// each on its own pastel disc with a white ring and transparent corners.
/// </summary>
public static class Avatars
{
    public const int Size = 160;
    /// <summary>
    /// The centre of the square on both axes, 80. The kit mirrors left and right parts around it as
    /// C + side * offset, with side being -1 and then 1.
    /// </summary>
    private const float C = Size / 2f;
    /// <summary>
    /// Shared by the pupils and by the noses of the dog, bear, fox and raccoon, so a change here
    /// recolours both.
    /// </summary>
    private static readonly SKColor Eye = new(0x2B, 0x24, 0x30);
    private static readonly SKColor Blush = new(0xFF, 0x6F, 0x8F);

    /// <summary>
    /// Draw receives a canvas already clipped to the disc and need not keep inside the circle
    /// itself. It must leave Save and Restore balanced, or the Restore in Portrait would undo the
    /// wrong state and the ring would be clipped.
    /// </summary>
    private sealed record Avatar(SKColor Backdrop, Action<SKCanvas> Draw);

    /// <summary>
    /// The position in this table is the number in the file name: Cat is avatar0 and Raccoon
    /// avatar15. Reordering rows therefore changes which animal a name shows, and new ones belong
    /// at the end to keep the existing numbers.
    /// </summary>
    private static readonly Avatar[] Portraits =
    [
        new(new SKColor(0x7F, 0xD8, 0xD0), Cat),
        new(new SKColor(0xFF, 0xD8, 0x6B), Dog),
        new(new SKColor(0xA6, 0xE3, 0x9B), Bear),
        new(new SKColor(0xFF, 0xB3, 0xC9), Bunny),
        new(new SKColor(0xB9, 0xA6, 0xF2), Fox),
        new(new SKColor(0x9E, 0xDB, 0x7E), Panda),
        new(new SKColor(0x8C, 0xC8, 0xFF), Owl),
        new(new SKColor(0xFF, 0xE6, 0x8F), Frog),
        new(new SKColor(0x9F, 0xD7, 0xF5), Pig),
        new(new SKColor(0xB8, 0xEC, 0xFF), Penguin),
        new(new SKColor(0xFF, 0x9F, 0x8F), Lion),
        new(new SKColor(0xFF, 0xCF, 0xA8), Mouse),
        new(new SKColor(0xD3, 0xB8, 0xF5), Koala),
        new(new SKColor(0xCD, 0xE8, 0x7A), Monkey),
        new(new SKColor(0xFF, 0xB8, 0x7A), Chick),
        new(new SKColor(0x8F, 0xE0, 0xC0), Raccoon),
    ];

    public static IEnumerable<Sprite> All()
    {
        for (var i = 0; i < Portraits.Length; i++)
        {
            // A local declared inside the loop gives each callback its own avatar. The sprites are
            // collected into a list before any is rendered, so a callback that indexed with i
            // would find it at 16, past the end of the table.
            var avatar = Portraits[i];
            yield return new Sprite($"Textures/MainMenu/Avatars/avatar{i}", Size, Size, c => Portrait(c, avatar));
        }
    }

    private static void Portrait(SKCanvas canvas, Avatar avatar)
    {
        // The disc has radius 76 and so spans 4 to 156, leaving a margin of 4 for the outer part
        // of the ring.
        const float r = C - 4;
        using (var disc = Shapes.Radial(new SKPoint(C - 30, C - 40), r * 2.1f,
                   [Palette.Mix(avatar.Backdrop, SKColors.White, 0.45f), avatar.Backdrop, Palette.Mix(avatar.Backdrop, Palette.Shadow, 0.18f)], [0f, 0.5f, 1f]))
        {
            canvas.DrawCircle(C, C, r, disc);
        }

        // The clip holds until the matching Restore and cuts off whatever an animal draws beyond
        // the disc, above all the body, which runs past the bottom of the picture.
        canvas.Save();
        using (var clip = Shapes.Circle(C, C, r))
        {
            canvas.ClipPath(clip, SKClipOperation.Intersect, true);
        }

        // Sparkles behind the character, the same pattern on every backdrop.
        using (var dots = Shapes.Fill(SKColors.White.WithAlpha(0.35f)))
        {
            canvas.DrawCircle(C - 52, C - 28, 5, dots);
            canvas.DrawCircle(C + 54, C - 38, 4, dots);
            canvas.DrawCircle(C + 48, C + 22, 3, dots);
        }

        avatar.Draw(canvas);
        canvas.Restore();

        // Drawn after Restore because a ring of radius 75 and width 6 reaches from 72 to 78, and
        // the clip at 76 would shave its outer edge. It also covers the edges of disc and clip.
        // The corners lie about 113 from the centre, so they stay transparent, as the sprite tests
        // demand.
        using var ring = Shapes.Stroke(SKColors.White, 6);
        canvas.DrawCircle(C, C, r - 1, ring);
    }

    // ---- the kit ----

    private static SKColor Lighter(SKColor c, float t) => Palette.Mix(c, SKColors.White, t);

    /// <summary>
    /// Shades by mixing towards the palette's shadow colour, not towards black, so dark tones stay
    /// in keeping with the rest of the art.
    /// </summary>
    private static SKColor Darker(SKColor c, float t) => Palette.Mix(c, Palette.Shadow, t);

    /// <summary>An oval lit from the upper left.</summary>
    private static void Blob(SKCanvas canvas, SKRect rect, SKColor color)
    {
        // The light sits 35% across and 30% down, and the gradient's radius is 85% of the longer
        // side. The cat's head, 92 by 80 with its corner at (34, 48), is lit from about (66, 72)
        // with a radius of 78.
        using var paint = Shapes.Radial(new SKPoint(rect.Left + (rect.Width * 0.35f), rect.Top + (rect.Height * 0.3f)), Math.Max(rect.Width, rect.Height) * 0.85f,
            [Lighter(color, 0.25f), color, Darker(color, 0.12f)], [0f, 0.6f, 1f]);
        canvas.DrawOval(rect, paint);
    }

    /// <summary>
    /// Takes a centre and half-extents, so rx 46 makes an oval 92 wide. Flat takes the same
    /// arguments but fills with one colour, which suits small details and shapes that must merge
    /// without a visible seam.
    /// </summary>
    private static void Oval(SKCanvas canvas, float cx, float cy, float rx, float ry, SKColor color) => Blob(canvas, new SKRect(cx - rx, cy - ry, cx + rx, cy + ry), color);

    private static void Flat(SKCanvas canvas, float cx, float cy, float rx, float ry, SKColor color)
    {
        using var paint = Shapes.Fill(color);
        canvas.DrawOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry), paint);
    }

    /// <summary>The shoulders peeking in at the bottom of the disc.</summary>
    private static void Body(SKCanvas canvas, SKColor color) => Oval(canvas, C, 168, 54, 40, Darker(color, 0.06f));

    /// <summary>
    /// With y 86 and spacing 18 the eyes land at x 62 and 98, slightly taller than wide. The white
    /// glints are moved left and up in both eyes, not mirrored, so they agree with the upper-left
    /// light of Blob.
    /// </summary>
    private static void Eyes(SKCanvas canvas, float y, float spacing, float radius = 6.5f)
    {
        foreach (var side in new[] { -1f, 1f })
        {
            Flat(canvas, C + (side * spacing), y, radius, radius * 1.1f, Eye);
            Flat(canvas, C + (side * spacing) - (radius * 0.3f), y - (radius * 0.4f), radius * 0.38f, radius * 0.38f, SKColors.White);
        }
    }

    private static void Cheeks(SKCanvas canvas, float y, float spacing)
    {
        foreach (var side in new[] { -1f, 1f })
        {
            Flat(canvas, C + (side * spacing), y, 8, 5, Blush.WithAlpha(0.45f));
        }
    }

    /// <summary>
    /// Two arcs that meet at the centre line, back at height y, give a mouth shaped like a soft
    /// "w". A quadratic curve dips half as far as its control point, so width 9 sags by about 3.2
    /// below y. Width is the reach to each side, half of the whole mouth.
    /// </summary>
    private static void Smile(SKCanvas canvas, float y, float width, SKColor color)
    {
        using var paint = Shapes.Stroke(color, 3.2f);
        using var path = new SKPath();
        path.MoveTo(C - width, y);
        path.QuadTo(C - (width / 2), y + (width * 0.7f), C, y);
        path.QuadTo(C + (width / 2), y + (width * 0.7f), C + width, y);
        canvas.DrawPath(path, paint);
    }

    /// <summary>
    /// One arc from corner to corner, without the middle peak of Smile. Its lowest point is 0.4 *
    /// width below y, so the frog's width of 24 dips by 9.6.
    /// </summary>
    private static void Grin(SKCanvas canvas, float y, float width, SKColor color)
    {
        using var paint = Shapes.Stroke(color, 3.2f);
        using var path = new SKPath();
        path.MoveTo(C - width, y);
        path.QuadTo(C, y + (width * 0.8f), C + width, y);
        canvas.DrawPath(path, paint);
    }

    /// <summary>
    /// A triangle pointing down, with w as half its width. For w = 6 it is 12 wide, from 2.4 above
    /// y to 3.3 below before the corners are rounded. The glint is drawn last and sits left of the
    /// centre, like those of the eyes.
    /// </summary>
    private static void Nose(SKCanvas canvas, float y, float w, SKColor color)
    {
        using var path = new SKPath();
        path.MoveTo(C - w, y - (w * 0.4f));
        path.LineTo(C + w, y - (w * 0.4f));
        path.LineTo(C, y + (w * 0.55f));
        path.Close();
        using var rounded = Shapes.Rounded(path, w * 0.5f);
        using var paint = Shapes.Fill(color);
        canvas.DrawPath(rounded, paint);
        Flat(canvas, C - (w * 0.3f), y - (w * 0.15f), w * 0.3f, w * 0.18f, SKColors.White.WithAlpha(0.5f));
    }

    /// <summary>A pair of triangular ears, tilted outwards, with a lighter inside.</summary>
    private static void PointedEars(SKCanvas canvas, float baseY, float spread, float height, float width, SKColor outer, SKColor inner)
    {
        foreach (var side in new[] { -1f, 1f })
        {
            // The base is symmetrical about x, and side moves only the tip, so the ears lean
            // apart. The cat's right ear has its base from 93 to 127 and its tip at 116.8, 40
            // above the base. Callers draw the head afterwards so that it overlaps the lower part
            // of the ears.
            var x = C + (side * spread);
            using var ear = new SKPath();
            ear.MoveTo(x - (width / 2), baseY);
            ear.LineTo(x + (side * width * 0.2f), baseY - height);
            ear.LineTo(x + (width / 2), baseY);
            ear.Close();
            using var rounded = Shapes.Rounded(ear, 7);
            using var paint = Shapes.Fill(outer);
            canvas.DrawPath(rounded, paint);
            using var inside = new SKPath();
            inside.MoveTo(x - (width * 0.28f), baseY);
            inside.LineTo(x + (side * width * 0.15f), baseY - (height * 0.68f));
            inside.LineTo(x + (width * 0.28f), baseY);
            inside.Close();
            using var insideRounded = Shapes.Rounded(inside, 5);
            using var insidePaint = Shapes.Fill(inner);
            canvas.DrawPath(insideRounded, insidePaint);
        }
    }

    /// <summary>
    /// The inner disc has 55% of the radius and sits a tenth of it lower, which leaves a thicker
    /// rim on top. As with the pointed ears, callers paint the head or face afterwards to cover the
    /// part nearest to it.
    /// </summary>
    private static void RoundEars(SKCanvas canvas, float y, float spread, float radius, SKColor outer, SKColor inner)
    {
        foreach (var side in new[] { -1f, 1f })
        {
            Oval(canvas, C + (side * spread), y, radius, radius, outer);
            Flat(canvas, C + (side * spread), y + (radius * 0.1f), radius * 0.55f, radius * 0.55f, inner);
        }
    }

    private static void Whiskers(SKCanvas canvas, float y, SKColor color)
    {
        using var paint = Shapes.Stroke(color, 2.2f);
        foreach (var side in new[] { -1f, 1f })
        {
            // The upper whisker rises by 5 on its way out and the lower one falls by 2, so each
            // pair fans apart.
            canvas.DrawLine(C + (side * 20), y, C + (side * 44), y - 5, paint);
            canvas.DrawLine(C + (side * 20), y + 6, C + (side * 44), y + 8, paint);
        }
    }

    // ---- the animals ----

    private static void Cat(SKCanvas canvas)
    {
        var fur = new SKColor(0xFF, 0xA2, 0x4C);
        // The order is body, ears, head, then markings and features. The pale muzzle must come
        // before nose, mouth and whiskers, because it spans y 91 to 117 and would hide them.
        Body(canvas, fur);
        PointedEars(canvas, 66, 30, 40, 34, fur, new SKColor(0xFF, 0xC9, 0xC4));
        Oval(canvas, C, 88, 46, 40, fur);
        // Forehead stripes.
        using (var stripe = Shapes.Stroke(Darker(fur, 0.2f), 4))
        {
            canvas.DrawLine(C, 52, C, 62, stripe);
            canvas.DrawLine(C - 10, 54, C - 8, 62, stripe);
            canvas.DrawLine(C + 10, 54, C + 8, 62, stripe);
        }

        Flat(canvas, C, 104, 20, 13, Lighter(fur, 0.7f));
        Eyes(canvas, 86, 18);
        Nose(canvas, 98, 6, new SKColor(0xE8, 0x5A, 0x7A));
        Smile(canvas, 104, 9, Darker(fur, 0.55f));
        Whiskers(canvas, 100, Darker(fur, 0.45f));
        Cheeks(canvas, 100, 31);
    }

    private static void Dog(SKCanvas canvas)
    {
        var fur = new SKColor(0xD9, 0xA0, 0x6A);
        var ear = new SKColor(0x8C, 0x5A, 0x3C);
        Body(canvas, fur);
        Oval(canvas, C, 86, 44, 42, fur);
        foreach (var side in new[] { -1f, 1f })
        {
            canvas.Save();
            // The pivot is near the top of the ear, so the turn moves mainly the lower end, by
            // about 12 units towards the face. The ears are drawn after the head to hang over its
            // sides.
            canvas.RotateDegrees(side * 14, C + (side * 44), 62);
            Oval(canvas, C + (side * 45), 86, 13, 28, ear);
            canvas.Restore();
        }

        // A single patch on one side, painted before the eyes so that the right eye lies on top of
        // it.
        Flat(canvas, C + 16, 78, 13, 12, Lighter(fur, 0.4f));
        Flat(canvas, C, 104, 22, 16, Lighter(fur, 0.65f));
        Eyes(canvas, 82, 17);
        Flat(canvas, C, 100, 9, 7, Eye);
        Flat(canvas, C - 3, 98, 3, 2, SKColors.White.WithAlpha(0.6f));
        // The tongue starts at y 108, the same height as the mouth, and comes first so that the
        // line of the smile covers its upper edge.
        using (var tongue = Shapes.Fill(new SKColor(0xFF, 0x7A, 0x8E)))
        {
            canvas.DrawRoundRect(new SKRect(C - 6, 108, C + 6, 122), 6, 6, tongue);
        }

        Smile(canvas, 108, 9, Darker(fur, 0.6f));
        Cheeks(canvas, 102, 26);
    }

    private static void Bear(SKCanvas canvas)
    {
        var fur = new SKColor(0xB0, 0x77, 0x4E);
        Body(canvas, fur);
        RoundEars(canvas, 52, 34, 15, fur, Lighter(fur, 0.45f));
        Oval(canvas, C, 88, 45, 41, fur);
        // The muzzle spans y 89 to 119 and has to contain both the nose at 98 and the grin at 106;
        // move the three together.
        Flat(canvas, C, 104, 20, 15, Lighter(fur, 0.55f));
        Eyes(canvas, 84, 18);
        Flat(canvas, C, 98, 8, 6, Eye);
        Grin(canvas, 106, 7, Darker(fur, 0.6f));
        Cheeks(canvas, 100, 31);
    }

    private static void Bunny(SKCanvas canvas)
    {
        var fur = new SKColor(0xF7, 0xF4, 0xF8);
        var inner = new SKColor(0xFF, 0xB6, 0xCB);
        Body(canvas, fur);
        foreach (var side in new[] { -1f, 1f })
        {
            canvas.Save();
            // The same kind of turn as the dog's ears, but these stand above their pivot, so the
            // tips move outwards, by about 10 units. The head is drawn later and hides the roots.
            canvas.RotateDegrees(side * 12, C + (side * 16), 62);
            Oval(canvas, C + (side * 17), 40, 12, 28, fur);
            Flat(canvas, C + (side * 17), 42, 6, 20, inner);
            canvas.Restore();
        }

        Oval(canvas, C, 90, 44, 39, fur);
        Eyes(canvas, 86, 17);
        Flat(canvas, C, 98, 5, 4, new SKColor(0xF2, 0x6D, 0x92));
        Smile(canvas, 101, 7, new SKColor(0x9A, 0x7E, 0x90));
        using (var teeth = Shapes.Fill(SKColors.White))
        using (var edge = Shapes.Stroke(new SKColor(0xD8, 0xCF, 0xDA), 1.5f))
        {
            // One rectangle is filled and outlined, and the line down the centre divides it into
            // two teeth.
            var t = new SKRect(C - 5, 104, C + 5, 113);
            canvas.DrawRoundRect(t, 2, 2, teeth);
            canvas.DrawRoundRect(t, 2, 2, edge);
            canvas.DrawLine(C, 104, C, 113, edge);
        }

        Cheeks(canvas, 100, 29);
    }

    private static void Fox(SKCanvas canvas)
    {
        var fur = new SKColor(0xF5, 0x7F, 0x2E);
        var cream = new SKColor(0xFF, 0xF4, 0xE6);
        Body(canvas, fur);
        PointedEars(canvas, 70, 30, 48, 34, fur, new SKColor(0x5A, 0x34, 0x2A));
        Oval(canvas, C, 88, 46, 38, fur);
        // White lower face: two cheeks meeting under the nose.
        using (var mask = new SKPath())
        {
            mask.MoveTo(C - 46, 86);
            mask.QuadTo(C - 30, 78, C, 96);
            mask.QuadTo(C + 30, 78, C + 46, 86);
            mask.QuadTo(C + 38, 126, C, 126);
            mask.QuadTo(C - 38, 126, C - 46, 86);
            mask.Close();
            using var paint = Shapes.Fill(cream);
            canvas.Save();
            using var head = new SKPath();
            // This oval repeats the bounds of the head drawn above, 46 by 38 around (C, 88), so
            // the two must change together. It trims the cream where its curve runs just past the
            // head near the chin. The inner Save and Restore drop this clip but keep that of the
            // disc.
            head.AddOval(new SKRect(C - 46, 50, C + 46, 126));
            canvas.ClipPath(head, SKClipOperation.Intersect, true);
            canvas.DrawPath(mask, paint);
            canvas.Restore();
        }

        Eyes(canvas, 82, 19, 6);
        Nose(canvas, 100, 6, Eye);
        Smile(canvas, 106, 8, new SKColor(0x8A, 0x5A, 0x4A));
        Cheeks(canvas, 102, 30);
    }

    private static void Panda(SKCanvas canvas)
    {
        var black = new SKColor(0x3A, 0x36, 0x40);
        Body(canvas, black);
        RoundEars(canvas, 52, 34, 15, black, new SKColor(0x5A, 0x55, 0x60));
        Oval(canvas, C, 88, 46, 41, new SKColor(0xFC, 0xFC, 0xFD));
        foreach (var side in new[] { -1f, 1f })
        {
            canvas.Save();
            // Each patch turns about its own centre, upper end inwards and lower end outwards. The
            // eyes are drawn after Restore so that they stay upright. The pupil sits one unit
            // lower than the white, which leaves more white showing above it.
            canvas.RotateDegrees(side * -25, C + (side * 18), 86);
            Flat(canvas, C + (side * 18), 86, 12, 15, black);
            canvas.Restore();
            Flat(canvas, C + (side * 18), 85, 5, 5.5f, SKColors.White);
            Flat(canvas, C + (side * 18), 86, 3.5f, 4, Eye);
        }

        Flat(canvas, C, 101, 7, 5, black);
        Grin(canvas, 107, 7, new SKColor(0x6A, 0x66, 0x70));
        Cheeks(canvas, 104, 32);
    }

    private static void Owl(SKCanvas canvas)
    {
        var feathers = new SKColor(0x8A, 0x68, 0xC9);
        var belly = new SKColor(0xE6, 0xDA, 0xFA);
        Body(canvas, feathers);
        PointedEars(canvas, 64, 34, 28, 26, feathers, Lighter(feathers, 0.25f));
        Oval(canvas, C, 90, 48, 42, feathers);
        Flat(canvas, C, 114, 26, 20, belly);
        foreach (var side in new[] { -1f, 1f })
        {
            // At radius 17 and 19 from the centre line, the two whites leave a gap of 4 between
            // them. The glint is shifted left in both eyes.
            Flat(canvas, C + (side * 19), 84, 17, 17, SKColors.White);
            Flat(canvas, C + (side * 19), 84, 9, 9, Eye);
            Flat(canvas, C + (side * 19) - 3, 81, 3, 3, SKColors.White);
        }

        using var beak = new SKPath();
        beak.MoveTo(C - 7, 96);
        beak.LineTo(C + 7, 96);
        beak.LineTo(C, 108);
        beak.Close();
        using var beakRounded = Shapes.Rounded(beak, 3);
        using var beakPaint = Shapes.Fill(new SKColor(0xFF, 0xB3, 0x2E));
        canvas.DrawPath(beakRounded, beakPaint);
    }

    private static void Frog(SKCanvas canvas)
    {
        var skin = new SKColor(0x5C, 0xC8, 0x5A);
        Body(canvas, skin);
        foreach (var side in new[] { -1f, 1f })
        {
            Oval(canvas, C + (side * 24), 62, 19, 18, skin);
            Flat(canvas, C + (side * 24), 62, 12, 12, SKColors.White);
            Flat(canvas, C + (side * 24), 63, 6.5f, 7, Eye);
            Flat(canvas, C + (side * 24) - 2, 60, 2.2f, 2.2f, SKColors.White);
        }

        // The head is painted over the finished eyes on purpose. At C ± 24 its upper edge is near
        // y 66, while the whites reach down to 74, so their lower part disappears and the eyes
        // look sunk into the head.
        Oval(canvas, C, 96, 50, 34, skin);
        // Cover the lower rims of the eye bumps so head and eyes read as one shape.
        Flat(canvas, C, 104, 44, 24, skin);
        Flat(canvas, C, 116, 30, 10, Lighter(skin, 0.35f));
        Grin(canvas, 102, 24, Darker(skin, 0.55f));
        using var nostril = Shapes.Fill(Darker(skin, 0.4f));
        canvas.DrawCircle(C - 5, 90, 2, nostril);
        canvas.DrawCircle(C + 5, 90, 2, nostril);
    }

    private static void Pig(SKCanvas canvas)
    {
        var skin = new SKColor(0xFF, 0xA8, 0xC0);
        Body(canvas, skin);
        PointedEars(canvas, 62, 32, 24, 30, Darker(skin, 0.08f), new SKColor(0xF0, 0x80, 0xA0));
        Oval(canvas, C, 88, 46, 41, skin);
        Eyes(canvas, 80, 20, 6);
        // The snout covers y 89 to 111, so the nostrils must follow it, and the grin at 114 clears
        // its lower edge.
        Oval(canvas, C, 100, 16, 11, new SKColor(0xFF, 0x88, 0xA8));
        Flat(canvas, C - 6, 100, 3, 4, new SKColor(0xB8, 0x48, 0x6A));
        Flat(canvas, C + 6, 100, 3, 4, new SKColor(0xB8, 0x48, 0x6A));
        Grin(canvas, 114, 7, new SKColor(0xB8, 0x48, 0x6A));
        Cheeks(canvas, 98, 33);
    }

    private static void Penguin(SKCanvas canvas)
    {
        var black = new SKColor(0x32, 0x3A, 0x52);
        Body(canvas, black);
        Oval(canvas, C, 86, 46, 44, black);
        // A heart-shaped white face.
        using (var face = new SKPath())
        {
            // The outline starts at the notch between the brows, runs down the left side to the
            // chin and returns up the right. The last two curves mirror the first two in reverse
            // order, so a change to one side needs its twin.
            face.MoveTo(C, 70);
            face.CubicTo(C - 12, 54, C - 42, 62, C - 38, 90);
            face.CubicTo(C - 34, 116, C - 14, 124, C, 124);
            face.CubicTo(C + 14, 124, C + 34, 116, C + 38, 90);
            face.CubicTo(C + 42, 62, C + 12, 54, C, 70);
            face.Close();
            using var paint = Shapes.Fill(SKColors.White);
            canvas.DrawPath(face, paint);
        }

        Eyes(canvas, 86, 15, 6);
        using var beak = new SKPath();
        beak.MoveTo(C - 9, 97);
        beak.LineTo(C + 9, 97);
        beak.LineTo(C, 109);
        beak.Close();
        using var beakRounded = Shapes.Rounded(beak, 4);
        using var beakPaint = Shapes.Fill(new SKColor(0xFF, 0xA3, 0x1A));
        canvas.DrawPath(beakRounded, beakPaint);
        Cheeks(canvas, 102, 26);
    }

    private static void Lion(SKCanvas canvas)
    {
        var mane = new SKColor(0xD9, 0x73, 0x2A);
        var face = new SKColor(0xFF, 0xC8, 0x57);
        Body(canvas, face);
        for (var i = 0; i < 12; i++)
        {
            // Twelve tufts at 30-degree steps: i = 0 lies at (124, 88) and i = 3 at (80, 130).
            // Neighbours are about 22 apart with a radius of 17, so they overlap into a closed
            // ring.
            var a = i * MathF.PI / 6;
            Oval(canvas, C + (44 * MathF.Cos(a)), 88 + (42 * MathF.Sin(a)), 17, 17, mane);
        }

        // Fills the middle of the ring and leaves the outer 13 units or so of the tufts showing as
        // a scalloped edge. The ears come next, so they lie on the mane but under the face.
        Oval(canvas, C, 88, 48, 45, mane);
        RoundEars(canvas, 58, 30, 11, face, new SKColor(0xF0, 0x9A, 0x4A));
        Oval(canvas, C, 90, 38, 35, face);
        Flat(canvas, C, 106, 17, 12, Lighter(face, 0.6f));
        Eyes(canvas, 84, 15, 6);
        Nose(canvas, 99, 7, new SKColor(0x7A, 0x42, 0x2A));
        Smile(canvas, 105, 8, new SKColor(0x7A, 0x42, 0x2A));
        Cheeks(canvas, 100, 26);
    }

    private static void Mouse(SKCanvas canvas)
    {
        var fur = new SKColor(0xA7, 0xAC, 0xBC);
        Body(canvas, fur);
        // Their far edge lies about 69 from the centre of the disc, just inside the ring, which
        // begins at 72; larger or wider ears would run under it.
        RoundEars(canvas, 52, 36, 23, fur, new SKColor(0xFF, 0xB6, 0xC8));
        Oval(canvas, C, 92, 42, 37, fur);
        Eyes(canvas, 88, 16, 6);
        Flat(canvas, C, 102, 6, 5, new SKColor(0xF2, 0x6D, 0x92));
        Smile(canvas, 106, 7, Darker(fur, 0.5f));
        Whiskers(canvas, 104, Darker(fur, 0.35f));
        Cheeks(canvas, 102, 28);
    }

    private static void Koala(SKCanvas canvas)
    {
        var fur = new SKColor(0x9A, 0xA3, 0xB5);
        Body(canvas, fur);
        foreach (var side in new[] { -1f, 1f })
        {
            Oval(canvas, C + (side * 40), 62, 24, 23, fur);
            Flat(canvas, C + (side * 40), 64, 14, 13, new SKColor(0xF4, 0xE6, 0xF0));
        }

        Oval(canvas, C, 92, 44, 38, fur);
        Eyes(canvas, 86, 20, 5.5f);
        // The gradient's ends match the top and bottom of the nose. A corner radius of 11 on a
        // width of 22 turns the rectangle into an upright pill.
        using (var nose = Shapes.Vertical(88, 114, new SKColor(0x55, 0x50, 0x66), new SKColor(0x2E, 0x2A, 0x3A)))
        {
            canvas.DrawRoundRect(new SKRect(C - 11, 88, C + 11, 114), 11, 11, nose);
        }

        Flat(canvas, C - 4, 94, 3, 4, SKColors.White.WithAlpha(0.45f));
        Cheeks(canvas, 104, 30);
    }

    private static void Monkey(SKCanvas canvas)
    {
        var fur = new SKColor(0x9A, 0x62, 0x3E);
        var face = new SKColor(0xF6, 0xD3, 0xAE);
        Body(canvas, fur);
        RoundEars(canvas, 90, 46, 14, fur, face);
        Oval(canvas, C, 88, 44, 42, fur);
        // Three overlapping ovals form the face. They use Flat because the shading of Oval would
        // show where they meet. The upper two are centred on the eyes, so the spacing of 14 below
        // must follow them.
        Flat(canvas, C - 14, 84, 16, 18, face);
        Flat(canvas, C + 14, 84, 16, 18, face);
        Flat(canvas, C, 106, 28, 18, face);
        Eyes(canvas, 84, 14, 5.5f);
        using (var nostril = Shapes.Fill(Darker(face, 0.5f)))
        {
            canvas.DrawCircle(C - 4, 100, 2, nostril);
            canvas.DrawCircle(C + 4, 100, 2, nostril);
        }

        Grin(canvas, 108, 12, Darker(fur, 0.35f));
        using var tuft = Shapes.Stroke(fur, 5);
        using var curl = new SKPath();
        curl.MoveTo(C - 4, 50);
        curl.QuadTo(C + 2, 36, C + 10, 44);
        canvas.DrawPath(curl, tuft);
    }

    private static void Chick(SKCanvas canvas)
    {
        var down = new SKColor(0xFF, 0xD9, 0x3D);
        Body(canvas, down);
        // Both strands start at (C, 52), just below the top of the head at y 50, and are drawn
        // before it so that the head hides their root.
        using (var tuft = Shapes.Stroke(Darker(down, 0.08f), 6))
        using (var tuftPath = new SKPath())
        {
            tuftPath.MoveTo(C, 52);
            tuftPath.QuadTo(C - 4, 36, C - 14, 34);
            tuftPath.MoveTo(C, 52);
            tuftPath.QuadTo(C + 6, 34, C + 14, 38);
            canvas.DrawPath(tuftPath, tuft);
        }

        Oval(canvas, C, 92, 46, 42, down);
        foreach (var side in new[] { -1f, 1f })
        {
            canvas.Save();
            // The wings are drawn over the head's sides and turned so that their lower ends point
            // inwards.
            canvas.RotateDegrees(side * 30, C + (side * 44), 110);
            Oval(canvas, C + (side * 44), 112, 10, 18, Darker(down, 0.05f));
            canvas.Restore();
        }

        Eyes(canvas, 86, 17);
        using var beak = new SKPath();
        beak.MoveTo(C - 10, 98);
        beak.LineTo(C + 10, 98);
        beak.LineTo(C, 110);
        beak.Close();
        using var beakRounded = Shapes.Rounded(beak, 4);
        using var beakPaint = Shapes.Fill(new SKColor(0xFF, 0x8A, 0x2A));
        canvas.DrawPath(beakRounded, beakPaint);
        Cheeks(canvas, 102, 30);
    }

    private static void Raccoon(SKCanvas canvas)
    {
        var fur = new SKColor(0x8E, 0x92, 0xA3);
        var mask = new SKColor(0x3C, 0x3F, 0x4E);
        Body(canvas, fur);
        PointedEars(canvas, 64, 32, 30, 30, fur, mask);
        Oval(canvas, C, 88, 47, 40, fur);
        Flat(canvas, C, 68, 6, 14, Darker(fur, 0.3f));
        // The bandit mask across the eyes.
        using (var band = new SKPath())
        {
            // The right half is drawn first along the top and bottom, then mirrored on the left,
            // so points must be changed in pairs. On the centre line the band narrows to 10 units,
            // from y 84 to 94.
            band.MoveTo(C - 44, 80);
            band.QuadTo(C - 30, 70, C, 84);
            band.QuadTo(C + 30, 70, C + 44, 80);
            band.QuadTo(C + 40, 100, C + 22, 98);
            band.QuadTo(C, 96, C, 94);
            band.QuadTo(C, 96, C - 22, 98);
            band.QuadTo(C - 40, 100, C - 44, 80);
            band.Close();
            using var paint = Shapes.Fill(mask);
            canvas.DrawPath(band, paint);
        }

        Flat(canvas, C, 108, 20, 14, Lighter(fur, 0.7f));
        foreach (var side in new[] { -1f, 1f })
        {
            // Whites go under the pupils here because the dark eye colour alone would hardly show
            // against the mask.
            Flat(canvas, C + (side * 20), 86, 6, 6.5f, SKColors.White);
            Flat(canvas, C + (side * 20), 87, 4, 4.5f, Eye);
        }

        Flat(canvas, C, 102, 7, 5, Eye);
        Smile(canvas, 108, 7, mask);
        Cheeks(canvas, 104, 32);
    }
}
