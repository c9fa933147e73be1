using System.Globalization;
using Quillora.Game.Core;
using Quillora.Game.Localisation;
using Quillora.Game.Services;
using Quillora.Platform.Logging;
using Quillora.Platform.Resources;
using Quillora.Platform.Scenes;

namespace Quillora.Game.Puzzle;

/// <summary>
/// The level manager: the current language's words and definitions, the level index and the
/// current word, the colour theme of the level screen, and the back key.
/// </summary>
public sealed class GameManager : SingletonComponent<GameManager>
{
    public const string GameSceneName = "GameScene";
    public const string MainMenuName = "MainMenu";

    public List<string> wordList = [];
    public LevelDefinitions definitionList = new();
    public string choosenWord = "";
    public string choosenDefinition = "";
    public int level;
    public TextAsset? txtAsset;
    public string[] questionArray = [];
    public string gameColor = "blue";

    private bool levelLoaded;

    // Stored values already reported this run, so a value read again is not logged again.
    private string? reportedLanguage;
    private int? reportedLevel;

    /// <summary>The language whose content is loaded: the string table's code, or English for a code that is not one of the seven.</summary>
    public string contentLanguage { get; private set; } = "en";

    /// <summary>Why the current language's content could not be loaded; null when it was.</summary>
    public string? contentError { get; private set; }

    /// <summary>The level index played: a negative stored level plays the first level.</summary>
    public int levelIndex => Math.Max(0, level);

    /// <summary>True when the level index names a word of the current list.</summary>
    public bool HasCurrentWord => levelIndex < wordList.Count;

    /// <summary>
    /// True when the content was read and the level index is at or past its end: there is no word to
    /// play, and the stored level is kept so a longer list later continues from there.
    /// </summary>
    public bool allWordsSolved => contentError == null && levelIndex >= wordList.Count;

    protected override void Awake()
    {
        World.KeepAlive(GameObject);
        loadLevel();
    }

    protected override void Update()
    {
        if (!World.Input.BackKeyDown) return;
        switch (World.ActiveScreen)
        {
            case GameSceneName:
                World.LoadScreen(MainMenuName);
                break;
            case MainMenuName:
                World.Quit();
                break;
        }
    }

    /// <summary>
    /// Parses the current language's content file into the two lists, then picks the level's word.
    /// A file that cannot be read, or holds no level, leaves the lists empty and says why in
    /// <see cref="contentError"/>; lines that cannot be played are skipped with a warning.
    /// </summary>
    public void readAllLines_FromFile()
    {
        // The word is picked at the index level holds now, so the stored level must be in first,
        // whichever manager a layout happens to wake first.
        if (!levelLoaded) loadLevel();
        // Asked before the lists are emptied: a string table made on demand here parses once itself.
        var language = LanguageManager.Instance._language;
        contentLanguage = ContentLanguageFor(language);

        questionArray = [];
        wordList.Clear();
        definitionList.Clear();
        contentError = null;

        var path = LevelContent.PathFor(contentLanguage);
        txtAsset = Resources.Store.LoadText(path, out var failure);
        if (txtAsset == null)
        {
            contentError = failure ?? "could not be loaded";
        }
        else
        {
            var content = LevelContent.Parse(txtAsset.Text, contentLanguage);
            foreach (var skipped in content.Skipped)
                if (skipped.IsFault())
                    Log.Warning($"{path}:{skipped.LineNumber}: {skipped.Reason.Describe()}; skipped.", Name);
            foreach (var l in content.Levels)
            {
                wordList.Add(l.Word);
                definitionList.Add(l.DefinitionText);
            }
            if (wordList.Count == 0) contentError = "the file holds no level line";
        }
        if (contentError != null)
            Log.Error($"{path}: the content of language '{contentLanguage}' could not be loaded: {contentError}.", Name);

        chooseContents();
    }

    /// <summary>Picks the word and definition at the level index; both are empty past the end of the list.</summary>
    public void chooseContents()
    {
        if (HasCurrentWord)
        {
            choosenWord = wordList[levelIndex];
            choosenDefinition = definitionList[levelIndex];
            Log.Info($"Level index {levelIndex}: {choosenDefinition}", Name);
        }
        else
        {
            choosenWord = "";
            choosenDefinition = "";
            Log.Info(allWordsSolved
                ? $"Level index {levelIndex}: all {wordList.Count} words solved."
                : $"Level index {levelIndex}: no content to play.", Name);
        }
    }

    /// <summary>
    /// The number a player sees for a zero-based level: one more, counted without wrapping, so the
    /// largest stored level shows as 2147483648 rather than a negative number.
    /// </summary>
    public static string ShownNumber(int zeroBasedLevel) => ((long)zeroBasedLevel + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>The level number reported to analytics: the shown one, held to the largest int.</summary>
    public static int ReportedNumber(int zeroBasedLevel) => zeroBasedLevel == int.MaxValue ? int.MaxValue : zeroBasedLevel + 1;

    /// <summary>Raises and stores the level and writes the cloud record; the caller picks the new word.</summary>
    public void IncreaseLevel()
    {
        // A negative stored level was played as the first one: the next is the second. The largest
        // level stays where it is rather than wrap round to a negative one.
        level = levelIndex == int.MaxValue ? levelIndex : levelIndex + 1;
        StoredSettings.WriteInt(StoredSettings.Level, level);
        PlayGamesController.Instance.saveGameData();
    }

    /// <summary>Takes the stored level when there is one; otherwise the level keeps its value.</summary>
    public void loadLevel()
    {
        levelLoaded = true;
        var store = StoredSettings.Store;
        if (store.HasKey(StoredSettings.Level)) level = store.GetInt(StoredSettings.Level);
        if (level < 0 && reportedLevel != level)
        {
            reportedLevel = level;
            Log.Warning($"Stored level {level} is negative; playing the first level (the stored value stays until a level is solved).", Name);
        }
    }

    /// <summary>The language whose content file is read for a string-table code: English for a code that is not one of the seven.</summary>
    private string ContentLanguageFor(string language)
    {
        if (LanguageManager.LanguageCodes.Contains(language)) return language;
        if (reportedLanguage != language)
        {
            reportedLanguage = language;
            Log.Warning($"Stored language '{language}' is not one of {string.Join(", ", LanguageManager.LanguageCodes)}; playing the English texts and content (the stored value is kept).", Name);
        }
        return "en";
    }
}
