/*
 * Checks how the answer slots are sized and placed for word lengths 1 to 23, and that a placed
 * letter is drawn once per frame. RowsFor opens a level with a generated word, lets it settle and
 * reduces the slots to rows for the centring theory. The size test opens one level and then calls
 * fitSlots on its row directly. The drawing test renders into TextCounter, which collects the
 * texts to be counted.
 */
using Quillora.Game.Puzzle;
using Quillora.Game.Tests.Support;
using Quillora.Platform;
using Quillora.Platform.Resources;
using Quillora.Platform.UI;

namespace Quillora.Game.Tests.Puzzle;

public sealed class AnswerRowTests : IDisposable
{
    private readonly LevelFixture level = new(seed: 5);

    public void Dispose() => level.Dispose();

    /// <summary>
    /// Gives consecutive letters from A, so length 3 is ABC and length 23 ends at W.
    /// </summary>
    private static string Word(int length) => new([.. Enumerable.Range(0, length).Select(i => (char)('A' + i))]);

    /// <summary>Slot side and, per row, the slot count and the offset of the row's centre from the screen's.</summary>
    private (float Side, (int Count, float Offset)[] Rows) RowsFor(int length)
    {
        level.WithoutTutorial().UseWords(Word(length));
        level.OpenLevel();
        level.Step(1f);
        var slots = level.Slots.Select(s => s.GameObject).ToList();
        // Rounding Y keeps the slots of one row together despite float noise. The 360 is half the
        // 720 wide screen, so a centred row averages to offset 0.
        var rows = slots.GroupBy(s => MathF.Round(s.Position.Y)).OrderByDescending(g => g.Key)
            .Select(g => (g.Count(), g.Average(s => s.Position.X) - 360f)).ToArray();
        Assert.All(slots, s => Assert.InRange(s.WorldRect.X, 0, 720 - s.WorldRect.Width));
        return (slots[0].Size.X, rows);
    }

    public static TheoryData<int> Lengths() => [.. Enumerable.Range(1, 23)];

    [Theory]
    [MemberData(nameof(Lengths))]
    public void Each_row_is_centred_and_a_second_row_balances_the_first(int length)
    {
        var (_, rows) = RowsFor(length);
        Assert.InRange(rows.Length, 1, 2);
        Assert.All(rows, r => Assert.Equal(0f, r.Offset, 0.5f));
        // An odd count may leave one slot more in the row with the larger Y: 23 splits into 12 and
        // 11.
        if (rows.Length == 2) Assert.InRange(rows[0].Count - rows[1].Count, 0, 1);
    }

    [Fact]
    public void Slots_never_grow_from_one_word_length_to_the_next()
    {
        var (side, _) = RowsFor(1);
        var row = level.Find("BotGrid").GetComponent<BotGrid>()!;
        var grid = row.GameObject.GetComponent<GridLayout>()!;
        var sizes = new List<float>();
        for (var length = 1; length <= 23; length++)
        {
            row.fitSlots(length);
            sizes.Add(grid.CellSize.X);
        }
        // Ties the direct fitSlots calls to the size that an opened level used.
        Assert.Equal(side, sizes[0]);
        // A list equals its descending sort when no size exceeds the one before; equal neighbours
        // pass.
        Assert.Equal(sizes.OrderDescending(), sizes);
        // The longest word still gets slots a player can read.
        Assert.True(sizes[^1] >= 40, $"{sizes[^1]}");
    }

    /// <summary>Writes down the texts drawn, leaving out the copies that draw a letter's rim.</summary>
    private sealed class TextCounter(Color rim) : IRenderer
    {
        public readonly List<string> Texts = [];

        public void DrawImage(Sprite? sprite, RectF rect, Color tint, FillMethod method, float fill, bool preserveAspect) { }

        public void DrawText(ReadOnlySpan<string> lines, RectF rect, float fontSize, float lineHeight, Color color, TextAlign align, bool bold)
        {
            if (color != rim) Texts.Add(string.Concat(lines.ToArray()));
        }
    }

    [Fact]
    public void A_placed_letter_is_drawn_once_by_its_tile_while_it_slides_and_once_it_sits()
    {
        level.WithoutTutorial().UseWords("QXZ");
        level.OpenLevel();
        level.Step(1f);
        level.TapLetters("Q");
        var rim = level.World.FindObjectOfType<WordCell>()!.myText.OutlineColor;
        // Rendering ahead of the step also covers the moment right after the tap.
        for (var f = 0; f < 15; f++)
        {
            var drawn = new TextCounter(rim);
            DrawList.Render(level.World, drawn);
            Assert.Single(drawn.Texts, t => t == "Q");
            level.Frames(1);
        }
    }
}
