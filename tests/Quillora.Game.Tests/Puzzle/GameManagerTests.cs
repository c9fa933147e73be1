using Quillora.Game.Core;
using Quillora.Game.Localisation;
using Quillora.Game.Puzzle;
using Quillora.Game.Tests.Support;
using Quillora.Platform.Layouts;
using Quillora.Platform.Logging;

namespace Quillora.Game.Tests.Puzzle;

public sealed class GameManagerTests : IDisposable
{
    private readonly TestGame game = new(seed: 31);

    public void Dispose() => game.Dispose();

    private static GameManager StartUp()
    {
        _ = GameManager.Instance;
        _ = LanguageManager.Instance;
        return GameManager.Instance;
    }

    [Fact]
    public void A_fresh_install_parses_the_English_file_and_picks_level_index_0()
    {
        game.WithContent("en", "cat:Small pet\ndog:Loyal pet\n").WithContent("de", "hund:Bellt\n");

        var manager = StartUp();

        Assert.Equal(0, manager.level);
        Assert.Equal(["CAT", "DOG"], manager.wordList);
        Assert.Equal(["Small pet", "Loyal pet"], manager.definitionList);
        Assert.Equal(("CAT", "Small pet"), (manager.choosenWord, manager.choosenDefinition));
        Assert.Equal("Contents/Words-en", manager.txtAsset?.Path);
        Assert.Empty(manager.questionArray);
        Assert.Equal("blue", manager.gameColor);
        Assert.Contains("Level index 0: Small pet", game.Logged(LogLevel.Info));
    }

    [Fact]
    public void The_stored_level_picks_the_word_and_a_language_change_keeps_the_index()
    {
        game.Store.SetInt(StoredSettings.Level, 2);
        game.WithLevels("en", 5).WithLevels("de", 5);

        var manager = StartUp();
        Assert.Equal("ENWORD2", manager.choosenWord);

        LanguageManager.Instance.setLanguage("de");
        manager.readAllLines_FromFile();
        Assert.Equal(2, manager.level);
        Assert.Equal(("DEWORD2", "definition 2"), (manager.choosenWord, manager.choosenDefinition));
    }

    [Fact]
    public void The_stored_level_is_in_before_the_first_parse_even_when_the_layout_wakes_the_string_table_first()
    {
        game.Store.SetInt(StoredSettings.Level, 3);
        game.WithLevels("en", 5);
        game.WriteText("Scenes/Order.json", """
            { "objects": [
                { "name": "LanguageManager", "components": [ { "type": "LanguageManager" } ] },
                { "name": "GameManager", "components": [ { "type": "GameManager" } ] } ] }
            """);
        GameComponents.Register();
        game.World.ScreenLoader = new LayoutScreenLoader(game.Resources);

        game.World.LoadScreenNow("Order");

        var manager = GameManager.Instance;
        Assert.Equal("GameManager", manager.Name);
        Assert.Equal(3, manager.level);
        Assert.Equal("ENWORD3", manager.choosenWord);
    }

    [Fact]
    public void Parsing_before_the_string_table_exists_makes_it_and_lists_each_word_once()
    {
        game.WithLevels("en", 3);

        var manager = GameManager.Instance;
        manager.readAllLines_FromFile();

        Assert.Equal(["ENWORD0", "ENWORD1", "ENWORD2"], manager.wordList);
        Assert.Equal(3, manager.definitionList.Count);
        Assert.True(LanguageManager.IsManagerActive());
    }

    [Fact]
    public void Raising_the_level_stores_and_flushes_it_but_the_new_word_comes_only_with_chooseContents()
    {
        game.Store.SetInt(StoredSettings.Level, 4);
        game.WithLevels("en", 8);
        var manager = StartUp();
        var flushes = game.Store.FlushCount;

        manager.IncreaseLevel();

        Assert.Equal(5, manager.level);
        Assert.Equal(5, game.Store.Reopened().GetInt(StoredSettings.Level));
        Assert.Equal(0, game.Store.UnflushedChanges);
        Assert.True(game.Store.FlushCount > flushes);
        Assert.Equal("ENWORD4", manager.choosenWord);
        Assert.Contains("SaveToCloud", game.Logged(LogLevel.Error));

        manager.chooseContents();
        Assert.Equal(("ENWORD5", "definition 5"), (manager.choosenWord, manager.choosenDefinition));
    }

    [Theory]
    [InlineData(3, 3, true)]
    [InlineData(3, 7, true)]
    [InlineData(3, 2, false)]
    public void At_or_past_the_end_of_the_list_there_is_no_current_word_and_the_stored_level_is_kept(int words, int level, bool solved)
    {
        game.Store.SetInt(StoredSettings.Level, level);
        game.WithLevels("en", words);

        var manager = StartUp();

        Assert.Equal(!solved, manager.HasCurrentWord);
        Assert.Equal(solved, manager.allWordsSolved);
        if (solved) Assert.Equal(("", ""), (manager.choosenWord, manager.choosenDefinition));
        Assert.Equal(level, game.Store.GetInt(StoredSettings.Level));
    }

    [Fact]
    public void Solving_the_last_word_leaves_no_word_and_a_longer_file_later_continues_from_the_stored_level()
    {
        game.WithLevels("en", 2);
        game.Store.SetInt(StoredSettings.Level, 1);
        var manager = StartUp();

        manager.IncreaseLevel();
        manager.chooseContents();
        Assert.True(manager.allWordsSolved);
        Assert.Equal("", manager.choosenWord);

        using var later = new TestGame(seed: 32, store: game.Store.Reopened());
        later.WithLevels("en", 4);
        var next = StartUp();
        Assert.Equal(("ENWORD2", "definition 2"), (next.choosenWord, next.choosenDefinition));
    }

    [Fact]
    public void A_negative_stored_level_reads_nothing_and_does_not_crash()
    {
        game.Store.SetInt(StoredSettings.Level, -3);
        game.WithLevels("en", 3);

        var manager = StartUp();

        Assert.False(manager.HasCurrentWord);
        Assert.False(manager.allWordsSolved);
        Assert.Equal("", manager.choosenWord);
    }

    [Fact]
    public void A_missing_content_file_is_logged_with_its_path_and_leaves_empty_lists()
    {
        game.Store.SetString(StoredSettings.Language, "pt");

        var manager = StartUp();

        Assert.Empty(manager.wordList);
        Assert.Empty(manager.definitionList);
        Assert.False(manager.HasCurrentWord);
        Assert.Contains(game.Logged(LogLevel.Error), m => m.StartsWith("Contents/Words-pt: content file missing", StringComparison.Ordinal));
    }

    [Fact]
    public void A_level_line_without_a_colon_is_logged_with_file_and_line_and_skipped()
    {
        game.WithContent("en", "cat:Small pet\nno colon on this line\ndog:Loyal pet\n");

        var manager = StartUp();

        Assert.Equal(["CAT", "DOG"], manager.wordList);
        Assert.Contains("Contents/Words-en:2: level line has no colon; skipped.", game.Logged(LogLevel.Warning));
    }

    [Fact]
    public void Loading_the_level_without_a_stored_one_keeps_the_level_held()
    {
        game.WithLevels("en", 3);
        var manager = StartUp();
        manager.level = 2;

        manager.loadLevel();
        Assert.Equal(2, manager.level);

        game.Store.SetInt(StoredSettings.Level, 1);
        manager.loadLevel();
        Assert.Equal(1, manager.level);
    }
}
