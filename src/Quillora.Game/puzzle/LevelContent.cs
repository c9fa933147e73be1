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
        line.Reason.IsFault() || (line.Reason == SkipReason.TooShort && line.Line.Span.Contains(':'));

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
        var reader = new LineReader(languageCode, new LevelList(text, text.AsSpan().Count('\n') + 1));
        var end = reader.Read(text, 0);
        while (end < text.Length) end = reader.Read(text, end + 1);
        return reader.Result();
    }

    /// <summary>
    /// Parses lines already split at line feeds, as <see cref="SplitLines"/> gives them. The result
    /// reads its definitions from <paramref name="lines"/>, which must not change afterwards.
    /// </summary>
    public static ParsedContent ParseLines(IReadOnlyList<string> lines, string languageCode)
    {
        var reader = new LineReader(languageCode, new LevelList(lines));
        for (var i = 0; i < lines.Count; i++) reader.Read(lines[i], 0);
        return reader.Result();
    }

    /// <summary>Sorts lines into levels and skipped lines, numbering them from 1.</summary>
    private sealed class LineReader(string language, LevelList levels)
    {
        private readonly LanguageCasing.Casing casing = LanguageCasing.For(language);
        private readonly List<SkippedLine> skipped = [];
        private int number;

        /// <summary>
        /// Reads the line that starts at <paramref name="start"/> in <paramref name="source"/> and returns
        /// where it ends: at its line feed or at the end of the source.
        /// </summary>
        public int Read(string source, int start)
        {
            number++;
            // Only the first two pieces are kept, so the line is searched once for the colons before and
            // after the definition and its end, instead of being split at every colon.
            var rest = source.AsSpan(start);
            var colon = rest.IndexOfAny(':', '\n');
            if (colon < 0 || rest[colon] == '\n')
            {
                var length = colon < 0 ? rest.Length : colon;
                var reason = length > 4 ? SkipReason.NoColon
                    : rest[..length].SequenceEqual("---") ? SkipReason.Separator : SkipReason.TooShort;
                skipped.Add(new SkippedLine(number, source.AsMemory(start, length), reason));
                return start + length;
            }
            var afterColon = rest[(colon + 1)..];
            var stop = afterColon.IndexOfAny(':', '\n');
            var definitionLength = stop < 0 ? afterColon.Length : stop;
            var lineLength = stop < 0 ? rest.Length
                : afterColon[stop] == '\n' ? colon + 1 + stop
                : LineLength(rest, colon + 2 + stop);
            var line = rest[..lineLength];

            var wordStart = 0;
            var wordEnd = colon;
            while (wordStart < wordEnd && char.IsWhiteSpace(line[wordStart])) wordStart++;
            while (wordEnd > wordStart && char.IsWhiteSpace(line[wordEnd - 1])) wordEnd--;
            var wordLength = wordEnd - wordStart;
            var fault = lineLength <= 4 ? SkipReason.TooShort
                : wordLength == 0 ? SkipReason.EmptyWord
                : wordLength > MaxWordLength ? SkipReason.WordTooLong
                : definitionLength > MaxDefinitionLength && afterColon[..definitionLength].TrimEnd('\r').Length > MaxDefinitionLength
                    ? SkipReason.DefinitionTooLong
                : (SkipReason?)null;
            if (fault is { } skip)
            {
                skipped.Add(new SkippedLine(number, source.AsMemory(start, lineLength), skip));
                return start + lineLength;
            }
            var word = string.Create(wordLength, (source, start: start + wordStart, casing),
                static (target, w) => w.casing.ToUpper(w.source.AsSpan(w.start, target.Length), target));
            levels.Add(number, word, start + colon + 1);
            return start + lineLength;
        }

        /// <summary>The length of the line in <paramref name="rest"/> that goes on at least to <paramref name="from"/>.</summary>
        private static int LineLength(ReadOnlySpan<char> rest, int from)
        {
            var feed = rest[from..].IndexOf('\n');
            return feed < 0 ? rest.Length : from + feed;
        }

        public ParsedContent Result() => new(levels, skipped, number);
    }
}
