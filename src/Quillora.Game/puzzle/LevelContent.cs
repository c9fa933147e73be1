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

    public static ParsedContent Parse(string text, string languageCode) => ParseLines(SplitLines(text), languageCode);

    public static ParsedContent ParseLines(IReadOnlyList<string> lines, string languageCode)
    {
        var textInfo = CultureFor(languageCode).TextInfo;
        var levels = new List<ContentLevel>();
        var skipped = new List<SkippedLine>();
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            var number = i + 1;
            if (line == "---")
            {
                skipped.Add(new SkippedLine(number, line, SkipReason.Separator));
                continue;
            }
            if (line.Length <= 4)
            {
                skipped.Add(new SkippedLine(number, line, SkipReason.TooShort));
                continue;
            }
            var pieces = line.Split(':');
            if (pieces.Length < 2)
            {
                skipped.Add(new SkippedLine(number, line, SkipReason.NoColon));
                continue;
            }
            levels.Add(new ContentLevel(number, textInfo.ToUpper(pieces[0].Trim()), pieces[1]));
        }
        return new ParsedContent(levels, skipped, lines.Count);
    }
}
