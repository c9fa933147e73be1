using System.Numerics;
using Quillora.Desktop.Host;
using Quillora.Game;
using Quillora.Game.Core;
using Quillora.Platform.Input;
using Quillora.Platform.Scenes;
using Quillora.Platform.Storage;
using Quillora.Platform.UI;
using Quillora.Testing.Game;

namespace Quillora.Fuzz.Tests.Support;

/// <summary>
/// The real game headless on the shipped assets, composed as the desktop composes it but with the
/// in-memory fakes of <see cref="FakeServices"/> around the store given: a game service whose slot
/// the case fills, a manual clock, a seeded random, and the shipped fonts to lay labels out with.
/// Failures of game code in the frame loop are collected, not thrown, so a case can report them.
/// </summary>
internal sealed class FuzzGame
{
    public const string Slot = "QuilloraSavedGame";

    // The shipped fonts, loaded once: each label is laid out with them as the window lays it out.
    private static readonly Lazy<FontTextMeasurer> Fonts = new(() => new FontTextMeasurer(new FontLibrary(Path.Combine(Repo.Assets, "Fonts"))));

    private readonly FakeServices fakes = new();
    private readonly FrameChanges drawn = new();

    public FuzzGame(IKeyValueStore store)
    {
        World = GameWorld.Create(fakes.Services with { Store = store }, Repo.Assets);
        World.Services.Set<ITextMeasurer>(Fonts.Value);
        World.StepFailed += Failures.Add;
    }

    public World World { get; }
    public MemoryGameService GameService => fakes.GameService;
    public List<StepFailure> Failures { get; } = [];

    /// <summary>Loads the start screen, whose managers come up, and has it hand over to <paramref name="screen"/>.</summary>
    public void Boot(string screen)
    {
        World.LoadScreenNow("Start");
        World.FindObjectOfType<StartScreen>()!.nextScreen = screen;
        Frames(1);
    }

    /// <summary>One frame as the window runs it: the step, then the walk of what it draws (every label laid out).</summary>
    public void Frame()
    {
        World.Step(1f / 60);
        drawn.Changed(World);
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++) Frame();
    }

    /// <summary>Steps frames until <paramref name="condition"/> holds, at most <paramref name="maxFrames"/>; whether it came to hold.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (var i = 0; i < maxFrames && !condition(); i++) Frame();
        return condition();
    }

    public void Tap(GameObject obj)
    {
        World.Input.Enqueue(InputEvent.TapAt(new Vector2(obj.Position.X, obj.Position.Y)));
        Frames(1);
    }

    public void Send(InputEvent e)
    {
        World.Input.Enqueue(e);
        Frames(1);
    }
}
