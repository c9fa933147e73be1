/*
 * Checks where GridLayout and RowLayout put their children and how large they make them. A test
 * builds a small tree in a fresh World, steps it one frame so that the layout runs, then reads the
 * children's local positions. Expected numbers are child centres measured from the middle of the
 * container with y up, so the container's own place on the canvas doesn't enter into them.
 * MakeGrid supplies the common grid, which a test adjusts before stepping.
 */
using System.Numerics;
using Quillora.Platform.Scenes;
using Quillora.Platform.Timing;
using Quillora.Platform.UI;
using static Quillora.Platform.Tests.UI.UiFixture;

namespace Quillora.Platform.Tests.UI;

public sealed class LayoutTests
{
    /// <summary>
    /// Zero columns lets the width decide: a fifth cell would need 540 of the 500 available. The
    /// first centre is -215 + 50 = -165 across and 200 - 50 = 150 up, and the next row lies 100 +
    /// 20 lower, at 30.
    /// </summary>
    public static TheoryData<int, int, TextAlign, float, int, float[]> Grids => new()
    {
        // children, columns, alignment, left padding, inactive child index (-1 none), expected local x,y pairs
        // 500×400 box, 100×100 cells, spacing (10, 20): four columns fit, block 430 wide centred.
        { 6, 0, TextAlign.UpperCenter, 0, -1, [-165, 150, -55, 150, 55, 150, 165, 150, -165, 30, -55, 30] },
        // Fewer children than fit: the block shrinks to them and stays centred.
        { 3, 0, TextAlign.UpperCenter, 0, -1, [-110, 150, 0, 150, 110, 150] },
        // An inactive child takes no cell.
        { 4, 0, TextAlign.UpperCenter, 0, 1, [-110, 150, 0, 150, 110, 150] },
        // Two fixed columns, block of 2×2 cells pushed to the left padding and centred vertically.
        { 3, 2, TextAlign.MiddleLeft, 20, -1, [-180, 60, -70, 60, -180, -60] },
        { 2, 1, TextAlign.LowerRight, 0, -1, [200, -30, 200, -150] },
    };

    [Theory]
    [MemberData(nameof(Grids))]
    public void Grid_places_active_children_row_by_row_from_the_top(int count, int columns, TextAlign align, float padLeft, int inactive, float[] expected)
    {
        var world = new World(new SeededRandom(1));
        var (grid, cells) = MakeGrid(world, count);
        grid.Columns = columns;
        grid.ChildAlignment = align;
        grid.PaddingLeft = padLeft;
        if (inactive >= 0) cells[inactive].SetActive(false);

        world.Step(Frame);

        // The expected pairs cover active children only, in child order, so an inactive one must
        // be dropped before comparing.
        var placed = cells.Where(c => c.ActiveSelf).ToList();
        Assert.Equal(expected, placed.SelectMany(c => new[] { c.LocalPosition.X, c.LocalPosition.Y }));
        // Cells start at 10×10, so this size can only come from the grid.
        Assert.All(placed, c => Assert.Equal(new Vector2(100, 100), c.Size));
    }

    [Fact]
    public void A_shorter_last_row_can_be_centred_under_the_full_ones()
    {
        var world = new World(new SeededRandom(1));
        var (grid, cells) = MakeGrid(world, 6);
        // Two cells and their gap span 210, which puts the centres at -55 and 55 instead of the
        // -165 and -55 of a left-aligned last row.
        grid.CenterLastRow = true;

        world.Step(Frame);

        // Four columns as in the first grid case; the last row's two cells sit under the middle two.
        Assert.Equal([-165f, -55f, 55f, 165f, -55f, 55f], cells.Select(c => c.LocalPosition.X));
        Assert.Equal([150f, 150f, 150f, 150f, 30f, 30f], cells.Select(c => c.LocalPosition.Y));
    }

    [Fact]
    public void A_switched_off_grid_leaves_children_where_they_are()
    {
        var world = new World(new SeededRandom(1));
        var (grid, cells) = MakeGrid(world, 3);
        world.Step(Frame);
        var cellOfFirst = cells[0].LocalPosition;

        grid.Enabled = false;
        // Moving a child, deactivating one and adding one would each alter the result if the
        // disabled grid still ran.
        cells[0].LocalPosition = new Vector3(0, -2000, 0);
        cells[1].SetActive(false);
        var late = Node(world, "Late", grid.GameObject, 0, 0, 10, 10);
        world.Step(Frame);
        world.Step(Frame);

        Assert.Equal(new Vector3(0, -2000, 0), cells[0].LocalPosition);
        Assert.Equal(new Vector3(110, 150, 0), cells[2].LocalPosition);
        Assert.Equal(new Vector2(10, 10), late.Size);

        grid.Enabled = true;
        world.Step(Frame);
        Assert.Equal(cellOfFirst, cells[0].LocalPosition);
        // With cell 1 inactive and Late counted, three cells share the row again, so cell 2 moves
        // from 110 to the middle.
        Assert.Equal(new Vector3(0, 150, 0), cells[2].LocalPosition);
    }

    [Fact]
    public void Row_centres_active_children_left_to_right()
    {
        var world = new World(new SeededRandom(1));
        var row = Node(world, "Row", null, 360, 640, 600, 100);
        var layout = row.AddComponent<RowLayout>();
        layout.Spacing = 10;
        var widths = new[] { 100f, 50f, 30f, 100f };
        var kids = widths.Select((w, i) => Node(world, "K" + i, row, 0, 0, w, 40)).ToList();
        kids[2].SetActive(false);

        world.Step(Frame);
        // The active widths and two gaps make 100 + 50 + 100 + 20 = 270, so the row starts at -135
        // and the first centre is -85.
        Assert.Equal([-85f, 0f, 85f], kids.Where(k => k.ActiveSelf).Select(k => k.LocalPosition.X));
        Assert.All(kids.Where(k => k.ActiveSelf), k => Assert.Equal(0f, k.LocalPosition.Y));

        // A zero height leaves the children's 40 alone, while width 80 gives a 260 row starting at
        // -130.
        layout.ChildSize = new Vector2(80, 0);
        world.Step(Frame);
        Assert.Equal([-90f, 0f, 90f], kids.Where(k => k.ActiveSelf).Select(k => k.LocalPosition.X));
        Assert.Equal(new Vector2(80, 40), kids[1].Size);
    }

    private static (GridLayout Grid, List<GameObject> Cells) MakeGrid(World world, int count)
    {
        var box = Node(world, "Grid", null, 360, 640, 500, 400);
        var grid = box.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(100, 100);
        grid.Spacing = new Vector2(10, 20);
        var cells = Enumerable.Range(0, count).Select(i => Node(world, "Cell" + i, box, 0, 0, 10, 10)).ToList();
        return (grid, cells);
    }
}
