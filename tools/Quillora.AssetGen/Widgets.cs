using SkiaSharp;

namespace Quillora.AssetGen;

/// <summary>Neutral interface pieces: answer slot, sound switch, language frame, popup panel and plain fills.</summary>
public static class Widgets
{
    public static IEnumerable<Sprite> All()
    {
        yield return new Sprite("Textures/whiteButton", 96, 96, Slot);
        yield return new Sprite("Textures/on button", 168, 92, c => Switch(c, on: true));
        yield return new Sprite("Textures/off button", 168, 92, c => Switch(c, on: false));
        yield return new Sprite("Textures/LanguageFrame", 320, 112, LanguageFrame);
        yield return new Sprite("Textures/LanguageFrameMarked", 320, 112, LanguageFrameMarked);
        yield return new Sprite("Textures/popupPanel", 640, 800, PopupPanel);
        yield return new Sprite("Textures/overlay", 8, 8, c => c.Clear(SKColors.Black.WithAlpha(0.62f)));
        yield return new Sprite("Textures/white", 8, 8, c => c.Clear(SKColors.White));
    }

    /// <summary>An answer slot: a white rounded square with a soft grey lip, light enough for dark letters.</summary>
    public static void Slot(SKCanvas canvas) =>
        Shapes.RaisedButton(canvas, new SKRect(4, 3, 92, 92), 20, Palette.Paper, lip: 7);

    /// <summary>A toggle: a pill track (green when on, grey when off) with a white knob at that end.</summary>
    public static void Switch(SKCanvas canvas, bool on)
    {
        var track = new SKRect(4, 6, 164, 86);
        var r = track.Height / 2;
        var colour = on ? Palette.Switch : Palette.SwitchOff;
        using (var trackPath = Shapes.RoundRect(track, r))
        {
            Shapes.SoftShadow(canvas, trackPath, 2, 2, Palette.Shadow.WithAlpha(0.25f));
        }

        using (var fill = Shapes.Vertical(track.Top, track.Bottom, Palette.Mix(colour, Palette.Shadow, 0.25f), colour, Palette.Mix(colour, SKColors.White, 0.2f)))
        {
            canvas.DrawRoundRect(track, r, r, fill);
        }

        // Inner shadow at the top of the track makes it read as a groove.
        using (var groove = Shapes.Vertical(track.Top, track.MidY, Palette.Shadow.WithAlpha(0.3f), Palette.Shadow.WithAlpha(0f)))
        {
            canvas.Save();
            canvas.ClipRoundRect(new SKRoundRect(track, r), SKClipOperation.Intersect, true);
            canvas.DrawRect(track, groove);
            canvas.Restore();
        }

        // A mark on the free side: a bar for on, a ring for off.
        using (var mark = Shapes.Stroke(SKColors.White.WithAlpha(on ? 0.95f : 0.8f), 7))
        {
            if (on)
            {
                canvas.DrawLine(track.Left + 44, track.MidY - 14, track.Left + 44, track.MidY + 14, mark);
            }
            else
            {
                canvas.DrawCircle(track.Right - 44, track.MidY, 12, mark);
            }
        }

        var kr = r - 6;
        var kx = on ? track.Right - r : track.Left + r;
        using (var knobShadow = Shapes.Circle(kx, track.MidY, kr))
        {
            Shapes.SoftShadow(canvas, knobShadow, 3, 3, Palette.Shadow.WithAlpha(0.35f));
        }

        using var knob = Shapes.Radial(new SKPoint(kx - (kr * 0.3f), track.MidY - (kr * 0.4f)), kr * 1.5f,
            [SKColors.White, new SKColor(0xF4, 0xF6, 0xFA), new SKColor(0xD5, 0xDB, 0xE6)], [0f, 0.55f, 1f]);
        canvas.DrawCircle(kx, track.MidY, kr, knob);
    }

    /// <summary>A white card with a thin blue-grey border; the game writes the language name on it.</summary>
    public static void LanguageFrame(SKCanvas canvas)
    {
        var bounds = new SKRect(5, 4, 315, 106);
        Shapes.RaisedButton(canvas, bounds, 30, Palette.Paper, lip: 8);
        var face = new SKRect(bounds.Left, bounds.Top, bounds.Right, bounds.Bottom - 8);
        face.Inflate(-1.5f, -1.5f);
        using var border = Shapes.Stroke(Palette.Paper.Deep.WithAlpha(0.55f), 3);
        canvas.DrawRoundRect(face, 28.5f, 28.5f, border);
    }

    /// <summary>The language frame with a thick blue border: the button of the machine's own language.</summary>
    public static void LanguageFrameMarked(SKCanvas canvas)
    {
        var bounds = new SKRect(5, 4, 315, 106);
        Shapes.RaisedButton(canvas, bounds, 30, Palette.Paper, lip: 8);
        var face = new SKRect(bounds.Left, bounds.Top, bounds.Right, bounds.Bottom - 8);
        face.Inflate(-3.5f, -3.5f);
        using var border = Shapes.Stroke(Palette.Blue.Main, 7);
        canvas.DrawRoundRect(face, 26.5f, 26.5f, border);
    }

    /// <summary>
    /// A popup card: a plain near-white face with rounded corners and a grey lip. Detail stays near the
    /// edges and the fill is a gentle gradient, so the panel still looks right when stretched.
    /// </summary>
    public static void PopupPanel(SKCanvas canvas)
    {
        var bounds = new SKRect(10, 6, 630, 786);
        const float radius = 48;
        using (var outline = Shapes.RoundRect(bounds, radius))
        {
            Shapes.SoftShadow(canvas, outline, 6, 6, Palette.Shadow.WithAlpha(0.35f));
        }

        using (var lip = Shapes.Fill(Palette.Paper.Dark))
        {
            canvas.DrawRoundRect(bounds, radius, radius, lip);
        }

        var face = bounds with { Bottom = bounds.Bottom - 14 };
        using (var fill = Shapes.Vertical(face.Top, face.Bottom, SKColors.White, new SKColor(0xEE, 0xF2, 0xF9)))
        {
            canvas.DrawRoundRect(face, radius, radius, fill);
        }

        var rim = face;
        rim.Inflate(-2, -2);
        using var rimPaint = Shapes.Stroke(SKColors.White, 4);
        canvas.DrawRoundRect(rim, radius - 2, radius - 2, rimPaint);
        var inner = face;
        inner.Inflate(-16, -16);
        using var line = Shapes.Stroke(new SKColor(0xD9, 0xE1, 0xEE), 3);
        canvas.DrawRoundRect(inner, radius - 14, radius - 14, line);
    }
}
