/*
 * Drives the rewarded video manager through a scripted client, where each load, failure, showing
 * and closing happens when the test says so. Booting the level makes the manager request its first
 * video, and Request then asks it to show one with a callback that adds to results. Once a showing
 * ends, the manager loads the next video. The manager's log lines, written at error level, serve
 * as a trace of what it did.
 */
using Quillora.Game.Economy;
using Quillora.Game.Services;
using Quillora.Game.Tests.Support;
using Quillora.Platform.Logging;
using Quillora.Platform.Services;

namespace Quillora.Game.Tests.Economy;

/// <summary>The video manager against a client whose loads and showings the test decides.</summary>
public sealed class AdManagerTests : IDisposable
{
    private const string LoadRequested = "VİDEO REKLAM ÇAĞIRILDI ======================";

    private readonly LevelFixture level = new(seed: 11);
    /// <summary>
    /// Collects what the callbacks report; an empty list means that none was called, not that one
    /// reported false.
    /// </summary>
    private readonly List<bool> results = [];

    public AdManagerTests()
    {
        level.Boot();
        // The first frame lets the manager's start-up run, so each test begins with one load
        // already requested and unfinished.
        level.Frames(1);
    }

    public void Dispose() => level.Dispose();

    private ScriptedRewardedVideo Video => level.Videos.Video;

    private void Request() => AdManager.Instance.showAdd(results.Add);

    private int Count(string message) => level.Logged(LogLevel.Error).Count(m => m == message);

    [Fact]
    public void At_start_the_client_is_set_up_and_a_video_is_requested_for_the_build_s_ad_unit()
    {
        Assert.True(level.Videos.Initialized);
        var video = Assert.Single(level.Videos.Videos);
        Assert.Equal(BuildSettings.Current.RewardedVideoAdUnitId, video.AdUnitId);
        Assert.NotEmpty(video.AdUnitId);
        Assert.Equal(1, video.LoadCount);
        Assert.Equal(1, Count(LoadRequested));
    }

    [Fact]
    public void Asking_before_a_video_has_loaded_does_nothing_and_asking_after_shows_it()
    {
        Request();
        // No showing, and no second load either: the count of 1 is the request made at start.
        Assert.Equal((0, 1), (Video.ShowCount, Video.LoadCount));
        Assert.Equal(0, Count("Show_ADD"));

        Video.CompleteLoad();
        Request();

        Assert.Equal(1, Video.ShowCount);
        Assert.Equal(1, Count("Show_ADD"));
        // Showing a video is not enough for a reward; the callback waits for the video to be
        // watched.
        Assert.Empty(results);
    }

    [Fact]
    public void A_watched_video_calls_back_once_with_true_then_the_next_video_is_loaded()
    {
        Video.CompleteLoad();
        Request();

        Video.WatchToEnd();

        Assert.Equal([true], results);
        // One load at start and one after the showing closed.
        Assert.Equal(2, Video.LoadCount);
        Assert.Equal(1, Count("Video_Closed"));
        Assert.Null(AdManager.Instance.rewardedVideoCallback);
    }

    [Fact]
    public void Closing_early_calls_no_callback_and_the_next_request_works_as_usual()
    {
        Video.CompleteLoad();
        Request();
        Video.CloseShowing();

        // The list stays empty, so closing early does not even report false.
        Assert.Empty(results);
        Assert.Equal(2, Video.LoadCount);

        Video.CompleteLoad();
        Request();
        Video.WatchToEnd();
        Assert.Equal([true], results);
    }

    [Fact]
    public void A_failed_load_is_retried_every_five_seconds_for_as_long_as_it_fails()
    {
        // Made while nothing is loaded, so that the test can later see this callback dropped.
        Request();
        var failedAt = new List<double>();
        var requestedAt = new List<double>();
        for (var attempt = 0; attempt < 3; attempt++)
        {
            Video.FailLoad();
            failedAt.Add(level.Time);
            // Counted after the failure, so only a newer request can end the wait below. Its limit
            // of 6 s leaves room for the 5 s pause.
            var loads = Video.LoadCount;
            level.StepUntil(() => Video.LoadCount > loads, maxSeconds: 6f);
            requestedAt.Add(level.Time);
        }

        Assert.Equal(3, Count("Video_Failed_To_Load"));
        // The tolerance of 0.02 s is a little over one frame, since a retry can only happen on a
        // frame.
        Assert.All(failedAt.Zip(requestedAt), p => Assert.Equal(5.0, p.Second - p.First, 0.02));
        // The retry's load request drops the request made before it.
        Assert.Null(AdManager.Instance.rewardedVideoCallback);

        Video.CompleteLoad();
        Request();
        Video.WatchToEnd();
        Assert.Equal([true], results);
    }

    [Fact]
    public void Without_a_client_the_manager_logs_once_and_video_buttons_do_nothing()
    {
        using var bare = new LevelFixture(seed: 2);
        // Must come before Boot, because the manager takes its client while starting.
        bare.World.Services.Set<IRewardedVideoClient>(null!);
        bare.Boot();
        bare.Frames(1);

        AdManager.Instance.showAdd(results.Add);

        Assert.Null(AdManager.Instance.rewardBasedVideo);
        Assert.Empty(results);
        // One log line although both the start-up and a request met the missing client.
        Assert.Single(bare.Logged(LogLevel.Error), m => m.Contains("rewarded-video client", StringComparison.Ordinal));
    }
}
