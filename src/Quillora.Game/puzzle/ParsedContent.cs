namespace Quillora.Game.Puzzle;

/// <summary>
/// A line that is not a level; <see cref="LineNumber"/> counts from 1. The line stays a slice of the
/// text it was read from until <see cref="Text"/> is asked for.
/// </summary>
public readonly struct SkippedLine(int lineNumber, ReadOnlyMemory<char> line, SkipReason reason) : IEquatable<SkippedLine>
{
    public int LineNumber { get; } = lineNumber;
    public SkipReason Reason { get; } = reason;

    /// <summary>The line's characters, in the text they were read from.</summary>
    public ReadOnlyMemory<char> Line { get; } = line;

    /// <summary>The line as a string, cut from the text on every read.</summary>
    public string Text => Line.ToString();

    public bool Equals(SkippedLine other) =>
        LineNumber == other.LineNumber && Reason == other.Reason && Line.Span.SequenceEqual(other.Line.Span);

    public override bool Equals(object? obj) => obj is SkippedLine other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(LineNumber, Reason, string.GetHashCode(Line.Span));

    public override string ToString() => $"SkippedLine {{ LineNumber = {LineNumber}, Text = {Text}, Reason = {Reason} }}";

    public static bool operator ==(SkippedLine left, SkippedLine right) => left.Equals(right);

    public static bool operator !=(SkippedLine left, SkippedLine right) => !left.Equals(right);
}

/// <summary>
/// One accepted line: the word (trimmed, upper-cased) and its definition as written. Only the word
/// is made a string when the file is read; the definition stays a slice of the text until a level
/// is played, so reading a file costs one string per level.
/// </summary>
public readonly struct ContentLevel(int lineNumber, string word, ReadOnlyMemory<char> definitionText) : IEquatable<ContentLevel>
{
    public int LineNumber { get; } = lineNumber;
    public string Word { get; } = word;

    /// <summary>The definition's characters, in the text they were read from.</summary>
    public ReadOnlyMemory<char> DefinitionText { get; } = definitionText;

    /// <summary>The definition as a string, cut from the text on every read.</summary>
    public string Definition => DefinitionText.ToString();

    public bool Equals(ContentLevel other) =>
        LineNumber == other.LineNumber && string.Equals(Word, other.Word, StringComparison.Ordinal)
        && DefinitionText.Span.SequenceEqual(other.DefinitionText.Span);

    public override bool Equals(object? obj) => obj is ContentLevel other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(LineNumber, Word, string.GetHashCode(DefinitionText.Span));

    public override string ToString() => $"ContentLevel {{ LineNumber = {LineNumber}, Word = {Word}, Definition = {Definition} }}";

    public static bool operator ==(ContentLevel left, ContentLevel right) => left.Equals(right);

    public static bool operator !=(ContentLevel left, ContentLevel right) => !left.Equals(right);
}

/// <summary>A content file read: its levels in file order and the lines that were skipped.</summary>
public sealed class ParsedContent
{
    internal ParsedContent(LevelList levels, List<SkippedLine> skipped, int lineCount)
    {
        Levels = levels;
        Skipped = skipped;
        LineCount = lineCount;
    }

    public IReadOnlyList<ContentLevel> Levels { get; }
    public IReadOnlyList<SkippedLine> Skipped { get; }
    public int LineCount { get; }
}

/// <summary>
/// The levels of a file as it is read: for each, only its word, its line number and where its
/// definition starts are kept (16 bytes and the word), so a file of many levels costs little more
/// than its text. A level's definition is found again, up to the next colon or line end, when the
/// level is read.
/// </summary>
internal sealed class LevelList : IReadOnlyList<ContentLevel>
{
    private readonly string? text;
    private readonly IReadOnlyList<string>? lines;
    private readonly List<Entry> entries;

    /// <summary>Levels of one text; definitions start at offsets into it.</summary>
    public LevelList(string text, int capacity)
    {
        this.text = text;
        entries = new List<Entry>(capacity);
    }

    /// <summary>Levels of lines already split; definitions start at offsets into their own line.</summary>
    public LevelList(IReadOnlyList<string> lines)
    {
        this.lines = lines;
        entries = new List<Entry>(lines.Count);
    }

    public int Count => entries.Count;

    public ContentLevel this[int index]
    {
        get
        {
            var entry = entries[index];
            var source = text ?? lines![entry.LineNumber - 1];
            var definition = source.AsSpan(entry.DefinitionStart);
            var end = definition.IndexOfAny(':', '\n');
            return new ContentLevel(entry.LineNumber, entry.Word,
                source.AsMemory(entry.DefinitionStart, end < 0 ? definition.Length : end));
        }
    }

    public void Add(int lineNumber, string word, int definitionStart) => entries.Add(new Entry(word, lineNumber, definitionStart));

    public IEnumerator<ContentLevel> GetEnumerator()
    {
        for (var i = 0; i < entries.Count; i++) yield return this[i];
    }

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();

    private readonly record struct Entry(string Word, int LineNumber, int DefinitionStart);
}
