namespace Quillora.Platform.Services;

/// <summary>What a client reports with an earned reward; the game applies its own amounts instead.</summary>
public sealed record VideoReward(string Type, double Amount);

/// <summary>
/// A rewarded-video advertising client. Every event of its videos is raised on the game thread,
/// from within the frame loop, never inside the call that caused it.
/// </summary>
public interface IRewardedVideoClient
{
    /// <summary>Sets the client up; <paramref name="onInitialized"/> runs once it is ready.</summary>
    void Initialize(Action onInitialized);

    /// <summary>A rewarded-video object for the ad unit <paramref name="adUnitId"/>; nothing is loaded yet.</summary>
    IRewardedVideo CreateRewardedVideo(string adUnitId);
}

/// <summary>One rewarded-video slot: load a video, show it once, then load the next.</summary>
public interface IRewardedVideo
{
    string AdUnitId { get; }

    /// <summary>True while a loaded video waits to be shown.</summary>
    bool IsLoaded { get; }

    /// <summary>Starts loading a video with a plain request (no targeting, keywords or extras).</summary>
    void Load();

    /// <summary>Shows the loaded video; does nothing when none is loaded.</summary>
    void Show();

    event Action? Loaded;

    /// <summary>The load failed; the text is the client's reason.</summary>
    event Action<string>? FailedToLoad;

    /// <summary>The viewer left the video, whether or not it played to its end.</summary>
    event Action? Closed;

    /// <summary>The video played to its end; raised before <see cref="Closed"/>.</summary>
    event Action<VideoReward>? RewardEarned;
}
