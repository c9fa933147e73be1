using System.Text.Json;

namespace Quillora.Desktop.Tests.Support;

/// <summary>
/// The contrast of a drawn label against what lies just beyond its letters, from a canvas shot:
/// pixels of the label's colour inside its rectangle are its letters; for each, the pixels three
/// steps away that are not of that colour are what the letter stands on (its rim, if it has one,
/// else the art behind). The ratio is the WCAG one between relative luminances.
/// </summary>
internal static class TextContrast
{
    // A pixel within this many levels of the text colour on every channel belongs to a letter.
    private const int LetterTolerance = 24;
    private const int MinLetterPixels = 12;
    private const int Reach = 3;
    private static readonly (int X, int Y)[] Steps = [(Reach, 0), (-Reach, 0), (0, Reach), (0, -Reach)];

    /// <summary>
    /// The ratio that half the letter edges reach (the smoothed edges of neighbouring letters do not
    /// decide), or null when too little of the text is visible to measure.
    /// </summary>
    public static float? Measure(Picture shot, JsonElement obj)
    {
        var rect = obj.GetProperty("rect");
        var colour = obj.GetProperty("color");
        var text = (R: Channel(colour[0]), G: Channel(colour[1]), B: Channel(colour[2]));
        var left = Math.Max(Reach, (int)rect[0].GetSingle());
        var top = Math.Max(Reach, (int)rect[1].GetSingle());
        var right = Math.Min(shot.Width - Reach, (int)(rect[0].GetSingle() + rect[2].GetSingle()));
        var bottom = Math.Min(shot.Height - Reach, (int)(rect[1].GetSingle() + rect[3].GetSingle()));
        var textLuminance = Luminance(text.R, text.G, text.B);
        // Ratios run from 1 to 21; a histogram in steps of 0.01 gives the median without a list of every edge.
        var histogram = new int[2001];
        var edges = 0;
        var letterPixels = 0;
        for (var y = top; y < bottom; y++)
            for (var x = left; x < right; x++)
            {
                if (!IsLetter(shot[x, y], text)) continue;
                letterPixels++;
                foreach (var (dx, dy) in Steps)
                {
                    var p = shot[x + dx, y + dy];
                    if (Near(p, text, LetterTolerance * 3)) continue;
                    histogram[(int)MathF.Round((Ratio(textLuminance, Luminance(p.R, p.G, p.B)) - 1) * 100)]++;
                    edges++;
                }
            }
        if (letterPixels < MinLetterPixels || edges == 0) return null;
        var seen = 0;
        for (var i = 0; i < histogram.Length; i++)
        {
            seen += histogram[i];
            if (seen * 2 > edges) return 1 + i / 100f;
        }
        return 21f;
    }

    private static byte Channel(JsonElement value) => (byte)Math.Clamp(MathF.Round(value.GetSingle() * 255), 0, 255);

    private static bool IsLetter((byte R, byte G, byte B, byte A) p, (byte R, byte G, byte B) text) => Near(p, text, LetterTolerance);

    private static bool Near((byte R, byte G, byte B, byte A) p, (byte R, byte G, byte B) text, int tolerance) =>
        Math.Abs(p.R - text.R) <= tolerance && Math.Abs(p.G - text.G) <= tolerance && Math.Abs(p.B - text.B) <= tolerance;

    public static float Ratio(float a, float b) => (MathF.Max(a, b) + 0.05f) / (MathF.Min(a, b) + 0.05f);

    /// <summary>Relative luminance of an sRGB colour.</summary>
    public static float Luminance(byte r, byte g, byte b)
    {
        static float Linear(byte c)
        {
            var v = c / 255f;
            return v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        }
        return 0.2126f * Linear(r) + 0.7152f * Linear(g) + 0.0722f * Linear(b);
    }
}
