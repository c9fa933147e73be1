/*
 * Loads a copy of the shipped level screen from which one controller reference has been removed,
 * and expects loading to fail with an error that names the file, the object and the missing field.
 */
using Quillora.Game.Tests.Support;
using Quillora.Platform.Layouts;

namespace Quillora.Game.Tests.Puzzle;

/// <summary>The shipped level screen checked as a file: a reference its controller relies on cannot go missing unnoticed.</summary>
public sealed class LevelScreenLayoutTests
{
    [Fact]
    public void A_level_screen_without_the_level_label_fails_to_load_naming_the_file_and_the_object()
    {
        var shipped = File.ReadAllText(Path.Combine(RepoAssets.Root, "Scenes", "GameScene.json"));
        // Drops whole lines, which works as long as the reference stands on a line of its own.
        var without = string.Join('\n', shipped.Split('\n').Where(line => !line.Contains("\"levelText\"", StringComparison.Ordinal)));
        // Proves that something was removed; if the name were absent from the file, the test would
        // otherwise be loading the unchanged screen.
        Assert.NotEqual(shipped.Length, without.Length);
        using var assets = new RepoAssets.Copy(new Dictionary<string, byte[]?> { ["Scenes/GameScene.json"] = System.Text.Encoding.UTF8.GetBytes(without) });
        using var game = new TestGame(assetsRoot: assets.Path);

        var error = Assert.Throws<LayoutException>(() => game.World.LoadScreenNow("GameScene"));

        Assert.Equal(("Scenes/GameScene.json", "GameController"), (error.File, error.ObjectPath));
        Assert.Contains("GameController.levelText: required reference not set", error.Message, StringComparison.Ordinal);
    }
}
