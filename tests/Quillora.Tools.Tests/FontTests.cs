using SkiaSharp;

namespace Quillora.Tools.Tests;

public sealed class FontTests
{
    /// <summary>Each language the game ships, with its whole alphabet and the punctuation its texts use.</summary>
    public static TheoryData<string, string> Coverage()
    {
        var rows = new TheoryData<string, string>();
        string[] fonts = ["Game.ttf", "GameBold.ttf"];
        (string Language, string Letters)[] languages =
        [
            ("English", "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789.,!?'-:"),
            ("Turkish", "ABCÇDEFGĞHIİJKLMNOÖPRSŞTUÜVYZabcçdefgğhıijklmnoöprsştuüvyz"),
            ("Italian", "ÀÈÉÌÍÎÒÓÙÚàèéìíîòóùú«»"),
            ("German", "ÄÖÜäöüßẞ„“"),
            ("French", "ÀÂÆÇÉÈÊËÎÏÔŒÙÛÜŸàâæçéèêëîïôœùûüÿ’"),
            ("Russian", "АБВГДЕЁЖЗИЙКЛМНОПРСТУФХЦЧШЩЪЫЬЭЮЯабвгдеёжзийклмнопрстуфхцчшщъыьэюя"),
            ("Spanish", "ÁÉÍÑÓÚÜáéíñóúü¡¿"),
        ];
        foreach (var font in fonts)
        {
            foreach (var (language, letters) in languages)
            {
                rows.Add(font + " " + language, letters);
            }
        }

        return rows;
    }

    [Theory]
    [MemberData(nameof(Coverage))]
    public void Game_font_has_a_glyph_for_every_letter(string fontAndLanguage, string letters)
    {
        var file = Path.Combine(Repo.Assets, "Fonts", fontAndLanguage.Split(' ')[0]);
        using var typeface = SKTypeface.FromFile(file);
        Assert.NotNull(typeface);
        using var font = new SKFont(typeface);
        var missing = letters.Where(ch => font.GetGlyphs(ch.ToString()).Single() == 0).ToArray();
        Assert.True(missing.Length == 0, "no glyph for: " + new string(missing));
    }
}
