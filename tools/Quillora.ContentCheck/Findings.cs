namespace Quillora.ContentCheck;

/// <summary>What a finding is about.</summary>
public enum Rule
{
    MissingFile,
    LineWithoutColon,
    SkippedLine,
    EmptyWord,
    WordTooLong,
    Duplicate,
    CultureCasing,
    TooFewLevels,
    DefinitionTooLong,
    DefinitionContainsWord,
    CarriageReturn,
    LetterOutsideAlphabet,
    CurveStartsTooLong,
    ClueNamesAnswer,
    NearSameClues,
    RelatedAnswers,
    OffensiveTiles,
    DifficultyFalls,
}

/// <summary>One observation about a content file; a break fails the check, a note is only reported.</summary>
public sealed record Finding(string Language, int? LineNumber, Rule Rule, string Message, bool IsBreak)
{
    public override string ToString() =>
        $"{(IsBreak ? "BREAK" : "note ")} {Language}{(LineNumber is { } n ? $":{n}" : "")} {Rule}: {Message}";
}

/// <summary>The figures and findings of one language's file.</summary>
public sealed class LanguageReport(string language)
{
    public string Language { get; } = language;
    public bool FileFound { get; set; }
    public int Levels { get; set; }
    public Dictionary<string, int> SkippedByReason { get; } = [];
    public string? ShortestWord { get; set; }
    public string? LongestWord { get; set; }

    /// <summary>Average word length (in letters) of each block of a hundred levels, in file order.</summary>
    public List<double> AverageLengthPerHundred { get; } = [];

    /// <summary>Average difficulty of each block of levels; measured by the release rules only.</summary>
    public List<DifficultyBlock> DifficultyBlocks { get; } = [];

    public List<Finding> Findings { get; } = [];

    public IEnumerable<Finding> Breaks => Findings.Where(f => f.IsBreak);

    public void Add(int? line, Rule rule, string message, bool isBreak) =>
        Findings.Add(new Finding(Language, line, rule, message, isBreak));
}

/// <summary>The check of every language.</summary>
public sealed class ContentReport(IReadOnlyList<LanguageReport> languages)
{
    public IReadOnlyList<LanguageReport> Languages { get; } = languages;

    public IEnumerable<Finding> Breaks => Languages.SelectMany(l => l.Breaks);

    public bool Passed => !Breaks.Any();
}
