using System.Collections.Concurrent;
using System.Globalization;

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
/// piece unchanged is the definition, later pieces are dropped.
/// </summary>
public static class LevelContent
{
    public const string PathPrefix = "Contents/Words-";

    /// <summary>Resource path of the content file of a language code.</summary>
    public static string PathFor(string languageCode) => PathPrefix + languageCode;

    /// <summary>
    /// The culture whose casing rules upper-case the words of a language (Turkish "i" becomes "İ"),
    /// whatever the machine's own culture; the invariant culture for an unknown code.
    /// </summary>
    public static CultureInfo CultureFor(string languageCode) => languageCode switch
    {
        "en" or "tr" or "it" or "de" or "fr" or "ru" or "es" => CultureInfo.GetCultureInfo(languageCode),
        _ => CultureInfo.InvariantCulture,
    };

    public static string[] SplitLines(string text) => text.Split('\n');

    /// <summary>Parses a whole file; walks the text line by line without splitting it into line strings first.</summary>
    public static ParsedContent Parse(string text, string languageCode)
    {
        var reader = new LineReader(CultureFor(languageCode), text.AsSpan().Count('\n') + 1);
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
        var reader = new LineReader(CultureFor(languageCode), lines.Count);
        Span<char> buffer = stackalloc char[256];
        for (var i = 0; i < lines.Count; i++) reader.Read(lines[i], lines[i], buffer);
        return reader.Result();
    }

    /// <summary>
    /// Upper-case mappings of the Latin, Greek and Cyrillic blocks by one culture's rules, made once
    /// per culture: casing is one character for one there, so a lookup gives what the culture's
    /// casing gives, without a call into the globalisation library per word.
    /// </summary>
    private static class UpperTables
    {
        private const int Size = 0x0530;
        private static readonly ConcurrentDictionary<string, char[]> Tables = new();

        public static char[] For(CultureInfo culture) => Tables.GetOrAdd(culture.Name, _ => Build(culture.TextInfo));

        private static char[] Build(TextInfo casing)
        {
            var table = new char[Size];
            for (var c = 0; c < Size; c++) table[c] = casing.ToUpper((char)c);
            return table;
        }
    }

    /// <summary>Sorts lines into levels and skipped lines, numbering them from 1.</summary>
    private sealed class LineReader(CultureInfo culture, int expectedLines)
    {
        private readonly char[] upperTable = UpperTables.For(culture);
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
            var rest = line[(colon + 1)..];
            var next = rest.IndexOf(':');
            var definition = (next < 0 ? rest : rest[..next]).ToString();
            levels.Add(new ContentLevel(number, UpperWord(line[..colon].Trim(), buffer), definition));
        }

        public ParsedContent Result() => new(levels, skipped, number);

        /// <summary>The word upper-cased by the language's rules; casing keeps the length, one UTF-16 unit for one.</summary>
        private string UpperWord(ReadOnlySpan<char> word, Span<char> buffer)
        {
            var target = word.Length <= buffer.Length ? buffer[..word.Length] : new char[word.Length];
            for (var i = 0; i < word.Length; i++)
            {
                var c = word[i];
                if (c >= upperTable.Length)
                {
                    // Beyond the table (other scripts, surrogate pairs): the culture's casing for the whole word.
                    word.ToUpper(target, culture);
                    return new string(target);
                }
                target[i] = upperTable[c];
            }
            return new string(target);
        }
    }
}
