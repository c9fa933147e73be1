using System.Globalization;
using Quillora.Game.Puzzle;

namespace Quillora.Game.Tests.Puzzle;

public sealed class LevelContentTests
{
    public static TheoryData<string, string?, string?, SkipReason?> Lines() => new()
    {
        // line, word, definition (null: skipped), reason
        { "abc: a thing", "ABC", " a thing", null },
        { " ice cream :frozen dessert", "ICE CREAM", "frozen dessert", null },
        { "ABCD:", "ABCD", "", null },
        { "a:b:c:d", "A", "b", null },
        { "word:definition\twith tab ", "WORD", "definition\twith tab ", null },
        { "A:B", null, null, SkipReason.TooShort },
        { "----", null, null, SkipReason.TooShort },
        { "", null, null, SkipReason.TooShort },
        { "---", null, null, SkipReason.Separator },
        { "no colon in here", null, null, SkipReason.NoColon },
        // Lines the level screen could not play: no letter, more letters than cells, a definition past the cap.
        { "   :a definition without its word", null, null, SkipReason.EmptyWord },
        { new string('w', 23) + ":fits the 23 cells", new string('W', 23), "fits the 23 cells", null },
        { new string('w', 24) + ":one letter too many", null, null, SkipReason.WordTooLong },
        { "cat:" + new string('d', 300), "CAT", new string('d', 300), null },
        { "cat:" + new string('d', 300) + "\r", "CAT", new string('d', 300) + "\r", null },
        { "cat:" + new string('d', 301), null, null, SkipReason.DefinitionTooLong },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void A_line_is_a_level_or_skipped_for_a_reason(string line, string? word, string? definition, SkipReason? reason)
    {
        var parsed = LevelContent.Parse(line, "en");

        if (word == null)
        {
            Assert.Empty(parsed.Levels);
            Assert.Equal(reason, Assert.Single(parsed.Skipped).Reason);
        }
        else
        {
            var level = Assert.Single(parsed.Levels);
            Assert.Equal(word, level.Word);
            Assert.Equal(definition, level.Definition);
        }
    }

    [Fact]
    public void Megabyte_lines_are_skipped_at_once_and_the_levels_around_them_stay()
    {
        var huge = new string('w', 1_000_000);
        var parsed = LevelContent.Parse($"{huge}:a word\ncat:Small pet\ndog:{huge}\n", "en");

        Assert.Equal(["CAT"], parsed.Levels.Select(l => l.Word));
        Assert.Equal([(1, SkipReason.WordTooLong), (3, SkipReason.DefinitionTooLong)],
            parsed.Skipped.Where(s => s.Reason.IsFault()).Select(s => (s.LineNumber, s.Reason)));
    }

    [Fact]
    public void Lines_split_at_line_feeds_only_so_a_CRLF_file_keeps_a_carriage_return_in_every_definition()
    {
        var parsed = LevelContent.Parse("cat:Small pet\r\n---\r\ndog:Barks\r\nA:B\r\n", "en");

        Assert.Equal(["CAT", "DOG"], parsed.Levels.Select(l => l.Word));
        Assert.Equal(["Small pet\r", "Barks\r"], parsed.Levels.Select(l => l.Definition));
        // "---\r" is not the separator, it is 4 characters long; the piece after the last line feed is empty.
        Assert.Equal([(2, SkipReason.TooShort), (4, SkipReason.TooShort), (5, SkipReason.TooShort)],
            parsed.Skipped.Select(s => (s.LineNumber, s.Reason)));
    }

    public static TheoryData<string, string, string, string> Casing() => new()
    {
        // language, machine culture, line, word
        { "tr", "en-US", "kiraz:Bir meyve", "KİRAZ" },
        { "tr", "tr-TR", "ırmak:Büyük akarsu", "IRMAK" },
        { "en", "tr-TR", "milk:White drink", "MILK" },
        { "de", "tr-TR", "fisch:Lebt im Wasser", "FISCH" },
        { "ru", "en-US", "ёж:Колючий зверёк", "ЁЖ" },
        { "es", "tr-TR", "niño:Persona pequeña", "NIÑO" },
        // German ß becomes the capital ẞ, so the word keeps one tile per letter.
        { "de", "de-DE", "Straße:Befestigter Weg", "STRAẞE" },
        { "de", "en-US", "Strauß:Laufvogel", "STRAUẞ" },
        { "de", "tr-TR", "FLEIẞ:Eifriges Arbeiten", "FLEIẞ" },
    };

    [Theory]
    [MemberData(nameof(Casing))]
    public void Words_are_upper_cased_by_the_content_language_whatever_the_machine_culture(string language, string machine, string line, string word)
    {
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(machine);
        try
        {
            Assert.Equal(word, Assert.Single(LevelContent.Parse(line, language).Levels).Word);
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void Levels_keep_file_order_and_their_line_numbers()
    {
        var parsed = LevelContent.Parse("\none:first\n---\ntwo:second\n", "en");

        Assert.Equal([(2, "ONE"), (4, "TWO")], parsed.Levels.Select(l => (l.LineNumber, l.Word)));
        Assert.Equal(5, parsed.LineCount);
    }
}
