/*
 * Runs ContentChecker over the shipped level lists and over small lists made to break one rule at
 * a time. Shipped lists are read from RepoAssets.Root; made-up ones are written through the
 * fixture and then checked under its own assets root, so WithContent has to come before Check.
 * Clean and Word supply the faultless levels to which a single fault is added. One test also
 * compares the checker's breaks with the warnings the game itself logs for the same file.
 */
using Quillora.Game.Localisation;
using Quillora.ContentCheck;
using Quillora.Game.Tests.Support;

namespace Quillora.Game.Tests.Content;

public sealed class ContentCheckTests : IDisposable
{
    private readonly TestGame fixture = new(seed: 91);

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void The_shipped_content_files_break_no_rule()
    {
        var report = ContentChecker.Check(RepoAssets.Root, ContentRules.Full);

        var output = new StringWriter();
        // The written report becomes the failure message, so a failing run lists the findings and
        // not just a false.
        ReportWriter.Write(report, output);
        Assert.True(report.Passed, output.ToString());
        Assert.Equal(7, report.Languages.Count);
    }

    public static TheoryData<string> ShippedLanguages() => [.. LanguageManager.LanguageCodes];

    [Theory]
    [MemberData(nameof(ShippedLanguages))]
    public void Every_shipped_list_has_a_thousand_levels_and_no_refusal(string language)
    {
        var report = ContentChecker.Check(RepoAssets.Root, ContentRules.Release, [language]);

        var output = new StringWriter();
        ReportWriter.Write(report, output);
        Assert.True(report.Passed, output.ToString());
        Assert.True(report.Languages[0].Levels >= 1000, output.ToString());
    }

    /// <summary>A clean English list of <paramref name="count"/> levels with short words first.</summary>
    private static string Clean(int count) => string.Concat(Enumerable.Range(0, count).Select(i => $"{Word(i)}:clue number {i}\n"));

    // Distinct words of letters only: "baz", "bbz", ... growing past five letters after level 30.
    private static string Word(int i)
    {
        // Writes i in base 26 with the letters a to z as digits, the last digit first found and
        // each further one put before it. The Count test lets 0 yield "a" and not an empty stem: 0
        // gives "baz", 26 gives "bbaz", 30 gives "longerbez".
        var letters = new List<char>();
        for (var n = i; n > 0 || letters.Count == 0; n /= 26) letters.Insert(0, (char)('a' + n % 26));
        var stem = i < 30 ? "b" : "longer";
        return stem + new string([.. letters]) + "z";
    }

    /// <summary>
    /// The flag in the last column tells the two rule sets apart: a definition of 91 letters breaks
    /// only the full rules, one of 301 the basic ones as well. Each line must break exactly one
    /// full rule, as the test accepts a single finding.
    /// </summary>
    public static TheoryData<string, string, Rule, bool> Faults() => new()
    {
        // case, line appended to a clean file (or the whole file), rule, breaks even the basic rules
        { "no colon", "a level line without a colon\n", Rule.LineWithoutColon, true },
        { "short line with a colon", "ox:b\n", Rule.SkippedLine, true },
        { "separator", "---\n", Rule.SkippedLine, false },
        { "empty line", "\n", Rule.SkippedLine, false },
        { "word of 24 letters", new string('q', 24) + ":far too long\n", Rule.WordTooLong, true },
        { "duplicate", "baz:the first word again\n", Rule.Duplicate, true },
        { "empty word", " :nothing before the colon\n", Rule.EmptyWord, true },
        { "long definition", "quiet:" + new string('d', 91) + "\n", Rule.DefinitionTooLong, false },
        { "definition the screen cannot show", "quiet:" + new string('d', 301) + "\n", Rule.DefinitionTooLong, true },
        { "definition with its word", "cloud:Clouds float in the sky\n", Rule.DefinitionContainsWord, false },
        { "carriage return", "river:Water that flows\r\n", Rule.CarriageReturn, false },
        { "letter outside the alphabet", "café:Place for coffee\n", Rule.LetterOutsideAlphabet, false },
        { "two words", "ice cream:Frozen dessert\n", Rule.LetterOutsideAlphabet, false },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Each_fault_is_found_on_its_line(string name, string line, Rule rule, bool basic)
    {
        fixture.WithContent("en", Clean(400) + line);

        var full = ContentChecker.Check(fixture.AssetsRoot, ContentRules.Full, ["en"]);
        var basicReport = ContentChecker.Check(fixture.AssetsRoot, ContentRules.Basic, ["en"]);

        var finding = Assert.Single(full.Breaks);
        Assert.True(finding.Rule == rule, $"{name}: {finding}");
        Assert.Equal(401, finding.LineNumber);
        Assert.Equal(basic, !basicReport.Passed);
    }

    [Fact]
    public void The_checker_breaks_on_exactly_the_lines_the_game_skips_with_a_warning()
    {
        var lines = new[]
        {
            "cat:Small pet", "no colon on this line", " \t :nothing before it", new string('q', 24) + ":too long",
            new string('q', 23) + ":fits", "fox:" + new string('d', 301), "dog:" + new string('d', 300), "---", "ab:c", "owl:Night bird",
        };
        fixture.WithContent("en", string.Join('\n', lines) + "\n");

        var breaks = ContentChecker.Check(fixture.AssetsRoot, ContentRules.Basic, ["en"]).Breaks.Select(f => f.LineNumber).ToList();
        // Both managers are touched before the log is read, as the game's warnings about the file
        // can be there only once it has loaded it.
        _ = Game.Puzzle.GameManager.Instance;
        _ = Game.Localisation.LanguageManager.Instance;
        // A warning begins with the file's name, a colon and the line number, so the second piece
        // of the split is the number to compare.
        var warned = fixture.Logged(Platform.Logging.LogLevel.Warning)
            .Where(m => m.StartsWith("Contents/Words-en:", StringComparison.Ordinal))
            .Select(m => (int?)int.Parse(m.Split(':')[1], System.Globalization.CultureInfo.InvariantCulture)).ToList();

        Assert.Equal([2, 3, 4, 6, 9], breaks);
        Assert.Equal([2, 3, 4, 6, 9], warned);
    }

    [Fact]
    public void A_clean_file_passes_and_its_figures_are_reported()
    {
        fixture.WithContent("en", Clean(400));

        var report = ContentChecker.Check(fixture.AssetsRoot, ContentRules.Full, ["en"]);

        Assert.True(report.Passed, string.Join("\n", report.Breaks));
        var en = Assert.Single(report.Languages);
        Assert.Equal(400, en.Levels);
        // One average per hundred levels, so 400 levels give four. The shortest word comes back in
        // upper case, and of the 26 three-letter words it is the first in the file.
        Assert.Equal(4, en.AverageLengthPerHundred.Count);
        Assert.Equal("BAZ", en.ShortestWord);
    }

    /// <summary>
    /// Each file misses one rule by the least: 399 levels is one short of enough, and the
    /// eight-letter word opens a list whose own first thirty words have at most four letters.
    /// </summary>
    public static TheoryData<string, string, int, int> WholeFiles() => new()
    {
        // case, file, levels, rule breaks under the full rules
        { "too few levels", Clean(399), 399, 1 },
        { "hard start", "elephant:Large grey animal\n" + Clean(400), 401, 1 },
    };

    [Theory]
    [MemberData(nameof(WholeFiles))]
    public void Rules_on_the_whole_file(string name, string file, int levels, int breaks)
    {
        fixture.WithContent("en", file);

        var report = ContentChecker.Check(fixture.AssetsRoot, ContentRules.Full, ["en"]);

        Assert.Equal(levels, report.Languages[0].Levels);
        Assert.True(breaks == report.Breaks.Count(), $"{name}: {string.Join("\n", report.Breaks)}");
    }

    [Fact]
    public void A_missing_file_is_a_break_and_Turkish_i_letters_are_reported_as_culture_casing()
    {
        fixture.WithContent("tr", "kiraz:Kırmızı bir meyve\nırmak:Büyük akarsu\nilaç:Hastalığa karşı alınır\n");

        // Only the Turkish file was written, so Italian supplies the one break. The casing
        // findings must therefore be reports and not breaks, or Assert.Single would fail.
        var report = ContentChecker.Check(fixture.AssetsRoot, ContentRules.Basic, ["tr", "it"]);

        var tr = report.Languages[0];
        Assert.True(tr.FileFound);
        // Splitting at the apostrophes puts the second quoted text at index 3, here the upper-case
        // form, in which i becomes İ and ı becomes I.
        Assert.Equal(["KİRAZ", "IRMAK", "İLAÇ"], tr.Findings.Where(f => f.Rule == Rule.CultureCasing).Select(f => f.Message.Split('\'')[3]));
        Assert.Equal(Rule.MissingFile, Assert.Single(report.Breaks).Rule);
    }
}
