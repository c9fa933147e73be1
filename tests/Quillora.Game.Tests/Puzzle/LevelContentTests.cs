using System.Globalization;
using Quillora.Game.Localisation;
using Quillora.Game.Puzzle;
using Quillora.Game.Tests.Support;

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
        { "cat::", "CAT", "", null },
        { "cat:short:" + new string('d', 301), "CAT", "short", null },
        { "word:definition\twith tab ", "WORD", "definition\twith tab ", null },
        { "A:B", null, null, SkipReason.TooShort },
        { "----", null, null, SkipReason.TooShort },
        { "", null, null, SkipReason.TooShort },
        { "---", null, null, SkipReason.Separator },
        { "no colon in here", null, null, SkipReason.NoColon },
        // Lines the level screen could not play: no letter, more letters than cells, a definition past the cap.
        { "   :a definition without its word", null, null, SkipReason.EmptyWord },
        { ":::::", null, null, SkipReason.EmptyWord },
        { new string('w', 23) + ":fits the 23 cells", new string('W', 23), "fits the 23 cells", null },
        { new string('w', 24) + ":one letter too many", null, null, SkipReason.WordTooLong },
        { "cat:" + new string('d', 300), "CAT", new string('d', 300), null },
        { "cat:" + new string('d', 300) + "\r", "CAT", new string('d', 300) + "\r", null },
        { "cat:" + new string('d', 300) + "\r\r", "CAT", new string('d', 300) + "\r\r", null },
        { "cat:" + new string('d', 301), null, null, SkipReason.DefinitionTooLong },
    };

    /// <summary>
    /// A definition is found again in the text when its level is read, so each line is also read
    /// between other lines, last in a file without a final line feed, and from lines already split.
    /// </summary>
    [Theory]
    [MemberData(nameof(Lines))]
    public void A_line_is_a_level_or_skipped_for_a_reason(string line, string? word, string? definition, SkipReason? reason)
    {
        var readings = new (ParsedContent Parsed, int Number, (string, string)[] Others)[]
        {
            (LevelContent.Parse(line, "en"), 1, []),
            (LevelContent.Parse($"zebra:Striped horse\n{line}\nox:a: b", "en"), 2, [("ZEBRA", "Striped horse"), ("OX", "a")]),
            (LevelContent.Parse($"---\nzebra:Striped: horse\n{line}", "en"), 3, [("ZEBRA", "Striped")]),
            (LevelContent.ParseLines(["zebra:Striped horse", line, "ox:a: b"], "en"), 2, [("ZEBRA", "Striped horse"), ("OX", "a")]),
        };
        foreach (var (parsed, number, others) in readings)
        {
            if (word == null)
            {
                Assert.DoesNotContain(parsed.Levels, l => l.LineNumber == number);
                var skipped = Assert.Single(parsed.Skipped, s => s.LineNumber == number);
                Assert.Equal((line, reason), (skipped.Text, skipped.Reason));
            }
            else
            {
                var level = Assert.Single(parsed.Levels, l => l.LineNumber == number);
                Assert.Equal((word, definition), (level.Word, level.Definition));
            }
            Assert.Equal(others, parsed.Levels.Where(l => l.LineNumber != number).Select(l => (l.Word, l.Definition)));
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

    /// <summary>
    /// The level manager keeps each definition as a slice of the file's text and cuts it when its level
    /// is played: over every shipped file, each level plays the word and definition of its own line.
    /// </summary>
    [Fact]
    public void Every_shipped_level_plays_the_word_and_definition_written_on_its_line()
    {
        using var game = new TestGame(assetsRoot: RepoAssets.Root);
        _ = GameManager.Instance;
        _ = LanguageManager.Instance;
        var manager = GameManager.Instance;
        foreach (var language in LanguageManager.LanguageCodes)
        {
            LanguageManager.Instance.setLanguage(language);
            manager.readAllLines_FromFile();
            var lines = File.ReadAllText(Path.Combine(RepoAssets.Root, LevelContent.PathFor(language))).Split('\n')
                .Where(l => l.Length > 4 && l.Contains(':')).ToList();
            Assert.Equal(lines.Count, manager.wordList.Count);
            for (var i = 0; i < lines.Count; i++)
            {
                manager.level = i;
                manager.chooseContents();
                var pieces = lines[i].Split(':');
                Assert.Equal((LanguageCasing.ToUpper(pieces[0].Trim(), language), pieces[1]), (manager.choosenWord, manager.choosenDefinition));
            }
        }
    }
}
