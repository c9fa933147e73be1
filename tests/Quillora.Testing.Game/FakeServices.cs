using Quillora.Game;
using Quillora.Platform.Services;
using Quillora.Platform.Timing;
using Quillora.Testing.Services;

namespace Quillora.Testing.Game;

/// <summary>
/// The game's services made of the in-memory fakes, quiet unless a test makes them speak: an empty
/// memory store, a manual local clock at 20:00 on a fixed day, seed 1, online, no machine language,
/// sounds recorded and never played, videos that load only when the test says so, and a memory game
/// service (made with each world). Give a fake of your own when constructing
/// (<c>new FakeServices { Store = store }</c>); swap in any other service on the record
/// <see cref="Services"/> gives, with <c>with</c>.
/// </summary>
public sealed class FakeServices
{
    public static readonly DateTime Evening = new(2026, 3, 14, 20, 0, 0, DateTimeKind.Local);

    public MemoryKeyValueStore Store { get; init; } = new();
    public ManualLocalClock Clock { get; init; } = new(Evening);
    public IRandomSource Random { get; init; } = new SeededRandom(1);
    public FixedReachability Reachability { get; init; } = new(true);
    public MemoryAnalyticsClient Analytics { get; init; } = new();
    public MemoryLinkOpener Links { get; init; } = new();
    public MemoryNotificationService Notifications { get; init; } = new();
    public RecordingAudioOutput Audio { get; init; } = new();
    public FixedSystemLanguage SystemLanguage { get; init; } = new(null);
    public ScriptedRewardedVideoClient Videos { get; init; } = new();

    /// <summary>The game service of the last world made from <see cref="Services"/>; null before one is.</summary>
    public MemoryGameService GameService { get; private set; } = null!;

    /// <summary>The services for <see cref="GameWorld.Create"/>.</summary>
    public GameServices Services => new()
    {
        Store = Store,
        Clock = Clock,
        Random = Random,
        Reachability = Reachability,
        Analytics = Analytics,
        Links = Links,
        Notifications = Notifications,
        Audio = Audio,
        SystemLanguage = SystemLanguage,
        RewardedVideo = _ => Videos,
        GameService = world => GameService = new MemoryGameService(world),
    };
}
