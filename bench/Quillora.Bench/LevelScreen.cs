using Quillora.Game;
using Quillora.Game.Core;
using Quillora.Game.Puzzle;
using Quillora.Platform.Audio;
using Quillora.Platform.Input;
using Quillora.Platform.Logging;
using Quillora.Platform.Scenes;
using Quillora.Platform.Services;
using Quillora.Platform.Timing;
using Quillora.Testing.Game;
using Quillora.Testing.Services;

namespace Quillora.Bench;

/// <summary>
/// The game's level screen headless, as the desktop host opens it: the shipped assets and layouts,
/// the start screen's placed managers, a memory store and silent audio, frames of 1/60 s.
/// The first-level tutorial is marked as seen so the screen comes to rest.
/// </summary>
internal sealed class LevelScreen : IDisposable
{
    public const string StartScreen = "Start";
    public const string Screen = "GameScene";
    public const float FrameSeconds = 1f / 60;

    /// <summary>Long enough for every opening tween of the screen to end.</summary>
    public const int SettleFrames = 180;

    private readonly LogCapture log;

    private LevelScreen(World world, LogCapture log)
    {
        World = world;
        this.log = log;
    }

    public World World { get; }

    /// <summary>Messages the game logged (kept out of the benchmark's output).</summary>
    public IReadOnlyList<LogEntry> LogEntries => log.Entries;

    public void Step() => World.Step(FrameSeconds);

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++) Step();
    }

    public static LevelScreen Open(string assetsRoot, int seed = 1)
    {
        var log = Log.Capture();
        var store = new MemoryKeyValueStore();
        store.SetInt(StoredSettings.FirstLogin, 1);
        // As the host composes it, with quiet stand-ins: offline, silent, no video ever loads, the
        // computer's clock, and a game service whose sign-in reports it unavailable.
        var fakes = new FakeServices { Store = store, Random = new SeededRandom(seed), Reachability = new(false), SystemLanguage = new("en") };
        var world = GameWorld.Create(fakes.Services with
        {
            Clock = SystemLocalClock.Instance,
            Audio = new SilentAudioOutput(),
            GameService = w => new NoGameService(w),
        }, assetsRoot);
        world.LoadScreenNow(StartScreen);
        // The start screen hands over to the main menu; the benchmarks time the level screen.
        world.FindObjectOfType<Game.Core.StartScreen>()!.nextScreen = Screen;
        var screen = new LevelScreen(world, log);
        screen.Step();
        if (world.ActiveScreen != Screen)
            throw new InvalidOperationException($"the level screen did not open (on '{world.ActiveScreen}')");
        screen.Frames(SettleFrames);
        return screen;
    }

    /// <summary>The level's word, typed on the keyboard; the congratulations page opens a second later.</summary>
    public void Solve()
    {
        var word = GameManager.Instance.choosenWord;
        World.Input.Enqueue(InputEvent.Typed(word));
        for (var i = 0; i < 600 && World.FindObjectOfType<CongratsPage>() == null; i++) Step();
        if (World.FindObjectOfType<CongratsPage>() == null)
            throw new InvalidOperationException($"typing '{word}' did not open the congratulations page");
    }

    /// <summary>Solves the level and lets the letter balls of the congratulations page start bouncing.</summary>
    public void OpenCongratulations()
    {
        Solve();
        Frames(SettleFrames);
    }

    public void Dispose() => log.Dispose();

    /// <summary>The folder holding Quillora.slnx, found by walking up from the benchmark's binaries.</summary>
    public static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Quillora.slnx"))) return dir.FullName;
        throw new InvalidOperationException("Quillora.slnx was not found above the benchmark's binaries");
    }

    public static string AssetsRoot => Path.Combine(RepoRoot(), "assets");
}
