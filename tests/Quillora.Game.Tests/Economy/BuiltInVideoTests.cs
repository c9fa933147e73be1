/*
 * Plays the built-in video client through the shipped popup and level, with real taps and game
 * time. A hint asked for with too few coins opens the offer, its watch button starts a clip of
 * about 6 s, and the end of the clip pays 50 coins. Closing the clip early or leaving the screen
 * pays nothing. The client must be registered before the level opens, and time has to pass before
 * a video is loaded and can be shown. Tests that need another language, load time or network state
 * build their own level.
 */
using Quillora.Game.Core;
using Quillora.Game.Economy;
using Quillora.Game.Puzzle;
using Quillora.Game.Tests.Support;
using Quillora.Platform.Logging;
using Quillora.Platform.Scenes;
using Quillora.Platform.Services;
using Quillora.Platform.UI;

namespace Quillora.Game.Tests.Economy;

/// <summary>The video offer popup and the desktop's built-in video, played through the shipped layouts.</summary>
public sealed class BuiltInVideoTests : IDisposable
{
    /// <summary>
    /// Objects made from a template carry the suffix (Clone), so look-ups have to include it.
    /// </summary>
    private const string Clip = "VideoClip(Clone)";

    private readonly LevelFixture level = new(seed: 23);

    public BuiltInVideoTests()
    {
        level.World.Services.Set<IRewardedVideoClient>(new BuiltInVideoClient(level.World));
        // With 40 coins the hint is out of reach, which is what makes its button open the offer.
        level.WithoutTutorial().WithCoins(40);
        level.OpenLevel();
        // Gives the first video time to load; before that, a tap on a video button does nothing.
        level.Step(1f);
    }

    public void Dispose() => level.Dispose();

    private GameObject OpenOffer()
    {
        // Short of coins for a hint, the hint button offers a video instead.
        level.Tap("HintButton");
        var offer = level.Find("QuickVideo(Clone)");
        level.Step(1.5f);
        return offer;
    }

    private GameObject Watch()
    {
        // Needs the offer to be open and a video loaded; without a clip the look-up on the next
        // line has nothing to return.
        level.Tap("WatchButton");
        return level.Find(Clip);
    }

    private string Countdown => level.Find(Clip).GetComponent<VideoClip>()!.countdownText!.Text;

    private static int Coins => CoinManager.Instance.coin;

    [Theory]
    [InlineData("en")]
    [InlineData("tr")]
    [InlineData("it")]
    [InlineData("de")]
    [InlineData("fr")]
    [InlineData("ru")]
    [InlineData("es")]
    public void The_clip_speaks_the_player_s_language(string language)
    {
        // The shared level is already open, so another is built whose language is stored before it
        // opens.
        using var localised = new LevelFixture(seed: 23);
        localised.Store.SetString(StoredSettings.Language, language);
        localised.World.Services.Set<IRewardedVideoClient>(new BuiltInVideoClient(localised.World));
        localised.WithoutTutorial().WithCoins(40);
        localised.OpenLevel();
        localised.Step(1f);
        localised.Tap("HintButton");
        localised.Step(1.5f);
        localised.Tap("WatchButton");

        var clip = localised.Find(Clip).GetComponent<VideoClip>()!;
        var texts = VideoClipTexts.For(language);
        var english = VideoClipTexts.For("en");
        // Listed in the same order as the expected texts below, since the two arrays are compared
        // position by position. The word is put together from the letters on the tiles.
        string[] shown =
        [
            string.Concat(clip.tiles.Select(t => t.GetComponentInChildren<Label>()!.Text)),
            clip.caption!.Text, clip.caption2!.Text, clip.rewardInText!.Text,
            clip.rewardEarnedText!.Text, clip.thanksText!.Text, clip.closeText!.Text,
        ];
        Assert.Equal([texts.Word, texts.Caption, texts.Caption2, texts.RewardIn, texts.RewardEarned, texts.Thanks, texts.Close], shown);
        string[] englishTexts = [english.Word, english.Caption, english.Caption2, english.RewardIn, english.RewardEarned, english.Thanks, english.Close];
        // Catches a text left in English: no shown string may equal any of the English ones, in
        // whatever position. English itself would fail this, so it is left out.
        if (language != "en") Assert.Empty(shown.Intersect(englishTexts));
        // Solving levels pays nothing, so the clip does not say it does.
        Assert.DoesNotContain("earn", english.Caption2, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void A_video_played_to_its_end_pays_50_and_the_offer_stays_open_for_another()
    {
        var offer = OpenOffer();

        var clip = Watch();
        // The last root lies on top, which is why the clip also takes taps meant for the popup
        // under it.
        Assert.Same(clip, level.World.Roots[^1]);
        Assert.Equal("6", Countdown);
        level.Step(2.5f);
        // After 2.5 s, 3.5 s remain, and the countdown rounds up to 4.
        Assert.Equal("4", Countdown);

        // The clip lies over the popup and the board: a tap on the decline button does not reach it.
        level.Tap(level.Find("NoButton"));
        Assert.False(offer.IsDestroyed);

        // Brings the clip to 2.5 + 3.5 = 6 s, its full length, and the coins from 40 to 90. The
        // reward is paid here, before the end card is closed.
        level.Step(3.5f);
        Assert.Equal(90, Coins);
        Assert.True(level.Find("EndCard").ActiveSelf);
        Assert.Equal("90", level.Find("CoinText").GetComponent<Label>()!.Text);

        // Searched for inside the end card, because the clip's top bar has a CloseButton of its
        // own.
        level.Tap(level.Find("EndCard").Find("CloseButton")!);
        Assert.True(clip.IsDestroyed);
        Assert.False(offer.IsDestroyed);

        // The next video loads only after the first has closed, so it needs this second before the
        // offer can show it.
        level.Step(1f);
        Watch();
        level.Step(6.2f);
        level.Tap(level.Find("EndCard").Find("CloseButton")!);

        // Two videos make 40 + 50 + 50 = 140; the events and the stored value must agree with it.
        Assert.Equal(140, Coins);
        Assert.Equal(
            [new ResourceEvent(ResourceFlow.Source, "Coin", 50, "QuickVideo", "QuickVideo"), new ResourceEvent(ResourceFlow.Source, "Coin", 50, "QuickVideo", "QuickVideo")],
            level.Analytics.Events.OfType<ResourceEvent>());
        Assert.Equal(140, level.Store.GetInt(StoredSettings.Coin));
    }

    [Fact]
    public void Closing_the_clip_before_its_end_pays_nothing_and_the_next_video_plays_normally()
    {
        OpenOffer();
        Watch();
        // Half a second short of the end, so the reward is close but not yet due.
        level.Step(5.5f);

        level.Tap(level.Find(Clip).Find("TopBar/CloseButton")!);
        level.Step(1f);

        Assert.Null(level.TryFind(Clip));
        Assert.Equal(40, Coins);
        Assert.Contains("Video_Closed", level.Logged(LogLevel.Error));

        // The offer is still open after the early close, so its button can be tapped again without
        // another hint.
        Watch();
        level.Step(6.2f);
        Assert.Equal(90, Coins);
    }

    [Fact]
    public void A_tap_before_the_first_video_has_loaded_does_nothing()
    {
        using var cold = new LevelFixture(seed: 4);
        // A load time of 3 s leaves a clear stretch in which no video is ready.
        cold.World.Services.Set<IRewardedVideoClient>(new BuiltInVideoClient(cold.World, loadSeconds: 3f));
        cold.WithoutTutorial().OpenLevel();

        cold.Tap("VideoButton");
        cold.Step(1f);
        Assert.Null(cold.TryFind(Clip));

        // Now 1 + 2.5 = 3.5 s have passed since the first tap, more than the 3 s load. A new tap
        // is still needed, as the early one was not kept.
        cold.Step(2.5f);
        cold.Tap("VideoButton");
        Assert.NotNull(cold.TryFind(Clip));
    }

    [Fact]
    public void Offline_every_load_fails_and_is_retried_every_five_seconds_until_the_network_returns()
    {
        using var offline = new LevelFixture(seed: 8);
        offline.World.Services.Set<IRewardedVideoClient>(new BuiltInVideoClient(offline.World));
        // Cut off before the level opens, so that the very first load fails as well.
        offline.Reachability.IsReachable = false;
        offline.WithoutTutorial().OpenLevel();

        var failures = new List<double>();
        var seen = 0;
        offline.StepUntil(() =>
        {
            var count = offline.Logged(LogLevel.Error).Count(m => m == "Video_Failed_To_Load");
            // Notes the time only when the count has gone up, giving one entry for each failure
            // however often the condition is checked.
            if (count > seen) { failures.Add(offline.Time); seen = count; }
            return failures.Count == 4;
        });
        // Pairs each failure with the next one, so four times give three gaps to compare with 5 s.
        Assert.All(failures.Zip(failures.Skip(1)), p => Assert.Equal(5.0, p.Second - p.First, 0.05));

        offline.Tap("VideoButton");
        Assert.Null(offline.TryFind(Clip));
        // The player is told why nothing plays.
        Assert.NotNull(offline.TryFind("CheckInternetConnection(Clone)"));
        offline.Tap("OkButton");

        offline.Reachability.IsReachable = true;
        // Long enough for the pending 5 s retry to come round and for its load to finish.
        offline.Step(5.6f);
        offline.Tap("VideoButton");
        Assert.NotNull(offline.TryFind(Clip));
        // Still the four failures from before, so the retry made with the network back did not
        // fail.
        Assert.Equal(4, offline.Logged(LogLevel.Error).Count(m => m == "Video_Failed_To_Load"));
    }

    [Fact]
    public void A_screen_change_during_the_clip_closes_it_without_the_reward()
    {
        OpenOffer();
        Watch();
        level.Step(2f);

        // Loads the game's own screen again; the clip must go even though the new screen has the
        // same name.
        level.World.LoadScreen(GameManager.GameSceneName);
        // With the 2 s already played this makes 8 s, past the clip's 6, so a clip still running
        // unseen would have paid by now.
        level.Step(6f);

        Assert.Null(level.TryFind(Clip));
        Assert.Equal(40, Coins);
        Assert.Contains("Video_Closed", level.Logged(LogLevel.Error));
    }
}
