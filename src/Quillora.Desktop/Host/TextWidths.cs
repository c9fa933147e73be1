using System.Runtime.CompilerServices;
using FontStashSharp;

namespace Quillora.Desktop.Host;

/// <summary>
/// The font for a pixel size and the pixel widths of lines drawn in it, for the renderer. Widths are
/// kept per font and line (the same string object) from frame to frame; a label with a rim draws the
/// same lines nine times in a row, so the last call's font and widths are reused as they stand.
/// </summary>
internal sealed class TextWidths(FontLibrary fonts)
{
    private const int MaxKept = 512;

    private readonly Dictionary<(SpriteFontBase Font, string Line), float> kept = new(SameObjects.Instance);
    private SpriteFontBase? measuredFont;
    private float measuredSize;
    private bool measuredBold;
    private string[] measuredLines = [];
    private float[] measuredWidths = [];
    private int measuredCount;

    /// <summary>The widths of <paramref name="lines"/> at <paramref name="pixelSize"/>, and the font that draws them.</summary>
    public ReadOnlySpan<float> Of(ReadOnlySpan<string> lines, float pixelSize, bool bold, out SpriteFontBase font)
    {
        if (pixelSize != measuredSize || bold != measuredBold || measuredFont == null || !SameLines(lines))
        {
            measuredFont = fonts.Get(pixelSize, bold);
            measuredSize = pixelSize;
            measuredBold = bold;
            if (measuredLines.Length < lines.Length)
            {
                measuredLines = new string[lines.Length];
                measuredWidths = new float[lines.Length];
            }
            // Texts that change every frame (a rolling count) would grow the table without end.
            if (kept.Count > MaxKept) kept.Clear();
            for (var i = 0; i < lines.Length; i++)
            {
                var line = lines[i];
                measuredLines[i] = line;
                if (!kept.TryGetValue((measuredFont, line), out var width))
                {
                    width = line.Length == 0 ? 0 : measuredFont.MeasureString(line).X;
                    kept[(measuredFont, line)] = width;
                }
                measuredWidths[i] = width;
            }
            measuredCount = lines.Length;
        }
        font = measuredFont;
        return measuredWidths.AsSpan(0, measuredCount);
    }

    private bool SameLines(ReadOnlySpan<string> lines)
    {
        if (lines.Length != measuredCount) return false;
        for (var i = 0; i < lines.Length; i++)
            if (!ReferenceEquals(lines[i], measuredLines[i])) return false;
        return true;
    }

    private sealed class SameObjects : IEqualityComparer<(SpriteFontBase Font, string Line)>
    {
        public static readonly SameObjects Instance = new();

        public bool Equals((SpriteFontBase Font, string Line) a, (SpriteFontBase Font, string Line) b) =>
            ReferenceEquals(a.Font, b.Font) && ReferenceEquals(a.Line, b.Line);

        public int GetHashCode((SpriteFontBase Font, string Line) key) =>
            HashCode.Combine(RuntimeHelpers.GetHashCode(key.Font), RuntimeHelpers.GetHashCode(key.Line));
    }
}
