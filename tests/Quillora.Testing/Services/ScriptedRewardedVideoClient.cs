using Quillora.Platform.Services;

namespace Quillora.Testing.Services;

/// <summary>
/// Rewarded-video client for tests: nothing happens by itself; the test decides when a load ends
/// and how a showing goes, and the events are raised inside those calls (the test's thread is the
/// game thread).
/// </summary>
public sealed class ScriptedRewardedVideoClient : IRewardedVideoClient
{
    private readonly List<ScriptedRewardedVideo> videos = [];

    public bool Initialized { get; private set; }

    public IReadOnlyList<ScriptedRewardedVideo> Videos => videos;

    /// <summary>The last rewarded-video object made.</summary>
    public ScriptedRewardedVideo Video => videos.Count > 0 ? videos[^1] : throw new InvalidOperationException("no rewarded video was made");

    public void Initialize(Action onInitialized)
    {
        Initialized = true;
        onInitialized();
    }

    public IRewardedVideo CreateRewardedVideo(string adUnitId)
    {
        var video = new ScriptedRewardedVideo(adUnitId);
        videos.Add(video);
        return video;
    }
}

public sealed class ScriptedRewardedVideo(string adUnitId) : IRewardedVideo
{
    public string AdUnitId { get; } = adUnitId;
    public bool IsLoaded { get; private set; }
    public bool IsShowing { get; private set; }
    public bool IsLoading { get; private set; }
    public int LoadCount { get; private set; }
    public int ShowCount { get; private set; }

    public event Action? Loaded;
    public event Action<string>? FailedToLoad;
    public event Action? Closed;
    public event Action<VideoReward>? RewardEarned;

    public void Load()
    {
        LoadCount++;
        IsLoading = true;
    }

    public void Show()
    {
        if (!IsLoaded) return;
        IsLoaded = false;
        IsShowing = true;
        ShowCount++;
    }

    /// <summary>The pending load succeeds.</summary>
    public void CompleteLoad()
    {
        IsLoading = false;
        IsLoaded = true;
        Loaded?.Invoke();
    }

    /// <summary>The pending load fails.</summary>
    public void FailLoad(string reason = "network unreachable")
    {
        IsLoading = false;
        FailedToLoad?.Invoke(reason);
    }

    /// <summary>The showing video plays to its end and the viewer closes it.</summary>
    public void WatchToEnd()
    {
        PlayToEnd();
        CloseShowing();
    }

    /// <summary>The showing video plays to its end; it stays on screen until <see cref="CloseShowing"/>.</summary>
    public void PlayToEnd() => RewardEarned?.Invoke(new VideoReward("coins", 10));

    /// <summary>The viewer closes the showing video before its end.</summary>
    public void CloseShowing()
    {
        IsShowing = false;
        Closed?.Invoke();
    }
}
