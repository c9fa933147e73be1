namespace Quillora.ContentCheck.Language;

/// <summary>The inflections and simple derivations of each language, as groups of swappable endings.</summary>
public static class FormRules
{
    private static readonly Dictionary<string, WordForms> Cache = [];

    /// <summary>The word forms of a language code; an unknown code compares whole words only.</summary>
    public static WordForms For(string language)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(language, out var forms)) Cache[language] = forms = Build(language);
            return forms;
        }
    }

    private static WordForms Build(string language)
    {
        return language switch
        {
            "en" => new WordForms(language, English, EnglishDerivations),
            "es" => new WordForms(language, Spanish, SpanishDerivations),
            "it" => new WordForms(language, Italian, ItalianDerivations),
            "fr" => new WordForms(language, French, FrenchDerivations),
            "de" => new WordForms(language, German, GermanDerivations, stemVariants: GermanStems),
            // Ё is written or left out at will, so the two spellings are one word.
            "ru" => new WordForms(language, Russian, RussianDerivations, fold: w => w.Replace('ё', 'е')),
            "tr" => new WordForms(language, Turkish, TurkishDerivations),
            _ => new WordForms(language, [], []),
        };
    }

    private static EndingGroup G(params string[] endings) => new(endings);

    // English: plurals and verb endings, y to ies, f to ves, and the doubled consonant of run, running.
    private static readonly EndingGroup[] English =
    [
        new(2, "", "s", "es", "ed", "ing"),
        new(2, "", "d"),
        new(2, "e", "ing"),
        new(2, "y", "ies", "ied"),
        new(2, "f", "ves"),
        new(2, "fe", "ves"),
        .. "bdgmnprt".Select(c => new EndingGroup(2, $"{c}", $"{c}{c}ed", $"{c}{c}ing")),
    ];

    private static readonly EndingGroup[] EnglishDerivations =
    [
        G("", "er", "ers", "ness", "ful", "less", "ly", "y", "ist", "ery", "ish", "ment"),
        G("e", "er", "ers", "y", "ist", "ery"),
        G("y", "ier", "iness", "ily"),
        .. "bdgmnprt".Select(c => new EndingGroup(2, $"{c}", $"{c}{c}er", $"{c}{c}y")),
    ];

    // Spanish: number, z to ces, and the accent that moves in canción, canciones. Gender is left
    // out: puerto and puerta, caso and casa are different words.
    private static readonly EndingGroup[] Spanish =
    [
        G("", "s", "es"),
        G("z", "ces"),
        G("ón", "ones"), G("án", "anes"), G("én", "enes"), G("ín", "ines"), G("és", "eses"),
    ];

    private static readonly EndingGroup[] SpanishDerivations =
    [
        .. new[] { "", "o", "a", "e" }.Select(b => G(b, "ero", "era", "ito", "ita", "illo", "illa", "ería", "ista", "dor", "dora")),
    ];

    // Italian: the final vowel of the plural, and the h kept before e and i. Gender is left out:
    // porto and porta, foglio and foglia are different words.
    private static readonly EndingGroup[] Italian =
    [
        G("o", "i"), G("a", "e"), G("e", "i"),
        G("co", "chi", "ca", "che"), G("go", "ghi", "ga", "ghe"),
        G("io", "i"), G("cia", "ce"), G("gia", "ge"),
    ];

    private static readonly EndingGroup[] ItalianDerivations =
    [
        .. new[] { "", "o", "a", "e" }.Select(b => G(b, "ino", "ina", "etto", "etta", "ello", "ella", "aio", "aia", "iere", "iera", "ista", "eria")),
    ];

    // French: plural s and x, feminine e, and the irregular endings of cheval, chevaux.
    private static readonly EndingGroup[] French =
    [
        G("", "s", "x", "e", "es"),
        G("al", "aux"), G("ail", "aux"), G("eau", "eaux"), G("eu", "eux"),
        G("er", "ère", "ers", "ères"), G("if", "ive", "ifs", "ives"), G("eux", "euse", "euses"),
        G("en", "enne", "ens", "ennes"), G("on", "onne", "ons", "onnes"),
    ];

    private static readonly EndingGroup[] FrenchDerivations =
    [
        G("", "e", "ier", "ière", "erie", "ette", "et", "iste", "eur", "euse"),
    ];

    // German: plurals and case endings; the umlaut of a plural is added by the stem variants below.
    private static readonly EndingGroup[] German =
    [
        G("", "e", "en", "n", "er", "ern", "s", "es", "nen"),
    ];

    private static readonly EndingGroup[] GermanDerivations =
    [
        G("", "e", "chen", "lein", "er", "in", "erin", "ung", "heit", "keit", "lich", "isch", "ig"),
    ];

    private static readonly HashSet<string> GermanUmlautEndings = new(["", "e", "er", "en", "ern", "chen", "lein"], StringComparer.Ordinal);

    /// <summary>
    /// A German stem and its umlauted (or plain) twin when one side is bare and the other carries a
    /// plural or diminutive ending: Baum, Bäume; Haus, Häuschen (Küche and Kuchen stay apart). With
    /// no ending on either side the twin only stands for words like Vater, Väter, so schon and schön
    /// stay apart too.
    /// </summary>
    private static IEnumerable<string> GermanStems(string stem, string read, string ending)
    {
        yield return stem;
        if (!GermanUmlautEndings.Contains(read) || !GermanUmlautEndings.Contains(ending) || (read.Length > 0 && ending.Length > 0)) yield break;
        if (read.Length == 0 && ending.Length == 0 && !(stem.EndsWith("el", StringComparison.Ordinal)
            || stem.EndsWith("er", StringComparison.Ordinal) || stem.EndsWith("en", StringComparison.Ordinal))) yield break;
        var twin = SwapLastUmlaut(stem);
        if (twin != null) yield return twin;
    }

    private static string? SwapLastUmlaut(string stem)
    {
        for (var i = stem.Length - 1; i >= 0; i--)
        {
            var swapped = stem[i] switch
            {
                'a' => 'ä', 'o' => 'ö', 'u' => 'ü', 'ä' => 'a', 'ö' => 'o', 'ü' => 'u', _ => '\0',
            };
            if (swapped == '\0') continue;
            // In "au" the umlaut falls on the a: Haus, Häuser.
            if (stem[i] == 'u' && i > 0 && stem[i - 1] is 'a' or 'ä') i--;
            var chars = stem.ToCharArray();
            chars[i] = stem[i] switch { 'a' => 'ä', 'o' => 'ö', 'u' => 'ü', 'ä' => 'a', 'ö' => 'o', _ => 'u' };
            return new string(chars);
        }
        return null;
    }

    // Russian: the endings of nouns and adjectives in every case and number, ё written as е.
    private static readonly EndingGroup[] Russian =
    [
        G("", "а", "я", "о", "е", "ь", "й", "ы", "и", "у", "ю", "ой", "ей", "ом", "ем", "ам", "ям", "ах", "ях", "ами", "ями",
            "ов", "ев", "ию", "ия", "ие", "ий", "ый", "ая", "ое", "ые", "ого", "его", "ому", "ему", "ым", "им", "ых", "их",
            "ыми", "ими", "ую", "юю", "ья", "ье", "ью", "ьи", "ей"),
    ];

    private static readonly EndingGroup[] RussianDerivations =
    [
        G("", "ик", "ок", "ек", "ка", "чик", "щик", "ник", "ница", "ица", "ист", "онок", "енок", "ушка", "юшка", "ишка", "очка", "ечка"),
    ];

    // Turkish: plural and case suffixes with every vowel of vowel harmony, and the softened last
    // consonant of kitap, kitabı. Two-letter words compare whole: ay and ayı are different words.
    private static readonly string[] TurkishCases =
    [
        "", "ı", "i", "u", "ü", "yı", "yi", "yu", "yü", "a", "e", "ya", "ye", "da", "de", "ta", "te", "dan", "den", "tan", "ten",
        "ın", "in", "un", "ün", "nın", "nin", "nun", "nün", "la", "le", "yla", "yle", "sı", "si", "su", "sü",
        "ında", "inde", "unda", "ünde", "ını", "ini", "unu", "ünü", "ına", "ine", "una", "üne",
    ];

    private static readonly string[] TurkishSuffixes =
        [.. from plural in new[] { "", "lar", "ler" } from @case in TurkishCases select plural + @case];

    private static readonly EndingGroup[] Turkish =
    [
        G(TurkishSuffixes),
        .. new[] { ("p", "b"), ("ç", "c"), ("t", "d"), ("k", "ğ") }.Select(s =>
            G([s.Item1, .. TurkishCases.Where(c => c.Length > 0 && "ıiuüae".Contains(c[0])).Select(c => s.Item2 + c)])),
    ];

    private static readonly EndingGroup[] TurkishDerivations =
    [
        G("", "cı", "ci", "cu", "cü", "çı", "çi", "çu", "çü", "lık", "lik", "luk", "lük", "lı", "li", "lu", "lü",
            "sız", "siz", "suz", "süz", "cık", "cik", "cuk", "cük"),
    ];
}
