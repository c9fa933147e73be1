/*
 * Checks how GameManager turns a language's content file and the stored level into a word list and
 * a current word. Tests write content and settings into a TestGame first, then bring the managers
 * up, usually through StartUp. From there the level acts as an index into the list: an index
 * inside it gives a word, one at or past the end means solved, and unreadable content gives an
 * error that must not pass for solved. Raising the level and picking the word are separate calls,
 * and the stored value outlives the game that wrote it.
 */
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

    /// <summary>
    /// Content and stored settings have to be in place before this runs, because reading Instance
    /// brings the managers up and the word list is already filled when it returns.
    /// </summary>
    private static GameManager StartUp()
    {
        _ = GameManager.Instance;
        _ = LanguageManager.Instance;
        return GameManager.Instance;
    }

    [Fact]
    public void A_fresh_install_parses_the_English_file_and_picks_level_index_0()
    {
        // A line is word, colon, definition, and the word is upper-cased on reading.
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
        // LanguageManager stands first in the layout and so wakes first. Were the word picked
        // before the stored level 3 was loaded, it would be ENWORD0.
        game.WriteText("Scenes/Order.json", """
            { "objects": [
                { "name": "LanguageManager", "components": [ { "type": "LanguageManager" } ] },
                { "name": "GameManager", "components": [ { "type": "GameManager" } ] } ] }
            """);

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
        // LanguageManager has not been touched by the test yet, so it has to come up on the way.
        // Lists that a second pass had appended to would hold six entries instead of three.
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
        // Between the two calls level is 5 while choosenWord still belongs to index 4; code that
        // needs the new word has to call chooseContents.
        Assert.Equal("ENWORD4", manager.choosenWord);
        Assert.Contains("SaveToCloud", game.Logged(LogLevel.Error));

        manager.chooseContents();
        Assert.Equal(("ENWORD5", "definition 5"), (manager.choosenWord, manager.choosenDefinition));
    }

    /// <summary>
    /// Three words cover indices 0 to 2: level 3 is just past the end, 7 well past it, and 2 the
    /// last playable one. The stored number is not pulled back into range.
    /// </summary>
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

        // The second game starts from the saved index 2, which the two-word list lacked and the
        // four-word list has. StartUp now returns the manager of this newer game, though the first
        // is not yet disposed.
        using var later = new TestGame(seed: 32, store: game.Store.Reopened());
        later.WithLevels("en", 4);
        var next = StartUp();
        Assert.Equal(("ENWORD2", "definition 2"), (next.choosenWord, next.choosenDefinition));
    }

    [Fact]
    public void A_negative_stored_level_plays_the_first_level_and_is_kept_until_the_next_level_is_raised()
    {
        game.Store.SetInt(StoredSettings.Level, -3);
        game.WithLevels("en", 3);

        var manager = StartUp();

        Assert.Equal(("ENWORD0", "definition 0"), (manager.choosenWord, manager.choosenDefinition));
        Assert.Equal(0, manager.levelIndex);
        Assert.Equal(-3, game.Store.GetInt(StoredSettings.Level));
        Assert.Single(game.Logged(LogLevel.Warning), m => m.StartsWith("Stored level -3 is negative", StringComparison.Ordinal));

        // Raising counts on from levelIndex, which is 0, not from the stored -3: the result is 1
        // rather than -2.
        manager.IncreaseLevel();
        manager.chooseContents();
        Assert.Equal(1, game.Store.GetInt(StoredSettings.Level));
        Assert.Equal("ENWORD1", manager.choosenWord);
    }

    /// <summary>
    /// Matching is case-sensitive, so EN is as unknown as pt.
    /// </summary>
    [Theory]
    [InlineData("EN")]
    [InlineData("pt")]
    [InlineData("")]
    public void A_stored_language_that_is_not_one_of_the_seven_plays_the_English_content_and_is_kept(string stored)
    {
        game.Store.SetString(StoredSettings.Language, stored);
        game.WithLevels("en", 3);

        var manager = StartUp();
        manager.readAllLines_FromFile();

        Assert.Equal("en", manager.contentLanguage);
        Assert.Equal("ENWORD0", manager.choosenWord);
        Assert.Null(manager.contentError);
        // The fallback decides contentLanguage and the strings shown, but leaves the held language
        // and the stored value as they were.
        Assert.Equal(stored, LanguageManager.Instance._language);
        Assert.Equal(stored, game.Store.GetString(StoredSettings.Language));
        Assert.Equal("LEVEL", LanguageManager.Instance.levelStr);
        // Logged once, however often the content is read.
        Assert.Single(game.Logged(LogLevel.Warning), m => m.StartsWith($"Stored language '{stored}' is not one of", StringComparison.Ordinal));
    }

    /// <summary>
    /// The no playable line case has one line without a colon and one with a blank word; both are
    /// skipped, which leaves the same reason as an empty file.
    /// </summary>
    public static TheoryData<string, byte[]?, string> UnreadableContent() => new()
    {
        // case, bytes of Contents/Words-en (null: no file), reason in the log
        { "missing", null, "file not found" },
        { "empty", [], "the file holds no level line" },
        { "only separators", "---\n---\n"u8.ToArray(), "the file holds no level line" },
        { "no playable line", "no colon on this line\n :empty word\n"u8.ToArray(), "the file holds no level line" },
        { "not UTF-8", [0x6B, 0x61, 0x74, 0xFF, 0x3A, 0x78, 0x78, 0x78, 0x0A], "not UTF-8 text" },
    };

    [Theory]
    [MemberData(nameof(UnreadableContent))]
    public void Content_that_cannot_be_read_is_an_error_with_file_and_reason_never_the_end_of_the_list(string name, byte[]? bytes, string reason)
    {
        if (bytes != null) game.Write("Contents/Words-en", bytes);

        var manager = StartUp();

        Assert.Empty(manager.wordList);
        // Both flags are false here, a third state beside playable and solved; contentError tells
        // why.
        Assert.False(manager.HasCurrentWord);
        Assert.False(manager.allWordsSolved, name);
        Assert.Equal(reason, manager.contentError);
        Assert.Contains($"Contents/Words-en: the content of language 'en' could not be loaded: {reason}.", game.Logged(LogLevel.Error));
    }

    [Fact]
    public void Lines_that_cannot_be_played_are_logged_with_file_and_line_and_skipped()
    {
        // One over each limit: 23 letters and 300 characters are the longest accepted.
        var longWord = new string('q', 24);
        var longDefinition = new string('d', 301);
        game.WithContent("en", $"cat:Small pet\nno colon on this line\n  :nothing before it\n{longWord}:too long\nfox:{longDefinition}\ndog:Loyal pet\n");

        var manager = StartUp();

        Assert.Equal(["CAT", "DOG"], manager.wordList);
        Assert.Equal(
        [
            "Contents/Words-en:2: level line has no colon; skipped.",
            "Contents/Words-en:3: the word before the colon is empty; skipped.",
            "Contents/Words-en:4: the word has more than 23 letters; skipped.",
            "Contents/Words-en:5: the definition has more than 300 characters; skipped.",
        ], game.Logged(LogLevel.Warning));
    }

    [Fact]
    public void Loading_the_level_without_a_stored_one_keeps_the_level_held()
    {
        game.WithLevels("en", 3);
        var manager = StartUp();
        // Changes the level in memory alone. With nothing stored, loadLevel leaves the 2 in place;
        // once 1 is stored, loading replaces it.
        manager.level = 2;

        manager.loadLevel();
        Assert.Equal(2, manager.level);

        game.Store.SetInt(StoredSettings.Level, 1);
        manager.loadLevel();
        Assert.Equal(1, manager.level);
    }
}
