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
    public List<string> definitionList = [];
    public string choosenWord = "";
    public string choosenDefinition = "";
    public int level;
    public TextAsset? txtAsset;
    public string[] questionArray = [];
    public string gameColor = "blue";

    private bool levelLoaded;

    /// <summary>True when <see cref="level"/> names a word of the current list.</summary>
    public bool HasCurrentWord => level >= 0 && level < wordList.Count;

    /// <summary>
    /// True when the level index is at or past the end of the current list: there is no word to play,
    /// and the stored level is kept so a longer list later continues from there.
    /// </summary>
    public bool allWordsSolved => level >= wordList.Count;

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

    /// <summary>Parses the current language's content file into the two lists, then picks the level's word.</summary>
    public void readAllLines_FromFile()
    {
        // The word is picked at the index level holds now, so the stored level must be in first,
        // whichever manager a layout happens to wake first.
        if (!levelLoaded) loadLevel();
        // Asked before the lists are emptied: a string table made on demand here parses once itself.
        var language = LanguageManager.Instance._language;

        questionArray = [];
        wordList.Clear();
        definitionList.Clear();

        var path = LevelContent.PathFor(language);
        txtAsset = Resources.LoadText(path);
        if (txtAsset == null)
        {
            Log.Error($"{path}: content file missing; language '{language}' has no levels.", Name);
        }
        else
        {
            var content = LevelContent.Parse(txtAsset.Text, language);
            foreach (var skipped in content.Skipped)
                if (skipped.Reason == SkipReason.NoColon)
                    Log.Warning($"{path}:{skipped.LineNumber}: level line has no colon; skipped.", Name);
            foreach (var l in content.Levels)
            {
                wordList.Add(l.Word);
                definitionList.Add(l.Definition);
            }
        }

        chooseContents();
    }

    /// <summary>Picks the word and definition at <see cref="level"/>; both are empty past the end of the list.</summary>
    public void chooseContents()
    {
        if (HasCurrentWord)
        {
            choosenWord = wordList[level];
            choosenDefinition = definitionList[level];
            Log.Info($"Level index {level}: {choosenDefinition}", Name);
        }
        else
        {
            choosenWord = "";
            choosenDefinition = "";
            Log.Info(allWordsSolved
                ? $"Level index {level}: all {wordList.Count} words solved."
                : $"Level index {level}: no word at this index.", Name);
        }
    }

    /// <summary>Raises and stores the level and writes the cloud record; the caller picks the new word.</summary>
    public void IncreaseLevel()
    {
        level++;
        StoredSettings.WriteInt(StoredSettings.Level, level);
        PlayGamesController.Instance.saveGameData();
    }

    /// <summary>Takes the stored level when there is one; otherwise the level keeps its value.</summary>
    public void loadLevel()
    {
        levelLoaded = true;
        var store = StoredSettings.Store;
        if (store.HasKey(StoredSettings.Level)) level = store.GetInt(StoredSettings.Level);
    }
}
