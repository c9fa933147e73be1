/*
 * Checks that typed keys act on the board as taps do: letters place tiles, Backspace takes them
 * back, and both are ignored while something covers the board. Each test opens a level, sends keys
 * through the fixture and compares the row string, in which an underscore is an empty slot. The
 * stored language and the coins are set before the level is opened.
 */
using Quillora.Game.Core;
using Quillora.Game.Tests.Support;
using Quillora.Platform.Input;

namespace Quillora.Game.Tests.Puzzle;

public sealed class KeyboardTests : IDisposable
{
    private readonly LevelFixture level = new(seed: 17);

    public void Dispose() => level.Dispose();

    private void OpenSettled(params string[] words)
    {
        level.WithoutTutorial().UseWords(words);
        level.OpenLevel();
        level.Step(1f);
        level.Audio.Clear();
    }

    [Fact]
    public void A_typed_letter_taps_the_first_tile_at_rest_with_that_letter_in_grid_order()
    {
        OpenSettled("BANANA");
        // The tiles are kept in grid order, so index 0 is the A that the first keystroke must take
        // and index 1 the second.
        var aTiles = level.Tiles.Where(t => t.myText.Text == "A").ToList();

        level.Type("a");
        Assert.Equal("A_____", level.Row);
        Assert.True(aTiles[0].goBackBoolean);
        Assert.Equal(["Sounds/click"], level.Played);

        level.Type("A");
        Assert.True(aTiles[1].goBackBoolean);
        // N and B follow the two As, giving AANB__ and four clicks in all. The B typed again below
        // finds no B at rest and must add no fifth click.
        level.Type("nb");
        Assert.Equal("AANB__", level.Row);
        // A letter that is not on the board, or no longer at rest, does nothing.
        level.Type("xb?");
        Assert.Equal("AANB__", level.Row);
        Assert.Equal(4, level.Played.Count());
    }

    [Fact]
    public void Typing_the_word_solves_the_level_like_taps_do()
    {
        OpenSettled("CAT", "DOG");
        level.Type("cat");
        Assert.Equal("CAT", level.Row);
        Assert.Equal("Sounds/correct", level.Played.Last());

        level.Step(1f);
        Assert.NotNull(level.TryFind("CongratsPage(Clone)"));
        // The page lies over the board: keys do nothing to it.
        level.Press(InputKey.Backspace);
        Assert.Equal("CAT", level.Row);
    }

    [Fact]
    public void Backspace_takes_back_the_most_recently_placed_tile_and_skips_hinted_ones()
    {
        // The balance is set before the level opens and covers the one hint used here.
        level.WithCoins(250);
        OpenSettled("STONE");
        level.Tap("HintButton");
        level.Step(0.5f);
        Assert.Equal("S____", level.Row);

        // The hint holds S in slot 0, so the typed letters fill slots 1 to 3. Backspace first
        // removes N, the latest. Tapping T then leaves a gap, S_O__, and the next Backspace takes
        // O. A last Backspace finds only the locked S and changes nothing.
        level.Type("ton");
        Assert.Equal("STON_", level.Row);
        level.Press(InputKey.Backspace);
        Assert.Equal("STO__", level.Row);
        level.Tap(level.Tile('T'));
        Assert.Equal("S_O__", level.Row);
        level.Press(InputKey.Backspace);
        Assert.Equal("S____", level.Row);
        level.Press(InputKey.Backspace);
        Assert.Equal("S____", level.Row);
        Assert.True(level.Tile('S').isLocked);
    }

    /// <summary>
    /// Columns are content language, word on the board, typed text and expected row. In the English
    /// case a typed i becomes I, which matches no İ tile, so it is dropped and the other four
    /// letters close up as KRAZ_.
    /// </summary>
    public static TheoryData<string, string, string, string> Cultures() => new()
    {
        // Turkish dotted and dotless i upper-case to İ and I.
        { "tr", "KİRAZ", "kiraz", "KİRAZ" },
        { "tr", "ILIK", "ılık", "ILIK" },
        { "ru", "ЖУК", "жук", "ЖУК" },
        // German ß and ẞ both place the capital ẞ tile.
        { "de", "FUẞ", "fuß", "FUẞ" },
        { "de", "FUẞ", "FUẞ", "FUẞ" },
        { "en", "KİRAZ", "kiraz", "KRAZ_" },
    };

    [Theory]
    [MemberData(nameof(Cultures))]
    public void Typed_letters_are_upper_cased_by_the_content_language_s_rules(string language, string word, string typed, string row)
    {
        // The language must be stored before the level opens, because it decides how both the word
        // and the typed letters are upper-cased.
        level.Store.SetString(StoredSettings.Language, language);
        OpenSettled(word);

        level.Type(typed);

        Assert.Equal(row, level.Row);
    }

    /// <summary>
    /// The blank between the words has a tile and a slot of its own, so the row reads as solved
    /// only once the space has been typed.
    /// </summary>
    [Fact]
    public void A_blank_in_the_word_is_typed_with_the_space_bar()
    {
        OpenSettled("ICE CREAM");
        level.Type("ice");
        level.Type(" ");
        level.Type("cream");
        Assert.Equal("ICE CREAM", level.Row);
        Assert.Equal("Sounds/correct", level.Played.Last());
    }

    [Fact]
    public void Keys_do_nothing_while_the_tutorial_covers_the_board()
    {
        // The level is opened without the settling helper, because that helper switches the
        // tutorial off.
        level.UseWords("CAT");
        level.OpenLevel();
        level.Step(1.5f);

        level.Type("ca");
        Assert.Equal("___", level.Row);
        level.Press(InputKey.Backspace);
        Assert.Equal("___", level.Row);

        // The wait lets the tutorial finish its text and bring in the OK button; after the tap the
        // same two keys work.
        level.Step(6f);
        level.Tap("OkButton");
        level.Type("ca");
        Assert.Equal("CA_", level.Row);
    }

    [Fact]
    public void Keys_do_nothing_under_the_in_game_menu()
    {
        OpenSettled("CAT");
        // One letter is placed before the menu opens, so that Backspace has a tile it could take
        // back if it reached the board.
        level.Type("c");
        level.Tap("MenuButton");
        level.Step(1f);

        Assert.NotNull(level.TryFind("MenuPopUp(Clone)"));
        level.Type("a");
        Assert.Equal("C__", level.Row);
        level.Press(InputKey.Backspace);
        Assert.Equal("C__", level.Row);
    }
}
