using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Quillora.Platform.Scenes;

namespace Quillora.Platform.UI;

/// <summary>
/// Text in the object's rectangle. The label wraps and fits the text once per change of text, size
/// or font settings and keeps the prepared lines, so drawing an unchanged label costs nothing.
/// Measuring uses the world's <see cref="ITextMeasurer"/> service, else an approximation.
/// </summary>
public sealed class Label : Component
{
    // Tolerance for float rounding when comparing measured text with the rectangle.
    private const float FitSlack = 0.01f;

    private readonly List<string> lines = [];
    private readonly List<float> lineWidths = [];
    // With letter spacing: each line's letters (text elements) and where each starts, in local units.
    private readonly List<string[]> lineLetters = [];
    private readonly List<float[]> letterOffsets = [];
    private string text = "";
    private float fontSize = 36f;
    private float minFontSize = 10f;
    private float maxFontSize = 36f;
    private bool bestFit;
    private bool wrap = true;
    private bool bold;
    private float letterSpacing;
    private bool dirty = true;
    private Vector2 preparedSize;
    private ITextMeasurer? preparedWith;
    private int preparedServices = -1;
    private float fittedSize;
    private float lineHeight;
    private bool fits;

    public string Text
    {
        get => text;
        set => Set(ref text, value ?? "");
    }

    public float FontSize { get => fontSize; set => Set(ref fontSize, value); }
    public bool BestFit { get => bestFit; set => Set(ref bestFit, value); }
    public float MinFontSize { get => minFontSize; set => Set(ref minFontSize, value); }
    public float MaxFontSize { get => maxFontSize; set => Set(ref maxFontSize, value); }
    public bool Wrap { get => wrap; set => Set(ref wrap, value); }
    public bool Bold { get => bold; set => Set(ref bold, value); }

    /// <summary>
    /// Extra room between neighbouring letters, in the object's local units (0: the font's own
    /// spacing). Tight bold capitals with a rim need it, or the rims of neighbours run together.
    /// </summary>
    public float LetterSpacing { get => letterSpacing; set => Set(ref letterSpacing, value); }

    public Color Color { get; set; } = Color.Black;

    /// <summary>
    /// A rim drawn around every letter (transparent: none), so light text keeps its contrast over
    /// art of any colour; its alpha is scaled by the text's, so the rim fades with the letters.
    /// </summary>
    public Color OutlineColor { get; set; } = Color.Clear;

    /// <summary>Thickness of the rim in the object's local units (scaled with the object).</summary>
    public float OutlineWidth { get; set; } = 3f;
    public TextAlign Alignment { get; set; } = TextAlign.MiddleCenter;
    public bool RaycastTarget { get; set; }

    /// <summary>The size the text is drawn at (before the object's scale): the fitted one with best fit.</summary>
    public float FittedFontSize { get { Prepare(); return fittedSize; } }

    /// <summary>Height of one line at <see cref="FittedFontSize"/>.</summary>
    public float LineHeight { get { Prepare(); return lineHeight; } }

    /// <summary>The wrapped lines; an empty text is one empty line.</summary>
    public ReadOnlySpan<string> Lines { get { Prepare(); return CollectionsMarshal.AsSpan(lines); } }

    public float GetLineWidth(int index) { Prepare(); return lineWidths[index]; }

    /// <summary>With <see cref="LetterSpacing"/>: the letters of line <paramref name="index"/>, each drawn on its own.</summary>
    public ReadOnlySpan<string> GetLineLetters(int index) { Prepare(); return lineLetters[index]; }

    /// <summary>With <see cref="LetterSpacing"/>: where each letter of line <paramref name="index"/> starts, from the line's left end.</summary>
    public ReadOnlySpan<float> GetLetterOffsets(int index) { Prepare(); return letterOffsets[index]; }

    /// <summary>False when the text overflows its rectangle even at the size chosen.</summary>
    public bool Fits { get { Prepare(); return fits; } }

    /// <summary>Brings the prepared lines up to date; does nothing when nothing they depend on changed.</summary>
    public void Prepare()
    {
        var services = World.Services;
        var size = GameObject.Size;
        // Drawing asks for the prepared lines many times a frame: while no service was set since, the
        // measurer is the one they were prepared with and need not be looked up again.
        if (!dirty && size == preparedSize && services.Version == preparedServices) return;
        var measurer = services.TryGet<ITextMeasurer>() ?? ApproximateTextMeasurer.Instance;
        preparedServices = services.Version;
        if (!dirty && size == preparedSize && ReferenceEquals(measurer, preparedWith)) return;
        dirty = false;
        preparedSize = size;
        preparedWith = measurer;

        if (!bestFit)
        {
            fittedSize = fontSize;
            fits = Layout(measurer, fontSize, size);
            SplitLetters(measurer);
            return;
        }
        var max = maxFontSize;
        var min = MathF.Min(minFontSize, max);
        // Whole sizes from the maximum down; the first that fits wins, and the minimum is the floor.
        for (var s = max; ; )
        {
            var ok = Layout(measurer, s, size);
            if (ok || s <= min)
            {
                fittedSize = s;
                fits = ok;
                SplitLetters(measurer);
                return;
            }
            var next = MathF.Ceiling(s) - 1;
            s = next < min ? min : next;
        }
    }

    /// <summary>A line's width at <paramref name="size"/>, the letter spacing included.</summary>
    private Vector2 Measure(ITextMeasurer measurer, string line, float size)
    {
        var m = measurer.Measure(line, size, bold);
        if (letterSpacing == 0 || line.Length < 2) return m;
        var gaps = StringInfo.ParseCombiningCharacters(line).Length - 1;
        return m with { X = m.X + gaps * letterSpacing };
    }

    /// <summary>With letter spacing, cuts the prepared lines into letters and places each.</summary>
    private void SplitLetters(ITextMeasurer measurer)
    {
        lineLetters.Clear();
        letterOffsets.Clear();
        if (letterSpacing == 0) return;
        foreach (var line in lines)
        {
            var starts = StringInfo.ParseCombiningCharacters(line);
            var letters = new string[starts.Length];
            var offsets = new float[starts.Length];
            for (var k = 0; k < starts.Length; k++)
            {
                var end = k + 1 < starts.Length ? starts[k + 1] : line.Length;
                letters[k] = line[starts[k]..end];
                // Measuring the line up to the letter keeps the font's kerning between letters.
                offsets[k] = (k == 0 ? 0 : measurer.Measure(line[..starts[k]], fittedSize, bold).X) + k * letterSpacing;
            }
            lineLetters.Add(letters);
            letterOffsets.Add(offsets);
        }
    }

    /// <summary>Breaks the text into lines at <paramref name="size"/>; true when they fit the rectangle.</summary>
    private bool Layout(ITextMeasurer measurer, float size, Vector2 rect)
    {
        lines.Clear();
        lineWidths.Clear();
        var maxWidth = rect.X + FitSlack;
        var fitsWidth = true;
        var height = measurer.Measure("", size, bold).Y;
        var start = 0;
        while (true)
        {
            var end = text.IndexOf('\n', start);
            var hard = end < 0 ? text[start..] : text[start..end];
            if (hard.EndsWith('\r')) hard = hard[..^1];
            if (wrap) fitsWidth &= WrapLine(measurer, hard, size, maxWidth, ref height);
            else fitsWidth &= AddLine(measurer, hard, size, maxWidth, ref height);
            if (end < 0) break;
            start = end + 1;
        }
        lineHeight = height;
        return fitsWidth && lines.Count * height <= rect.Y + FitSlack;
    }

    private bool WrapLine(ITextMeasurer measurer, string line, float size, float maxWidth, ref float height)
    {
        var fitsWidth = true;
        string? current = null;
        var currentWidth = 0f;
        foreach (var word in line.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (current == null)
            {
                current = word;
                var m = Measure(measurer, word, size);
                currentWidth = m.X;
                height = MathF.Max(height, m.Y);
                continue;
            }
            var candidate = current + " " + word;
            var c = Measure(measurer, candidate, size);
            if (c.X > maxWidth)
            {
                fitsWidth &= currentWidth <= maxWidth;
                lines.Add(current);
                lineWidths.Add(currentWidth);
                current = word;
                var m = Measure(measurer, word, size);
                currentWidth = m.X;
                height = MathF.Max(height, m.Y);
            }
            else
            {
                current = candidate;
                currentWidth = c.X;
                height = MathF.Max(height, c.Y);
            }
        }
        fitsWidth &= currentWidth <= maxWidth;
        lines.Add(current ?? "");
        lineWidths.Add(currentWidth);
        return fitsWidth;
    }

    private bool AddLine(ITextMeasurer measurer, string line, float size, float maxWidth, ref float height)
    {
        var m = Measure(measurer, line, size);
        height = MathF.Max(height, m.Y);
        lines.Add(line);
        lineWidths.Add(m.X);
        return m.X <= maxWidth;
    }

    /// <summary>The input field whose caret follows this label's text, if any.</summary>
    internal InputField? CaretOwner { get; set; }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        dirty = true;
    }
}
