/*
 * Covers what a hint does to the board, the coins, the analytics events and the sounds, and how
 * videos pay coins. Tests open a settled level with a chosen balance and words, tap the hint
 * button, and read the row as a string in which an underscore marks an empty slot. A hint takes
 * 100 coins on the tap and places its letter half a second later, so assertions made straight
 * after the tap see a different state from those made after the wait.
 */
using Quillora.Game.Economy;
using Quillora.Game.Puzzle;
using Quillora.Game.Tests.Support;
using Quillora.Platform.Logging;
using Quillora.Platform.Services;
using Quillora.Platform.UI;

namespace Quillora.Game.Tests.Puzzle;

public sealed class HintTests : IDisposable
{
    private readonly LevelFixture level = new(seed: 23);

    public void Dispose() => level.Dispose();

    /// <summary>
    /// Coins and words are set before the level opens. After one second the sound record is
    /// cleared, so later checks on the played sounds see only what the test itself caused.
    /// </summary>
    private void OpenSettled(int coins, params string[] words)
    {
        level.WithoutTutorial().WithCoins(coins).UseWords(words);
        level.OpenLevel();
        level.Step(1f);
        level.Audio.Clear();
    }

    /// <summary>
    /// Waits out the half second between tap and placement, so the row can be read as soon as this
    /// returns.
    /// </summary>
    private void Hint()
    {
        level.Tap("HintButton");
        level.Step(0.5f);
    }

    /// <summary>
    /// The query is lazy: each use filters the events recorded so far, so it also sees hints taken
    /// after an earlier use.
    /// </summary>
    private IEnumerable<ResourceEvent> Spent => level.Analytics.Events.OfType<ResourceEvent>().Where(e => e.Flow == ResourceFlow.Sink);

    [Fact]
    public void Three_hints_on_ABA_place_A_then_B_then_the_other_A_and_the_last_one_completes_the_level()
    {
        OpenSettled(300, "ABA", "NEXT");
        // Both A tiles are held from the start, so the test can tell which one each hint takes
        // although their letters are equal.
        var firstA = level.Tile('A', 0);
        var secondA = level.Tile('A', 1);

        Hint();
        Assert.Equal("A__", level.Row);
        Assert.True(firstA.isLocked && firstA.goBackBoolean && level.Slots[0].isLock);
        Assert.False(secondA.isLocked);

        Hint();
        Assert.Equal("AB_", level.Row);
        Assert.True(level.Tile('B').isLocked && level.Slots[1].isLock);

        // The third hint spends the last 100 of the 300 coins and fills the row, so the check for
        // a right word runs without any tap on a letter.
        Hint();
        Assert.Equal("ABA", level.Row);
        Assert.True(secondA.isLocked);
        Assert.Equal("Sounds/correct", level.Played.Last());
        // A hint moves tiles without the tap sound.
        Assert.DoesNotContain("Sounds/click", level.Played);

        level.Step(1f);
        Assert.NotNull(level.TryFind("CongratsPage(Clone)"));
        Assert.Equal(0, CoinManager.Instance.coin);
        Assert.Equal(3, Spent.Count(e => e is { Currency: "Coin", Amount: 100, ItemType: "Hint", ItemId: "Hint" }));
    }

    [Fact]
    public void A_hint_sends_the_player_s_letters_back_pays_and_half_a_second_later_locks_the_right_letter_in_slot_0()
    {
        OpenSettled(250, "ABA");
        // The letters go into the wrong slots on purpose, giving BA_, so the hint has something to
        // send back.
        level.Tap(level.Tile('B'));
        level.Tap(level.Tile('A', 1));
        Assert.Equal("BA_", level.Row);

        // The tap alone clears the row and takes the price, 250 - 100 = 150, while no letter has
        // been placed yet.
        level.Tap("HintButton");
        Assert.Equal("___", level.Row);
        Assert.Equal(150, CoinManager.Instance.coin);
        Assert.Equal("150", level.Find("CoinText").GetComponent<Label>()!.Text);
        Assert.All(level.Tiles, t => Assert.False(t.goBackBoolean));

        // Stops one frame short of half a second, then takes that frame, which pins the placement
        // to an exact frame.
        level.Step(0.5f - level.FrameSeconds);
        Assert.Equal("___", level.Row);
        level.Frames(1);
        Assert.Equal("A__", level.Row);
        // Both A tiles were back at rest: the first in grid order is the one taken.
        Assert.True(level.Tile('A', 0).isLocked);
        Assert.False(level.Tile('A', 1).isLocked);
        Assert.False(level.Slots[1].isLock || level.Slots[2].isLock);
    }

    /// <summary>
    /// The cases sit on both sides of the price: 100 coins buy a hint and leave 0, while 99 buy
    /// nothing and stay 99.
    /// </summary>
    [Theory]
    [InlineData(100, true, 0)]
    [InlineData(99, false, 99)]
    [InlineData(0, false, 0)]
    public void A_hint_needs_100_coins_and_short_of_them_the_video_offer_opens_instead(int coins, bool used, int left)
    {
        OpenSettled(coins, "CAT");

        Hint();

        Assert.Equal(used ? "C__" : "___", level.Row);
        Assert.Equal(left, CoinManager.Instance.coin);
        Assert.Equal(used ? 1 : 0, Spent.Count());
        var offer = level.TryFind("QuickVideo(Clone)");
        Assert.Equal(!used, offer != null);
        if (offer != null) Assert.Same(level.Find("Canvas"), offer.Parent);
    }

    [Fact]
    public void A_hinted_tile_wears_the_lock_ignores_taps_and_stays_in_its_slot_through_a_wrong_row()
    {
        OpenSettled(250, "CAT");
        Hint();
        // This extra quarter second comes before the position is recorded, because the later
        // checks compare it for exact equality.
        level.Step(0.25f);
        var locked = level.Tile('C');
        var badge = locked.lockBadge!;
        Assert.True(badge.ActiveSelf);
        Assert.Equal("Textures/lockBadge", badge.GetComponent<Image>()!.Sprite!.Path);
        Assert.Equal(WordCell.LockedLetterColor, locked.myText.Color);
        var place = locked.GameObject.Position;

        // A tap on the locked tile still plays the click, but neither the row nor the tile's
        // position changes.
        level.Tap(locked);
        level.Step(0.3f);
        Assert.Equal("Sounds/click", level.Played.Last());
        Assert.Equal("C__", level.Row);
        Assert.Equal(place, locked.GameObject.Position);

        // With C locked in slot 0, T and A land in slots 1 and 2. CTA is wrong, and within 1.6 s
        // only those two go back, leaving C__.
        level.TapLetters("TA");
        Assert.Equal("CTA", level.Row);
        Assert.Equal("Sounds/wrong", level.Played.Last());
        level.Step(1.6f);
        Assert.Equal("C__", level.Row);
        Assert.Equal(place, locked.GameObject.Position);
        Assert.True(locked.goBackBoolean);

        level.TapLetters("AT");
        Assert.Equal("CAT", level.Row);
        Assert.Equal("Sounds/correct", level.Played.Last());
    }

    [Fact]
    public void No_lock_badge_shows_on_tiles_a_hint_did_not_place()
    {
        OpenSettled(250, "CAT");
        Assert.All(level.Cells, c => Assert.False(c.lockBadge!.ActiveSelf));
        level.TapLetters("CA");
        Assert.All(level.Cells, c => Assert.False(c.lockBadge!.ActiveSelf));
    }

    /// <summary>
    /// TAC fills the row with a wrong word, and the hint is tapped before that row has been
    /// cleared. The row is empty 1.6 s later because a wrong word sends its letters back, so the
    /// untouched balance and the absence of locks show that no hint ran.
    /// </summary>
    [Fact]
    public void With_the_row_full_a_hint_does_not_start_and_takes_no_coins()
    {
        OpenSettled(250, "CAT");
        level.TapLetters("TAC");

        level.Tap("HintButton");
        level.Step(1.6f);

        Assert.Equal(250, CoinManager.Instance.coin);
        Assert.Empty(Spent);
        Assert.Equal("___", level.Row);
        Assert.All(level.Tiles, t => Assert.False(t.isLocked));
    }

    [Fact]
    public void A_watched_video_pays_50_coins_shown_at_once_and_one_closed_early_pays_nothing()
    {
        OpenSettled(250, "CAT");
        var counter = level.Find("CoinText").GetComponent<Label>()!;
        var video = level.Videos.Video;
        video.CompleteLoad();

        level.Tap("VideoButton");
        Assert.True(video.IsShowing);
        video.WatchToEnd();
        Assert.Equal(300, CoinManager.Instance.coin);
        Assert.Equal("300", counter.Text);
        Assert.Single(level.Analytics.Events.OfType<ResourceEvent>(), e => e is { Flow: ResourceFlow.Source, Amount: 50, ItemType: "QuickVideo" });

        // The second video has to be loaded again before it can be shown; closing it early leaves
        // the balance at 300.
        video.CompleteLoad();
        level.Tap("VideoButton");
        video.CloseShowing();
        Assert.Equal(300, CoinManager.Instance.coin);
        Assert.Equal("300", counter.Text);
    }

    /// <summary>
    /// Calls the controller's callback directly, without a video, so the balance and the error log
    /// reflect this one argument.
    /// </summary>
    [Fact]
    public void A_video_callback_with_false_only_logs()
    {
        OpenSettled(250, "CAT");
        level.Controller.watchVideo_(false);
        Assert.Equal(250, CoinManager.Instance.coin);
        Assert.Contains("KULLANICI KAPADI", level.Logged(LogLevel.Error));
    }
}
