using System.Numerics;
using Quillora.Game.Core;
using Quillora.Game.Economy;
using Quillora.Game.Services;
using Quillora.Platform.Input;
using Quillora.Platform.Logging;
using Quillora.Platform.Scenes;
using Quillora.Platform.Services;
using Quillora.Platform.Storage;
using Quillora.Testing.Services;

namespace Quillora.Game.Tests.Support;

/// <summary>
/// The real game headless, on any screen of the shipped layouts: the start screen's placed managers,
/// a seeded random, a manual clock stepped in fixed frames, and fakes for every service. A test
/// opens a screen, then taps, types, presses keys, steps frames or until a condition holds, and
/// finds objects by name or path, popups included.
/// </summary>
internal class GameFixture : IDisposable
{
    public const string StartScreen = "Start";

    private bool booted;

    public GameFixture(int seed = 7, MemoryKeyValueStore? store = null, float frameSeconds = 1f / 60, string? assetsRoot = null)
    {
        Game = new TestGame(seed, store, assetsRoot: assetsRoot ?? AssetsRoot);
        FrameSeconds = frameSeconds;
    }

    public static string AssetsRoot => RepoAssets.Root;

    public TestGame Game { get; }
    public World World => Game.World;
    public MemoryKeyValueStore Store => Game.Store;
    public RecordingAudioOutput Audio => Game.Audio;
    public MemoryAnalyticsClient Analytics => Game.Analytics;
    public FixedReachability Reachability => Game.Reachability;
    public MemoryLinkOpener Links => Game.Links;
    public ScriptedRewardedVideoClient Videos => Game.Videos;
    public MemoryGameService GameService => Game.GameService;
    public ManualLocalClock Clock => Game.Clock;

    /// <summary>Length of one frame of <see cref="Step(float)"/>.</summary>
    public float FrameSeconds { get; set; }

    public double Time => World.Clock.Time;

    public bool Booted => booted;

    /// <summary>The screen the start screen hands over to; null keeps its own choice (the main menu).</summary>
    protected virtual string? HandOverScreen => null;

    /// <summary>Loads the start screen: the placed managers come up and read the store.</summary>
    public void BootGame()
    {
        if (booted) return;
        booted = true;
        World.LoadScreenNow(StartScreen);
        if (HandOverScreen is { } screen) World.FindObjectOfType<Game.Core.StartScreen>()!.nextScreen = screen;
        // The wallet, the video manager and the analytics logger come up with the others, so the
        // stored coins are read before the first screen shows them.
        _ = CoinManager.Instance;
        _ = AdManager.Instance;
        _ = GA_LogManager.Instance;
    }

    /// <summary>
    /// Opens a screen as the game does when launched with it: the start screen hands over at the end
    /// of the first frame (later calls load the screen afresh). The screen's creation steps have run;
    /// its before-first-frame steps run in the next frame.
    /// </summary>
    public void OpenScreen(string screen)
    {
        BootGame();
        if (World.ActiveScreen == StartScreen) World.FindObjectOfType<Game.Core.StartScreen>()!.nextScreen = screen;
        else World.LoadScreen(screen);
        Frames(1);
        if (World.ActiveScreen != screen) throw new InvalidOperationException($"'{screen}' did not open (on '{World.ActiveScreen}')");
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++) World.Step(FrameSeconds);
    }

    /// <summary>Steps whole frames covering <paramref name="seconds"/> (rounded to the nearest frame).</summary>
    public void Step(float seconds) => Frames((int)MathF.Round(seconds / FrameSeconds));

    /// <summary>Steps frames until <paramref name="condition"/> holds; fails after <paramref name="maxSeconds"/>.</summary>
    public void StepUntil(Func<bool> condition, float maxSeconds = 30f)
    {
        var limit = Time + maxSeconds;
        while (!condition())
        {
            if (Time > limit) throw new TimeoutException($"condition not met within {maxSeconds} s");
            World.Step(FrameSeconds);
        }
    }

    /// <summary>A tap at the centre of <paramref name="obj"/>, handled in the next frame.</summary>
    public void Tap(GameObject obj)
    {
        var p = obj.Position;
        World.Input.Enqueue(InputEvent.TapAt(new Vector2(p.X, p.Y)));
        Frames(1);
    }

    public void Tap(Component component) => Tap(component.GameObject);

    /// <summary>Taps the object at that name or path (see <see cref="Find"/>).</summary>
    public void Tap(string path) => Tap(Find(path));

    public void Type(string text)
    {
        World.Input.Enqueue(InputEvent.Typed(text));
        Frames(1);
    }

    public void Press(InputKey key)
    {
        World.Input.Enqueue(InputEvent.Pressed(key));
        Frames(1);
    }

    /// <summary>
    /// The object at <paramref name="path"/>: its first name is the first live, shown object of that
    /// name in draw order; each next name a child of it, hidden ones too, "[k]" the k-th of a name.
    /// </summary>
    public GameObject Find(string path) => TryFind(path) ?? throw new InvalidOperationException($"no live object '{path}'");

    public GameObject? TryFind(string path)
    {
        var slash = path.IndexOf('/');
        if (slash < 0) return World.Find(path);
        var first = World.Find(path[..slash]);
        return first == null ? null : ObjectPath.Find(first.Children.Where(c => !c.IsDestroyed), path[(slash + 1)..], o => o.Name, o => o.Children.Where(c => !c.IsDestroyed));
    }

    /// <summary>The topmost open <typeparamref name="T"/> (a popup's component, say): the last drawn.</summary>
    public T Topmost<T>() where T : Component =>
        World.FindObjectsOfType<T>().LastOrDefault() ?? throw new InvalidOperationException($"no open {typeof(T).Name}");

    public IEnumerable<string> Played => Audio.Played.Select(p => p.Path);

    public IEnumerable<string> Logged(LogLevel level) => Game.Logged(level);

    public void Dispose() => Game.Dispose();
}
