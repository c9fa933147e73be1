using System.Collections;
using Quillora.Game.Core;
using Quillora.Game.Puzzle;
using Quillora.Game.Services;
using Quillora.Platform.Logging;
using Quillora.Platform.Scenes;
using Quillora.Platform.Services;
using Quillora.Platform.Timing;

namespace Quillora.Game.Economy;

/// <summary>
/// Keeps one rewarded video of the advertising client loaded, shows it on request and tells the
/// requester through its callback when the viewer has earned the reward. The manager decides nothing
/// about coins: each requester pays its own amount. A failed load is retried every 5 s.
/// </summary>
public sealed class AdManager : SingletonComponent<AdManager>
{
    public const float RetrySeconds = 5f;
    public const string NoConnectionTemplate = "Prefabs/CheckInternetConnection";

    /// <summary>The client's rewarded-video object; null until the manager has started (or when the build has no client).</summary>
    public IRewardedVideo? rewardBasedVideo;

    /// <summary>The callback of the pending request, from <see cref="showAdd"/> until the next load request.</summary>
    public Action<bool>? rewardedVideoCallback;

    /// <summary>True from a failed load until a video loads: no video can be had for now.</summary>
    public bool lastLoadFailed { get; private set; }

    protected override void Start()
    {
        World.KeepAlive(GameObject);
        var client = World.Services.TryGet<IRewardedVideoClient>();
        if (client == null)
        {
            Log.Error("No rewarded-video client in this build; video buttons do nothing.", Name);
            return;
        }
        client.Initialize(static () => { });
        rewardBasedVideo = client.CreateRewardedVideo(BuildSettings.Current.RewardedVideoAdUnitId);
        rewardBasedVideo.RewardEarned += RewardMethod;
        rewardBasedVideo.Closed += ClosedVideoMethod;
        rewardBasedVideo.FailedToLoad += VideoFailedToLoad;
        rewardBasedVideo.Loaded += HandleOnAdLoaded;
        RequestRewardBasedVideo();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (rewardBasedVideo == null) return;
        rewardBasedVideo.RewardEarned -= RewardMethod;
        rewardBasedVideo.Closed -= ClosedVideoMethod;
        rewardBasedVideo.FailedToLoad -= VideoFailedToLoad;
        rewardBasedVideo.Loaded -= HandleOnAdLoaded;
    }

    /// <summary>
    /// Shows the loaded video and reports an earned reward to <paramref name="callback"/> with true.
    /// With no video loaded there is no call back and no new load; while the device is offline, or
    /// when the last load failed, the no-connection notice tells the player why nothing plays.
    /// </summary>
    public void showAdd(Action<bool> callback)
    {
        rewardedVideoCallback = callback;
        if (rewardBasedVideo is not { IsLoaded: true })
        {
            var offline = World.Services.TryGet<INetworkReachability>() is { IsReachable: false };
            if (offline || lastLoadFailed) showNoConnection(offline ? "the device is offline" : "the last video failed to load");
            return;
        }
        Log.Trace(LogLevel.Error, "Show_ADD", Name);
        rewardBasedVideo.Show();
    }

    /// <summary>Opens the no-connection notice over the screen, unless one is open already.</summary>
    private void showNoConnection(string why)
    {
        Log.Info($"No video to show: {why}.", Name);
        if (World.Find("CheckInternetConnection(Clone)") != null) return;
        Popups.Open(World, NoConnectionTemplate);
    }

    private void RequestRewardBasedVideo()
    {
        Log.Trace(LogLevel.Error, "VİDEO REKLAM ÇAĞIRILDI ======================", Name);
        rewardBasedVideo?.Load();
        rewardedVideoCallback = null;
    }

    /// <summary>Reward earned: the requester hears true; its callback stays set until the next load request.</summary>
    public void RewardMethod(VideoReward reward) => rewardedVideoCallback?.Invoke(true);

    /// <summary>The video closed, watched or not: load the next one, which also drops the request.</summary>
    public void ClosedVideoMethod()
    {
        Log.Trace(LogLevel.Error, "Video_Closed", Name);
        RequestRewardBasedVideo();
    }

    /// <summary>A load failed (the reason is not looked at): try again in 5 s, for as long as it takes.</summary>
    public void VideoFailedToLoad(string reason)
    {
        lastLoadFailed = true;
        Log.Trace(LogLevel.Error, "Video_Failed_To_Load", Name);
        StartCoroutine(retryAfterWait());
    }

    public void HandleOnAdLoaded() => lastLoadFailed = false;

    public IEnumerator waitFiveSecond()
    {
        yield return new WaitForSeconds(RetrySeconds);
    }

    private IEnumerator retryAfterWait()
    {
        yield return waitFiveSecond();
        RequestRewardBasedVideo();
    }
}
