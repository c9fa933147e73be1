/*
 * Opens the shipped start screen and follows it to the loading screen. Loading it creates the
 * managers at once, and the next frame changes the screen while those managers live on. The loader
 * is the real one except for MainMenu, which is replaced by a single object. A second test builds
 * the start component by hand to show that its target screen can be set.
 */
using Quillora.Game.Core;
using Quillora.Game.Economy;
using Quillora.Game.Localisation;
using Quillora.Game.Puzzle;
using Quillora.Game.Services;
using Quillora.Game.Tests.Support;
using Quillora.Platform.Layouts;
using Quillora.Platform.Logging;
using Quillora.Platform.Scenes;

namespace Quillora.Game.Tests.Core;

/// <summary>The shipped start screen on the shipped assets, as the host opens it.</summary>
public sealed class StartScreenTests : IDisposable
{
    private readonly TestGame game = new(seed: 81, assetsRoot: RepoAssets.Root);
    private readonly TestScreens screens;

    public StartScreenTests()
    {
        screens = new TestScreens(new LayoutScreenLoader(game.Layouts)).With("MainMenu", w => _ = new GameObject("Board", w));
        game.World.ScreenLoader = screens;
    }

    public void Dispose() => game.Dispose();

    [Fact]
    public void The_start_screen_brings_the_managers_up_then_hands_over_to_the_loading_screen_within_the_first_frame()
    {
        game.Store.SetInt(StoredSettings.Level, 1);

        game.World.LoadScreenNow("Start");
        // Read before any frame is stepped: the word, the log line and the six notifications must
        // already be there when the load returns.
        var words = GameManager.Instance;
        Assert.Equal("GameManager", words.Name);
        Assert.Equal(1, words.level);
        Assert.NotEqual("", words.choosenWord);
        Assert.Contains($"Level index 1: {words.choosenDefinition}", game.Logged(LogLevel.Info));
        Assert.Equal(6, game.Notifications.Scheduled.Count);

        game.Step();

        Assert.Equal("Loading", game.World.ActiveScreen);
        Assert.NotNull(game.World.Find("Fill"));
        // The start screen's own object goes with the change, while the word manager checked next
        // must be the same instance as before.
        Assert.Null(game.World.Find("StartScreen"));
        Assert.Same(words, GameManager.Instance);
        Assert.Equal("LanguageManager", LanguageManager.Instance.Name);
        Assert.Equal("PlayGamesController", PlayGamesController.Instance.Name);
        Assert.True(PlayGamesController.Instance.playGamesAuthenticate);
        Assert.Equal("LocalNotf", LocalNotf.Instance.Name);
        Assert.Equal(("CheckDateManager", "CoinAnimation"), (CheckDateManager.Instance.Name, CoinAnimation.Instance.Name));
        var sounds = SoundManager.Instance;
        Assert.Equal("SoundManager", sounds.Name);
        // A clip that is not silent shows that real sound data was read from the shipped assets.
        Assert.All([sounds.click, sounds.correctWord, sounds.wrongWord], p => Assert.False(p.Clip!.IsSilent));
        // The video manager's request trace is written at error level on purpose; nothing else may be.
        Assert.Equal(["VİDEO REKLAM ÇAĞIRILDI ======================"], game.Logged(LogLevel.Error));
    }

    [Fact]
    public void The_screen_to_hand_over_to_is_a_field_of_the_start_component()
    {
        // Replaces the shipped loading screen, so this test depends on the switch alone.
        screens.With("Loading");
        var start = new GameObject("Start", game.World).AddComponent<StartScreen>();
        // Set after the component is added but before the first frame, so the name must not be
        // read during Awake.
        start.nextScreen = "Loading";

        game.Step();

        Assert.Equal("Loading", game.World.ActiveScreen);
    }
}
