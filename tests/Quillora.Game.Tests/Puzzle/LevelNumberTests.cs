/*
 * Stores the largest int as the level index, opens the main menu or the level screen, and checks
 * the number shown. The label is the index plus one, 2147483648, which no longer fits an int.
 * Raising the level from there must leave the stored value unchanged.
 */
using Quillora.Game.Core;
using Quillora.Game.Puzzle;
using Quillora.Game.Tests.Support;
using Quillora.Platform.UI;

namespace Quillora.Game.Tests.Puzzle;

/// <summary>Level numbers come from a stored value that may be anything: they never wrap round.</summary>
public sealed class LevelNumberTests : IDisposable
{
    private readonly LevelFixture game = new(seed: 3);

    public void Dispose() => game.Dispose();

    [Theory]
    [InlineData(GameManager.MainMenuName, "StartGameText")]
    [InlineData(GameManager.GameSceneName, "LevelText")]
    public void The_largest_stored_level_shows_its_own_number_and_stays_when_raised(string screen, string label)
    {
        game.WithoutTutorial().Store.SetInt(StoredSettings.Level, int.MaxValue);
        game.Store.SetString(StoredSettings.Language, "en");

        game.OpenScreen(screen);
        game.Frames(1);

        // The level screen's label is read through the controller's own reference, the main menu's
        // by object name.
        var shown = screen == GameManager.GameSceneName ? game.Controller.levelText : game.Find(label).GetComponent<Label>()!;
        Assert.Equal("LEVEL 2147483648", shown.Text);
        GameManager.Instance.IncreaseLevel();
        Assert.Equal(int.MaxValue, game.Store.GetInt(StoredSettings.Level));
    }
}
