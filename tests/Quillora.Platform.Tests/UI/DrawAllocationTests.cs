/*
 * Guards that laying out and drawing a screen that does not change allocates no managed memory.
 * One world combines a grid of fitted letters, a row of radial images, a disabled button and a
 * focused input field, so that their layout and draw paths all run. A few warm-up passes come
 * first, then the thread's allocation counter is read on either side of 100 more.
 */
using System.Numerics;
using Quillora.Platform.Resources;
using Quillora.Platform.Scenes;
using Quillora.Platform.Timing;
using Quillora.Platform.UI;
using static Quillora.Platform.Tests.UI.UiFixture;

namespace Quillora.Platform.Tests.UI;

public sealed class DrawAllocationTests
{
    [Fact]
    public void Layout_and_drawing_of_an_unchanged_screen_allocate_nothing()
    {
        var world = new World(new SeededRandom(1));
        HitTester.Install(world);
        var screen = Panel(world, "Screen", null, 360, 640, 720, 1280);
        screen.GetComponent<Image>()!.Sprite = new Sprite("Textures/bg", 720, 1280);
        var grid = Node(world, "Grid", screen, 360, 800, 700, 500).AddComponent<GridLayout>();
        grid.CellSize = new Vector2(80, 80);
        for (var i = 0; i < 24; i++)
        {
            var cell = Panel(world, "Cell", grid.GameObject, 0, 0, 1, 1);
            var letter = Node(world, "Letter", cell, 0, 0, 80, 80).AddComponent<Label>();
            letter.Text = ((char)('A' + i)).ToString();
            // Best fit brings the search for a font size into the measured passes, not just the
            // drawing of text.
            letter.BestFit = true;
        }
        var row = Node(world, "Row", screen, 360, 300, 700, 100).AddComponent<RowLayout>();
        for (var i = 0; i < 5; i++) Panel(world, "Slot", row.GameObject, 0, 0, 90, 90).GetComponent<Image>()!.FillMethod = FillMethod.Radial360;
        var button = Button(world, "Play", screen, 360, 150, 300, 100, []);
        button.Interactable = false;
        var nick = Panel(world, "Nick", screen, 360, 80, 400, 60);
        var field = nick.AddComponent<InputField>();
        field.TextLabel = Node(world, "NickText", nick, 360, 80, 400, 60).AddComponent<Label>();
        world.Step(Frame);
        // Focus is needed for the caret to be drawn, and the caret is one of the 58 calls counted
        // at the end.
        Tap(world, 360, 80);
        field.Type("Zeynep");

        var renderer = new NullRenderer();
        // First-use allocations must fall here, before the counter is read. These three passes
        // still reach the renderer, hence 103 passes in the final count and not 100.
        for (var i = 0; i < 3; i++) { world.RunLayout(); DrawList.Render(world, renderer); }
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) { world.RunLayout(); DrawList.Render(world, renderer); }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Per frame: background, 24 cells with letters, 5 slots, the button, the field, its text and caret.
        Assert.Equal(103 * 58, renderer.Calls);
    }
}
