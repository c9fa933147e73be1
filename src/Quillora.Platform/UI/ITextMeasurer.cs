using System.Numerics;

namespace Quillora.Platform.UI;

/// <summary>Measures one line of text: X is its width, Y the font's line height, both in canvas units.</summary>
public interface ITextMeasurer
{
    Vector2 Measure(string text, float fontSize, bool bold);
}

/// <summary>A font-free stand-in (every character the same width) for headless runs and tests.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public static readonly ApproximateTextMeasurer Instance = new();

    /// <summary>Width of one character as a fraction of the font size.</summary>
    public float CharWidth { get; init; } = 0.55f;

    /// <summary>Line height as a multiple of the font size.</summary>
    public float LineSpacing { get; init; } = 1.2f;

    public Vector2 Measure(string text, float fontSize, bool bold)
    {
        var count = 0;
        foreach (var ch in text)
            if (!char.IsLowSurrogate(ch)) count++;
        return new Vector2(count * CharWidth * fontSize, LineSpacing * fontSize);
    }
}
