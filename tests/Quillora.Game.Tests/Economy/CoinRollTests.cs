/*
 * Changes the coin count in a running level and samples two labels frame by frame: CoinText, which
 * holds the new count at once, and RollText, which shows the moving figure. Visibility is read
 * from the alpha of their colours, since the two labels take turns in one place.
 */
using System.Globalization;
using Quillora.Game.Economy;
using Quillora.Game.Tests.Support;
using Quillora.Platform.UI;

namespace Quillora.Game.Tests.Economy;

public sealed class CoinRollTests : IDisposable
{
    private readonly LevelFixture level = new(seed: 5);

    public void Dispose() => level.Dispose();

    [Theory]
    [InlineData(250, 50)]
    [InlineData(250, -100)]
    public void The_counter_holds_the_new_count_at_once_while_the_figure_rolls_to_it_in_the_count_s_place(int start, int change)
    {
        level.WithoutTutorial().WithCoins(start).UseWords("CAT");
        level.OpenLevel();
        level.Step(1f);
        var count = level.Find("CoinText").GetComponent<Label>()!;
        var roll = level.Find("RollText").GetComponent<Label>()!;
        Assert.Equal((0f, 1f), (roll.Color.A, count.Color.A));

        // Both methods take a positive amount, so -100 becomes a decrease of 100 and 250 ends at
        // 150.
        if (change > 0) CoinManager.Instance.IncreaseCoin(change, "QuickVideo");
        else CoinManager.Instance.DecreaseCoin(-change, "Hint");
        var end = start + change;
        Assert.Equal(end.ToString(CultureInfo.InvariantCulture), count.Text);

        var seen = new List<int>();
        // Counts the roll in frames at 60 a second; the two extra frames let it finish and the
        // labels swap back.
        for (var f = 0; f < (int)(CoinUI.RollSeconds * 60) + 2; f++)
        {
            level.Frames(1);
            if (roll.Color.A > 0)
            {
                Assert.Equal(0f, count.Color.A);
                Assert.Equal((count.OutlineColor, count.OutlineWidth), (roll.OutlineColor, roll.OutlineWidth));
                seen.Add(int.Parse(roll.Text, CultureInfo.InvariantCulture));
            }
        }
        Assert.Equal((0f, 1f), (roll.Color.A, count.Color.A));
        // A figure strictly between the ends proves that it rolled instead of jumping.
        Assert.Contains(seen, v => v != start && v != end);
        // Every figure lies between the two counts and moves one way only.
        Assert.All(seen, v => Assert.InRange(v, Math.Min(start, end), Math.Max(start, end)));
        // Sorting must change nothing; a figure repeated over several frames still passes.
        Assert.Equal(seen, change > 0 ? seen.Order() : seen.OrderDescending());
    }
}
