/*
 * Tests the rules that compare levels with one another: clues that give away answers, clues that
 * are nearly alike, related answers, crude tiles and difficulty that drops. Most cases pass
 * through Curation, which writes a list, checks it and keeps only the findings of these five
 * rules. Filler, Letters and Level make neutral levels that set distance or difficulty without
 * causing findings. The remaining tests call CurationRules.Blocks, DifficultyModel and Ordering
 * directly.
 */
using Quillora.ContentCheck;
using Quillora.Game.Puzzle;
using Quillora.Game.Tests.Support;

namespace Quillora.Game.Tests.Content;

public sealed class CurationRulesTests : IDisposable
{
    private readonly TestGame fixture = new(seed: 17);

    public void Dispose() => fixture.Dispose();

    /// <summary>The curation rules alone: small lists, none of them kept in place.</summary>
    private static readonly ContentRules Rules = ContentRules.Release with
    {
        MinLevels = 1, EasyStartLevels = 0, KeptLevels = new Dictionary<string, int>(),
    };

    /// <summary>
    /// Drops findings of other rules, so a short list can be judged by the curation rules alone.
    /// Without rules given it uses the relaxed set above, where no level counts as kept and each
    /// refusal is therefore a break.
    /// </summary>
    private List<Finding> Curation(string language, string file, ContentRules? rules = null)
    {
        fixture.WithContent(language, file);
        var report = ContentChecker.Check(fixture.AssetsRoot, rules ?? Rules, [language]);
        return [.. report.Languages[0].Findings.Where(f => f.Rule is Rule.ClueNamesAnswer or Rule.NearSameClues
            or Rule.RelatedAnswers or Rule.OffensiveTiles or Rule.DifficultyFalls)];
    }

    /// <summary><paramref name="count"/> levels of made-up words and clues that touch nothing else.</summary>
    private static string Filler(int count) =>
        string.Concat(Enumerable.Range(0, count).Select(i => $"{Letters(i)}qz:Filler {Letters(i + 7000)}\n"));

    // Letters that make no English ending, so no two made-up words are forms of each other.
    private const string Consonants = "bcghjklmnpqrtvwx";

    /// <summary>
    /// Writes n in base 16 with the consonants as digits, so different numbers give different text:
    /// 0 is "b", 16 is "cb", 7000 is "crkn". The offset of 7000 used for clues gives four letters,
    /// while the words at the list sizes used here start with at most three, which keeps clues from
    /// naming answers.
    /// </summary>
    private static string Letters(int n)
    {
        var s = "";
        do { s = Consonants[n % Consonants.Length] + s; n /= Consonants.Length; } while (n > 0);
        return s;
    }

    public static TheoryData<string, string, string, Rule?, int> Lists() => new()
    {
        // case, language, file, refusal expected (or none), on line
        { "clue names an answer in a plural", "en", "cat:Pet that purrs\ndog:Loyal pet that chases cats\n", Rule.ClueNamesAnswer, 2 },
        { "clue names a later answer", "en", "dog:Pet that chases the cat\nmouse:Small rodent\ncat:Pet that purrs\n", Rule.ClueNamesAnswer, 1 },
        { "y to ies", "en", "berry:Small juicy fruit\njam:Boiled berries and sugar\n", Rule.ClueNamesAnswer, 2 },
        { "doubled consonant", "en", "run:Move fast on foot\nrace:Running contest\n", Rule.ClueNamesAnswer, 2 },
        { "a word that only starts with the answer", "en", "cat:Pet that purrs\nlist:Catalog of items\n", null, 0 },
        { "plan is not plane", "en", "plane:Flying machine\nmap:Plan of a town\n", null, 0 },
        { "far apart", "en", "cat:Pet that purrs\n" + Filler(50) + "dog:Pet that chases cats\n", null, 0 },
        { "within fifty", "en", "cat:Pet that purrs\n" + Filler(49) + "dog:Pet that chases cats\n", Rule.ClueNamesAnswer, 51 },
        { "Turkish softened stem", "tr", "kitap:Okunan eser\nraf:Kitabı koymak için tahta\n", Rule.ClueNamesAnswer, 2 },
        { "Turkish dotted capital", "tr", "İnek:Süt veren hayvan\nahır:İneklerin yaşadığı yer\n", Rule.ClueNamesAnswer, 2 },
        { "German umlaut plural", "de", "Baum:Hohe Pflanze mit Stamm\nWald:Viele Bäume beisammen\n", Rule.ClueNamesAnswer, 2 },
        { "Russian with ё left out", "ru", "ёлка:Зимнее дерево\nподарок:Его кладут под елкой\n", Rule.ClueNamesAnswer, 2 },
        { "Spanish plural", "es", "flor:Parte de la planta\nramo:Conjunto de flores\n", Rule.ClueNamesAnswer, 2 },
        { "Italian plural", "it", "fiore:Parte colorata della pianta\nmazzo:Insieme di fiori\n", Rule.ClueNamesAnswer, 2 },
        { "French plural in x", "fr", "cheval:Animal de selle\nécurie:Abri des chevaux\n", Rule.ClueNamesAnswer, 2 },

        { "near-same clues", "en", "dog:Pets that bark\nmutt:A pet that barks\n", Rule.NearSameClues, 2 },
        { "one more content word", "en", "dog:Pet that barks\nwolf:Pet that barks at night\n", null, 0 },
        { "near-same clues far apart", "fr", "chien:Animal qui aboie\n" + Filler(80) + "toutou:Un animal qui aboie\n", Rule.NearSameClues, 82 },

        { "plural answer", "en", "cat:Pet that purrs\ncats:Several feline friends\n", Rule.RelatedAnswers, 2 },
        { "derived answer", "en", "bake:Cook in an oven\nbakery:Shop for loaves\n", Rule.RelatedAnswers, 2 },
        { "related answers far apart", "en", "bake:Cook in an oven\n" + Filler(50) + "bakery:Shop for loaves\n", null, 0 },
        { "Spanish derivation", "es", "zapato:Calzado\nzapatero:Arregla el calzado\n", Rule.RelatedAnswers, 2 },
        { "Italian gender is another word", "it", "porto:Approdo per le navi\nporta:Si apre per entrare\n", null, 0 },
        { "Russian diminutive", "ru", "кот:Домашний зверь\nкотик:Ласково о домашнем звере\n", Rule.RelatedAnswers, 2 },
        { "German schon is not schön", "de", "schön:Hübsch anzusehen\nschon:Bereits\n", null, 0 },

        { "tiles that spell a crude word", "en", "cat:Pet that purrs\nhits:Big successes\n", Rule.OffensiveTiles, 2 },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void Each_refusal_is_found_and_its_near_misses_are_not(string name, string language, string file, Rule? rule, int line)
    {
        var findings = Curation(language, file);

        if (rule == null) Assert.True(findings.Count == 0, $"{name}: {string.Join("\n", findings)}");
        else
        {
            var finding = Assert.Single(findings);
            Assert.True(finding.Rule == rule && finding.LineNumber == line && finding.IsBreak, $"{name}: {finding}");
        }
    }

    [Fact]
    public void Kept_levels_that_cannot_be_mended_by_a_clue_are_reported_not_refused()
    {
        const string file = "cat:Pet that purrs\ncats:Several feline friends\nhits:Big successes\ndog:Loyal pet\nbone:Treat for a dog\n";

        var findings = Curation("en", file, Rules with { KeptLevels = new Dictionary<string, int> { ["en"] = 5 } });

        // False sorts before true and OrderBy is stable, so the two reports come first in the
        // order the checker gave them, and the break last.
        Assert.Equal([(Rule.RelatedAnswers, false), (Rule.OffensiveTiles, false), (Rule.ClueNamesAnswer, true)],
            findings.Select(f => (f.Rule, f.IsBreak)).OrderBy(f => f.IsBreak));
    }

    [Fact]
    public void Blocks_run_in_fifties_with_a_short_block_before_level_441()
    {
        var blocks = CurationRules.Blocks(1000).ToList();

        Assert.Equal((1, 50), blocks[0]);
        // The eighth block ends at 400, the ninth has only 40 levels, and from 441 the blocks are
        // of fifty again. A list that ends inside a block cuts it short, as 991 to 1000 and 401 to
        // 435 show.
        Assert.Equal([(351, 400), (401, 440), (441, 490), (491, 540)], blocks[7..11]);
        Assert.Equal((991, 1000), blocks[^1]);
        Assert.Equal((401, 435), CurationRules.Blocks(435).Last());
    }

    /// <summary>A made-up word whose run of m's, <paramref name="length"/> long, sets its difficulty.</summary>
    private static string Level(int i, int length) => $"{Letters(i)}{new string('m', length)}:Filler {Letters(i + 7000)}\n";

    [Fact]
    public void Difficulty_may_fall_back_in_the_first_440_levels_but_not_from_one_later_block_to_the_next()
    {
        // Longer runs of m weigh more. Levels 391 to 440 drop from 8 to 2, which is tolerated that
        // early; 441 to 490 rise to 12, and 491 to 540 fall to 3, which is refused on the first
        // line of the easier block. The last ten rise again and add no finding.
        var easyLate = string.Concat(Enumerable.Range(0, 390).Select(i => Level(i, 8)))
            + string.Concat(Enumerable.Range(390, 50).Select(i => Level(i, 2)))
            + string.Concat(Enumerable.Range(440, 50).Select(i => Level(i, 12)))
            + string.Concat(Enumerable.Range(490, 50).Select(i => Level(i, 3)))
            + string.Concat(Enumerable.Range(540, 10).Select(i => Level(i, 14)));

        var finding = Assert.Single(Curation("en", easyLate));

        Assert.Equal(Rule.DifficultyFalls, finding.Rule);
        Assert.Equal(491, finding.LineNumber);
    }

    /// <summary>
    /// Three of the four pairs have words of equal length, so a model that counted letters alone
    /// would tie on them and fail the strict comparison. Changing the shipped list can move these
    /// results, since the model is built from it.
    /// </summary>
    public static TheoryData<string, string> EasierAndHarder() => new()
    {
        // easier, harder: measured against the shipped English list
        { "cat", "elephant" },
        { "tone", "jazz" },
        { "water", "wharf" },
        { "banana", "rhythm" },
    };

    [Theory]
    [MemberData(nameof(EasierAndHarder))]
    public void Rare_letters_odd_shapes_and_rare_words_weigh_more_than_length_alone(string easier, string harder)
    {
        var text = File.ReadAllText(Path.Combine(RepoAssets.Root, LevelContent.PathFor("en")));
        var model = DifficultyModel.Build("en", LevelContent.Parse(text, "en").Levels);

        Assert.True(model.Of(easier.ToUpperInvariant()) < model.Of(harder.ToUpperInvariant()), $"{easier} is not easier than {harder}");
    }

    [Fact]
    public void Ordering_sorts_only_the_lines_after_the_kept_ones_and_keeps_the_order_of_equals()
    {
        // The hard "rhythm" stays first because the first two lines are kept. Only the five after
        // them are sorted, and the two identical bee lines must end up side by side at the easy
        // end.
        const string file = "rhythm:Beat\nbed:Sleep here\nkaleidoscope:Tube of colors\nsun:Our star\nbee:Buzzing bug\nzebra:Striped horse\nbee:Buzzing bug\n";

        var ordered = Ordering.Order(file, "en", 2).Split('\n');

        Assert.Equal(["rhythm:Beat", "bed:Sleep here"], ordered[..2]);
        Assert.Equal(["bee:Buzzing bug", "bee:Buzzing bug"], ordered[2..4]);
        // The file ends in a line break, so the split leaves an empty last piece and the hardest
        // level is the one before it.
        Assert.Equal("kaleidoscope:Tube of colors", ordered[^2]);
        Assert.Equal("", ordered[^1]);
        // An empty line among the levels is refused with an exception and not sorted along with
        // them.
        Assert.Throws<InvalidDataException>(() => Ordering.Order("cat:Pet\n\ndog:Pet\n", "en", 1));
    }
}
