using Quillora.Game;
using Quillora.Desktop.Services;
using Quillora.Desktop.Services.Cloud;
using Quillora.Desktop.Services.Reminders;
using Quillora.Game.Core;
using Quillora.Game.Economy;
using Quillora.Game.Services;
using Quillora.Platform.Audio;
using Quillora.Platform.Layouts;
using Quillora.Platform.Logging;
using Quillora.Platform.Resources;
using Quillora.Platform.Scenes;
using Quillora.Platform.Services;
using Quillora.Platform.Storage;
using Quillora.Platform.Timing;
using Quillora.Platform.UI;

namespace Quillora.Desktop.Host;

/// <summary>The game world with the desktop's services, independent of the window that shows it.</summary>
internal sealed class GameRuntime
{
    public const string StartScreenName = "Start";

    private GameRuntime(World world, string dataFolder, string assetsRoot, FileKeyValueStore store, IDesktopNotificationService reminders)
    {
        Reminders = reminders;
        World = world;
        DataFolder = dataFolder;
        AssetsRoot = assetsRoot;
        Store = store;
    }

    public World World { get; }
    public string DataFolder { get; }
    public string AssetsRoot { get; }
    public FileKeyValueStore Store { get; }
    public IDesktopNotificationService Reminders { get; }

    public static string DefaultAssetsRoot => Path.Combine(AppContext.BaseDirectory, "assets");

    public static GameRuntime Create(LaunchOptions options, string dataFolder, IAudioOutput audio)
    {
        var assetsRoot = Path.GetFullPath(options.AssetsDir ?? DefaultAssetsRoot);
        var store = new FileKeyValueStore(dataFolder);
        // A fixed clock (--clock) is "now" for everything that asks: the daily bonus and the reminders.
        ILocalClock clock = options.Clock is { } fixedAt ? new ManualLocalClock(fixedAt) : SystemLocalClock.Instance;
        // Opened and booked in the background: asking systemd, or writing the schedule, waits for nothing of the game's.
        var reminders = new QueuedReminders(() => DesktopReminders.Open(dataFolder, clock));
        var world = GameWorld.Create(new GameServices
        {
            Store = store,
            Clock = clock,
            Random = new SeededRandom(options.Seed ?? Environment.TickCount),
            Reachability = OsNetworkReachability.FromSettings(dataFolder, options.Offline),
            Analytics = new JsonLinesAnalyticsClient(dataFolder),
            Links = new OsLinkOpener(),
            Notifications = reminders,
            Audio = audio,
            SystemLanguage = new SystemLanguage(),
            RewardedVideo = w => new BuiltInVideoClient(w),
            GameService = w => CloudBackend.Open(dataFolder, options.CloudDir, w),
        }, assetsRoot);
        SaveNotice.Install(world);
        DamagedFileNotice.Install(world);
        Log.Info($"Data folder {dataFolder}, assets {assetsRoot}");
        return new GameRuntime(world, dataFolder, assetsRoot, store, reminders);
    }

    /// <summary>
    /// Lets the cloud requests still out report (a commit's open is followed by its commit), for at
    /// most <paramref name="limit"/>, so the last change of a run reaches the slot.
    /// </summary>
    public void FinishCloudRequests(TimeSpan limit)
    {
        if (!PlayGamesController.IsManagerActive()) return;
        var controller = PlayGamesController.Instance;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (controller.HasRequestsOut && clock.Elapsed < limit)
        {
            World.RunPosted();
            Thread.Sleep(5);
        }
        if (controller.HasRequestsOut) Log.Warning($"The game ends with cloud requests still out after {limit.TotalSeconds:0} s; the slot keeps its last commit.");
    }

    /// <summary>
    /// Opens the start screen, which brings up the placed managers and hands over to the first real
    /// screen; <paramref name="screen"/> replaces that hand-over target (or opens directly when the
    /// assets have no start screen).
    /// </summary>
    public void Start(string? screen)
    {
        try
        {
            Open(screen);
        }
        catch (LayoutException)
        {
            // Logged and kept in World.DamagedFile: the game shows the player which file is damaged.
        }
    }

    private void Open(string? screen)
    {
        var loader = World.ScreenLoader!;
        if (!loader.Exists(StartScreenName))
        {
            World.LoadScreenNow(screen ?? StartScreenName);
            return;
        }
        World.LoadScreenNow(StartScreenName);
        if (screen == null) return;
        var handOver = World.FindObjectOfType<StartScreen>();
        if (handOver != null) handOver.nextScreen = screen;
        else World.LoadScreen(screen);
    }
}
