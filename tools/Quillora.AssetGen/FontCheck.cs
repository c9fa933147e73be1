/*
 * Checks both game font weights against sample text in seven languages, and draws the same text
 * for review by eye. Verify hands each sentence and letter list to Missing, once per weight, and
 * turns a gap into an exception. Render makes no such check and draws a letter without a glyph as
 * whatever the font holds at glyph 0, so coverage rests on Verify. A language added to the list is
 * picked up by both.
 */
using System.Globalization;
using SkiaSharp;

namespace Quillora.AssetGen;

/// <summary>
/// Proves the game font covers every language the game ships: each language's letters must map
/// to real glyphs, and a picture shows one line of each so a person can spot odd shapes.
/// </summary>
public static class FontCheck
{
    /// <summary>
    /// Letters may list just what a language adds to the basic alphabet, as the German entry does,
    /// because the English entry is checked against the same typefaces. Spaces in it only separate
    /// groups; Missing skips them.
    /// </summary>
    public sealed record Language(string Name, string Sentence, string Letters);

    public static readonly IReadOnlyList<Language> Languages =
    [
        new("English", "The quick brown fox jumps over the lazy dog.",
            "ABCDEFGHIJKLMNOPQRSTUVWXYZ abcdefghijklmnopqrstuvwxyz 0123456789"),
        new("Türkçe", "Pijamalı hasta yağız şoföre çabucak güvendi.",
            "ABCÇDEFGĞHIİJKLMNOÖPRSŞTUÜVYZ abcçdefgğhıijklmnoöprsştuüvyz"),
        new("Italiano", "Quel vituperabile xenofobo zelante assaggia il whisky ed esclama: alleluja!",
            "ÀÈÉÌÍÎÒÓÙÚ àèéìíîòóùú «»"),
        new("Deutsch", "Zwölf Boxkämpfer jagen Viktor quer über den großen Sylter Deich.",
            "ÄÖÜ äöüß ẞ „“"),
        new("Français", "Voix ambiguë d'un cœur qui au zéphyr préfère les jattes de kiwis.",
            "ÀÂÆÇÉÈÊËÎÏÔŒÙÛÜŸ àâæçéèêëîïôœùûüÿ ’"),
        new("Русский", "Съешь же ещё этих мягких французских булок, да выпей чаю.",
            "АБВГДЕЁЖЗИЙКЛМНОПРСТУФХЦЧШЩЪЫЬЭЮЯ абвгдеёжзийклмнопрстуфхцчшщъыьэюя"),
        new("Español", "¡El pingüino Wenceslao hizo kilómetros bajo exhaustiva lluvia y frío! ¿Añoras?",
            "ÁÉÍÑÓÚÜ áéíñóúü ¡¿"),
    ];

    /// <summary>The characters of text the typeface has no glyph for (spaces excluded).</summary>
    public static string Missing(SKTypeface typeface, string text)
    {
        using var font = new SKFont(typeface);
        var missing = new List<string>();
        // Walks text elements, not chars, so a base letter with a combining mark is tested and
        // reported as one unit.
        var e = StringInfo.GetTextElementEnumerator(text);
        while (e.MoveNext())
        {
            var element = e.GetTextElement();
            if (string.IsNullOrWhiteSpace(element))
            {
                continue;
            }

            // Glyph 0 is the font's entry for characters it doesn't have. Repeats are dropped, so
            // a letter lacking in both the sentence and the list is named once, in order of first
            // appearance.
            if (font.GetGlyphs(element).Any(g => g == 0) && !missing.Contains(element))
            {
                missing.Add(element);
            }
        }

        return string.Concat(missing);
    }

    /// <summary>Fails when either weight lacks a glyph any language needs.</summary>
    public static void Verify(GameFonts fonts)
    {
        foreach (var (weight, typeface) in new[] { ("regular", fonts.Regular), ("bold", fonts.Bold) })
        {
            foreach (var language in Languages)
            {
                var missing = Missing(typeface, language.Sentence + language.Letters);
                if (missing.Length > 0)
                {
                    // Stops at the first failing pair, regular before bold, so the message names
                    // the gaps of one language in one weight; later ones only show once these are
                    // filled.
                    throw new InvalidDataException($"the {weight} game font lacks {language.Name} letters: {missing}");
                }
            }
        }
    }

    /// <summary>One block per language: its name, the sentence in the regular weight and the letters in bold.</summary>
    public static SKImage Render(GameFonts fonts)
    {
        const int width = 1400;
        const int block = 112;
        var height = 24 + (Languages.Count * block);
        using var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.White);
        using var label = new SKFont(fonts.Bold, 16) { Edging = SKFontEdging.Antialias };
        using var regular = new SKFont(fonts.Regular, 30) { Edging = SKFontEdging.Antialias };
        using var bold = new SKFont(fonts.Bold, 30) { Edging = SKFontEdging.Antialias };
        using var measure = new SKFont(fonts.Bold, 30);
        using var grey = Shapes.Fill(new SKColor(0x8A, 0x90, 0xA0));
        using var ink = Shapes.Fill(Palette.Ink);
        using var accent = Shapes.Fill(Palette.Blue.Dark);
        using var rule = Shapes.Stroke(new SKColor(0xE3, 0xE7, 0xEE), 1);
        var y = 16f;
        foreach (var language in Languages)
        {
            canvas.DrawText(language.Name, 24, y + 18, SKTextAlign.Left, label, grey);
            canvas.DrawText(language.Sentence, 24, y + 54, SKTextAlign.Left, regular, ink);
            // measure stays at size 30 while bold is resized for each line, so one language's
            // shrinking can't skew the next. Letters 2704 pixels wide give 30 * 1352 / 2704 = 15;
            // short lists keep 30.
            bold.Size = Math.Min(30f, 30f * (width - 48) / measure.MeasureText(language.Letters));
            canvas.DrawText(language.Letters, 24, y + 94, SKTextAlign.Left, bold, accent);
            y += block;
            canvas.DrawLine(24, y - 4, width - 24, y - 4, rule);
        }

        canvas.Flush();
        return surface.Snapshot();
    }
}
