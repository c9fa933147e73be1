using System.Globalization;
using System.Numerics;
using Quillora.Game.Economy;
using Quillora.Game.Tests.Support;
using Quillora.Platform.Input;
using Quillora.Platform.Scenes;

namespace Quillora.Game.Tests.Soak;

/// <summary>
/// Short plays that once broke the level screen under the soak, replayed step by step under the
/// same per-frame rules. A script is a list of steps separated by ';': "hint" taps the hint
/// button, "tap X" the first tile at rest with the letter X (any tile with it when none is at
/// rest), "type s" types s, "wait S" lets S seconds pass.
/// </summary>
public sealed class ScriptedPlayTests : IDisposable
{
    private readonly LevelFixture level = new(seed: 31);

    public void Dispose() => level.Dispose();

    [Theory]
    [InlineData("a tap in the hint's half second cannot take the slot the hint was paid for", "CAT", 250, "hint; tap A; wait 0.6", "C__", 150)]
    [InlineData("letters typed in the hint's half second are not placed", "CAT", 250, "hint; type a; type t; wait 0.6", "C__", 150)]
    [InlineData("once the letter is placed the tiles take taps again", "CAT", 250, "hint; wait 0.6; tap A; tap T; wait 1.1", "CAT", 150)]
    [InlineData("two quick hints fill the first two slots", "CAT", 250, "hint; hint; wait 0.6", "CA_", 50)]
    [InlineData("a second quick hint for the last free slot is not paid", "CAT", 400, "hint; wait 0.6; hint; wait 0.6; hint; hint; wait 0.6", "CAT", 100)]
    public void The_board_keeps_its_rules_through_a_scripted_play(string what, string word, int coins, string script, string row, int coinsAfter)
    {
        level.WithoutTutorial().WithCoins(coins).UseWords(word, "NEXT");
        level.OpenLevel();
        var watch = new GameWatch(level, () => $"script '{script}' ({what})");
        watch.Steps(60);

        foreach (var step in script.Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
            Play(watch, step);

        Assert.Equal(row, level.Row);
        Assert.Equal(coinsAfter, CoinManager.Instance.coin);
    }

    private void Play(GameWatch watch, string step)
    {
        var space = step.IndexOf(' ', StringComparison.Ordinal);
        var verb = space < 0 ? step : step[..space];
        var arg = space < 0 ? "" : step[(space + 1)..];
        switch (verb)
        {
            case "hint":
                TapAt(level.Find("HintButton"));
                break;
            case "tap":
                var tile = level.Tiles.FirstOrDefault(t => !t.goBackBoolean && t.myText.Text == arg) ?? level.Tiles.First(t => t.myText.Text == arg);
                TapAt(tile.GameObject);
                break;
            case "type":
                level.World.Input.Enqueue(InputEvent.Typed(arg));
                break;
            case "wait":
                watch.Steps((int)MathF.Round(float.Parse(arg, CultureInfo.InvariantCulture) / GameWatch.FrameSeconds));
                return;
            default:
                throw new ArgumentException($"unknown script step '{step}'", nameof(step));
        }
        watch.Step();
    }

    private void TapAt(GameObject obj)
    {
        var p = obj.Position;
        level.World.Input.Enqueue(InputEvent.TapAt(new Vector2(p.X, p.Y)));
    }
}
