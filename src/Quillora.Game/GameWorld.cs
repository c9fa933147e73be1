using Quillora.Platform.Audio;
using Quillora.Platform.Layouts;
using Quillora.Platform.Resources;
using Quillora.Platform.Scenes;
using Quillora.Platform.Services;
using Quillora.Platform.Storage;
using Quillora.Platform.Timing;
using Quillora.Platform.UI;

namespace Quillora.Game;

/// <summary>
/// Everything the game needs from the machine it runs on. Every member is required, so a root
/// that leaves one out does not compile; one that passes null fails when the world is made.
/// </summary>
public sealed record GameServices
{
    public required IKeyValueStore Store { get; init; }

    /// <summary>The local date and time (the daily bonus, the reminders).</summary>
    public required ILocalClock Clock { get; init; }

    public required IRandomSource Random { get; init; }
    public required INetworkReachability Reachability { get; init; }
    public required IAnalyticsClient Analytics { get; init; }
    public required ILinkOpener Links { get; init; }
    public required INotificationService Notifications { get; init; }
    public required IAudioOutput Audio { get; init; }
    public required ISystemLanguage SystemLanguage { get; init; }

    /// <summary>Made with the world, which a client may need (the built-in player draws in it).</summary>
    public required Func<World, IRewardedVideoClient> RewardedVideo { get; init; }

    /// <summary>Made with the world, through which it reports on the game thread.</summary>
    public required Func<World, IGameService> GameService { get; init; }
}

/// <summary>The one place a game world is composed: by the desktop host, the benchmarks and the tests.</summary>
public static class GameWorld
{
    /// <summary>The framework's and the game's components: the classes the shipped layouts name.</summary>
    public static ComponentTypes Components { get; } = new(typeof(GameWorld).Assembly);

    /// <summary>
    /// A world with the game's services, its layouts read from <paramref name="assetsRoot"/>, and
    /// taps hit-tested; no screen is open yet.
    /// </summary>
    public static World Create(GameServices services, string assetsRoot)
    {
        ArgumentNullException.ThrowIfNull(services);
        var world = new World(Required(services.Random, nameof(services.Random)));
        var resources = new ResourceStore(assetsRoot);
        var layouts = new LayoutLibrary(resources, Components);
        world.Services.Set(resources);
        world.Services.Set(layouts);
        world.Services.Set(Required(services.Store, nameof(services.Store)));
        world.Services.Set(Required(services.Clock, nameof(services.Clock)));
        world.Services.Set(Required(services.Reachability, nameof(services.Reachability)));
        world.Services.Set(Required(services.Analytics, nameof(services.Analytics)));
        world.Services.Set(Required(services.Links, nameof(services.Links)));
        world.Services.Set(Required(services.Notifications, nameof(services.Notifications)));
        world.Services.Set(Required(services.Audio, nameof(services.Audio)));
        world.Services.Set(Required(services.SystemLanguage, nameof(services.SystemLanguage)));
        world.Services.Set(Required(Required(services.RewardedVideo, nameof(services.RewardedVideo))(world), nameof(services.RewardedVideo)));
        world.Services.Set(Required(Required(services.GameService, nameof(services.GameService))(world), nameof(services.GameService)));
        world.ScreenLoader = new LayoutScreenLoader(layouts);
        HitTester.Install(world);
        return world;
    }

    private static T Required<T>(T? service, string name) where T : class =>
        service ?? throw new ArgumentException($"the game's {name} service is missing", name);
}
