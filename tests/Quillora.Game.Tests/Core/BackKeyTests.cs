using Quillora.Game.Puzzle;
using Quillora.Game.Tests.Support;
using Quillora.Platform.Input;

namespace Quillora.Game.Tests.Core;

public sealed class BackKeyTests : IDisposable
{
    private readonly TestGame game = new(seed: 21);
    private readonly TestScreens screens = new TestScreens().With("Loading").With("MainMenu").With("GameScene");

    public BackKeyTests()
    {
        game.World.ScreenLoader = screens;
        game.WithLevels("en", 3);
    }

    public void Dispose() => game.Dispose();

    [Theory]
    [InlineData("GameScene", "MainMenu", false)]
    [InlineData("MainMenu", "MainMenu", true)]
    [InlineData("Loading", "Loading", false)]
    public void The_back_key_leaves_the_puzzle_quits_from_the_main_menu_and_does_nothing_elsewhere(string screen, string after, bool quits)
    {
        game.World.LoadScreenNow(screen);
        _ = GameManager.Instance;
        game.Step();

        // The key is only queued here; the Step after it lets the game act on it.
        game.World.Input.Enqueue(InputEvent.Pressed(InputKey.Escape));
        game.Step();

        Assert.Equal(after, game.World.ActiveScreen);
        Assert.Equal(quits, game.World.QuitRequested);
        Assert.True(GameManager.IsManagerActive());
    }

    [Fact]
    public void Without_the_back_key_the_screen_stays()
    {
        game.World.LoadScreenNow("GameScene");
        _ = GameManager.Instance;

        game.Step(5);

        Assert.Equal("GameScene", game.World.ActiveScreen);
        // A single built screen also rules out that the puzzle was left and loaded again.
        Assert.Equal(["GameScene"], screens.Built);
    }
}
