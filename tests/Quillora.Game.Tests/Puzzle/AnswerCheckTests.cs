/*
 * Checks what happens once the last letter of a word is placed: a wrong row is locked and sent
 * back after a second, and a right one raises the level and opens the congratulations page.
 * OpenSettled prepares a level with chosen words, and the tests then tap letters and step time to
 * the frame where the outcome is due. OpenPage skips the tapping and goes straight to the page for
 * the tests of its layout. Levels are stored from zero but shown from one, so stored 6 reads as
 * level 7. The page keeps showing the solved word although the game has already moved on to the
 * next.
 */
using System.Numerics;
using Quillora.Game.Core;
using Quillora.Game.Puzzle;
using Quillora.Game.Tests.Support;
using Quillora.Platform.UI;

namespace Quillora.Game.Tests.Puzzle;

public sealed class AnswerCheckTests : IDisposable
{
    private readonly LevelFixture level = new(seed: 5);

    public void Dispose() => level.Dispose();

    private void OpenSettled(params string[] words)
    {
        level.WithoutTutorial().UseWords(words);
        level.OpenLevel();
        // The second lets the opening movement finish so that tile positions are final. The sounds
        // are cleared after it, which leaves Played with only what the test itself causes.
        level.Step(1f);
        level.Audio.Clear();
    }

    [Fact]
    public void A_wrong_row_sounds_at_once_locks_every_tile_for_a_second_then_sends_the_letters_back()
    {
        OpenSettled("CAT");
        // The resting places are noted before the first tap, to be compared after the tiles have
        // travelled back.
        var homes = level.Tiles.ToDictionary(t => t, t => t.GameObject.Position);

        level.TapLetters("TAC");
        Assert.Equal(["Sounds/click", "Sounds/click", "Sounds/click", "Sounds/wrong"], level.Played);
        Assert.All(level.Cells, c => Assert.False(c.button!.Interactable));

        // Taps during the second do nothing.
        level.Step(0.5f);
        level.Tap(level.Tile('A'));
        Assert.Equal("TAC", level.Row);
        // This stops short of the full second, so that the single frame below is the one that
        // clears the row.
        level.Step(0.5f - 2 * level.FrameSeconds);
        Assert.Equal("TAC", level.Row);

        level.Frames(1);
        Assert.Equal("___", level.Row);
        // Being tappable again is not enough: each tile must also have dropped its link to a cell
        // and its return flag, or the next attempt would start from a stale state.
        Assert.All(level.Tiles, t => Assert.True(t.button!.Interactable && !t.goBackBoolean && t.gObj == null));
        level.Step(0.5f);
        Assert.All(level.Tiles, t => Assert.Equal(homes[t], t.GameObject.Position));
        Assert.Null(level.TryFind("CongratsPage(Clone)"));

        level.TapLetters("CAT");
        Assert.Equal("CAT", level.Row);
    }

    [Fact]
    public void A_right_row_opens_the_page_a_second_later_with_the_level_already_raised_and_reported()
    {
        level.Store.SetInt(StoredSettings.Level, 6);
        level.WithoutTutorial().UseWordAt(6, "CAT");
        level.OpenLevel();
        level.Step(1f);
        level.Audio.Clear();

        level.TapLetters("CAT");
        Assert.Equal("Sounds/correct", level.Played.Last());
        Assert.Single(level.Played, p => p == "Sounds/correct");
        Assert.All(level.Cells, c => Assert.False(c.button!.Interactable));

        // One frame before the second is up nothing has changed yet: no page, no raised level, no
        // completion report. All three arrive together in the next frame.
        level.Step(1f - level.FrameSeconds);
        Assert.Null(level.TryFind("CongratsPage(Clone)"));
        Assert.Equal(6, level.Store.GetInt(StoredSettings.Level));
        Assert.Equal(["Level Start 7"], level.Progression);

        level.Frames(1);
        var page = level.Find("CongratsPage(Clone)");
        Assert.Same(level.Find("Canvas"), page.Parent);
        Assert.Same(page, page.Parent!.Children[^1]);
        Assert.Equal(7, level.Store.GetInt(StoredSettings.Level));
        // Reading through Reopened() shows that the new level was really saved and not only held
        // in memory, so quitting on this page loses nothing.
        Assert.Equal(7, level.Store.Reopened().GetInt(StoredSettings.Level));
        Assert.Equal(7, GameManager.Instance.level);
        Assert.Equal("FILLERH", GameManager.Instance.choosenWord);
        Assert.Equal(["Level Start 7", "Level Complete 7"], level.Progression);

        level.Tap("NextLevelButton");
        Assert.Equal(["Level Start 7", "Level Complete 7", "Level Start 8"], level.Progression);
        Assert.Equal("LEVEL 8", level.Controller.levelText.Text);
        Assert.Null(level.TryFind("CongratsPage(Clone)"));
    }

    [Fact]
    public void Only_the_letters_count_so_equal_letters_swapped_still_solve_the_word()
    {
        OpenSettled("ABA");
        // The second A is tapped first and the first A last, so the row spells ABA with the two
        // tiles exchanged.
        level.Tap(level.Tile('A', 1));
        level.Tap(level.Tile('B'));
        level.Tap(level.Tile('A', 0));

        Assert.Equal("Sounds/correct", level.Played.Last());
        level.Step(1f);
        Assert.NotNull(level.TryFind("CongratsPage(Clone)"));
    }

    /// <summary>
    /// With no avatar stored the page shows avatar 1, while a stored 0 is a real choice and shows
    /// avatar 0. Numbers outside 0 to 15 also end at 0.
    /// </summary>
    public static TheoryData<string?, int?, string, string> Profiles() => new()
    {
        { null, null, "Congrats! No Name", "Textures/MainMenu/Avatars/avatar1" },
        { "Mia", 5, "Congrats! Mia", "Textures/MainMenu/Avatars/avatar5" },
        { "Ömer", 0, "Congrats! Ömer", "Textures/MainMenu/Avatars/avatar0" },
        // A number no avatar has (a hand-edited store, a cloud record) shows avatar 0, never a missing picture.
        { "Mia", 16, "Congrats! Mia", "Textures/MainMenu/Avatars/avatar0" },
        { "Mia", -4, "Congrats! Mia", "Textures/MainMenu/Avatars/avatar0" },
    };

    [Theory]
    [MemberData(nameof(Profiles))]
    public void The_page_greets_the_player_by_name_and_avatar_and_its_button_names_the_next_level(
        string? name, int? avatar, string greeting, string avatarSprite)
    {
        if (name != null) level.Store.SetString(StoredSettings.Name, name);
        if (avatar is { } a) level.Store.SetInt(StoredSettings.Avatar, a);
        OpenSettled("CAT", "DOG");
        // Noted before the word is solved, so the button is compared with the colour of the level
        // just played.
        var theme = level.Controller.gameColor;

        level.TapLetters("CAT");
        level.Step(1f);

        var page = level.Find("CongratsPage(Clone)").GetComponent<CongratsPage>()!;
        Assert.Equal(greeting, page.CongratsText.Text);
        Assert.Equal(avatarSprite, page.Icon.Sprite!.Path);
        Assert.Equal("You are getting closer to opponents!", page.InfoText.Text);
        Assert.Equal("LEVEL 2", page.nextLevelText.Text);
        Assert.Equal("Textures/" + theme + "YatayButton", page.nextLevelButtonImg.Sprite!.Path);
    }

    /// <summary>
    /// The sizes match a row 576 wide, shared out and rounded down, with a ceiling of 100: 576 / 6
    /// = 96, 576 / 14 = 41, 576 / 16 = 36. Seventeen letters would give only 33, so the word takes
    /// two rows, the longer one with 9 balls of 576 / 9 = 64. Twenty-three letters make a longer
    /// row of 12 and balls of 48.
    /// </summary>
    [Theory]
    [InlineData("CAT", 1, 100, 75)]
    [InlineData("HELLO", 1, 100, 75)]
    [InlineData("BANANA", 1, 96, 70)]
    [InlineData("KALEIDOSCOPE", 1, 48, 35)]
    [InlineData("ESPANTAPÁJAROS", 1, 41, 30)]
    [InlineData("ABCDEFGHIJKLMNOP", 1, 36, 26)]
    [InlineData("ABCDEFGHIJKLMNOPQ", 2, 64, 47)]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVW", 2, 48, 35)]
    public void The_solved_word_reads_as_one_row_of_balls_as_large_as_fit_and_two_rows_only_past_the_smallest_ball(
        string word, int rows, float cell, float font)
    {
        var page = OpenPage(word);

        var balls = page.wordsGridObj.Children.Select(c => c.GetComponent<WordCell>()!).ToList();
        Assert.Equal(new Vector2(cell, cell), page.wordsGridObj.GetComponent<GridLayout>()!.CellSize);
        Assert.Equal(word, string.Concat(balls.Select(b => b.myText.Text)));
        // Distinct heights equal rows only while the balls are still. OpenPage returns after one
        // frame, before the first ball starts to bounce at 0.2 s.
        Assert.Equal(rows, balls.Select(b => b.GameObject.Position.Y).Distinct().Count());
        Assert.All(balls, b =>
        {
            Assert.Equal(font, b.myText.FontSize);
            Assert.Equal(font, b.myText.MaxFontSize);
            Assert.False(b.button!.Interactable);
            Assert.Equal("Textures/" + GameManager.Instance.gameColor + "Button", b.myImg.Sprite!.Path);
        });
    }

    public static TheoryData<int> WordLengths() => [.. Enumerable.Range(1, LevelContent.MaxWordLength)];

    /// <summary>
    /// Every length a word can have: while the balls grow in and bounce, none touches another, leaves
    /// the page or covers the next-level button, and a second row is centred under the first.
    /// </summary>
    [Theory]
    [MemberData(nameof(WordLengths))]
    public void Bouncing_balls_never_collide_leave_the_page_or_cover_the_button(int length)
    {
        var word = new string([.. Enumerable.Range(0, length).Select(i => (char)('A' + i))]);
        var page = OpenPage(word);
        var balls = page.wordsGridObj.Children.ToList();
        var panel = level.Find("CongratsPage(Clone)").Children.Single(c => c.Name == "Panel").WorldRect;
        var button = level.Find("NextLevelButton").WorldRect;
        var centre = page.wordsGridObj.Position.X;
        // Heights are rounded so that tiny differences do not split a row, and this too has to run
        // before the bouncing starts.
        foreach (var row in balls.GroupBy(b => MathF.Round(b.Position.Y)))
            Assert.Equal(centre, row.Average(b => b.Position.X), 1);

        // The last ball starts after length * 0.2 seconds, and the extra 2 seconds cover more than
        // one full period of 1.25 s for it. Five letters give 3 seconds, or 180 frames.
        for (var frame = 0; frame < (int)((length * 0.2 + 2) * 60); frame++)
        {
            level.Frames(1);
            var rects = balls.Select(b => b.WorldRect).ToList();
            for (var i = 0; i < rects.Count; i++)
            {
                var r = rects[i];
                Assert.True(r.X >= panel.X && r.X + r.Width <= panel.X + panel.Width && r.Y >= panel.Y && r.Y + r.Height <= panel.Y + panel.Height,
                    $"ball {i} leaves the page at frame {frame}");
                Assert.False(Overlap(r, button), $"ball {i} covers the button at frame {frame}");
                for (var j = i + 1; j < rects.Count; j++)
                    Assert.False(Overlap(r, rects[j]), $"balls {i} and {j} touch at frame {frame}");
            }
        }
    }

    /// <summary>
    /// The comparisons are strict, so two balls that share only an edge do not count as touching:
    /// with width 36 at X 0 and X 36, the test 36 &lt; 36 is false.
    /// </summary>
    private static bool Overlap((float X, float Y, float Width, float Height) a, (float X, float Y, float Width, float Height) b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    /// <summary>Opens the page for a solved <paramref name="word"/> and lets its balls grow in.</summary>
    private CongratsPage OpenPage(string word)
    {
        // The second word gives the game a level to move on to. Calling nextLevel() directly saves
        // tapping the letters and waiting the second that follows a right row.
        OpenSettled(word, "NEXT");
        level.Controller.nextLevel();
        level.Frames(1);
        return level.Find("CongratsPage(Clone)").GetComponent<CongratsPage>()!;
    }

    [Fact]
    public void The_balls_bounce_as_a_wave_starting_a_fifth_of_a_second_apart_with_one_shared_period()
    {
        OpenSettled("HELLO", "NEXT");
        level.TapLetters("HELLO");
        level.Step(1f);
        var opened = level.Time;
        var balls = level.Find("CongratsPage(Clone)").GetComponent<CongratsPage>()!.wordsGridObj.Children.ToList();

        var track = balls.Select(_ => new List<(double T, float Y)>()).ToList();
        // Six seconds are enough for the latest sample: the fifth ball starts at 1.0 s and is last
        // checked 4.0 s after that.
        for (var f = 0; f < 6 * 60; f++)
        {
            level.Frames(1);
            for (var i = 0; i < balls.Count; i++) track[i].Add((level.Time - opened, balls[i].Position.Y));
        }

        // The first sample of the first ball is taken before it moves, and a five-letter word has
        // one row, so this height serves every ball.
        var rest = track[0][0].Y;
        for (var i = 0; i < balls.Count; i++)
        {
            var start = (i + 1) * 0.2;
            var t = track[i];
            // Still until its start, then up 20, down to 40 below, and up again 1.25 s after each peak.
            Assert.All(t.Where(p => p.T < start - 1e-3), p => Assert.Equal(rest, p.Y));
            // The second ball, for example, starts at 0.4 s, peaks at 0.65 s, is at its lowest at
            // 0.9 s and peaks again at 1.9, 3.15 and 4.4 s.
            Assert.Equal(rest + 20, At(t, start + 0.25), 0.5);
            Assert.Equal(rest - 40, At(t, start + 0.5), 0.5);
            Assert.Equal(rest - 40, At(t, start + 1.25), 0.5);
            Assert.Equal(rest + 20, At(t, start + 1.5), 0.5);
            Assert.Equal(rest - 40, At(t, start + 1.75), 0.5);
            Assert.Equal(rest + 20, At(t, start + 2.75), 0.5);
            Assert.Equal(rest + 20, At(t, start + 4.0), 0.5);
        }
    }

    /// <summary>
    /// Takes the nearest recorded frame instead of interpolating, so the height can be off by up to
    /// half a frame of movement, which the 0.5 tolerance has to absorb.
    /// </summary>
    private static float At(List<(double T, float Y)> track, double time) =>
        track.MinBy(p => Math.Abs(p.T - time)).Y;

    [Fact]
    public void Solving_the_last_word_still_shows_the_page_and_its_button_leads_to_the_solved_card()
    {
        OpenSettled("CAT");
        level.TapLetters("CAT");
        level.Step(1f);

        var page = level.Find("CongratsPage(Clone)").GetComponent<CongratsPage>()!;
        Assert.Equal("CAT", string.Concat(page.wordsGridObj.Children.Select(c => c.GetComponent<WordCell>()!.myText.Text)));
        // The stored level is now 1, one past the only word at index 0. That is how the game
        // knows, on the button tap, that there is no board left to show.
        Assert.Equal(1, level.Store.GetInt(StoredSettings.Level));

        level.Tap("NextLevelButton");
        Assert.False(level.Controller.hasBoard);
        Assert.NotNull(level.TryFind("AllWordsSolved"));
    }

    [Fact]
    public void A_restart_after_solving_shows_the_next_level()
    {
        OpenSettled("CAT", "DOG");
        level.TapLetters("CAT");
        level.Step(1f);

        // The second game starts from the saved store alone. The words are not part of it, so the
        // same list has to be given again for level 2 to be "DOG".
        using var restarted = new LevelFixture(seed: 5, store: level.Store.Reopened());
        restarted.WithoutTutorial().UseWords("CAT", "DOG");
        restarted.OpenLevel();
        Assert.Equal("LEVEL 2", restarted.Controller.levelText.Text);
        Assert.Equal("DOG", GameManager.Instance.choosenWord);
    }
}
