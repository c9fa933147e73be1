/*
 * Plays the daily bonus popup through the real main menu: boxes grow in and pulse, a tap chooses
 * one, the prize is revealed, and it is taken singly or doubled through a video. Fixture prepares
 * a store in which the bonus is due, Open enters the menu and returns the popup, and
 * ChooseAndReveal carries it to the point where both buttons can be tapped. Most checks then
 * compare the wallet, which starts at 250, with the popup's reward field. Timing is measured on
 * the game's own clock, stepped frame by frame.
 */
using System.Globalization;
using System.Numerics;
using Quillora.Game.Core;
using Quillora.Game.Economy;
using Quillora.Game.Localisation;
using Quillora.Game.Tests.Support;
using Quillora.Platform.Logging;
using Quillora.Platform.Scenes;
using Quillora.Platform.Services;
using Quillora.Platform.UI;

namespace Quillora.Game.Tests.Economy;

/// <summary>The daily bonus popup on the shipped main menu, from entry to the coins' flight.</summary>
public sealed class DailyBonusTests : IDisposable
{
    private const string MainMenu = "MainMenu";
    private const string Popup = "DailyBonus(Clone)";
    /// <summary>
    /// Not readonly, because tests that need another seed or language dispose the constructor's
    /// game and put their own here.
    /// </summary>
    private GameFixture game;

    public DailyBonusTests() => game = Fixture(seed: 3);

    public void Dispose() => game.Dispose();

    /// <summary>A returning player whose last check was the day before the fixture's clock.</summary>
    private static GameFixture Fixture(int seed, string language = "en")
    {
        var fixture = new GameFixture(seed: seed);
        var store = fixture.Store;
        store.SetString(StoredSettings.Language, language);
        store.SetString(StoredSettings.Name, "Ada");
        store.SetInt(StoredSettings.Avatar, 4);
        var yesterday = fixture.Clock.Now.AddDays(-1);
        store.SetInt(StoredSettings.DayOfYear, yesterday.DayOfYear);
        // The date is stored next to the day number in the culture-free form that the daily check
        // reads back.
        store.SetString(StoredSettings.CheckDate, yesterday.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
        return fixture;
    }

    private DailyBonus Open()
    {
        game.OpenScreen(MainMenu);
        // Entering the menu is not enough; the popup is looked up after one more frame.
        game.Frames(1);
        return game.Topmost<DailyBonus>();
    }

    private static string Text(GameObject obj) => obj.GetComponent<Label>()!.Text;

    private static bool Interactable(GameObject obj) => obj.GetComponent<Button>()!.Interactable;

    /// <summary>Chooses box <paramref name="id"/> and steps until the take and video buttons have grown in.</summary>
    private void ChooseAndReveal(DailyBonus bonus, int id)
    {
        var box = bonus.boxList[id];
        // Waits for full size, so the tap meets a box that has finished growing in.
        game.StepUntil(() => box.ActiveSelf && box.LocalScale.X >= 1f);
        game.Tap(box);
        // The choice clears animBool within the tap itself, before the reveal begins.
        Assert.False(bonus.animBool);
        game.StepUntil(() => bonus.takeRewardObj.ActiveSelf && bonus.takeRewardObj.LocalScale == Vector3.One, maxSeconds: 8);
    }

    private string CounterText => Text(game.Find("Canvas/CoinFrame/CoinText"));

    [Fact]
    public void A_due_bonus_opens_on_top_in_the_player_s_language_on_each_entry_until_a_box_is_chosen()
    {
        // The managers are reached through static Instance members, so the old game is shut down
        // before the next one is built.
        game.Dispose();
        game = Fixture(seed: 3, language: "de");

        var bonus = Open();

        // The last child of the canvas is drawn over its siblings.
        Assert.Equal(Popup, game.Find("Canvas").Children[^1].Name);
        var de = LanguageManager.SetFor("de")!;
        // The video button has no text of its own: it is the take button's text with " x2" added.
        Assert.Equal((de.DailyBonusText_Language, de.takeRewardText_Language, de.takeRewardText_Language + " x2"),
            (bonus.DailyBonusText_Language.Text, bonus.takeRewardText_Language.Text, bonus.videoRewardText_Language.Text));

        // Leaving while the boxes pulse and coming back opens it again.
        game.Step(2f);
        // After 2 s the pulsing has begun but nothing is chosen, so the bonus stays due.
        game.OpenScreen("GameScene");
        Open();
        Assert.NotNull(game.TryFind(Popup));

        // Once a box is chosen, leaving without taking loses the day's reward.
        game.Step(1f);
        game.Tap(game.Topmost<DailyBonus>().box1);
        game.OpenScreen("GameScene");
        game.OpenScreen(MainMenu);
        game.Frames(1);
        Assert.Null(game.TryFind(Popup));
        // Choosing uses up the bonus, not taking it: show is already false although no coins were
        // added.
        Assert.False(CheckDateManager.Instance.show);
    }

    [Fact]
    public void No_popup_when_the_bonus_is_not_due()
    {
        // Only the date is moved to today; the day number still says yesterday, so this also shows
        // that a readable date outweighs it.
        game.Store.SetString(StoredSettings.CheckDate, game.Clock.Now.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));

        game.OpenScreen(MainMenu);
        game.Frames(1);

        Assert.Null(game.TryFind(Popup));
    }

    [Fact]
    public void The_boxes_grow_in_left_right_middle_then_pulse_in_that_order_until_one_is_chosen()
    {
        var bonus = Open();
        // Open has already run one frame with the popup, so the clock is set back by that frame to
        // count from the opening.
        var start = game.Time - game.FrameSeconds;
        var shown = new double?[3];
        var pulses = new List<(int Box, double At)>();
        var growing = new bool[3];
        while (game.Time - start < 4.2)
        {
            game.Frames(1);
            for (var i = 0; i < 3; i++)
            {
                var box = bonus.boxList[i];
                if (shown[i] == null && box.ActiveSelf) shown[i] = game.Time - start;
                // The margin above 1 keeps a box resting at full size from counting as a pulse.
                var big = box.LocalScale.X > 1.001f;
                // Records only the change from resting to growing, so a pulse that lasts many
                // frames is listed once.
                if (big && !growing[i]) pulses.Add((i, game.Time - start));
                growing[i] = big;
            }
        }

        Assert.Equal(Vector3.One, bonus.coinFrame.LocalScale);
        // Listed by box index, not by time: left at 0.1 s, middle at 0.3 s, right at 0.2 s, hence
        // left, right, middle.
        Assert.Equal([0.1, 0.3, 0.2], shown.Select(t => Math.Round(t!.Value, 1)));
        Assert.Equal([0, 2, 1, 0, 2], pulses.Select(p => p.Box).Take(5));
        // The pulse loop starts 0.55 s after opening; one pulse takes 0.6 s.
        Assert.All(pulses.Take(5).Select((p, k) => p.At - (0.55 + 0.6 * k)), d => Assert.InRange(d, 0, 0.04));
        Assert.All(bonus.boxList, b => Assert.InRange(b.LocalScale.X, 1f, 1.2001f));
    }

    [Theory]
    // seed, box, via video
    [InlineData(1, 0, false)]
    [InlineData(2, 1, false)]
    [InlineData(5, 2, false)]
    [InlineData(8, 1, true)]
    [InlineData(13, 2, true)]
    public void The_shown_amount_is_one_of_the_seven_and_exactly_it_or_twice_it_is_added_then_the_popup_closes(int seed, int box, bool video)
    {
        game.Dispose();
        game = Fixture(seed);
        var bonus = Open();
        game.Step(1f);

        ChooseAndReveal(bonus, box);

        Assert.Contains(bonus.reward, DailyBonus.Rewards);
        Assert.Equal("+" + bonus.reward.ToString(CultureInfo.InvariantCulture), Text(bonus.rewardText));
        // Full white means that the fade-in of the prize has ended by the time the buttons are
        // ready.
        Assert.Equal(Platform.Color.White, bonus.rewardText.GetComponent<Label>()!.Color);
        Assert.All([bonus.flareObj, bonus.coinObj], o => Assert.Equal(Platform.Color.White, o.GetComponent<Image>()!.Color));
        var expected = video ? 2 * bonus.reward : bonus.reward;
        var where = video ? DailyBonus.VideoWhere : DailyBonus.Where;

        if (video)
        {
            // The video has to be loaded before the tap can show it.
            game.Videos.Video.CompleteLoad();
            game.Tap(bonus.videoRewardObj);
            game.Videos.Video.WatchToEnd();
        }
        else
        {
            game.Tap(bonus.takeRewardObj);
        }

        Assert.Equal(250 + expected, CoinManager.Instance.coin);
        Assert.Equal(250 + expected, game.Store.GetInt(StoredSettings.Coin));
        Assert.Equal((250 + expected).ToString(CultureInfo.InvariantCulture), CounterText);
        // A doubled reward is one event with the doubled amount, not two events.
        var earned = Assert.Single(game.Analytics.Events.OfType<ResourceEvent>());
        Assert.Equal((ResourceFlow.Source, (float)expected, where), (earned.Flow, earned.Amount, earned.ItemType));
        Assert.False(Interactable(bonus.takeRewardObj));
        Assert.False(Interactable(bonus.videoRewardObj));

        // The inert buttons take no second payment, and the popup goes 2 s after the take.
        game.Tap(bonus.takeRewardObj);
        game.Tap(bonus.videoRewardObj);
        // Called past the button, so the refusal of a second payment must lie in the method and
        // not only in the inert button.
        bonus.getReward();
        Assert.Equal(250 + expected, CoinManager.Instance.coin);
        // Goes back one frame for each of the three button taps made since, which gives the time
        // of the take in both the plain and the video case.
        var taken = game.Time - 3 * game.FrameSeconds;
        game.StepUntil(() => bonus.IsDestroyed, maxSeconds: 3);
        Assert.InRange(game.Time - taken, DailyBonus.CloseSeconds - 0.02, DailyBonus.CloseSeconds + 0.04);
        game.Step(0.5f);
        // The coins hang on the popup's start point, so none may outlive it.
        Assert.Null(game.TryFind("Coin(Clone)"));
        Assert.Empty(CoinAnimation.Instance.coinObjects);
    }

    [Fact]
    public void Taken_coins_fly_from_the_prize_to_the_main_menu_s_coin_counter()
    {
        var bonus = Open();
        ChooseAndReveal(bonus, 1);
        var counterIcon = game.Find("Canvas/CoinFrame/CoinIcon");
        // The popup is created at run time and has to find the menu's own counter icon as its
        // target.
        Assert.Same(counterIcon, bonus.stopPoint);

        game.Tap(bonus.takeRewardObj);
        // Long enough for the last coin to be launched and the first to land after 1 s, yet short
        // of the 2 s at which the popup closes.
        game.Step(1.2f);

        var coins = CoinAnimation.Instance.coinObjects;
        Assert.Equal(CoinAnimation.CoinCount, coins.Count);
        Assert.All(coins, c => Assert.Same(bonus.startPoint, c.Parent));
        // The first coins have landed on the counter's coin.
        Assert.True(Vector3.Distance(counterIcon.Position, coins[0].Position) < 0.5f);
        Assert.True(Vector3.Distance(bonus.coinObj.Position, bonus.startPoint.Position) < 0.5f);
    }

    [Fact]
    public void A_second_choice_before_the_reveal_moves_the_choice_and_rerolls_and_the_box_shakes_back_to_the_prize()
    {
        var bonus = Open();
        game.Step(0.5f);
        game.Tap(bonus.box1);
        var first = bonus.reward;
        var rolls = new HashSet<int> { first };
        // A new roll may repeat the old amount, so it tries up to six times and stops at the first
        // different one.
        for (var i = 0; i < 6 && rolls.Count == 1; i++)
        {
            // The argument counts from zero: 2 is box3, the one that stays when the other two
            // vanish.
            bonus.chooseBox(2);
            rolls.Add(bonus.reward);
        }
        Assert.True(rolls.Count > 1, "choosing again never rolled a new reward");
        var last = bonus.reward;

        game.StepUntil(() => !bonus.box1.ActiveSelf && !bonus.box2.ActiveSelf);
        Assert.True(bonus.box3.ActiveSelf);
        var revealAt = game.Time;
        // While the opened box fades out over the prize, a tap on it no longer rolls again.
        game.StepUntil(() => bonus.rewardText.ActiveSelf);
        Assert.True(bonus.box3.ActiveSelf);
        game.Tap(bonus.box3);
        Assert.Equal(last, bonus.reward);
        // 3.05 s after the other boxes vanished, when the move, the fade and the shake are over.
        game.StepUntil(() => game.Time - revealAt > 0.5 + 2.5 + 0.05);

        // The shake after the move to the prize ends where the move ended.
        Assert.True(Vector3.Distance(bonus.coinObj.Position, bonus.box3.Position) < 0.01f, $"box at {bonus.box3.Position}, prize at {bonus.coinObj.Position}");
        Assert.False(bonus.box3.ActiveSelf);
        Assert.Equal("+" + last.ToString(CultureInfo.InvariantCulture), Text(bonus.rewardText));
        game.Tap(bonus.takeRewardObj);
        // Only the last roll is paid; the earlier amounts leave no trace in the wallet.
        Assert.Equal(250 + last, CoinManager.Instance.coin);
    }

    [Fact]
    public void After_a_watched_video_the_coins_fly_and_the_popup_closes_only_once_the_video_is_closed()
    {
        var bonus = Open();
        ChooseAndReveal(bonus, 2);
        game.Videos.Video.CompleteLoad();

        game.Tap(bonus.videoRewardObj);
        game.Videos.Video.PlayToEnd();
        // The coins are credited when the video has played to its end, while it is still on the
        // screen.
        Assert.Equal(250 + 2 * bonus.reward, CoinManager.Instance.coin);
        Assert.False(Interactable(bonus.takeRewardObj) || Interactable(bonus.videoRewardObj));
        // Well beyond the 2 s closing delay, so a countdown begun at the payment would have closed
        // the popup by now.
        game.Step(5f);
        Assert.False(bonus.IsDestroyed);
        Assert.Empty(CoinAnimation.Instance.coinObjects);

        game.Videos.Video.CloseShowing();
        game.Step(0.5f);
        Assert.NotEmpty(CoinAnimation.Instance.coinObjects);
        game.StepUntil(() => bonus.IsDestroyed, maxSeconds: 2);
        // Closing the video starts the flight and the countdown but pays nothing more.
        Assert.Equal(250 + 2 * bonus.reward, CoinManager.Instance.coin);
    }

    [Fact]
    public void A_closed_video_adds_nothing_and_leaves_both_buttons_usable()
    {
        var bonus = Open();
        ChooseAndReveal(bonus, 0);
        game.Videos.Video.CompleteLoad();

        game.Tap(bonus.videoRewardObj);
        game.Videos.Video.CloseShowing();
        // Also reports the refusal directly, so a second refusal must be as harmless as the first.
        bonus.watchVideo_(false);

        Assert.Equal(250, CoinManager.Instance.coin);
        // Matches the whole log message, so its wording has to stay as it is.
        Assert.Contains("KULLANICI KAPADI", game.Logged(LogLevel.Error));
        Assert.True(Interactable(bonus.takeRewardObj) && Interactable(bonus.videoRewardObj));
        game.Step(3f);
        Assert.False(bonus.IsDestroyed);

        // The plain take still works after the abandoned video and pays the single amount.
        game.Tap(bonus.takeRewardObj);
        Assert.Equal(250 + bonus.reward, CoinManager.Instance.coin);
    }
}
