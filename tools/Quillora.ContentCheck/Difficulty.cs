using Quillora.ContentCheck.Language;
using Quillora.Game.Puzzle;

namespace Quillora.ContentCheck;

/// <summary>
/// How hard a level's word is to find, in units of about one letter. It starts from the word's
/// length and adds what makes a word harder to see among shuffled tiles or to think of:
/// <list type="bullet">
/// <item>rare letters: each letter adds its surprisal above the language's average, relative to
/// that average (an English Z counts about one and a half letters more, an E a quarter less);</item>
/// <item>an unusual shape: the same for each letter-to-letter step, from a model of letter pairs,
/// so loanwords and rare spellings (rhythm, tsunami) weigh more than words shaped like the rest;</item>
/// <item>repeated letters: a quarter of a letter for each letter beyond the distinct ones;</item>
/// <item>how common the word is: a word that other clues of the list use (in any simple form) is
/// one the writers reached for in plain definitions, so it counts half a letter less for each
/// clue that uses it, at most one and a half.</item>
/// </list>
/// Letter and pair frequencies come from the list itself, words and clues together, so each
/// language is measured against its own text. The measure depends on the whole list but not on
/// its order, so sorting by it is stable.
/// </summary>
public sealed class DifficultyModel
{
    private const double LetterWeight = 0.75;
    private const double ShapeWeight = 0.5;
    private const double RepeatWeight = 0.25;
    private const double CommonPerClue = 0.5;
    private const double CommonAtMost = 1.5;
    private const char Edge = '\0';

    private readonly WordForms forms;
    private readonly Dictionary<char, double> letterBits;
    private readonly double averageLetterBits;
    private readonly Dictionary<(char, char), int> pairCounts;
    private readonly Dictionary<char, int> pairStarts;
    private readonly int alphabetSize;
    private readonly double averageStepBits;
    private readonly Dictionary<string, HashSet<int>> cluesUsing;

    private DifficultyModel(WordForms forms, IReadOnlyList<ContentLevel> levels)
    {
        this.forms = forms;
        var words = levels.Select(l => forms.Fold(l.Word)).ToList();
        var clueWords = levels.Select(l => forms.Words(l.Definition).ToList()).ToList();
        var text = words.Concat(clueWords.SelectMany(w => w)).Where(w => w.Length > 0).ToList();

        var letterCounts = new Dictionary<char, int>();
        pairCounts = [];
        pairStarts = [];
        foreach (var w in text)
        {
            foreach (var c in w) letterCounts[c] = letterCounts.GetValueOrDefault(c) + 1;
            var previous = Edge;
            foreach (var c in w.Append(Edge))
            {
                pairCounts[(previous, c)] = pairCounts.GetValueOrDefault((previous, c)) + 1;
                pairStarts[previous] = pairStarts.GetValueOrDefault(previous) + 1;
                previous = c;
            }
        }
        var total = Math.Max(1, letterCounts.Values.Sum());
        letterBits = letterCounts.ToDictionary(kv => kv.Key, kv => -Math.Log2((double)kv.Value / total));
        averageLetterBits = letterCounts.Sum(kv => (double)kv.Value / total * letterBits[kv.Key]);
        alphabetSize = letterCounts.Count + 1;
        var steps = Math.Max(1, pairCounts.Values.Sum());
        averageStepBits = pairCounts.Sum(kv => (double)kv.Value / steps * StepBits(kv.Key.Item1, kv.Key.Item2));

        cluesUsing = new Dictionary<string, HashSet<int>>(StringComparer.Ordinal);
        for (var i = 0; i < clueWords.Count; i++)
            foreach (var w in clueWords[i])
            {
                if (!cluesUsing.TryGetValue(w, out var set)) cluesUsing[w] = set = [];
                set.Add(i);
            }
    }

    /// <summary>The model of one language's list, built from all its words and clues.</summary>
    public static DifficultyModel Build(string language, IReadOnlyList<ContentLevel> levels) => new(FormRules.For(language), levels);

    /// <summary>The difficulty of the level at <paramref name="index"/> of the list the model was built from.</summary>
    public double Of(string word, int index = -1)
    {
        var folded = forms.Fold(word);
        var letters = folded.Where(char.IsLetter).ToArray();
        if (letters.Length == 0) return 0;
        var rareLetters = letters.Sum(c => (LetterBits(c) - averageLetterBits) / averageLetterBits);

        var shape = 0.0;
        var previous = Edge;
        foreach (var c in letters.Append(Edge))
        {
            shape += (StepBits(previous, c) - averageStepBits) / averageStepBits;
            previous = c;
        }

        var repeats = letters.Length - letters.Distinct().Count();
        var clues = new HashSet<int>();
        foreach (var form in forms.Inflections(folded))
            if (cluesUsing.TryGetValue(form, out var set)) clues.UnionWith(set);
        clues.Remove(index);
        var common = Math.Min(CommonAtMost, CommonPerClue * clues.Count);

        return letters.Length + LetterWeight * rareLetters + ShapeWeight * shape + RepeatWeight * repeats - common;
    }

    /// <summary>A letter the list never uses (a word measured from outside it) counts as its rarest.</summary>
    private double LetterBits(char c) => letterBits.TryGetValue(c, out var bits) ? bits : letterBits.Values.DefaultIfEmpty(0).Max();

    /// <summary>Bits of a step from one letter (or the word's edge) to the next, smoothed by one count per letter.</summary>
    private double StepBits(char from, char to) =>
        -Math.Log2((pairCounts.GetValueOrDefault((from, to)) + 1.0) / (pairStarts.GetValueOrDefault(from) + alphabetSize));
}
