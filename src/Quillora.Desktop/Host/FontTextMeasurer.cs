using System.Numerics;
using Quillora.Platform.UI;

namespace Quillora.Desktop.Host;

/// <summary>Measures text with the real fonts, in canvas units (one unit is one pixel at scale 1).</summary>
internal sealed class FontTextMeasurer(FontLibrary fonts) : ITextMeasurer
{
    // Lines of wrapped text sit this many ems apart at most: fonts with tall built-in line gaps
    // would otherwise spread a three-line clue over a card made for four.
    private const float MaxLineSpacing = 1.25f;

    public Vector2 Measure(string text, float fontSize, bool bold)
    {
        var font = fonts.Get(fontSize, bold);
        var size = font.MeasureString(text);
        var ratio = fonts.RoundingRatio(fontSize, bold);
        return new Vector2(size.X * ratio, MathF.Min(font.LineHeight * ratio, fontSize * MaxLineSpacing));
    }
}
