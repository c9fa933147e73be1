using System.Numerics;
using System.Text.Json;
using Quillora.Desktop.Tests.Support;
using Quillora.Game.Puzzle;

namespace Quillora.Desktop.Tests.Play;

/// <summary>
/// The built game with its shipped assets in a real window on a private Xvfb display, played as a
/// player meets it: the first-level tutorial closed and the first word spelled with real pointer
/// clicks, the level kept for the next launch, and a real Escape key reaching the level screen.
/// Drive mode only moves the clock and reads the object tree; all input comes from xdotool.
/// </summary>
public sealed class FirstLevelPlayTests : IDisposable
{
    private const string Seed = "11";
    private const string Canvas = "Canvas";
    private const string TutorialOk = "Canvas/Tutorial_1/Bubble/OkButton";
    private const string NextLevelLabel = "Canvas/CongratsPage(Clone)/Panel/NextLevelButton/Text";

    // Real input reaches the game on the X server's schedule, so waits are bounded by wall time.
    private static readonly TimeSpan Settle = TimeSpan.FromSeconds(30);

    private readonly string data = Path.Combine(Path.GetTempPath(), "quillora-play-" + Guid.NewGuid().ToString("N"));
    private XServer? x;
    private GameProcess? game;

    public void Dispose()
    {
        game?.Dispose();
        x?.Dispose();
        try { Directory.Delete(data, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    [SkippableFact]
    public void First_level_played_with_real_clicks_congratulates_and_the_next_launch_opens_level_2()
    {
        XServer.RequireTools();
        var levels = ShippedEnglishLevels();
        var word = levels[0].Word;
        x = XServer.Start();

        game = Launch();
        var window = x.FindWindow("Quillora");

        // The tutorial covers the board until its OK button, which grows in once its text is typed, is clicked.
        var dump = StepUntil("step 0.25", d => IsFullyGrown(Dump.Find(d, TutorialOk), 240), "the tutorial's OK button to grow in");
        x.ClickCanvas(window, Dump.Centre(dump, TutorialOk));
        dump = StepUntil("frames 2", d => Dump.Child(Dump.Find(d, Canvas), "Tutorial_1") == null, "the tutorial to close after a click on OK");

        var tiles = LetterTiles(dump);
        Assert.Equal(GameController.CellCount, Dump.Find(dump, "Canvas/WordGrid").GetProperty("children").GetArrayLength());
        Assert.Equal(word.Select(c => c.ToString()).Order(StringComparer.Ordinal), tiles.Select(t => t.Letter).Order(StringComparer.Ordinal));

        // Each letter's tile is clicked in word order; the row must read the word so far, each click counted once.
        var used = new HashSet<int>();
        for (var i = 0; i < word.Length; i++)
        {
            var letter = word[i].ToString();
            var tile = tiles.First(t => t.Letter == letter && !used.Contains(t.Index));
            used.Add(tile.Index);
            x.ClickCanvas(window, tile.Centre);
            var expected = word[..(i + 1)];
            string? row = null;
            StepUntil("frames 2", d => (row = Row(d)) == expected, () => $"the row to read '{expected}' after a click on '{letter}' (it reads '{row}')");
        }

        game.SendOk("step 2");
        dump = game.SendOk("dump");
        Assert.Equal("LEVEL 2", Dump.Text(dump, NextLevelLabel));

        Quit();

        // A second launch on the same data folder continues at level 2, with the tutorial seen.
        game = Launch();
        game.SendOk("step 1.5");
        dump = game.SendOk("dump");
        Assert.Equal("GameScene", dump.GetProperty("screen").GetString());
        Assert.Equal("LEVEL 2", Dump.Text(dump, "Canvas/LevelText"));
        Assert.Equal(levels[1].Definition, Dump.Text(dump, "Canvas/DefinitionObj/DefinitionText"));
        Assert.False(Dump.Find(dump, "Canvas/Tutorial_1").GetProperty("active").GetBoolean(), "the tutorial came back on the second launch");
        Quit();
    }

    [SkippableFact]
    public void Escape_from_the_real_keyboard_leads_from_the_level_screen_to_the_main_menu()
    {
        XServer.RequireTools();
        x = XServer.Start();
        game = Launch();
        var window = x.FindWindow("Quillora");
        Assert.Equal("GameScene", game.SendOk("step 0.1").GetProperty("screen").GetString());

        // The window under the pointer takes the keys.
        x.PointAt(window, new Vector2(360, 100));
        x.XDoTool("key", "Escape");

        StepUntil("step 0.05", step => step.GetProperty("screen").GetString() == GameManager.MainMenuName,
            "the main menu after Escape", onAnswer: true);
        Quit();
    }

    private GameProcess Launch()
    {
        // The level screen is opened straight away: this test is about the board, not the way to it.
        var process = GameProcess.Start(["--drive", "--offline", "--seed", Seed, "--screen", "GameScene", "--data-dir", data], x!.Display);
        // The first answer comes once the game has loaded and taken over its window.
        process.SendOk("step 0.1");
        return process;
    }

    private void Quit()
    {
        game!.SendOk("quit");
        Assert.True(game.WaitForExit(GameProcess.ReadTimeout), "the game did not end after quit\n" + game.StderrTail());
        Assert.Equal(0, game.ExitCode);
        game.Dispose();
        game = null;
    }

    private static IReadOnlyList<ContentLevel> ShippedEnglishLevels()
    {
        var file = Path.Combine(GameProcess.BuiltAssets, LevelContent.PathFor("en"));
        var levels = LevelContent.Parse(File.ReadAllText(file), "en").Levels;
        Assert.True(levels.Count >= 2, $"{file} has fewer than two levels");
        return levels;
    }

    private sealed record Tile(int Index, string Letter, Vector2 Centre);

    /// <summary>The grid's cells that carry a letter, with their centres in canvas units.</summary>
    private static List<Tile> LetterTiles(JsonElement dump)
    {
        var tiles = new List<Tile>();
        var cells = Dump.Find(dump, "Canvas/WordGrid").GetProperty("children").EnumerateArray().ToArray();
        for (var i = 0; i < cells.Length; i++)
        {
            var letter = Dump.Child(cells[i], "Text")?.GetProperty("text").GetString();
            if (string.IsNullOrEmpty(letter)) continue;
            tiles.Add(new Tile(i, letter, Dump.Centre(cells[i])));
        }
        return tiles;
    }

    /// <summary>The answer row's letters in slot order; empty slots add nothing.</summary>
    private static string Row(JsonElement dump) => string.Concat(
        Dump.Find(dump, "Canvas/BotGrid").GetProperty("children").EnumerateArray()
            .Select(slot => Dump.Child(slot, "Text")?.GetProperty("text").GetString() ?? ""));

    /// <summary>True for an active object drawn at its full width (its grow-in tween is over).</summary>
    private static bool IsFullyGrown(JsonElement obj, float width) =>
        obj.GetProperty("active").GetBoolean() && obj.GetProperty("rect")[2].GetSingle() >= width - 0.5f;

    private JsonElement StepUntil(string step, Func<JsonElement, bool> done, string what, bool onAnswer = false) =>
        StepUntil(step, done, () => what, onAnswer);
    private JsonElement StepUntil(string step, Func<JsonElement, bool> done, Func<string> what, bool onAnswer = false) =>
        game!.StepUntil(step, done, what, Settle, onAnswer);
}
