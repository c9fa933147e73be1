using Quillora.ContentCheck.Language;
using Quillora.Game.Puzzle;

namespace Quillora.ContentCheck;

/// <summary>
/// The rules that look at a list as a whole: clues that give away nearby answers, clues that are
/// nearly the same, answers that are forms of nearby answers, answers whose tiles spell an
/// offensive word, and difficulty that falls back in the new part of the list.
/// </summary>
public static class CurationRules
{
    /// <summary>Levels within this distance of each other must not give each other away.</summary>
    public const int Neighbourhood = 50;

    /// <summary>Levels are measured in blocks of this many.</summary>
    public const int BlockSize = 50;

    /// <summary>The first level (counted from 1) from which difficulty must not fall from block to block.</summary>
    public const int RisingFrom = 441;

    /// <summary>Checks a list whose first <paramref name="kept"/> levels players already have.</summary>
    public static void Check(LanguageReport report, ParsedContent content, int kept)
    {
        var forms = FormRules.For(report.Language);
        var levels = content.Levels;
        var answers = levels.Select(l => forms.Fold(l.Word)).ToList();

        CheckCluesNamingAnswers(report, forms, levels, answers);
        CheckNearSameClues(report, forms, levels);
        CheckRelatedAnswers(report, forms, levels, answers, kept);
        // A kept word stays; its tiles are only reported (ginger, Regen: everyday words that happen to match).
        for (var i = 0; i < levels.Count; i++)
            if (TileWords.SpellsOffensiveWord(report.Language, answers[i]))
                report.Add(levels[i].LineNumber, Rule.OffensiveTiles, $"the tiles of '{levels[i].Word}' spell an offensive word", isBreak: i >= kept);
        MeasureDifficulty(report, levels);
    }

    private static void CheckCluesNamingAnswers(LanguageReport report, WordForms forms, IReadOnlyList<ContentLevel> levels, List<string> answers)
    {
        for (var i = 0; i < levels.Count; i++)
        {
            var clueWords = forms.Words(levels[i].Definition).ToHashSet(StringComparer.Ordinal);
            for (var j = Math.Max(0, i - Neighbourhood); j <= Math.Min(levels.Count - 1, i + Neighbourhood); j++)
            {
                if (j == i || !forms.Inflections(answers[j]).Overlaps(clueWords)) continue;
                report.Add(levels[i].LineNumber, Rule.ClueNamesAnswer,
                    $"the clue of '{levels[i].Word}' names '{levels[j].Word}' of line {levels[j].LineNumber}", isBreak: true);
            }
        }
    }

    /// <summary>
    /// Two clues are nearly the same when their content words are the same set: case, stop words and
    /// simple inflections set aside, and word order ignored: "A pet that barks" and "Barking pets"
    /// are nearly the same, "Pet that barks at night" is not.
    /// </summary>
    public static string ClueKey(WordForms forms, IReadOnlySet<string> stopWords, string clue) =>
        string.Join(' ', forms.Words(clue).Where(w => !stopWords.Contains(w)).Select(forms.NormalForm).Distinct().Order(StringComparer.Ordinal));

    private static void CheckNearSameClues(LanguageReport report, WordForms forms, IReadOnlyList<ContentLevel> levels)
    {
        var stopWords = StopWords.For(report.Language);
        var firstWithKey = new Dictionary<string, ContentLevel>(StringComparer.Ordinal);
        foreach (var level in levels)
        {
            var key = ClueKey(forms, stopWords, level.Definition);
            if (key.Length == 0) continue;
            if (firstWithKey.TryGetValue(key, out var earlier))
                report.Add(level.LineNumber, Rule.NearSameClues,
                    $"the clue of '{level.Word}' is nearly the clue of '{earlier.Word}' of line {earlier.LineNumber}", isBreak: true);
            else firstWithKey[key] = level;
        }
    }

    /// <summary>Two kept answers cannot be parted (neither may move), so a pair of them is only reported.</summary>
    private static void CheckRelatedAnswers(LanguageReport report, WordForms forms, IReadOnlyList<ContentLevel> levels, List<string> answers, int kept)
    {
        for (var i = 0; i < levels.Count; i++)
            for (var j = Math.Max(0, i - Neighbourhood); j < i; j++)
                if (answers[i] != answers[j] && forms.Related(answers[i], answers[j]))
                    report.Add(levels[i].LineNumber, Rule.RelatedAnswers,
                        $"'{levels[i].Word}' is a form of '{levels[j].Word}' of line {levels[j].LineNumber}", isBreak: i >= kept);
    }

    /// <summary>
    /// Blocks are counted in levels from 1: 1-50, 51-100, ..., 401-440 (the last block before
    /// level 441 holds 40), then 441-490, 491-540, ...; the last block holds what is left. From
    /// 441 on each block's average difficulty must be at least the block's before it.
    /// </summary>
    public static IEnumerable<(int First, int Last)> Blocks(int levelCount)
    {
        var first = 1;
        while (first <= levelCount)
        {
            var last = first < RisingFrom ? Math.Min(first + BlockSize - 1, RisingFrom - 1) : first + BlockSize - 1;
            yield return (first, Math.Min(last, levelCount));
            first = last + 1;
        }
    }

    private static void MeasureDifficulty(LanguageReport report, IReadOnlyList<ContentLevel> levels)
    {
        var model = DifficultyModel.Build(report.Language, levels);
        var difficulty = levels.Select((l, i) => model.Of(l.Word, i)).ToList();
        DifficultyBlock? previous = null;
        foreach (var (first, last) in Blocks(levels.Count))
        {
            var block = new DifficultyBlock(first, last, difficulty.Skip(first - 1).Take(last - first + 1).Average());
            report.DifficultyBlocks.Add(block);
            if (first > RisingFrom && previous != null && block.Average < previous.Average)
                report.Add(levels[first - 1].LineNumber, Rule.DifficultyFalls,
                    $"levels {first}-{last} average {block.Average:0.00}, below {previous.Average:0.00} of levels {previous.First}-{previous.Last}", isBreak: true);
            previous = block;
        }
    }
}

/// <summary>The average difficulty of the levels <see cref="First"/> to <see cref="Last"/>, counted from 1.</summary>
public sealed record DifficultyBlock(int First, int Last, double Average);
