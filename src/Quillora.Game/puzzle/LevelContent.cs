using Quillora.Game.Localisation;

namespace Quillora.Game.Puzzle;

/// <summary>Why a line of a content file is not a level.</summary>
public enum SkipReason
{
    /// <summary>The line is exactly "---".</summary>
    Separator,
    /// <summary>4 characters or fewer (empty lines included).</summary>
    TooShort,
    /// <summary>Long enough to be a level but without a colon.</summary>
    NoColon,
    /// <summary>Nothing but blanks before the colon: a level without letters could never be finished.</summary>
    EmptyWord,
    /// <summary>More letters than the board has cells for.</summary>
    WordTooLong,
    /// <summary>A definition longer than the level screen can show.</summary>
    DefinitionTooLong,
}

public static class SkipReasons
{
    /// <summary>True for a reason that only a line meant as a level has: a fault of the file, worth a warning.</summary>
    public static bool IsFault(this SkipReason reason) => reason is not (SkipReason.Separator or SkipReason.TooShort);

    /// <summary>True for a line meant as a level that cannot be played, a short one with a colon included.</summary>
    public static bool IsFault(this SkippedLine line) =>
        line.Reason.IsFault() || (line.Reason == SkipReason.TooShort && line.Text.Contains(':'));

    /// <summary>What is wrong with the line, for the warning that names it.</summary>
    public static string Describe(this SkipReason reason) => reason switch
    {
        SkipReason.Separator => "separator line",
        SkipReason.TooShort => "a line of 4 characters or fewer is not a level",
        SkipReason.NoColon => "level line has no colon",
        SkipReason.EmptyWord => "the word before the colon is empty",
        SkipReason.WordTooLong => $"the word has more than {LevelContent.MaxWordLength} letters",
        SkipReason.DefinitionTooLong => $"the definition has more than {LevelContent.MaxDefinitionLength} characters",
        _ => reason.ToString(),
    };
}

/// <summary>A line that is not a level; <see cref="LineNumber"/> counts from 1.</summary>
public readonly record struct SkippedLine(int LineNumber, string Text, SkipReason Reason);

/// <summary>One accepted line: the word (trimmed, upper-cased) and its definition as written.</summary>
public readonly record struct ContentLevel(int LineNumber, string Word, string Definition);

/// <summary>A content file read: its levels in file order and the lines that were skipped.</summary>
public sealed class ParsedContent(IReadOnlyList<ContentLevel> levels, IReadOnlyList<SkippedLine> skipped, int lineCount)
{
    public IReadOnlyList<ContentLevel> Levels { get; } = levels;
    public IReadOnlyList<SkippedLine> Skipped { get; } = skipped;
    public int LineCount { get; } = lineCount;
}

/// <summary>
/// Reads level content files: one level per line, "word:definition". Lines are split at line feeds
/// only (a carriage return stays in its line); "---" and lines of 4 or fewer UTF-16 units are skipped;
/// other lines are cut at every colon, the first piece trimmed and upper-cased is the word, the second
/// piece unchanged is the definition, later pieces are dropped. A line the level screen could not
/// play (no colon, an empty word, a word longer than the board, an overlong definition) is skipped.
/// </summary>
public static class LevelContent
{
    public const string PathPrefix = "Contents/Words-";

    /// <summary>The board has 24 cells and one always stays blank.</summary>
    public const int MaxWordLength = GameController.CellCount - 1;

    /// <summary>What the definition panel shows of ordinary words, wrapped, before its text would have to shrink past its smallest size.</summary>
    public const int MaxDefinitionLength = 300;

    /// <summary>Resource path of the content file of a language code.</summary>
    public static string PathFor(string languageCode) => PathPrefix + languageCode;

    public static string[] SplitLines(string text) => text.Split('\n');

    /// <summary>Parses a whole file; walks the text line by line without splitting it into line strings first.</summary>
    public static ParsedContent Parse(string text, string languageCode)
    {
        var reader = new LineReader(languageCode, text.AsSpan().Count('\n') + 1);
        Span<char> buffer = stackalloc char[256];
        var start = 0;
        while (true)
        {
            var end = text.IndexOf('\n', start);
            var line = end < 0 ? text.AsSpan(start) : text.AsSpan(start, end - start);
            reader.Read(line, null, buffer);
            if (end < 0) break;
            start = end + 1;
        }
        return reader.Result();
    }

    public static ParsedContent ParseLines(IReadOnlyList<string> lines, string languageCode)
    {
        var reader = new LineReader(languageCode, lines.Count);
        Span<char> buffer = stackalloc char[256];
        for (var i = 0; i < lines.Count; i++) reader.Read(lines[i], lines[i], buffer);
        return reader.Result();
    }

    /// <summary>Sorts lines into levels and skipped lines, numbering them from 1.</summary>
    private sealed class LineReader(string language, int expectedLines)
    {
        private readonly List<ContentLevel> levels = new(expectedLines);
        private readonly List<SkippedLine> skipped = [];
        private int number;

        /// <summary>Reads one line; <paramref name="lineText"/> is the line as a string when the caller has one.</summary>
        public void Read(ReadOnlySpan<char> line, string? lineText, Span<char> buffer)
        {
            number++;
            if (line.SequenceEqual("---"))
            {
                skipped.Add(new SkippedLine(number, lineText ?? "---", SkipReason.Separator));
                return;
            }
            if (line.Length <= 4)
            {
                skipped.Add(new SkippedLine(number, lineText ?? line.ToString(), SkipReason.TooShort));
                return;
            }
            // Only the first two pieces are kept, so they are cut out directly instead of splitting the
            // whole line; this keeps the parse close to the cost of reading the file.
            var colon = line.IndexOf(':');
            if (colon < 0)
            {
                skipped.Add(new SkippedLine(number, lineText ?? line.ToString(), SkipReason.NoColon));
                return;
            }
            var word = line[..colon].Trim();
            var rest = line[(colon + 1)..];
            var next = rest.IndexOf(':');
            var definition = next < 0 ? rest : rest[..next];
            var fault = word.Length == 0 ? SkipReason.EmptyWord
                : word.Length > MaxWordLength ? SkipReason.WordTooLong
                : definition.TrimEnd('\r').Length > MaxDefinitionLength ? SkipReason.DefinitionTooLong
                : (SkipReason?)null;
            if (fault is { } reason)
            {
                skipped.Add(new SkippedLine(number, lineText ?? line.ToString(), reason));
                return;
            }
            var upper = buffer[..word.Length];
            LanguageCasing.ToUpper(word, upper, language);
            levels.Add(new ContentLevel(number, new string(upper), definition.ToString()));
        }

        public ParsedContent Result() => new(levels, skipped, number);
    }
}
