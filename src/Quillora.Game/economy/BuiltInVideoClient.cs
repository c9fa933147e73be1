using System.Numerics;
using Quillora.Platform.Logging;
using Quillora.Platform.Layouts;
using Quillora.Platform.Resources;
using Quillora.Platform.Scenes;
using Quillora.Platform.Services;

namespace Quillora.Game.Economy;

/// <summary>
/// The desktop's rewarded-video client: instead of fetching advertisements it "loads" a short clip
/// built into the game (the template "Prefabs/VideoClip") and plays it over the whole screen. Like a
/// network client it fails to load while the device is offline, and it raises every event later in
/// the frame loop, never inside the call that caused it. It runs in the world, so tests drive it
/// headless exactly as the desktop plays it.
/// </summary>
public sealed class BuiltInVideoClient : IRewardedVideoClient
{
    public const string ClipTemplate = "Prefabs/VideoClip";
    public const string DriverName = "_BuiltInVideoClient";

    /// <summary>How long a load takes while online, as a network client would.</summary>
    public const float DefaultLoadSeconds = 0.5f;

    private readonly World world;
    private VideoClientDriver? driver;

    public BuiltInVideoClient(World world, float loadSeconds = DefaultLoadSeconds)
    {
        this.world = world;
        LoadSeconds = Math.Max(0f, loadSeconds);
    }

    public float LoadSeconds { get; }

    public void Initialize(Action onInitialized) => Post(onInitialized, 0f);

    public IRewardedVideo CreateRewardedVideo(string adUnitId) => new BuiltInRewardedVideo(this, adUnitId ?? "");

    internal World World => world;

    /// <summary>With no reachability service the device counts as online.</summary>
    internal bool IsReachable => world.Services.TryGet<INetworkReachability>()?.IsReachable ?? true;

    /// <summary>Runs <paramref name="action"/> from the frame loop after <paramref name="seconds"/>; it survives screen changes.</summary>
    internal void Post(Action action, float seconds) => Driver().Invoke(action, seconds);

    private VideoClientDriver Driver()
    {
        if (driver is { IsDestroyed: false }) return driver;
        var host = new GameObject(DriverName, world);
        World.KeepAlive(host);
        driver = host.AddComponent<VideoClientDriver>();
        return driver;
    }
}

/// <summary>Owns the built-in client's delayed events; kept alive so a screen change does not drop them.</summary>
internal sealed class VideoClientDriver : Component;

internal sealed class BuiltInRewardedVideo(BuiltInVideoClient client, string adUnitId) : IRewardedVideo
{
    private enum State { Idle, Loading, Loaded, Showing }

    private State state;

    // Each load gets a number, so the end of an abandoned load cannot touch a later one.
    private int attempt;

    public string AdUnitId { get; } = adUnitId;
    public bool IsLoaded => state == State.Loaded;

    public event Action? Loaded;
    public event Action<string>? FailedToLoad;
    public event Action? Closed;
    public event Action<VideoReward>? RewardEarned;

    /// <summary>The clip on screen while a video shows.</summary>
    internal VideoClip? Clip { get; private set; }

    public void Load()
    {
        // A load under way, a video waiting or one on screen: there is nothing to fetch.
        if (state != State.Idle) return;
        state = State.Loading;
        var mine = ++attempt;
        if (string.IsNullOrWhiteSpace(AdUnitId)) client.Post(() => Fail(mine, "no ad unit id"), 0f);
        else if (!client.IsReachable) client.Post(() => Fail(mine, "network unreachable"), 0f);
        else client.Post(() => Complete(mine), client.LoadSeconds);
    }

    private void Complete(int mine)
    {
        if (mine != attempt || state != State.Loading) return;
        // The network may have gone while the clip was "downloading".
        if (!client.IsReachable)
        {
            Fail(mine, "network unreachable");
            return;
        }
        state = State.Loaded;
        Loaded?.Invoke();
    }

    private void Fail(int mine, string reason)
    {
        if (mine != attempt || state != State.Loading) return;
        state = State.Idle;
        FailedToLoad?.Invoke(reason);
    }

    public void Show()
    {
        if (state != State.Loaded) return;
        state = State.Showing;
        var world = client.World;
        GameObject shown;
        try
        {
            // Centred on the canvas, as a root of its own made last, so it lies over the screen and every popup.
            var centre = world.Find("Canvas")?.Position ?? new Vector3(360, 640, 0);
            shown = world.Services.Get<LayoutLibrary>().LoadTemplate(BuiltInVideoClient.ClipTemplate).Instantiate(world, centre);
        }
        catch (Exception e) when (e is Platform.Layouts.LayoutException or InvalidOperationException)
        {
            Log.Error($"The built-in video cannot be shown: {e.Message}");
            EndShowing();
            return;
        }
        var clip = shown.GetComponent<VideoClip>();
        if (clip == null)
        {
            Log.Error($"{BuiltInVideoClient.ClipTemplate} has no VideoClip component; the video is skipped.");
            shown.Destroy();
            EndShowing();
            return;
        }
        Clip = clip;
        clip.Play(
            playedToEnd: () => client.Post(() => RewardEarned?.Invoke(new VideoReward("coins", 1)), 0f),
            closed: EndShowing);
    }

    private void EndShowing()
    {
        Clip = null;
        state = State.Idle;
        client.Post(() => Closed?.Invoke(), 0f);
    }
}
