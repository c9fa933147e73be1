using System.Text;
using Quillora.Platform.Layouts;
using Quillora.Platform.Logging;
using Quillora.Platform.Resources;
using Quillora.Platform.Scenes;
using Quillora.Platform.Services;
using Quillora.Platform.Timing;
using Quillora.Testing.Game;

namespace Quillora.Game.Tests.Support;

/// <summary>
/// A fresh world per test, composed as the game composes it, with the fakes of <see cref="FakeServices"/>
/// for every service (a given store and notification service, a seeded random) and a throw-away
/// assets folder unless one is given. The log is captured for the test's lifetime.
/// </summary>
internal sealed class TestGame : IDisposable
{
    public static readonly DateTime Evening = FakeServices.Evening;

    private readonly LogCapture log;

    public TestGame(int seed = 1, MemoryKeyValueStore? store = null, MemoryNotificationService? notifications = null, string? assetsRoot = null, bool withNotificationService = true)
    {
        log = Log.Capture();
        AssetsRoot = assetsRoot ?? Directory.CreateTempSubdirectory("quillora-game-tests-").FullName;
        ownsAssets = assetsRoot == null;
        Fakes = new FakeServices
        {
            Store = store ?? new MemoryKeyValueStore(),
            Notifications = notifications ?? new MemoryNotificationService(),
            Random = new SeededRandom(seed),
        };
        World = GameWorld.Create(Fakes.Services, AssetsRoot);
        // A platform without local notifications, for the test of how the game copes with one.
        if (!withNotificationService) World.Services.Set<INotificationService>(null!);
        Resources = World.Services.Get<ResourceStore>();
        Layouts = World.Services.Get<LayoutLibrary>();
        World.StepFailed += failure =>
        {
            Failures.Add(failure);
            if (!ExpectsFailures) throw new UnexpectedStepFailure(failure);
        };
    }

    /// <summary>Every failure of game code in the frame loop so far.</summary>
    public List<StepFailure> Failures { get; } = [];

    /// <summary>
    /// Whether the test expects game code to throw in the frame loop. Unless it does, the first such
    /// failure leaves the frame as an <see cref="UnexpectedStepFailure"/> and fails the test.
    /// </summary>
    public bool ExpectsFailures { get; set; }

    private readonly bool ownsAssets;

    public World World { get; }

    /// <summary>The services the world was made with.</summary>
    public FakeServices Fakes { get; }

    public MemoryKeyValueStore Store => Fakes.Store;
    public MemoryNotificationService Notifications => Fakes.Notifications;
    public MemoryAnalyticsClient Analytics => Fakes.Analytics;
    public FixedReachability Reachability => Fakes.Reachability;
    public MemoryLinkOpener Links => Fakes.Links;
    public MemoryGameService GameService => Fakes.GameService;
    public ManualLocalClock Clock => Fakes.Clock;
    public RecordingAudioOutput Audio => Fakes.Audio;
    public ScriptedRewardedVideoClient Videos => Fakes.Videos;
    public ResourceStore Resources { get; }
    public LayoutLibrary Layouts { get; }
    public string AssetsRoot { get; }

    public IReadOnlyList<LogEntry> LogEntries => log.Entries;

    public IEnumerable<string> Logged(LogLevel level) => log.At(level).Select(e => e.Message);

    /// <summary>Writes a content file; must happen before the game first loads it (texts are cached).</summary>
    public TestGame WithContent(string language, string text)
    {
        Write("Contents/Words-" + language, Encoding.UTF8.GetBytes(text));
        return this;
    }

    /// <summary>A content file of <paramref name="count"/> levels "WORDn" with the definitions "definition n".</summary>
    public TestGame WithLevels(string language, int count) =>
        WithContent(language, string.Concat(Enumerable.Range(0, count).Select(i => $"{language}word{i}:definition {i}\n")));

    public void Write(string relativePath, byte[] bytes)
    {
        var file = Path.Combine(AssetsRoot, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
    }

    public void WriteText(string relativePath, string text) => Write(relativePath, Encoding.UTF8.GetBytes(text));

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) World.Step(1f / 60);
    }

    public void Dispose()
    {
        log.Dispose();
        if (ownsAssets)
        {
            try { Directory.Delete(AssetsRoot, recursive: true); }
            catch (IOException) { }
        }
    }
}

/// <summary>Game code threw inside the frame loop of a test that did not expect it.</summary>
internal sealed class UnexpectedStepFailure(StepFailure failure)
    : Exception("unexpected failure in the frame loop: " + failure, failure.Exception)
{
    public StepFailure Failure { get; } = failure;
}
