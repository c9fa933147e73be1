using System.Numerics;
using Quillora.Game.Core;
using Quillora.Game.Economy;
using Quillora.Game.Puzzle;
using Quillora.Game.Services;
using Quillora.Platform.Input;
using Quillora.Platform.Layouts;
using Quillora.Platform.Logging;
using Quillora.Platform.Scenes;
using Quillora.Platform.Services;
using Quillora.Platform.Storage;
using Quillora.Platform.UI;

namespace Quillora.Game.Tests.Support;

/// <summary>
/// The real game headless: the shipped assets and layouts, the start screen's placed managers, a
/// seeded random, a manual clock stepped in fixed frames, and fakes for the store, audio,
/// analytics, reachability, links and rewarded videos. <see cref="OpenLevel"/> plays the level
/// screen for a word list the test chooses.
/// </summary>
internal sealed class LevelFixture : IDisposable
{
    public const string StartScreen = "Start";
    public const string LevelScreen = "GameScene";

    private bool booted;

    public LevelFixture(int seed = 7, MemoryKeyValueStore? store = null, float frameSeconds = 1f / 60, string? assetsRoot = null)
    {
        Game = new TestGame(seed, store, assetsRoot: assetsRoot ?? AssetsRoot);
        FrameSeconds = frameSeconds;
        World.Services.Set<IAnalyticsClient>(Analytics);
        World.Services.Set<INetworkReachability>(Reachability);
        World.Services.Set<ILinkOpener>(Links);
        World.ScreenLoader = new LayoutScreenLoader(Game.Resources);
        HitTester.Install(World);
        GameComponents.Register();
    }

    public static string AssetsRoot => RepoAssets.Root;

    public TestGame Game { get; }
    public World World => Game.World;
    public MemoryKeyValueStore Store => Game.Store;
    public Platform.Audio.RecordingAudioOutput Audio => Game.Audio;
    public MemoryAnalyticsClient Analytics { get; } = new();
    public FixedReachability Reachability { get; } = new(true);
    public MemoryLinkOpener Links { get; } = new();
    public ScriptedRewardedVideoClient Videos => Game.Videos;

    /// <summary>Length of one frame of <see cref="Step(float)"/>.</summary>
    public float FrameSeconds { get; set; }

    public double Time => World.Clock.Time;

    /// <summary>The level screen's controller (the current screen's).</summary>
    public GameController Controller =>
        World.FindObjectOfType<GameController>() ?? throw new InvalidOperationException("no level screen is open");

    /// <summary>
    /// Loads the start screen: the placed managers come up and read the store. It hands over to the
    /// level screen instead of the main menu, as the game does when launched with that screen.
    /// </summary>
    public LevelFixture Boot()
    {
        if (booted) return this;
        booted = true;
        World.LoadScreenNow(StartScreen);
        World.FindObjectOfType<Game.Core.StartScreen>()!.nextScreen = LevelScreen;
        // The wallet, the video manager and the analytics logger come up with the others, so the
        // stored coins are read before the first screen shows them.
        _ = CoinManager.Instance;
        _ = AdManager.Instance;
        _ = GA_LogManager.Instance;
        return this;
    }

    /// <summary>
    /// Replaces the current language's list with <paramref name="words"/> ("WORD" or "WORD:definition";
    /// a missing definition becomes "definition of WORD") and picks the level's word.
    /// </summary>
    public LevelFixture UseWords(params string[] words)
    {
        Boot();
        var manager = GameManager.Instance;
        manager.wordList.Clear();
        manager.definitionList.Clear();
        foreach (var entry in words)
        {
            var colon = entry.IndexOf(':');
            var word = colon < 0 ? entry : entry[..colon];
            manager.wordList.Add(word);
            manager.definitionList.Add(colon < 0 ? "definition of " + word : entry[(colon + 1)..]);
        }
        manager.chooseContents();
        return this;
    }

    /// <summary>A list where level index <paramref name="index"/> holds <paramref name="word"/> and the others filler words.</summary>
    public LevelFixture UseWordAt(int index, string word, int count = -1)
    {
        var total = Math.Max(count, index + 2);
        var words = Enumerable.Range(0, total).Select(i => i == index ? word : "FILLER" + (char)('A' + i % 26)).ToArray();
        Boot();
        GameManager.Instance.level = index;
        return UseWords(words);
    }

    /// <summary>
    /// Opens the level screen as the game does: the start screen hands over at the end of the first
    /// frame. Later calls load the level screen afresh.
    /// </summary>
    public GameController OpenLevel()
    {
        OpenScreen(LevelScreen);
        return Controller;
    }

    /// <summary>
    /// Opens a screen as the game does when launched with it: the start screen hands over at the end
    /// of the first frame (later calls load the screen afresh). The screen's creation steps have run;
    /// its before-first-frame steps run in the next frame.
    /// </summary>
    public void OpenScreen(string screen)
    {
        Boot();
        if (World.ActiveScreen == StartScreen) World.FindObjectOfType<Game.Core.StartScreen>()!.nextScreen = screen;
        else World.LoadScreen(screen);
        Frames(1);
        if (World.ActiveScreen != screen) throw new InvalidOperationException($"'{screen}' did not open (on '{World.ActiveScreen}')");
    }

    /// <summary>Marks the tutorial as seen, so that it stays away from a test about something else.</summary>
    public LevelFixture WithoutTutorial()
    {
        Store.SetInt(StoredSettings.FirstLogin, 1);
        return this;
    }

    /// <summary>The player's coins: stored before the wallet reads them, or set on the live wallet.</summary>
    public LevelFixture WithCoins(int coins)
    {
        if (booted) CoinManager.Instance.coin = coins;
        else Store.SetInt(StoredSettings.Coin, coins);
        return this;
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

    /// <summary>Taps the live object of that name.</summary>
    public void Tap(string name) => Tap(Find(name));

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

    public GameObject Find(string name) => World.Find(name) ?? throw new InvalidOperationException($"no live object '{name}'");

    public GameObject? TryFind(string name) => World.Find(name);

    /// <summary>All 24 cells of the letter grid, in grid order.</summary>
    public IReadOnlyList<WordCell> Cells => [.. Controller.Cells()];

    /// <summary>The cells that carry a letter, in grid order.</summary>
    public IReadOnlyList<WordCell> Tiles => [.. Controller.Cells().Where(c => c.myText.Text.Length > 0)];

    public IReadOnlyList<BotWordCell> Slots => [.. Controller.Slots()];

    /// <summary>The slot texts in row order, a free slot as '_'.</summary>
    public string Row => string.Concat(Slots.Select(s => s.myText.Text.Length == 0 ? "_" : s.myText.Text));

    /// <summary>The <paramref name="nth"/> tile (from 0, grid order) with <paramref name="letter"/>.</summary>
    public WordCell Tile(char letter, int nth = 0) =>
        Tiles.Where(t => t.myText.Text == letter.ToString()).ElementAt(nth);

    /// <summary>Taps tiles spelling <paramref name="letters"/>, each the first at rest with that letter.</summary>
    public void TapLetters(string letters)
    {
        foreach (var ch in letters)
            Tap(Tiles.First(t => !t.goBackBoolean && t.myText.Text == ch.ToString()));
    }

    public IEnumerable<string> Progression =>
        Analytics.Events.OfType<ProgressionEvent>().Select(e => e.Progression);

    public IEnumerable<string> Played => Audio.Played.Select(p => p.Path);

    public IEnumerable<string> Logged(LogLevel level) => Game.Logged(level);

    public void Dispose() => Game.Dispose();
}
