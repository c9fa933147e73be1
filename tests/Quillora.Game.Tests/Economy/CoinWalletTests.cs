/*
 * Exercises the coin wallet, CoinManager, together with the store, the analytics client, the log
 * and the CoinUI counters that listen to it. A change runs through a fixed chain: listeners, store
 * and flush, cloud record, analytics; the tests observe it from several points along the way.
 * Counters are built by hand where a test needs more than the level's own, and the wallet is
 * reached through its static Instance, which can create it on first use.
 */
using Quillora.Game.Core;
using Quillora.Game.Economy;
using Quillora.Game.Tests.Support;
using Quillora.Platform.Logging;
using Quillora.Platform.Scenes;
using Quillora.Platform.Services;
using Quillora.Platform.UI;

namespace Quillora.Game.Tests.Economy;

public sealed class CoinWalletTests : IDisposable
{
    private readonly LevelFixture level = new(seed: 3);

    public void Dispose() => level.Dispose();

    /// <summary>
    /// Builds a counter with its label as a child object. The label is assigned before any frame
    /// runs, so the counter has it when it first shows the count.
    /// </summary>
    private CoinUI Counter(string name = "Counter")
    {
        var obj = new GameObject(name, level.World);
        var text = new GameObject("CoinText", level.World);
        text.SetParent(obj, worldPositionStays: false);
        var counter = obj.AddComponent<CoinUI>();
        counter.coinText = text.AddComponent<Label>();
        return counter;
    }

    [Fact]
    public void A_fresh_install_shows_250_and_stores_nothing_until_the_first_change()
    {
        level.WithoutTutorial().OpenLevel();
        level.Frames(1);
        var shown = level.Find("CoinText").GetComponent<Label>()!;

        Assert.Equal("250", shown.Text);
        // The 250 is a default held in memory; the key appears only with the first change.
        Assert.False(level.Store.HasKey(StoredSettings.Coin));

        CoinManager.Instance.IncreaseCoin(15, "DailyBonus");

        Assert.Equal("265", shown.Text);
        Assert.Equal(265, level.Store.GetInt(StoredSettings.Coin));
        // Nothing left unflushed means the change itself flushed the store, without waiting for a
        // later save.
        Assert.Equal(0, level.Store.UnflushedChanges);
    }

    /// <summary>
    /// The sign of the amount does not pick the flow, the method called does: decreasing 20 by -30
    /// gives 50 and is still a Sink. Results are held within 0 and int.MaxValue, so 30 - 100 gives
    /// 0, and int.MaxValue - 10 + 50 stops at the maximum instead of wrapping to a negative count.
    /// </summary>
    public static TheoryData<int, bool, int, string, int, ResourceFlow> Changes() => new()
    {
        // held, increase?, amount, where, count after, analytics flow (the amount reported is always the one asked for)
        { 250, true, 15, "DailyBonus", 265, ResourceFlow.Source },
        { 250, true, 70, "DailyBonus_Video", 320, ResourceFlow.Source },
        { 0, true, 50, "QuickVideo", 50, ResourceFlow.Source },
        { 100, false, 100, "Hint", 0, ResourceFlow.Sink },
        { 30, false, 100, "Hint", 0, ResourceFlow.Sink },
        { 20, true, -50, "QuickVideo", 0, ResourceFlow.Source },
        { 20, false, -30, "Hint", 50, ResourceFlow.Sink },
        { int.MaxValue - 10, true, 50, "QuickVideo", int.MaxValue, ResourceFlow.Source },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_stores_the_new_count_never_below_zero_and_reports_the_requested_amount(
        int held, bool increase, int amount, string where, int after, ResourceFlow flow)
    {
        level.Boot();
        var wallet = CoinManager.Instance;
        // Set directly on the field or property, before the listener is added, so that only the
        // change under test is heard.
        wallet.coin = held;
        var heard = new List<int>();
        wallet.CoinRefreshed += heard.Add;

        if (increase) wallet.IncreaseCoin(amount, where);
        else wallet.DecreaseCoin(amount, where);

        Assert.Equal(after, wallet.coin);
        Assert.Equal([after], heard);
        Assert.Equal(after, level.Store.GetInt(StoredSettings.Coin));
        // The place is reported as both item type and item id, and the amount is not clamped:
        // taking 100 from 30 reports 100.
        Assert.Equal(new ResourceEvent(flow, "Coin", amount, where, where), Assert.Single(level.Analytics.Events));
        Assert.Empty(level.Played);
    }

    /// <summary>Sees, at the moment the event arrives, what the store and the log hold.</summary>
    private sealed class OrderProbe(LevelFixture level, List<string> journal) : IAnalyticsClient
    {
        /// <summary>
        /// The cloud record is recognised by its log entry, so the number after cloud= is how many
        /// have been written so far.
        /// </summary>
        public void AddResourceEvent(ResourceFlow flow, string currency, float amount, string itemType, string itemId) =>
            journal.Add($"analytics {flow} stored={level.Store.GetInt(StoredSettings.Coin)} unflushed={level.Store.UnflushedChanges} cloud={level.Logged(LogLevel.Error).Count(m => m == "SaveToCloud")}");

        public void AddProgressionEvent(ProgressionStatus status, string progression) => journal.Add("progression " + progression);
    }

    [Fact]
    public void Listeners_hear_first_then_the_count_is_stored_and_flushed_then_the_cloud_record_is_written_then_analytics()
    {
        level.Boot();
        var journal = new List<string>();
        // Replaces the fixture's client before the first change, so both changes report to the
        // probe.
        level.World.Services.Set<IAnalyticsClient>(new OrderProbe(level, journal));
        var wallet = CoinManager.Instance;
        wallet.CoinRefreshed += coin => journal.Add(
            $"listener {coin} stored={level.Store.HasKey(StoredSettings.Coin)} cloud={level.Logged(LogLevel.Error).Count(m => m == "SaveToCloud")}");

        wallet.IncreaseCoin(50, "QuickVideo");
        wallet.DecreaseCoin(100, "Hint");

        // 250 + 50 = 300, then 300 - 100 = 200. The first listener finds no stored key yet; the
        // second finds the key left by the first change, and its cloud count of 1 shows that its
        // own record is still to come.
        Assert.Equal([
            "listener 300 stored=False cloud=0",
            "analytics Source stored=300 unflushed=0 cloud=1",
            "listener 200 stored=True cloud=1",
            "analytics Sink stored=200 unflushed=0 cloud=2",
        ], journal);
    }

    [Fact]
    public void A_failing_listener_is_logged_and_the_others_the_store_and_analytics_still_follow()
    {
        level.Boot();
        var wallet = CoinManager.Instance;
        var heard = new List<int>();
        // Subscribed first, so the second listener hears the count only if the exception is caught
        // per listener and not around the whole event.
        wallet.CoinRefreshed += _ => throw new InvalidOperationException("broken counter");
        wallet.CoinRefreshed += heard.Add;

        wallet.IncreaseCoin(50, "QuickVideo");

        Assert.Equal([300], heard);
        Assert.Equal(300, level.Store.GetInt(StoredSettings.Coin));
        Assert.Single(level.Analytics.Events);
        Assert.Contains(level.Logged(LogLevel.Error), m => m.Contains("broken counter", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(-5, 0)]
    [InlineData(0, 0)]
    [InlineData(480, 480)]
    public void The_stored_count_is_read_at_start_a_negative_one_as_zero(int stored, int read)
    {
        level.Store.SetInt(StoredSettings.Coin, stored);
        // Today's daily check is done already, so the date manager writes nothing either.
        level.Store.SetInt(StoredSettings.DayOfYear, TestGame.Evening.DayOfYear);
        level.Store.SetString(StoredSettings.CheckDate, TestGame.Evening.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture));
        level.Store.Flush();
        // Taken after the setup's own flush, so any later rise would come from starting the game.
        var flushes = level.Store.FlushCount;

        level.Boot();
        level.Frames(1);

        // Reading does not count as a change: -5 is taken as 0 without a flush or a resource
        // event.
        Assert.Equal(read, CoinManager.Instance.coin);
        Assert.Equal(flushes, level.Store.FlushCount);
        Assert.Empty(level.Analytics.Events.OfType<ResourceEvent>());
    }

    [Fact]
    public void A_wallet_made_on_first_use_holds_the_stored_count_before_its_first_frame()
    {
        // No screen places the wallet here: the first counter asks for it and must not show 250.
        level.Store.SetInt(StoredSettings.Coin, 480);
        var counter = Counter();

        // The counter's first step makes the wallet, which must have loaded 480 by the time the
        // counter reads it.
        level.Game.Step();

        Assert.Equal("480", counter.coinText.Text);
    }

    [Fact]
    public void A_restored_count_shows_on_a_counter_at_the_next_change_or_on_a_new_counter()
    {
        level.WithoutTutorial().OpenLevel();
        var old = Counter();
        level.Frames(1);
        Assert.Equal("250", old.coinText.Text);

        // The cloud restore writes the count and has the wallet read it again, without an event.
        level.Store.SetInt(StoredSettings.Coin, 900);
        // LoadData replaces the wallet's count silently, so the old counter keeps 250 while a new
        // one reads 900 when it starts. The next change raises the event and brings both to 900 +
        // 10 = 910.
        CoinManager.Instance.LoadData();
        var fresh = Counter();
        level.Frames(1);

        Assert.Equal(("250", "900"), (old.coinText.Text, fresh.coinText.Text));
        CoinManager.Instance.IncreaseCoin(10, "DailyBonus");
        Assert.Equal(("910", "910"), (old.coinText.Text, fresh.coinText.Text));
        Assert.Contains(level.Game.LogEntries, e => (e.Level, e.Message, e.ObjectName) == (LogLevel.Info, "TestMethod : 910", "Counter"));
    }

    [Fact]
    public void Destroying_a_counter_unsubscribes_only_that_one()
    {
        level.WithoutTutorial().OpenLevel();
        var kept = Counter("Kept");
        var gone = Counter("Gone");
        level.Frames(1);

        gone.GameObject.Destroy();
        CoinManager.Instance.DecreaseCoin(100, "Hint");

        // 250 - 100 = 150 reaches the remaining counter; the destroyed one's label keeps its last
        // text.
        Assert.Equal(("150", "250"), (kept.coinText.Text, gone.coinText.Text));
        var written = level.Game.LogEntries.Where(e => e.Message.StartsWith("TestMethod : ", StringComparison.Ordinal)).ToList();
        // Entries are told apart by object name. Exactly one for Kept also shows that filling the
        // label at the start writes no such line.
        Assert.Equal("TestMethod : 150", Assert.Single(written, e => e.ObjectName == "Kept").Message);
        Assert.DoesNotContain(written, e => e.ObjectName == "Gone");
    }

    [Fact]
    public void A_counter_destroyed_after_the_wallet_does_not_make_a_new_wallet()
    {
        level.WithoutTutorial().OpenLevel();
        var counter = Counter();
        level.Frames(1);
        var wallet = CoinManager.Instance;

        // The wallet goes first on purpose: a counter that unsubscribed through Instance would
        // then bring a new one to life.
        wallet.GameObject.Destroy();
        counter.GameObject.Destroy();

        // Asked through IsManagerActive and searches of the world, because reading Instance here
        // could itself create a wallet.
        Assert.False(CoinManager.IsManagerActive());
        Assert.Empty(level.World.FindObjectsOfType<CoinManager>());
        Assert.Null(level.World.Find("_" + nameof(CoinManager)));
    }
}
