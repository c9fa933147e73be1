/*
 * Plays the puzzle screen through LevelFixture and checks the board from its opening to the card
 * shown when there is no word to play. A test sets words, stored level or language first, since
 * OpenLevel builds the screen from them, then moves time with Step and taps tiles. Board tests
 * read tiles and slots back, with Row giving the slots as text and an underscore for a free one.
 * The last tests expect no board: the solved card for a level past the list, and an error card for
 * content that fails to load.
 */
using System.Numerics;
using Quillora.Game.Core;
using Quillora.Game.Puzzle;
using Quillora.Game.Tests.Support;
using Quillora.Platform;
using Quillora.Platform.Services;
using Quillora.Platform.UI;

namespace Quillora.Game.Tests.Puzzle;

public sealed class BoardTests : IDisposable
{
    private readonly LevelFixture level = new(seed: 11);

    public void Dispose() => level.Dispose();

    [Theory]
    [InlineData("CAT")]
    [InlineData("BANANA")]
    [InlineData("ICE CREAM")]
    [InlineData("A")]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVW")]
    public void Each_character_of_the_word_gets_its_own_tile_among_the_first_23_cells_and_its_own_empty_slot(string word)
    {
        // Index 6 is shown and reported as level 7, one more than the index. The space in ICE
        // CREAM counts as a character, so that word needs nine tiles and nine slots.
        level.WithoutTutorial().UseWordAt(6, word);
        level.OpenLevel();
        level.Step(1f);

        var cells = level.Cells;
        Assert.Equal(24, cells.Count);
        var letterCells = Enumerable.Range(0, 24).Where(i => cells[i].myText.Text.Length > 0).ToList();
        Assert.Equal(word.Length, letterCells.Count);
        // Index 23, the last of the 24 cells, stays without a letter even for the 23 letter word.
        Assert.All(letterCells, i => Assert.True(i < 23));
        // Both sides are sorted because the check does not depend on which cell holds a letter.
        // Sorting keeps repeats, so BANANA must give A, A, A, B, N, N.
        Assert.Equal(word.Order(), letterCells.Select(i => cells[i].myText.Text.Single()).Order());
        foreach (var (cell, i) in cells.Select((c, i) => (c, i)))
        {
            var isLetter = letterCells.Contains(i);
            Assert.Equal(isLetter, cell.button!.Interactable);
            Assert.Equal(isLetter ? Color.White : Color.Clear, cell.myImg.Color);
            Assert.Equal(Vector3.One, cell.GameObject.LocalScale);
        }

        Assert.Equal(new string('_', word.Length), level.Row);
        Assert.Equal(Enumerable.Range(0, word.Length), level.Slots.Select(s => s.number));
        Assert.Equal("LEVEL 7", level.Controller.levelText.Text);
        Assert.Equal("definition of " + word, level.Controller.definitionText.Text);
        Assert.Equal(["Level Start 7"], level.Progression);
    }

    [Fact]
    public void Tiles_slots_and_buttons_grow_in_over_three_quarters_of_a_second()
    {
        level.WithoutTutorial().UseWords("CAT");
        level.OpenLevel();
        var tile = level.Tiles[0];
        var slot = level.Slots[0];
        var hint = level.Find("HintButton");

        // At 0.35 s the scale must be between its ends, which rules out both a jump to full size
        // and a late start. The next 0.45 s bring the total to 0.8 s, just past the three quarters
        // of a second.
        level.Step(0.35f);
        Assert.InRange(tile.GameObject.LocalScale.X, 0.2f, 0.99f);
        Assert.InRange(hint.LocalScale.X, 0.2f, 0.99f);
        level.Step(0.45f);
        Assert.Equal(1f, tile.GameObject.LocalScale.X, 4);
        Assert.Equal(1f, slot.GameObject.LocalScale.X, 4);
        foreach (var name in new[] { "HintButton", "VideoButton", "CoinFrame", "MenuButton" })
            Assert.Equal(Vector3.One, level.Find(name).LocalScale);
    }

    [Fact]
    public void Every_level_screen_draws_a_theme_and_all_its_sprites_use_that_theme()
    {
        level.WithoutTutorial().UseWords("CAT", "DOG", "SUN");
        var themes = new HashSet<string>();
        // The words stay the same across the twelve openings; the theme is read again after each
        // one, and the sprites are compared with the theme of that opening.
        for (var i = 0; i < 12; i++)
        {
            var controller = level.OpenLevel();
            var theme = controller.gameColor;
            themes.Add(theme);
            Assert.Equal(theme, GameManager.Instance.gameColor);
            Assert.Equal("Textures/" + theme + "Background", Sprite("Background"));
            Assert.Equal("Textures/" + theme + "RoundedButton", Sprite("HintButton"));
            Assert.Equal("Textures/" + theme + "RoundedButton", Sprite("VideoButton"));
            Assert.Equal("Textures/" + theme + "RoundedButton", Sprite("MenuButton"));
            Assert.Equal("Textures/" + theme + "CoinFrame", Sprite("CoinFrame"));
            Assert.All(level.Cells, c => Assert.Equal("Textures/" + theme + "Button", c.myImg.Sprite!.Path));
            Assert.All(level.Slots, s => Assert.Equal("Textures/whiteButton", s.myImg.Sprite!.Path));
        }
        Assert.True(themes.Count > 1, "twelve screens drew one theme only");
        // Assert.Subset takes the permitted set first, so a theme outside these four fails while
        // an undrawn one does not.
        Assert.Subset(new HashSet<string> { "blue", "green", "orange", "pink" }, themes);
    }

    private string Sprite(string name) => level.Find(name).GetComponent<Image>()!.Sprite!.Path;

    [Fact]
    public void A_tap_fills_the_first_free_slot_so_a_freed_slot_is_filled_before_later_ones()
    {
        level.WithoutTutorial().UseWords("ABCDE");
        level.OpenLevel();

        level.TapLetters("ABC");
        Assert.Equal("ABC__", level.Row);

        // Tapping a placed tile takes it back and frees slot 1 without shifting C. D then lands in
        // slot 1, ahead of the free slots 3 and 4, and B, tapped again, gets slot 3.
        level.Tap(level.Tile('B'));
        Assert.Equal("A_C__", level.Row);
        Assert.False(level.Tile('B').goBackBoolean);

        level.Tap(level.Tile('D'));
        Assert.Equal("ADC__", level.Row);
        level.Tap(level.Tile('B'));
        Assert.Equal("ADCB_", level.Row);
        // No check runs while a slot is free: only taps were heard.
        Assert.All(level.Played, p => Assert.Equal("Sounds/click", p));
    }

    [Fact]
    public void A_placed_tile_covers_its_slot_and_always_returns_to_where_it_stood_at_its_first_tap()
    {
        level.WithoutTutorial().UseWords("ABCDE");
        level.OpenLevel();
        level.Step(1f);
        var tile = level.Tile('C');
        var home = tile.GameObject.Position;
        var homeSize = tile.GameObject.Size;

        // A is tapped once per round, so it is placed, taken back and placed again. C therefore
        // gets slot 0, then slot 1, then slot 0, while its home must stay the one measured before
        // the loop.
        for (var round = 0; round < 3; round++)
        {
            level.Tap(tile);
            // Read after the tap, as the slot a tile heads for can differ from round to round.
            var slot = tile.gObj!;
            level.Step(0.25f);
            Assert.Equal(slot.Position, tile.GameObject.Position);
            Assert.Equal(slot.Size, tile.GameObject.Size);
            Assert.Equal(slot.GetComponent<BotWordCell>()!.myText.FontSize, tile.myText.FontSize);

            level.Tap(tile);
            level.Step(0.25f);
            Assert.Equal(home, tile.GameObject.Position);
            Assert.Equal(homeSize, tile.GameObject.Size);
            Assert.Equal(tile.textSize, tile.myText.FontSize);
            // Other tiles moving in between change nothing about where this one belongs.
            level.Tap(level.Tile('A'));
            level.Step(0.25f);
        }
    }

    [Fact]
    public void The_grid_stops_arranging_its_cells_at_the_first_tap_so_the_other_tiles_stay_put()
    {
        level.WithoutTutorial().UseWords("ABCDE");
        level.OpenLevel();
        level.Step(1f);
        var before = level.Cells.Select(c => c.GameObject.Position).ToList();

        level.Tap(level.Tile('A'));
        level.Step(0.5f);

        // An enabled grid could lay its cells out again and pull tiles from their places, so it
        // has to be off once a tile has moved.
        Assert.False(level.Find("WordGrid").GetComponent<GridLayout>()!.Enabled);
        var after = level.Cells.Select(c => c.GameObject.Position).ToList();
        for (var i = 0; i < 24; i++)
            if (level.Cells[i] != level.Tile('A')) Assert.Equal(before[i], after[i]);
    }

    [Fact]
    public void A_long_word_wraps_its_slots_onto_two_rows_that_stay_inside_the_screen()
    {
        level.WithoutTutorial().UseWords("ABCDEFGHIJKLMNOPQRSTUVW");
        level.OpenLevel();
        level.Step(1f);

        var rows = level.Slots.Select(s => s.GameObject.Position.Y).Distinct().Count();
        Assert.Equal(2, rows);
        foreach (var slot in level.Slots)
        {
            var r = slot.GameObject.WorldRect;
            // X is the left edge, so X plus width may reach 720, the screen's width, but not
            // exceed it.
            Assert.InRange(r.X, 0, 720 - r.Width);
        }
    }

    [Fact]
    public void Past_the_last_word_the_screen_shows_the_solved_card_and_no_board()
    {
        // Three words have indices 0 to 2, so 3 is the first index past the end.
        level.Store.SetInt(StoredSettings.Level, 3);
        level.UseWords("CAT", "DOG", "SUN");
        var controller = level.OpenLevel();
        level.Step(2f);

        Assert.False(controller.hasBoard);
        Assert.Empty(level.Cells);
        Assert.Empty(level.Slots);
        Assert.NotNull(level.TryFind("AllWordsSolved"));
        Assert.Equal("All words solved!", controller.allWordsSolvedTitle!.Text);
        foreach (var name in new[] { "WordGrid", "BotGrid", "HintButton", "VideoButton", "DefinitionObj", "LevelText" })
            Assert.Null(level.TryFind(name));
        // No level starts, no tutorial, no rating offer; the stored level stays for a longer list.
        Assert.Empty(level.Progression);
        Assert.Null(level.TryFind("Tutorial_1"));
        Assert.Equal(3, level.Store.GetInt(StoredSettings.Level));
        Assert.Equal(Vector3.One, level.Find("MenuButton").LocalScale);
    }

    [Fact]
    public void The_solved_card_speaks_the_current_language()
    {
        level.Store.SetString(StoredSettings.Language, "de");
        level.Store.SetInt(StoredSettings.Level, 1);
        level.UseWords("KATZE");
        var controller = level.OpenLevel();

        Assert.Equal("Alle Wörter gelöst!", controller.allWordsSolvedTitle!.Text);
    }

    /// <summary>
    /// Each row pairs a different failure with a different language, so the translated titles are
    /// checked along with the failures.
    /// </summary>
    public static TheoryData<string, byte[]?, string> UnloadableContent() => new()
    {
        // language, bytes of its content file (null: missing), the card's title
        { "en", null, "Words not loaded" },
        { "de", "---\n"u8.ToArray(), "Wörter nicht geladen" },
        { "tr", [0xC3, 0x28, 0x3A, 0x78, 0x0A], "Kelimeler yüklenemedi" },
    };

    [Theory]
    [MemberData(nameof(UnloadableContent))]
    public void Content_that_cannot_be_loaded_shows_its_own_card_not_the_end_of_the_list(string language, byte[]? bytes, string title)
    {
        // Using declarations are disposed in reverse order, so the fixture ends before the asset
        // copy it was given.
        using var assets = new RepoAssets.Copy(new Dictionary<string, byte[]?> { [LevelContent.PathFor(language)] = bytes });
        using var broken = new LevelFixture(seed: 11, assetsRoot: assets.Path);
        broken.Store.SetString(StoredSettings.Language, language);
        var controller = broken.OpenLevel();
        broken.Step(1f);

        Assert.False(controller.hasBoard);
        Assert.Empty(broken.Cells);
        Assert.Equal(title, controller.allWordsSolvedTitle!.Text);
        // Both cards leave hasBoard false and share allWordsSolvedTitle, so the title text and the
        // badge tell a load failure from a finished list.
        Assert.NotNull(broken.TryFind("ErrorBadge"));
        Assert.Null(broken.TryFind("Star"));
        Assert.Empty(broken.Progression);
    }
}
