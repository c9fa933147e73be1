using System.Text.Json;
using Quillora.Desktop.Drive;
using Quillora.Game;
using Quillora.Game.Economy;
using Quillora.Platform.Audio;
using Quillora.Platform.Logging;
using Quillora.Platform.Scenes;
using Quillora.Platform.Services;
using Quillora.Platform.Storage;
using Quillora.Platform.Timing;
using Quillora.Testing.Game;
using Quillora.Testing.Services;

namespace Quillora.Bench.Screens;

/// <summary>
/// A scenario's screen headless: the game's world with the shipped assets, the scenario's store
/// in memory, its fixed clock and seed, opened as the host opens <c>--screen</c> and led on by the
/// same drive-mode commands the game's window gets. It records what the timed frames draw.
/// </summary>
internal sealed class ScenarioWorld : IDriveHost, IDisposable
{
    /// <summary>The longest opening recorded; one that is still moving then is timed over these frames.</summary>
    public const int MaxTransientFrames = 360;

    private readonly LogCapture log = Log.Capture();

    private ScenarioWorld(Scenario scenario, string assetsRoot)
    {
        var store = new MemoryKeyValueStore();
        Fill(store, scenario.Store);
        // The game's own video client (its offer and clip look as in the window), a game service
        // whose sign-in reports it unavailable, and no sound.
        var fakes = new FakeServices { Store = store, Clock = new ManualLocalClock(Scenario.Clock), Random = new SeededRandom(Scenario.Seed), SystemLanguage = new("en") };
        World = GameWorld.Create(fakes.Services with
        {
            Audio = new SilentAudioOutput(),
            RewardedVideo = w => new BuiltInVideoClient(w),
            GameService = w => new NoGameService(w),
        }, assetsRoot);
        World.LoadScreenNow(LevelScreen.StartScreen);
        World.FindObjectOfType<Game.Core.StartScreen>()!.nextScreen = scenario.Screen;
    }

    public World World { get; }

    /// <summary>Writes the scenario's stored keys into a store (the game's file store or the memory one here).</summary>
    public static void Fill(IKeyValueStore store, IReadOnlyDictionary<string, object> values)
    {
        foreach (var (key, value) in values)
        {
            if (value is int i) store.SetInt(key, i);
            else store.SetString(key, (string)value);
        }
        store.Flush();
    }

    /// <summary>Runs the scenario's commands headless and records the frames the game will time.</summary>
    public static DrawScript Record(Scenario scenario, string assetsRoot)
    {
        using var screen = new ScenarioWorld(scenario, assetsRoot);
        var session = new DriveSession(screen, TextWriter.Null);
        foreach (var command in scenario.Commands)
        {
            using var answer = JsonDocument.Parse(session.Execute(command));
            if (!answer.RootElement.GetProperty("ok").GetBoolean())
                throw new InvalidOperationException($"{scenario.Figure}: '{command}' failed: {answer.RootElement.GetProperty("error").GetString()}");
        }
        if (scenario.Screen != screen.World.ActiveScreen)
            throw new InvalidOperationException($"{scenario.Figure}: on '{screen.World.ActiveScreen}', not '{scenario.Screen}'");
        return scenario.Motion switch
        {
            Motion.Rest => screen.RecordRest(scenario),
            Motion.Loop => screen.RecordLoop(scenario.LoopFrames),
            _ => screen.RecordTransient(scenario.MaxFrames ?? MaxTransientFrames),
        };
    }

    /// <summary>One frame, checked to stay the same over the frames the game settles for.</summary>
    private DrawScript RecordRest(Scenario scenario)
    {
        var script = new DrawScript();
        RunFrame();
        script.Capture(World);
        var first = script.FrameJson(0);
        for (var i = 0; i < 60; i++)
        {
            RunFrame();
            script.Capture(World);
            if (script.FrameJson(script.FrameCount - 1) == first) continue;
            Console.Error.WriteLine($"  note: {scenario.Figure}: the screen still moves after its commands");
            break;
        }
        return script.Frames(1);
    }

    private DrawScript RecordLoop(int frames)
    {
        for (var i = 0; i < LevelScreen.SettleFrames; i++) RunFrame();
        var script = new DrawScript();
        for (var i = 0; i < frames; i++)
        {
            RunFrame();
            script.Capture(World);
        }
        return script;
    }

    /// <summary>Frames that look alike in a row that end an opening (a shorter pause between two of its steps does not).</summary>
    private const int StillFrames = 6;

    /// <summary>Every frame from the one after the commands to the last that moves, at most <paramref name="limit"/>.</summary>
    private DrawScript RecordTransient(int limit)
    {
        var script = new DrawScript();
        var still = 0;
        for (var i = 0; i < limit + StillFrames && script.FrameCount - still < limit; i++)
        {
            RunFrame();
            script.Capture(World);
            still = script.FrameCount >= 2 && script.FrameJson(script.FrameCount - 1) == script.FrameJson(script.FrameCount - 2) ? still + 1 : 0;
            if (still == StillFrames) break;
        }
        return script.Frames(Math.Min(limit, script.FrameCount - still));
    }

    public void RunFrame() => World.Step(LevelScreen.FrameSeconds);

    public string? Screenshot(string file) => null;

    public string Art => "normal";

    public void ToggleFullScreen() { }

    public string? Quit() => null;

    public void Dispose() => log.Dispose();
}
