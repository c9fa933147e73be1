using Quillora.Game.Localisation;
using Quillora.Game.Puzzle;
using Quillora.Platform.Logging;
using Quillora.Platform.Resources;

namespace Quillora.ContentCheck;

/// <summary>Limits of the content rules.</summary>
public sealed record ContentRules
{
    /// <summary>
    /// The publishing rules: a minimum of levels, no skipped lines, short definitions that do not
    /// give the word away, no carriage returns, the language's own letters, an easy start.
    /// </summary>
    public bool Publishing { get; init; }

    public int MinLevels { get; init; } = 400;
    public int MaxDefinitionLength { get; init; } = 90;

    /// <summary>How many of the first levels must be short words, and how short.</summary>
    public int EasyStartLevels { get; init; } = 30;
    public int EasyStartMaxLength { get; init; } = 5;

    /// <summary>
    /// The rules on the list as a whole: no clue naming a nearby answer, no two nearly equal clues,
    /// no answer that is a form of a nearby one, no offensive tiles, rising difficulty.
    /// </summary>
    public bool Curation { get; init; }

    /// <summary>
    /// How many levels of each list players already have: they keep their words in place, so a pair
    /// of them that cannot be mended by rewording a clue is reported, not refused.
    /// </summary>
    public IReadOnlyDictionary<string, int> KeptLevels { get; init; } = new Dictionary<string, int>();

    /// <summary>The levels of each shipped list before it grew to a thousand.</summary>
    public static IReadOnlyDictionary<string, int> ShippedLevels { get; } = new Dictionary<string, int>
    {
        ["de"] = 447, ["en"] = 442, ["es"] = 452, ["fr"] = 441, ["it"] = 435, ["ru"] = 462, ["tr"] = 435,
    };

    public static ContentRules Basic { get; } = new();
    public static ContentRules Full { get; } = new() { Publishing = true };

    /// <summary>What a list must meet to ship: every publishing rule, a thousand levels, and the curation rules.</summary>
    public static ContentRules Release { get; } = new() { Publishing = true, MinLevels = 1000, Curation = true, KeptLevels = ShippedLevels };
}

/// <summary>Reads every language's content file exactly as the game does and checks it against the rules.</summary>
public static class ContentChecker
{
    public static ContentReport Check(string assetsRoot, ContentRules rules, IEnumerable<string>? languages = null)
    {
        var store = new ResourceStore(assetsRoot);
        var reports = (languages ?? LanguageManager.LanguageCodes).Select(code => CheckLanguage(store, code, rules)).ToList();
        return new ContentReport(reports);
    }

    private static LanguageReport CheckLanguage(ResourceStore store, string language, ContentRules rules)
    {
        var report = new LanguageReport(language);
        var path = LevelContent.PathFor(language);
        TextAsset? asset;
        using (var capture = Log.Capture())
        {
            asset = store.LoadText(path);
            if (asset == null)
            {
                var why = capture.Entries.Count > 0 ? capture.Entries[^1].Message : "not found";
                report.Add(null, Rule.MissingFile, $"{path}: {why}", isBreak: true);
                return report;
            }
        }
        report.FileFound = true;

        var lines = LevelContent.SplitLines(asset.Text);
        var content = LevelContent.ParseLines(lines, language);
        report.Levels = content.Levels.Count;

        CheckSkipped(report, content, lines.Length, rules);
        CheckWords(report, content, lines, language);
        if (!rules.Publishing) return report;

        if (content.Levels.Count < rules.MinLevels)
            report.Add(null, Rule.TooFewLevels, $"{content.Levels.Count} levels, at least {rules.MinLevels} needed", isBreak: true);
        for (var i = 0; i < lines.Length; i++)
            if (lines[i].Contains('\r'))
                report.Add(i + 1, Rule.CarriageReturn, "line ends with a carriage return", isBreak: true);
        CheckDefinitions(report, content, language, rules);
        CheckAlphabet(report, content);
        foreach (var level in content.Levels.Take(rules.EasyStartLevels))
            if (level.Word.Length > rules.EasyStartMaxLength)
                report.Add(level.LineNumber, Rule.CurveStartsTooLong,
                    $"'{level.Word}' has {level.Word.Length} letters; the first {rules.EasyStartLevels} levels have at most {rules.EasyStartMaxLength}", isBreak: true);
        if (rules.Curation) CurationRules.Check(report, content, rules.KeptLevels.GetValueOrDefault(language));
        return report;
    }

    private static void CheckSkipped(LanguageReport report, ParsedContent content, int lineCount, ContentRules rules)
    {
        foreach (var s in content.Skipped)
        {
            // The empty piece after the file's last line feed is the end of the file, not a line.
            if (s.LineNumber == lineCount && s.Text.Length == 0) continue;
            var reason = s.Reason.ToString();
            report.SkippedByReason[reason] = report.SkippedByReason.GetValueOrDefault(reason) + 1;
            // A line meant as a level that the game skips (and warns of) is always a fault.
            var isBreak = rules.Publishing || s.IsFault();
            report.Add(s.LineNumber, RuleFor(s.Reason), $"skipped ({s.Reason.Describe()}): '{Printable(Shortened(s.Text))}'", isBreak);
        }
    }

    /// <summary>The rule a skipped line breaks: the game skips these lines for the same reasons, with a warning.</summary>
    private static Rule RuleFor(SkipReason reason) => reason switch
    {
        SkipReason.NoColon => Rule.LineWithoutColon,
        SkipReason.EmptyWord => Rule.EmptyWord,
        SkipReason.WordTooLong => Rule.WordTooLong,
        SkipReason.DefinitionTooLong => Rule.DefinitionTooLong,
        _ => Rule.SkippedLine,
    };

    private static void CheckWords(LanguageReport report, ParsedContent content, string[] lines, string language)
    {
        var firstLine = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var level in content.Levels)
        {
            var word = level.Word;
            if (report.ShortestWord == null || word.Length < report.ShortestWord.Length) report.ShortestWord = word;
            if (report.LongestWord == null || word.Length > report.LongestWord.Length) report.LongestWord = word;
            if (firstLine.TryGetValue(word, out var earlier))
                report.Add(level.LineNumber, Rule.Duplicate, $"'{word}' is also at line {earlier}", isBreak: true);
            else firstLine[word] = level.LineNumber;

            var written = lines[level.LineNumber - 1].Split(':')[0].Trim();
            var invariant = written.ToUpperInvariant();
            if (!string.Equals(invariant, word, StringComparison.Ordinal))
                report.Add(level.LineNumber, Rule.CultureCasing, $"'{written}' is '{word}' in its language, '{invariant}' without it", isBreak: false);
        }

        for (var start = 0; start < content.Levels.Count; start += 100)
        {
            var block = content.Levels.Skip(start).Take(100).ToList();
            report.AverageLengthPerHundred.Add(block.Average(l => l.Word.Length));
        }
    }

    private static void CheckDefinitions(LanguageReport report, ParsedContent content, string language, ContentRules rules)
    {
        foreach (var level in content.Levels)
        {
            var definition = level.Definition;
            if (definition.TrimEnd('\r').Length > rules.MaxDefinitionLength)
                report.Add(level.LineNumber, Rule.DefinitionTooLong, $"definition has {definition.Length} characters, at most {rules.MaxDefinitionLength}", isBreak: true);
            if (ContainsWordStart(definition, level.Word, language))
                report.Add(level.LineNumber, Rule.DefinitionContainsWord, $"the definition of '{level.Word}' contains it: '{Printable(definition)}'", isBreak: true);
        }
    }

    /// <summary>
    /// True when <paramref name="word"/> (in capitals) starts a word of <paramref name="text"/>, in any
    /// case (so plurals and other endings count); letters compare by the language's casing.
    /// </summary>
    public static bool ContainsWordStart(string text, string word, string language)
    {
        var upper = LanguageCasing.ToUpper(text, language);
        var from = 0;
        while (from < upper.Length)
        {
            var at = upper.IndexOf(word, from, StringComparison.Ordinal);
            if (at < 0) return false;
            if (at == 0 || !char.IsLetter(text[at - 1])) return true;
            from = at + 1;
        }
        return false;
    }

    private static void CheckAlphabet(LanguageReport report, ParsedContent content)
    {
        var letters = Alphabets.For(report.Language);
        if (letters == null) return;
        foreach (var level in content.Levels)
        {
            var outside = level.Word.Where(c => !letters.Contains(c)).Distinct().ToArray();
            if (outside.Length > 0)
                report.Add(level.LineNumber, Rule.LetterOutsideAlphabet,
                    $"'{level.Word}' has {string.Join(", ", outside.Select(c => $"'{Printable(c.ToString())}'"))}", isBreak: true);
        }
    }

    /// <summary>At most 80 characters of a line, so a huge line does not flood the report.</summary>
    private static string Shortened(string text) => text.Length <= 80 ? text : text[..80] + $"... ({text.Length} characters)";

    private static string Printable(string text) => text.Replace("\r", "\\r", StringComparison.Ordinal).Replace("\t", "\\t", StringComparison.Ordinal);
}
