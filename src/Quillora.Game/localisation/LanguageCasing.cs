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
    private static readonly ConcurrentDictionary<string, Casing> Casings = new(StringComparer.Ordinal);

    /// <summary>The casing of <paramref name="language"/>, built once; keep it to upper-case many words without looking it up again.</summary>
    public static Casing For(string language) => Casings.GetOrAdd(language, static code => new Casing(code));

    /// <summary>The capital of one UTF-16 unit in <paramref name="language"/>; a surrogate is returned as it is.</summary>
    public static char ToUpper(char c, string language) => For(language).ToUpper(c);

    /// <summary><paramref name="text"/> in capitals by the rules of <paramref name="language"/>; the length never changes.</summary>
    public static string ToUpper(string text, string language) => ToUpper(text.AsSpan(), language);

    public static string ToUpper(ReadOnlySpan<char> text, string language)
    {
        Span<char> buffer = text.Length <= 256 ? stackalloc char[text.Length] : new char[text.Length];
        ToUpper(text, buffer, language);
        return new string(buffer);
    }

    /// <summary>Writes the capitals of <paramref name="source"/> into <paramref name="target"/>, which is as long.</summary>
    public static void ToUpper(ReadOnlySpan<char> source, Span<char> target, string language) => For(language).ToUpper(source, target);

    /// <summary>One language's upper-casing.</summary>
    public sealed class Casing
    {
        // Mappings of the Latin, Greek and Cyrillic blocks are kept in a table, so a letter there
        // costs one lookup.
        private const int TableSize = 0x0530;

        private readonly char[] table = new char[TableSize];
        private readonly Rules rules;

        internal Casing(string language)
        {
            rules = Rules.For(language);
            for (var c = 0; c < TableSize; c++) table[c] = Map((char)c, rules);
        }

        /// <summary>The capital of one UTF-16 unit; a surrogate is returned as it is.</summary>
        public char ToUpper(char c) => c < TableSize ? table[c] : Map(c, rules);

        /// <summary>Writes the capitals of <paramref name="source"/> into <paramref name="target"/>, which is as long.</summary>
        public void ToUpper(ReadOnlySpan<char> source, Span<char> target)
        {
            var table = this.table;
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
                    target[i] = Map(c, rules);
                }
            }
        }
    }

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
