/*
 * Checks what GA_LogManager passes to the analytics client: one event per logging call while the
 * network is reachable, and nothing while it is not. Tests reach the logger through its static
 * Instance after booting the fixture, opening a level or creating a TestGame, then compare the
 * client's whole recorded list, so a stray or repeated event fails them as surely as a wrong one.
 */
using Quillora.Game.Economy;
using Quillora.Game.Services;
using Quillora.Game.Tests.Support;
using Quillora.Platform.Services;

namespace Quillora.Game.Tests.Services;

public sealed class AnalyticsLoggerTests : IDisposable
{
    private readonly LevelFixture level = new(seed: 19);

    public void Dispose() => level.Dispose();

    public static TheoryData<string, AnalyticsEvent> Operations() => new()
    {
        { "earn", new ResourceEvent(ResourceFlow.Source, "Coin", 70, "DailyBonus_Video", "DailyBonus_Video") },
        { "spend", new ResourceEvent(ResourceFlow.Sink, "Coin", 100, "Hint", "Hint") },
        { "start", new ProgressionEvent(ProgressionStatus.Start, "Level Start 8") },
        { "complete", new ProgressionEvent(ProgressionStatus.Complete, "Level Complete 7") },
        { "game", new ProgressionEvent(ProgressionStatus.Undefined, "first run") },
    };

    /// <summary>
    /// The arguments have to stay in step with the events in Operations. A name without a case
    /// sends nothing: the theory would then fail, but the offline test would still pass.
    /// </summary>
    private static void Send(string operation)
    {
        var logger = GA_LogManager.Instance;
        switch (operation)
        {
            case "earn": logger.Earn_Logs("Coin", 70, "DailyBonus_Video"); break;
            case "spend": logger.Spend_Logs("Coin", 100, "Hint"); break;
            case "start": logger.LevelStart_Log(8); break;
            case "complete": logger.LevelComplete_Log(7); break;
            case "game": logger.GameStart_Logs("first run"); break;
        }
    }

    [Theory]
    [MemberData(nameof(Operations))]
    public void Each_operation_sends_exactly_one_event_of_its_shape(string operation, AnalyticsEvent sent)
    {
        level.Boot();

        Send(operation);

        // Comparing the whole list also shows that booting alone sends no event.
        Assert.Equal([sent], level.Analytics.Events);
    }

    [Fact]
    public void Without_reachability_nothing_is_sent_then_or_later()
    {
        level.Reachability.IsReachable = false;
        level.WithoutTutorial().OpenLevel();
        level.Step(1f);
        foreach (var operation in new[] { "earn", "spend", "start", "complete", "game" }) Send(operation);
        CoinManager.Instance.IncreaseCoin(50, "QuickVideo");

        level.Reachability.IsReachable = true;
        level.Step(1f);

        // The coins are credited offline all the same: 250 at the start plus 50 gives 300.
        Assert.Empty(level.Analytics.Events);
        Assert.Equal(300, CoinManager.Instance.coin);

        // A new event arriving alone proves that the logger works again and that the earlier ones
        // were dropped, not queued.
        CoinManager.Instance.DecreaseCoin(100, "Hint");
        Assert.Equal([new ResourceEvent(ResourceFlow.Sink, "Coin", 100, "Hint", "Hint")], level.Analytics.Events);
    }

    [Fact]
    public void A_build_without_reachability_or_analytics_services_counts_as_online_and_drops_quietly()
    {
        using var bare = new TestGame(seed: 1);
        var analytics = new MemoryAnalyticsClient();
        bare.World.Services.Set<IAnalyticsClient>(analytics);

        GA_LogManager.Instance.LevelStart_Log(1);
        // With the client taken away the second call must neither throw nor reach the old client,
        // so only level 1 is recorded.
        bare.World.Services.Set<IAnalyticsClient>(null!);
        GA_LogManager.Instance.LevelStart_Log(2);

        Assert.Equal([new ProgressionEvent(ProgressionStatus.Start, "Level Start 1")], analytics.Events);
    }

    [Fact]
    public void The_logger_survives_screen_changes()
    {
        level.WithoutTutorial().OpenLevel();
        var logger = GA_LogManager.Instance;

        level.OpenLevel();
        level.OpenLevel();

        Assert.Same(logger, GA_LogManager.Instance);
        Assert.False(logger.IsDestroyed);
        Assert.Equal(["Level Start 1", "Level Start 1", "Level Start 1"], level.Progression);
    }
}
