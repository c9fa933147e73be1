/*
 * Checks that drawing and hit testing agree on what is on top, and that a tap ends at the right
 * button. Drawing visits each root and then its children in sibling order, later ones covering
 * earlier ones, while HitTester.FindTarget must return the last drawn object under a point. A tap
 * then goes from that target to the nearest button at or above it, or is swallowed. The tests
 * share Sprited, which names each sprite after its object, so that recorded calls can be matched
 * with objects.
 */
using System.Numerics;
using Quillora.Platform.Resources;
using Quillora.Platform.Scenes;
using Quillora.Platform.Timing;
using Quillora.Platform.UI;
using static Quillora.Platform.Tests.UI.UiFixture;

namespace Quillora.Platform.Tests.UI;

public sealed class HitTestingTests
{
    /// <summary>
    /// A screen with a big Play button and, above it, a full-screen popup whose Yes and No buttons
    /// leave a gap right over Play. Yes carries a tappable icon and a plain caption.
    /// </summary>
    private sealed class PopupScene
    {
        public readonly World World = new(new SeededRandom(1));
        public readonly List<string> Clicks = [];
        public readonly GameObject Screen;
        public readonly GameObject Popup;
        public readonly Button Play;

        /// <summary>
        /// The popup is either Screen's last child or a second root created after Screen. Both
        /// orders put it in front, and the cases expect the same blocking from each.
        /// </summary>
        public PopupScene(bool popupAsLastChild)
        {
            HitTester.Install(World);
            Screen = Panel(World, "Screen", null, 360, 640, 720, 1280);
            // Play covers x 210 to 510 and y 490 to 790. The popup's buttons cover x 185 to 335
            // and 385 to 535, so x = 360 falls in the gap between them, right over Play.
            Play = Button(World, "Play", Screen, 360, 640, 300, 300, Clicks);
            Popup = Panel(World, "Popup", popupAsLastChild ? Screen : null, 360, 640, 720, 1280);
            // A see-through panel must still catch taps, so alpha 0.6 may not let them through to
            // Play.
            Popup.GetComponent<Image>()!.Color = new Color(0, 0, 0, 0.6f);
            var yes = Button(World, "Yes", Popup, 260, 640, 150, 100, Clicks);
            Panel(World, "YesIcon", yes.GameObject, 220, 640, 40, 40);
            Node(World, "YesCaption", yes.GameObject, 280, 640, 80, 40).AddComponent<Label>().Text = "Yes";
            Button(World, "No", Popup, 460, 640, 150, 100, Clicks);
            World.Step(Frame);
        }
    }

    public static TheoryData<bool, bool, float, float, string?, string?> Taps => new()
    {
        // popup as last child?, popup shown?, x, y, expected target, expected click
        { false, true, 300, 640, "Yes", "Yes" },
        { false, true, 460, 640, "No", "No" },
        { false, true, 220, 640, "YesIcon", "Yes" },     // a tappable child hands the tap to its button
        { false, true, 280, 640, "Yes", "Yes" },         // a plain caption does not catch taps
        { false, true, 360, 640, "Popup", null },        // the gap between the popup's buttons, over Play
        { false, true, 360, 520, "Popup", null },        // Play's own area, under the popup panel
        { true, true, 360, 640, "Popup", null },
        { true, true, 360, 520, "Popup", null },
        { true, true, 460, 640, "No", "No" },
        { false, false, 360, 640, "Play", "Play" },
        { false, false, 20, 20, "Screen", null },        // background swallows
        { true, false, 360, 520, "Play", "Play" },
    };

    [Theory]
    [MemberData(nameof(Taps))]
    public void A_tap_goes_to_the_topmost_target_and_its_nearest_button(bool popupAsLastChild, bool popupShown, float x, float y, string? target, string? click)
    {
        var scene = new PopupScene(popupAsLastChild);
        scene.Popup.SetActive(popupShown);

        // Asked before any step, so hiding the popup must take effect at once. The target is the
        // object hit, which can differ from the button clicked: YesIcon is hit, Yes is clicked.
        Assert.Equal(target, HitTester.FindTarget(scene.World, new Vector2(x, y))?.Name);
        Tap(scene.World, x, y);
        Assert.Equal(click == null ? [] : new[] { click }, scene.Clicks);
    }

    [Fact]
    public void An_untappable_button_swallows_taps_and_is_drawn_with_the_disabled_tint()
    {
        var world = new World(new SeededRandom(1));
        HitTester.Install(world);
        var clicks = new List<string>();
        var under = Button(world, "Under", null, 360, 640, 400, 400, clicks);
        // Created after Under and with the same centre, so Top is the one hit at (360, 640).
        var top = Button(world, "Top", null, 360, 640, 200, 100, clicks);
        var image = top.GetComponent<Image>()!;
        image.Color = new Color(1, 0.5f, 0, 1);
        image.Sprite = new Sprite("Textures/top", 10, 10);

        top.Interactable = false;
        Tap(world, 360, 640);
        Assert.Empty(clicks);
        // The disabled tint multiplies the image's own colour: 1 and 0.5 become 0.78 and 0.39, and
        // alpha 1 becomes 0.5.
        Assert.Equal(new Color(0.78f, 0.39f, 0, 0.5f), DrawnTint(world, "Textures/top"));

        top.Interactable = true;
        Tap(world, 360, 640);
        Assert.Equal(["Top"], clicks);
        Assert.Equal(new Color(1, 0.5f, 0, 1), DrawnTint(world, "Textures/top"));

        // A switched-off button component no longer handles the tap: the object still blocks it.
        top.Enabled = false;
        Tap(world, 360, 640);
        Assert.Equal(["Top"], clicks);
        // Under could have taken the tap, so the unchanged click list shows that Top's object
        // blocked it.
        Assert.True(under.Interactable);
    }

    [Fact]
    public void Draw_order_is_roots_then_children_and_hit_testing_walks_it_backwards()
    {
        var world = new World(new SeededRandom(1));
        var a = Sprited(world, "A", null);
        Sprited(world, "A1", a);
        var a2 = Sprited(world, "A2", a);
        Sprited(world, "A21", a2);
        var b = Sprited(world, "B", null);
        // B1 is switched off as an object and B2 only as an image; neither may appear in the draw
        // list or be hit.
        Sprited(world, "B1", b).SetActive(false);
        Sprited(world, "B2", b).GetComponent<Image>()!.Enabled = false;
        world.Step(Frame);

        var renderer = new RecordingRenderer();
        DrawList.Render(world, renderer);
        Assert.Equal(["A", "A1", "A2", "A21", "B"], renderer.Calls.Select(c => c.Sprite!.Path));
        Assert.Equal(new RectF(300, 600, 120, 80), renderer.Calls[0].Rect); // top-left, y down

        // All the rectangles are centred on this point, so only the draw order decides the target.
        // Each change below removes or moves the current winner, and the next one down must take
        // over without a world step.
        var point = new Vector2(360, 640);
        Assert.Equal("B", HitTester.FindTarget(world, point)?.Name);
        b.SetActive(false);
        Assert.Equal("A21", HitTester.FindTarget(world, point)?.Name);
        a2.GetChild(0).SetActive(false);
        Assert.Equal("A2", HitTester.FindTarget(world, point)?.Name);
        a.GetChild(0).SetAsLastSibling(); // A1 is now drawn after A2
        Assert.Equal("A1", HitTester.FindTarget(world, point)?.Name);
        // The move made the children A2, A1, so index 1 is A1. It stays visible but lets the point
        // through.
        a.GetChild(1).GetComponent<Image>()!.RaycastTarget = false;
        Assert.Equal("A2", HitTester.FindTarget(world, point)?.Name);
    }

    [Fact]
    public void Nested_moved_and_scaled_objects_are_drawn_where_their_own_rectangles_lie()
    {
        var world = new World(new SeededRandom(1));
        var a = Sprited(world, "A", null);
        var a1 = Sprited(world, "A1", a);
        var a11 = Sprited(world, "A11", a1);
        var a2 = Sprited(world, "A2", a);
        // Uneven and negative scales stack down the tree: A11 ends up at 0.5 × -1.5 × 3 = -2.25
        // across and 2 × 0.75 × 0.2 = 0.3 up. A mirrored parent must not upset the rectangles of
        // its children.
        a.LocalScale = new Vector3(0.5f, 2f, 1);
        a1.LocalPosition = new Vector3(40, -30, 0);
        a1.LocalScale = new Vector3(-1.5f, 0.75f, 1);
        a11.LocalPosition = new Vector3(-12.5f, 7, 0);
        a11.LocalScale = new Vector3(3, 0.2f, 1);
        a2.LocalPosition = new Vector3(100, 0, 0);

        var renderer = new RecordingRenderer();
        DrawList.Render(world, renderer);

        // The expected rectangles come from RectF.Of for each object, so this checks that drawing
        // agrees with it, not fixed numbers. The array also fixes the order: A1's child comes
        // before A1's sibling.
        Assert.Equal(
            new[] { a, a1, a11, a2 }.Select(o => (o.Name, RectF.Of(o))),
            renderer.Calls.Select(c => (c.Sprite!.Path, c.Rect)));
    }

    private static GameObject Sprited(World world, string name, GameObject? parent)
    {
        var obj = Panel(world, name, parent, 360, 640, 120, 80);
        obj.GetComponent<Image>()!.Sprite = new Sprite(name, 1, 1);
        return obj;
    }

    private static Color DrawnTint(World world, string sprite)
    {
        var renderer = new RecordingRenderer();
        DrawList.Render(world, renderer);
        // Single throws unless exactly one call drew the sprite, so a missing or doubled image
        // fails here too.
        return renderer.Calls.Single(c => c.Sprite?.Path == sprite).Color;
    }
}
