using Quillora.Game.Tests.Support;
using Quillora.Platform.Services;

namespace Quillora.Game.Tests.Economy;

/// <summary>
/// A video asked for while none can be had says so: the no-connection notice opens over the screen,
/// from the board's video button and from the hint's video offer alike.
/// </summary>
public sealed class NoConnectionNoticeTests : IDisposable
{
    private const string Notice = "CheckInternetConnection(Clone)";

    private readonly LevelFixture level = new(seed: 5);

    public void Dispose() => level.Dispose();

    private ScriptedRewardedVideo Video => level.Videos.Video;

    public static TheoryData<string, string, bool> Requests() => new()
    {
        // where the video is asked for, the state of the video, whether the notice opens
        { "video button", "offline", true },
        { "video button", "load failed", true },
        { "video button", "loading", false },
        { "video button", "loaded", false },
        { "hint offer", "offline", true },
        { "hint offer", "load failed", true },
        { "hint offer", "loading", false },
        { "hint offer", "loaded", false },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void The_notice_opens_when_a_video_is_asked_for_while_offline_or_after_a_failed_load(string from, string state, bool notice)
    {
        level.WithoutTutorial().WithCoins(40).UseWords("CAT");
        level.OpenLevel();
        level.Step(1f);
        switch (state)
        {
            case "offline": level.Reachability.IsReachable = false; break;
            case "load failed": Video.FailLoad(); break;
            case "loaded": Video.CompleteLoad(); break;
        }

        if (from == "hint offer")
        {
            level.Tap("HintButton");
            level.Step(2f);
            level.Tap("WatchButton");
        }
        else
        {
            level.Tap("VideoButton");
        }
        level.Step(0.5f);

        Assert.Equal(notice, level.TryFind(Notice) != null);
        Assert.Equal(state == "loaded" ? 1 : 0, Video.ShowCount);
        if (!notice) return;
        // It lies over everything, the offer included, and its OK closes it; a second ask opens one again.
        Assert.Same(level.Find("Canvas").Children[^1], level.Find(Notice));
        Assert.Equal("Check your internet connection...", level.Find("CheckInternetText").GetComponent<Platform.UI.Label>()!.Text);
        level.Tap("OkButton");
        Assert.Null(level.TryFind(Notice));
        Assert.Equal(from == "hint offer", level.TryFind("QuickVideo(Clone)") != null);
    }

    [Fact]
    public void Asking_again_while_the_notice_is_open_opens_no_second_one_and_a_loaded_video_plays_again()
    {
        level.WithoutTutorial().UseWords("CAT");
        level.OpenLevel();
        level.Step(1f);
        Video.FailLoad();

        Game.Economy.AdManager.Instance.showAdd(_ => { });
        Game.Economy.AdManager.Instance.showAdd(_ => { });
        level.Frames(1);
        Assert.Single(level.Find("Canvas").Children, c => c.Name == Notice);

        level.Tap("OkButton");
        Video.CompleteLoad();
        level.Tap("VideoButton");
        Assert.Null(level.TryFind(Notice));
        Assert.Equal(1, Video.ShowCount);
    }
}
