using System.Collections.Concurrent;
using System.Text;

namespace Quillora.Game.Localisation;

/// <summary>
/// Upper-casing by a language's own rules, with no need for the machine's culture data (a slim
/// image or a container may run without it): the Unicode simple case mapping of every letter, plus
/// what a language changes. Turkish upper-cases i to İ, German ß to the capital ẞ, so every word
/// keeps one capital per letter and one tile per capital.
/// </summary>
public static class LanguageCasing
{
    // Mappings of the Latin, Greek and Cyrillic blocks are kept in a table per language, built once,
    // so a word costs one lookup per letter.
    private const int TableSize = 0x0530;

    private static readonly ConcurrentDictionary<string, char[]> Tables = new(StringComparer.Ordinal);

    /// <summary>The capital of one UTF-16 unit in <paramref name="language"/>; a surrogate is returned as it is.</summary>
    public static char ToUpper(char c, string language) =>
        c < TableSize ? TableFor(language)[c] : Map(c, Rules.For(language));

    /// <summary><paramref name="text"/> in capitals by the rules of <paramref name="language"/>; the length never changes.</summary>
    public static string ToUpper(string text, string language) => ToUpper(text.AsSpan(), language);

    public static string ToUpper(ReadOnlySpan<char> text, string language)
    {
        Span<char> buffer = text.Length <= 256 ? stackalloc char[text.Length] : new char[text.Length];
        ToUpper(text, buffer, language);
        return new string(buffer);
    }

    /// <summary>Writes the capitals of <paramref name="source"/> into <paramref name="target"/>, which is as long.</summary>
    public static void ToUpper(ReadOnlySpan<char> source, Span<char> target, string language)
    {
        var table = TableFor(language);
        for (var i = 0; i < source.Length; i++)
        {
            var c = source[i];
            if (c < TableSize)
            {
                target[i] = table[c];
            }
            else if (char.IsHighSurrogate(c) && i + 1 < source.Length && char.IsLowSurrogate(source[i + 1])
                && Rune.ToUpperInvariant(new Rune(c, source[i + 1])) is { Utf16SequenceLength: 2 } upper)
            {
                // Letters beyond the basic plane keep two units when their capital is there too.
                upper.EncodeToUtf16(target[i..]);
                i++;
            }
            else
            {
                target[i] = Map(c, Rules.For(language));
            }
        }
    }

    private static char[] TableFor(string language) => Tables.GetOrAdd(language, static code =>
    {
        var rules = Rules.For(code);
        var table = new char[TableSize];
        for (var c = 0; c < TableSize; c++) table[c] = Map((char)c, rules);
        return table;
    });

    private static char Map(char c, Rules rules) => c switch
    {
        'i' when rules.DottedCapitalI => 'İ',
        'ß' when rules.CapitalSharpS => 'ẞ',
        // Spelled out because the invariant mapping leaves them small: dotless ı and long ſ.
        'ı' => 'I',
        'ſ' => 'S',
        _ => char.IsSurrogate(c) ? c : char.ToUpperInvariant(c),
    };

    private readonly record struct Rules(bool DottedCapitalI, bool CapitalSharpS)
    {
        public static Rules For(string language) => language switch
        {
            "tr" => new(DottedCapitalI: true, CapitalSharpS: false),
            "de" => new(DottedCapitalI: false, CapitalSharpS: true),
            _ => default,
        };
    }
}
