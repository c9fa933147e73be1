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

    /// <summary>
    /// Letters a rounded display font tends to borrow from another alphabet: a Russian reader takes
    /// such a т for m and such a Л for a Greek lambda, so each must be a shape of its own. Likewise the
    /// Turkish İ and the capital ẞ must not fall back to the dotless I or the small ß.
    /// </summary>
    [Theory]
    [InlineData("т", "m")]
    [InlineData("д", "g")]
    [InlineData("и", "u")]
    [InlineData("Л", "Λ")]
    [InlineData("İ", "I")]
    [InlineData("ẞ", "ß")]
    public void Game_font_draws_a_letter_unlike_its_look_alike(string letter, string lookAlike)
    {
        foreach (var file in new[] { "Game.ttf", "GameBold.ttf" })
        {
            using var typeface = SKTypeface.FromFile(Path.Combine(Repo.Assets, "Fonts", file));
            var (ink, differing) = CompareGlyphs(typeface, letter, lookAlike);
            Assert.True(differing > ink / 10, $"{file}: '{letter}' is drawn almost like '{lookAlike}' ({differing} of {ink} pixels differ)");
        }
    }

    /// <summary>Draws both letters on the same baseline and counts the inked pixels of the first and the pixels where they differ.</summary>
    private static (int Ink, int Differing) CompareGlyphs(SKTypeface typeface, string a, string b)
    {
        const int size = 128;
        using var font = new SKFont(typeface, 96) { Edging = SKFontEdging.Alias };
        bool[] Draw(string text)
        {
            using var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Gray8, SKAlphaType.Opaque));
            using (var canvas = new SKCanvas(bitmap))
            using (var paint = new SKPaint { Color = SKColors.White })
            {
                canvas.Clear(SKColors.Black);
                canvas.DrawText(text, size / 2f, 100, SKTextAlign.Center, font, paint);
            }
            return bitmap.Bytes.Select(v => v > 127).ToArray();
        }

        var first = Draw(a);
        var second = Draw(b);
        return (first.Count(p => p), first.Zip(second).Count(p => p.First != p.Second));
    }
}
