using System.Numerics;
using Quillora.Platform.UI;

namespace Quillora.Desktop.Host;

/// <summary>Measures text with the real fonts, in canvas units (one unit is one pixel at scale 1).</summary>
internal sealed class FontTextMeasurer(FontLibrary fonts) : ITextMeasurer
{
    public Vector2 Measure(string text, float fontSize, bool bold)
    {
        var font = fonts.Get(fontSize, bold);
        var size = font.MeasureString(text);
        var ratio = fontSize / MathF.Max(1f, MathF.Round(fontSize));
        return new Vector2(size.X * ratio, font.LineHeight * ratio);
    }
}
