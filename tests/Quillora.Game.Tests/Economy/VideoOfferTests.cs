/*
 * Opens the quick-video offer over a running level and checks its texts, the staggered entry of
 * its five parts, and what a refused reward and the No button do. The constructor runs before each
 * test and leaves the level open and one second old, so Open can put the popup on a live screen.
 * Tests that need another language must set it before calling Open, because the offer takes its
 * texts when it is made.
 */
using System.Numerics;
using Quillora.Game.Core;
using Quillora.Game.Economy;
using Quillora.Game.Localisation;
using Quillora.Game.Puzzle;
using Quillora.Game.Tests.Support;
using Quillora.Platform.Logging;
using Quillora.Platform.Scenes;

namespace Quillora.Game.Tests.Economy;

public sealed class VideoOfferTests : IDisposable
{
    private readonly LevelFixture level = new(seed: 31);

    public VideoOfferTests()
    {
        level.WithoutTutorial().OpenLevel();
        level.Step(1f);
    }

    public void Dispose() => level.Dispose();

    private QuicVideo Open()
    {
        var popup = Popups.Open(level.World, GameController.QuickVideoTemplate);
        return popup.GetComponent<QuicVideo>()!;
    }

    [Fact]
    public void The_offer_shows_the_string_table_s_texts_and_plus_50_when_it_is_made()
    {
        // Setting the field and refreshing the strings changes the texts alone; setLanguage would
        // also store the code and rebook the reminders.
        LanguageManager.Instance._language = "de";
        LanguageManager.Instance.setAllStrings();
        var texts = LanguageManager.Instance;

        var offer = Open();

        Assert.Equal(
            (texts.quicVideo_ExplanationText, "+50", texts.quicVideo_WatchText, texts.quicVideo_NoText),
            (offer.quicVideo_ExplanationText.Text, offer.quicVideo_CoinText.Text, offer.quicVideo_WatchText.Text, offer.quicVideo_NoText.Text));
        // Without this, the comparison above would also pass if both sides were still English.
        Assert.NotEqual(LanguageManager.SetFor("en")!.quicVideo_WatchText, offer.quicVideo_WatchText.Text);
    }

    [Fact]
    public void The_parts_appear_one_after_another_every_035_s_each_growing_to_full_size_in_half_a_second()
    {
        var offer = Open();
        var parts = new[] { offer.gObj1!, offer.gObj2!, offer.gObj3!, offer.gObj4!, offer.gObj5! };
        Assert.All(parts, p => Assert.False(p.ActiveSelf));

        var shownAt = new double?[5];
        var fullAt = new double?[5];
        var start = level.Time;
        // 120 frames are two seconds, enough for the last part, which is full at about 1.05 + 0.5
        // s. The null checks keep the first frame in which each condition held.
        for (var frame = 0; frame < 120; frame++)
        {
            level.Frames(1);
            for (var i = 0; i < 5; i++)
            {
                if (shownAt[i] == null && parts[i].ActiveSelf) shownAt[i] = level.Time - start;
                if (fullAt[i] == null && parts[i].LocalScale == Vector3.One) fullAt[i] = level.Time - start;
            }
        }

        // The routine starts in the popup's first frame; the frame times are sixtieths of a second.
        double[] expected = [0, 0.35, 0.35, 0.70, 1.05];
        for (var i = 0; i < 5; i++)
        {
            // The tolerance is just over one frame. The fifth part, for example, should show at
            // 1.05 + 0.017 = 1.067 s and be full at 1.567 s.
            Assert.Equal(expected[i] + level.FrameSeconds, shownAt[i]!.Value, 0.02);
            Assert.Equal(expected[i] + level.FrameSeconds + 0.5, fullAt[i]!.Value, 0.02);
        }
    }

    [Fact]
    public void Declining_closes_the_offer_and_a_refused_reward_is_logged_without_coins()
    {
        var offer = Open();
        level.Step(1.5f);

        // The reward callback is called directly, so no video has to play; 250 is the untouched
        // coin balance.
        offer.watchVideo_(false);
        Assert.Equal(250, CoinManager.Instance.coin);
        Assert.Contains("KULLANICI KAPADI", level.Logged(LogLevel.Error));

        level.Tap("NoButton");
        Assert.True(offer.IsDestroyed);
        Assert.Null(level.TryFind("QuickVideo(Clone)"));
    }
}
