using System.Collections.Concurrent;

namespace Quillora.ContentCheck.Language;

/// <summary>
/// Endings that may replace one another on the same stem: every two members of a group are a
/// pair, so "cat" and "cats" are one word to the rules when "" and "s" share a group.
/// </summary>
public sealed record EndingGroup(IReadOnlyList<string> Endings, int MinStem = 3)
{
    public EndingGroup(int minStem, params string[] endings) : this(endings, minStem) { }
}

/// <summary>
/// The simple word forms of one language: its inflections (plurals, cases, gender, verb endings)
/// and its simple derivations (a baker from to bake, a kitten from a cat). Words are compared in
/// their folded form: lower case by the language's own rules, with letters the language treats as
/// optional variants merged.
/// </summary>
public sealed class WordForms
{
    private readonly bool turkish;
    private readonly IReadOnlyList<EndingGroup> inflections;
    private readonly IReadOnlyList<EndingGroup> derivations;
    private readonly HashSet<string> inflectionEndings;
    private readonly Func<string, string> fold;
    private readonly Func<string, string, string, IEnumerable<string>> stemVariants;
    // One instance per language serves every check, tests in parallel included.
    private readonly ConcurrentDictionary<string, HashSet<string>> formsCache = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, HashSet<string>> basesCache = new(StringComparer.Ordinal);

    internal WordForms(string language, IReadOnlyList<EndingGroup> inflections, IReadOnlyList<EndingGroup> derivations,
        Func<string, string>? fold = null, Func<string, string, string, IEnumerable<string>>? stemVariants = null)
    {
        turkish = language == "tr";
        this.inflections = inflections;
        this.derivations = derivations;
        inflectionEndings = inflections.SelectMany(g => g.Endings).ToHashSet(StringComparer.Ordinal);
        this.fold = fold ?? (s => s);
        // Languages whose inflections change the stem itself (German umlauts) give its variants for a
        // swap of one ending (read off the word) for another.
        this.stemVariants = stemVariants ?? ((stem, _, _) => [stem]);
    }

    /// <summary>Lower case by the language's rules (Turkish I to ı), variant letters merged; no culture data needed.</summary>
    public string Fold(string word) => fold(string.Create(word.Length, (word, turkish), static (target, state) =>
    {
        for (var i = 0; i < target.Length; i++)
        {
            var c = state.word[i];
            target[i] = c == 'I' && state.turkish ? 'ı' : c == 'İ' ? 'i' : char.ToLowerInvariant(c);
        }
    }));

    /// <summary>The folded words of a text: runs of letters, so apostrophes and hyphens split words.</summary>
    public IEnumerable<string> Words(string text)
    {
        var start = -1;
        for (var i = 0; i <= text.Length; i++)
        {
            var letter = i < text.Length && char.IsLetter(text[i]);
            if (letter && start < 0) start = i;
            else if (!letter && start >= 0)
            {
                yield return Fold(text[start..i]);
                start = -1;
            }
        }
    }

    /// <summary>The folded word and every simple inflection of it, one ending swapped for another.</summary>
    public IReadOnlySet<string> Inflections(string folded)
    {
        if (formsCache.TryGetValue(folded, out var cached)) return cached;
        var forms = new HashSet<string>(StringComparer.Ordinal) { folded };
        foreach (var (stem, read, group) in Stems(folded, inflections))
            foreach (var ending in group.Endings)
                foreach (var variant in stemVariants(stem, read, ending))
                    forms.Add(variant + ending);
        formsCache[folded] = forms;
        return forms;
    }

    /// <summary>True when two folded words are one word in simple inflections.</summary>
    public bool SameWord(string a, string b) => a == b || Inflections(a).Contains(b);

    /// <summary>
    /// True when one folded word is an inflection or a simple derivation of the other: its form with
    /// the derivational ending taken off is an inflection of the other word.
    /// </summary>
    public bool Related(string a, string b) => SameWord(a, b) || DerivedFrom(a, b) || DerivedFrom(b, a);

    private bool DerivedFrom(string derived, string word) => Bases(derived).Overlaps(Inflections(word));

    /// <summary>
    /// What a word may be derived from: each inflection of it with a derivational ending swapped for
    /// another (usually none), kept once per word because lists compare every word with its neighbours.
    /// </summary>
    private HashSet<string> Bases(string folded)
    {
        if (basesCache.TryGetValue(folded, out var cached)) return cached;
        var bases = new HashSet<string>(StringComparer.Ordinal);
        foreach (var form in Inflections(folded))
            foreach (var (stem, read, group) in Stems(form, derivations))
                foreach (var ending in group.Endings)
                {
                    // A swap of two inflection endings is no derivation (and two such swaps make words
                    // of nothing: schon, schone, schön).
                    if (inflectionEndings.Contains(read) && inflectionEndings.Contains(ending)) continue;
                    foreach (var variant in stemVariants(stem, read, ending))
                        if (variant + ending != form) bases.Add(variant + ending);
                }
        basesCache[folded] = bases;
        return bases;
    }

    /// <summary>The readings of a word as stem plus a member of a group, long enough stems only.</summary>
    private static IEnumerable<(string Stem, string Ending, EndingGroup Group)> Stems(string word, IReadOnlyList<EndingGroup> groups)
    {
        foreach (var group in groups)
            foreach (var ending in group.Endings)
                if (word.Length - ending.Length >= group.MinStem && word.EndsWith(ending, StringComparison.Ordinal))
                    yield return (word[..^ending.Length], ending, group);
    }

    /// <summary>
    /// A rough normal form for comparing texts: the smallest of the word's inflections, so "cat" and
    /// "cats" meet; two different words rarely share it.
    /// </summary>
    public string NormalForm(string folded) => Inflections(folded).Min(StringComparer.Ordinal)!;
}
