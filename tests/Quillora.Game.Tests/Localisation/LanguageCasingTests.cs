using System.Globalization;
using Quillora.Game.Localisation;

namespace Quillora.Game.Tests.Localisation;

public sealed class LanguageCasingTests
{
    public static TheoryData<string, string, string> Words() => new()
    {
        // language, written, in capitals
        { "tr", "kiraz", "KİRAZ" },
        { "tr", "ılık", "ILIK" },
        { "tr", "şoför ağacı", "ŞOFÖR AĞACI" },
        { "en", "kiraz", "KIRAZ" },
        { "de", "straße", "STRAẞE" },
        { "de", "Fußbälle", "FUẞBÄLLE" },
        { "en", "straße", "STRAßE" },
        { "fr", "cœur naïf", "CŒUR NAÏF" },
        { "it", "perché più", "PERCHÉ PIÙ" },
        { "es", "niño güey", "NIÑO GÜEY" },
        { "ru", "ёжик", "ЁЖИК" },
        { "en", "A1-b_c 😀", "A1-B_C 😀" },
    };

    [Theory]
    [MemberData(nameof(Words))]
    public void Words_are_upper_cased_by_their_language_s_rules_one_capital_per_letter(string language, string written, string upper)
    {
        Assert.Equal(upper, LanguageCasing.ToUpper(written, language));
        Assert.Equal(upper, string.Concat(written.Select(c => LanguageCasing.ToUpper(c, language))));
    }

    /// <summary>Every small and capital letter a language's words and texts use.</summary>
    public static TheoryData<string, string> Alphabets() => new()
    {
        { "en", "abcdefghijklmnopqrstuvwxyz" },
        { "tr", "abcçdefgğhıijklmnoöprsştuüvyzâîû" },
        { "it", "abcdefghijklmnopqrstuvwxyzàèéìíîòóùú" },
        { "de", "abcdefghijklmnopqrstuvwxyzäöü" },
        { "fr", "abcdefghijklmnopqrstuvwxyzàâæçéèêëîïôœùûüÿ" },
        { "ru", "абвгдеёжзийклмнопрстуфхцчшщъыьэюя" },
        { "es", "abcdefghijklmnopqrstuvwxyzáéíñóúü" },
    };

    /// <summary>
    /// The rules are the game's own, so a machine without culture data upper-cases the same: they must
    /// give what the language's culture gives, letter for letter, capitals left as they are.
    /// </summary>
    [Theory]
    [MemberData(nameof(Alphabets))]
    public void The_rules_agree_with_the_language_s_culture_for_every_letter(string language, string letters)
    {
        var culture = CultureInfo.GetCultureInfo(language).TextInfo;
        var capitals = culture.ToUpper(letters);
        foreach (var c in letters + capitals)
            Assert.True(culture.ToUpper(c) == LanguageCasing.ToUpper(c, language), $"{language} '{c}'");
    }
}
