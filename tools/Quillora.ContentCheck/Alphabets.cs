namespace Quillora.ContentCheck;

/// <summary>The upper-case letters a word of each language may be spelled with.</summary>
public static class Alphabets
{
    private const string Latin = "ABCDEFGHIJKLMNOPQRSTUVWXYZ";

    private static readonly Dictionary<string, HashSet<char>> Letters = new()
    {
        ["en"] = [.. Latin],
        // No Q, W, X; dotted and dotless I are two letters; circumflexes mark long vowels in some words.
        ["tr"] = [.. "ABCÇDEFGĞHIİJKLMNOÖPRSŞTUÜVYZÂÎÛ"],
        ["it"] = [.. Latin + "ÀÈÉÌÍÎÒÓÙÚ"],
        // Upper-casing makes ß the capital ẞ.
        ["de"] = [.. Latin + "ÄÖÜẞ"],
        ["fr"] = [.. Latin + "ÀÂÆÇÉÈÊËÎÏÔŒÙÛÜŸ"],
        ["ru"] = [.. "АБВГДЕЁЖЗИЙКЛМНОПРСТУФХЦЧШЩЪЫЬЭЮЯ"],
        ["es"] = [.. Latin + "ÁÉÍÑÓÚÜ"],
    };

    /// <summary>The letters of a language code; null for a code without a known alphabet.</summary>
    public static IReadOnlySet<char>? For(string language) => Letters.GetValueOrDefault(language);
}
