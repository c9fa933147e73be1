/*
 * Checks how labels choose a font size, break lines and are drawn, and how images choose their way
 * of drawing. With best fit on, a label takes the largest whole size at which its lines fit the
 * unscaled rectangle, and the object's scale is applied only when drawing. Sizes and lines are
 * read straight after a property changes, with no step between, so the label has to refit when
 * asked. The expected numbers rest on the approximate measurer's fixed character width and line
 * height; changing either one shifts them all.
 */
using System.Numerics;
using Quillora.Platform.Scenes;
using Quillora.Platform.Timing;
using Quillora.Platform.UI;
using static Quillora.Platform.Tests.UI.UiFixture;

namespace Quillora.Platform.Tests.UI;

public sealed class LabelTests
{
    public static TheoryData<string, float, float, bool, float, float, string[], bool> Fits => new()
    {
        // text, rect width, height, wrap, min, expected size, expected lines, fits
        // Approximate measurer: 0.55·size per character, 1.2·size per line; maximum 200 throughout.
        { "HELLO", 330, 200, false, 10, 120, ["HELLO"], true },                   // width-bound
        { "HI", 1000, 60, true, 10, 50, ["HI"], true },                           // height-bound
        { "AB CD EF", 110, 200, true, 10, 55, ["AB", "CD", "EF"], true },         // three short lines beat one long
        { "AB CD EF", 110, 200, false, 10, 25, ["AB CD EF"], true },
        { "Привет Straße", 200, 200, true, 10, 60, ["Привет", "Straße"], true },  // words stay whole
        { "İĞNE ŞIÑA", 1000, 1000, true, 10, 200, ["İĞNE ŞIÑA"], true },          // room to spare: the maximum
        { "UNBREAKABLEWORD", 50, 200, true, 20, 20, ["UNBREAKABLEWORD"], false }, // never below the minimum
    };

    [Theory]
    [MemberData(nameof(Fits))]
    public void Best_fit_takes_the_largest_whole_size_that_fits(string text, float w, float h, bool wrap, float min, float size, string[] lines, bool fits)
    {
        var label = MakeLabel(text, w, h);
        label.Wrap = wrap;
        label.MinFontSize = min;

        Assert.Equal(size, label.FittedFontSize);
        Assert.Equal(lines, label.Lines.ToArray());
        Assert.Equal(fits, label.Fits);
    }

    [Fact]
    public void Fitting_follows_the_measurer_service_and_changes_of_text_and_rectangle()
    {
        var label = MakeLabel("HELLO", 330, 200);
        Assert.Equal(120, label.FittedFontSize);

        label.World.Services.Set<ITextMeasurer>(new ApproximateTextMeasurer { CharWidth = 1.1f });
        // Doubling the character width halves the size: 5 × 1.1 × 60 = 330. Replacing the service
        // alone must be enough to drop the earlier fit.
        Assert.Equal(60, label.FittedFontSize);

        label.GameObject.Size = new Vector2(660, 200);
        Assert.Equal(120, label.FittedFontSize);

        label.Text = "HELLO HELLO";
        Assert.Equal(["HELLO", "HELLO"], label.Lines.ToArray());
        // The wider characters are still in use, so one line would allow only 54. Split in two,
        // the width allows 120 and the height 200 / 2.4 = 83.3, rounded down.
        Assert.Equal(83, label.FittedFontSize); // two lines, 2.4·size tall, in 200

        label.BestFit = false;
        label.FontSize = 30;
        Assert.Equal(30, label.FittedFontSize);
        // With best fit off, the line breaks are worked out afresh at the fixed size: 11 × 1.1 ×
        // 30 = 363 fits in 660, so the text returns to one line.
        Assert.Equal(["HELLO HELLO"], label.Lines.ToArray());
    }

    [Fact]
    public void Drawing_scales_the_prepared_text_with_the_object()
    {
        var label = MakeLabel("AB CD EF", 110, 200);
        label.GameObject.LocalScale = new Vector3(2, 2, 1);
        label.Alignment = TextAlign.UpperLeft;

        var renderer = new RecordingRenderer();
        DrawList.Render(label.World, renderer);

        var call = Assert.Single(renderer.Calls);
        Assert.Equal(["AB", "CD", "EF"], call.Lines);
        // The fitted size of 55 is doubled by the scale and the lines stay as they were, so a
        // scaled label does not wrap differently.
        Assert.Equal(110, call.FontSize);
        Assert.Equal(new RectF(250, 440, 220, 400), call.Rect);
        Assert.Equal(TextAlign.UpperLeft, call.Align);
    }

    [Fact]
    public void An_outline_is_drawn_under_the_text_around_it_and_fades_with_it()
    {
        var label = MakeLabel("AB", 200, 100);
        label.GameObject.LocalScale = new Vector3(2, 2, 1);
        label.Color = new Color(1, 1, 1, 0.5f);
        label.OutlineColor = new Color(0, 0, 0.2f, 0.8f);
        label.OutlineWidth = 3;

        var renderer = new RecordingRenderer();
        DrawList.Render(label.World, renderer);

        Assert.Equal(9, renderer.Calls.Count);
        var text = renderer.Calls[^1];
        Assert.Equal(label.Color, text.Color);
        var rims = renderer.Calls[..^1];
        // The outline's alpha is multiplied by the text's, 0.8 × 0.5 = 0.4, so both fade together.
        Assert.All(rims, r => Assert.Equal(new Color(0, 0, 0.2f, 0.4f), r.Color));
        Assert.All(rims, r => Assert.Equal(text.Lines, r.Lines));
        // Eight copies, each 3 units (6 at scale 2) from the text, on every side of it.
        var offsets = rims.Select(r => (X: r.Rect.X - text.Rect.X, Y: r.Rect.Y - text.Rect.Y)).ToList();
        Assert.All(offsets, o => Assert.Equal(6f, MathF.Sqrt(o.X * o.X + o.Y * o.Y), 3));
        Assert.Equal(8, offsets.Distinct().Count());
        Assert.Equal(0f, offsets.Sum(o => o.X), 3);
        Assert.Equal(0f, offsets.Sum(o => o.Y), 3);

        // The width is still 3, so a fully transparent colour is enough to leave out the eight
        // copies. The recorder keeps adding to its list and has to be emptied first.
        label.OutlineColor = Color.Clear;
        renderer.Calls.Clear();
        DrawList.Render(label.World, renderer);
        Assert.Single(renderer.Calls);
    }

    [Fact]
    public void Spaced_letters_are_fitted_with_their_gaps_and_drawn_apart_around_the_same_centre()
    {
        // 0.55·size per letter: at 40 "LEVEL" just fills 110 units, so its four gaps of 5 shrink it to 32.
        var label = MakeLabel("LEVEL", 110, 200);
        label.Wrap = false;
        label.LetterSpacing = 5;
        label.OutlineColor = new Color(0, 0, 0, 1);
        label.OutlineWidth = 3;
        // At 32 the line takes 88 + 20 = 108 of the 110 units; at 33 it would take 110.75.
        Assert.Equal(32, label.FittedFontSize);
        Assert.True(label.Fits);
        Assert.Equal(5 * 0.55f * 32 + 4 * 5, label.GetLineWidth(0), 3);

        var renderer = new RecordingRenderer();
        DrawList.Render(label.World, renderer);

        // Rims and letters alike: one call per letter, each its own step further on.
        Assert.Equal(9 * 5, renderer.Calls.Count);
        // The letters themselves are drawn after all the rims, so the last five calls are theirs.
        var letters = renderer.Calls[^5..];
        Assert.Equal(["L", "E", "V", "E", "L"], letters.Select(c => Assert.Single(c.Lines)));
        var lefts = letters.Select(c => c.Rect.X).ToArray();
        Assert.All(lefts.Zip(lefts[1..], (a, b) => b - a), step => Assert.Equal(0.55f * 32 + 5, step, 3));
        var drawnWidth = lefts[^1] + 0.55f * 32 - lefts[0];
        // The line is 108 wide and centred on x = 360, so the first letter starts at 306. Each
        // letter is placed by its own rectangle, which is why the calls below are aligned to the
        // upper left.
        Assert.Equal(360 - drawnWidth / 2, lefts[0], 3);
        Assert.All(renderer.Calls, c => Assert.Equal(TextAlign.UpperLeft, c.Align));
    }

    [Theory]
    [InlineData(false, 0f, FillMethod.None, "image", 0f)]
    [InlineData(false, 40f, FillMethod.None, "sliced", 80f)]
    [InlineData(false, 40f, FillMethod.Horizontal, "image", 0f)]
    [InlineData(true, 0f, FillMethod.None, "backdrop", 0f)]
    public void An_image_is_drawn_whole_sliced_or_as_the_backdrop_as_it_asks(bool fillsWindow, float border, FillMethod fill, string kind, float drawnBorder)
    {
        var world = new World(new SeededRandom(1));
        var obj = Node(world, "Panel", null, 360, 640, 300, 200);
        obj.LocalScale = new Vector3(2, 2, 1);
        var image = obj.AddComponent<Image>();
        image.FillsWindow = fillsWindow;
        image.SliceBorder = border;
        image.FillMethod = fill;

        var renderer = new RecordingRenderer();
        DrawList.Render(world, renderer);

        var call = Assert.Single(renderer.Calls);
        // An image without a sprite is recorded as "rect"; here that counts as an ordinary whole
        // image.
        Assert.Equal(kind, call.Kind == "rect" ? "image" : call.Kind);
        // The corners grow with the object, as its rectangle does.
        Assert.Equal(drawnBorder, call.FontSize);
        Assert.Equal(new RectF(60, 440, 600, 400), call.Rect);
    }

    /// <summary>
    /// Puts a best-fit label in a world of its own, centred at (360, 640) and alone there, so a
    /// test may count every recorded call as the label's. Wrap keeps its default, which the tests
    /// on wrapped lines rely on.
    /// </summary>
    private static Label MakeLabel(string text, float w, float h)
    {
        var world = new World(new SeededRandom(1));
        var label = Node(world, "Label", null, 360, 640, w, h).AddComponent<Label>();
        label.Text = text;
        label.BestFit = true;
        label.MaxFontSize = 200;
        world.Step(Frame);
        return label;
    }
}
