/*
 * Measures the animation that answers a full row: red and shaking for a wrong word, green and
 * growing with sparkles for a right one. A helper fills the row, samples every frame and keeps the
 * largest values seen, which the tests compare with the feedback constants. Each test ends by
 * checking that all the effects are gone before the game moves on.
 */
using Quillora.Game.Puzzle;
using Quillora.Game.Tests.Support;
using Quillora.Platform;
using Quillora.Platform.UI;

namespace Quillora.Game.Tests.Puzzle;

public sealed class RowFeedbackTests : IDisposable
{
    private readonly LevelFixture level = new(seed: 5);

    public void Dispose() => level.Dispose();

    /// <summary>
    /// Each field holds a maximum over all sampled frames and tiles. All start at 0, so a negative
    /// sample leaves no trace.
    /// </summary>
    private sealed record Watch(float MaxSideways, float MaxScale, float MaxRed, float MaxGreen, int MaxSparkles);

    /// <summary>Fills the row with <paramref name="letters"/> and samples every frame of the second that follows.</summary>
    private (Watch During, WordCell[] Row) FillAndWatch(string letters)
    {
        level.WithoutTutorial().UseWords("CAT");
        level.OpenLevel();
        level.Step(1f);
        level.TapLetters(letters);
        // Pairs each letter with the tile that sits in the slot of the same index, so a repeated
        // letter would still find its own tile.
        var row = letters.Select((ch, i) => level.Tiles.First(t => t.myText.Text == ch.ToString() && t.gObj == level.Slots[i].GameObject)).ToArray();
        var sparkles = level.Find("RowSparkles");
        var watch = new Watch(0, 0, 0, 0, 0);
        // Up to the frame before the game moves on.
        for (var f = 0; f < 58; f++)
        {
            level.Frames(1);
            foreach (var tile in row)
            {
                var slotX = tile.gObj!.Position.X;
                var flash = tile.flash!.Color;
                // Sideways distance counts only from the fifteenth frame, as earlier offsets would
                // include the tiles' slide into their slots. Red is alpha times red minus green,
                // and green is the reverse: pure red at alpha 0.5 scores 0.5 for red and -0.5 for
                // green, which stays 0. A white flash scores 0 for both.
                watch = watch with
                {
                    MaxSideways = f > 13 ? MathF.Max(watch.MaxSideways, MathF.Abs(tile.GameObject.Position.X - slotX)) : watch.MaxSideways,
                    MaxScale = MathF.Max(watch.MaxScale, tile.GameObject.LocalScale.X),
                    MaxRed = MathF.Max(watch.MaxRed, flash.A * (flash.R - flash.G)),
                    MaxGreen = MathF.Max(watch.MaxGreen, flash.A * (flash.G - flash.R)),
                };
            }
            watch = watch with { MaxSparkles = Math.Max(watch.MaxSparkles, sparkles.ChildCount) };
        }
        return (watch, row);
    }

    [Fact]
    public void A_wrong_row_flashes_red_and_shakes_without_growing()
    {
        var (during, row) = FillAndWatch("TAC");
        Assert.True(during.MaxSideways > RowFeedback.ShakeStrength / 3, $"shake {during.MaxSideways}");
        // Exact equality holds because a tile that never grows reports a scale of 1 in every
        // frame.
        Assert.Equal(1f, during.MaxScale);
        Assert.True(during.MaxRed > 0.4f && during.MaxGreen == 0, $"{during}");
        Assert.Equal(0, during.MaxSparkles);
        AssertSettled(row);
    }

    [Fact]
    public void A_right_row_flashes_green_and_pops_with_sparkles_without_shaking()
    {
        var (during, row) = FillAndWatch("CAT");
        Assert.Equal(0f, during.MaxSideways);
        Assert.True(during.MaxScale > 1 + RowFeedback.PopGrowth / 2, $"pop {during.MaxScale}");
        Assert.True(during.MaxGreen > 0.4f && during.MaxRed == 0, $"{during}");
        // At least three sparkles per tile must exist in the same frame, so nine for CAT.
        Assert.True(during.MaxSparkles >= 3 * row.Length, $"sparkles {during.MaxSparkles}");
        AssertSettled(row);
    }

    [Fact]
    public void A_long_word_pops_every_tile_within_the_second()
    {
        // The word uses 23 different letters, one for each cell of the grid, so every tile ends up
        // in the row.
        level.WithoutTutorial().UseWords("ABCDEFGHIJKLMNOPQRSTUVW");
        level.OpenLevel();
        level.Step(1f);
        // One at a time, so that no tap lands on a tile still sliding over the grid.
        foreach (var letter in "ABCDEFGHIJKLMNOPQRSTUVW")
        {
            level.TapLetters(letter.ToString());
            level.Step(0.25f);
        }
        Assert.Equal("ABCDEFGHIJKLMNOPQRSTUVW", level.Row);
        var row = level.Tiles.ToArray();
        // A set counts each tile once, however many frames it stays enlarged, so its size must
        // reach 23.
        var popped = new HashSet<WordCell>();
        // The quarter second stepped after the last letter has already used 15 of the 58 frames,
        // which leaves 43 to watch.
        for (var f = 0; f < 58 - 15; f++)
        {
            level.Frames(1);
            foreach (var tile in row)
                if (tile.GameObject.LocalScale.X > 1.05f) popped.Add(tile);
        }
        Assert.Equal(row.Length, popped.Count);
        AssertSettled(row);
    }

    /// <summary>Just before the game moves on, every tile rests on its slot at full size with no tint.</summary>
    private void AssertSettled(IEnumerable<WordCell> row)
    {
        Assert.All(row, tile =>
        {
            Assert.Equal(tile.gObj!.Position, tile.GameObject.Position);
            Assert.Equal(System.Numerics.Vector3.One, tile.GameObject.LocalScale);
            Assert.Equal(Color.Clear, tile.flash!.Color);
        });
        Assert.Equal(0, level.Find("RowSparkles").ChildCount);
    }
}
