/*
 * Checks how a button's drawn tint and rectangle follow the pointer and its own enabled state.
 * Each test builds a fresh Scene, moves the pointer and steps the world one frame, then draws into
 * a RecordingRenderer and reads the recorded calls. The step must come between the pointer change
 * and the draw, because hover and press are expected as of that frame. Screen is a bare node that
 * records nothing, so the first call is the button's face.
 */
using System.Numerics;
using Quillora.Platform.Scenes;
using Quillora.Platform.Timing;
using Quillora.Platform.UI;
using static Quillora.Platform.Tests.UI.UiFixture;

namespace Quillora.Platform.Tests.UI;

public sealed class ButtonLookTests
{
    /// <summary>A 200×100 button at (360, 640) with a caption, a second button beside it, and a panel over its right half.</summary>
    private sealed class Scene
    {
        public readonly World World = new(new SeededRandom(1));
        public readonly List<string> Clicks = [];
        public readonly Button Button;
        public readonly Button Other;

        public Scene()
        {
            HitTester.Install(World);
            var screen = Node(World, "Screen", null, 360, 640, 720, 1280);
            Button = Button(World, "Play", screen, 360, 640, 200, 100, Clicks);
            Node(World, "Caption", Button.GameObject, 360, 640, 160, 60).AddComponent<Label>().Text = "Play";
            Other = Button(World, "Other", screen, 360, 300, 200, 100, Clicks);
            // Added last, so it is drawn over Play. It spans x 420 to 460, which is why cases
            // meant to reach the button point at 330 or 360.
            Panel(World, "Cover", screen, 440, 640, 40, 100);
            World.Step(Frame);
        }

        public RecordingRenderer Draw()
        {
            var renderer = new RecordingRenderer();
            DrawList.Render(World, renderer);
            return renderer;
        }

        public void PointAt(float x, float y, bool down = false)
        {
            World.Input.SetPointer(new Vector2(x, y), down);
            World.Step(Frame);
        }
    }

    /// <summary>
    /// World y runs up, so (260, 590) is the left and bottom edge: centre (360, 640) less half of
    /// 200×100. The drawn top edge, 1280 - 690, comes to 590 as well.
    /// </summary>
    private static readonly RectF Rest = RectF.FromWorld(260, 590, 200, 100);

    public static TheoryData<string, float, float, bool, float, RectF> Looks => new()
    {
        // pointer: where it rests and whether it is held down; then the drawn tint and rectangle
        { "away", 100, 100, false, 1f, Rest },
        { "over", 330, 640, false, 0.88f, Rest },
        { "held", 330, 640, true, 0.8f, new RectF(Rest.X + 6, Rest.Y + 3, 188, 94) },
        { "held over the other button", 360, 300, true, 1f, Rest },
        // The panel over the right half is on top there: the button is not under the pointer.
        { "over the panel above it", 440, 640, true, 1f, Rest },
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void The_button_is_drawn_by_where_the_pointer_is(string _, float x, float y, bool down, float shade, RectF rect)
    {
        var scene = new Scene();
        scene.PointAt(x, y, down);

        var drawn = scene.Draw().Calls;
        var face = drawn.First();
        Assert.Equal(new Color(shade, shade, shade), face.Color);
        Assert.Equal(rect, face.Rect);
        // The caption is pressed in with the button.
        var caption = drawn.Single(c => c.Kind == "text");
        Assert.Equal(rect.Center, caption.Rect.Center);
        // A held button shrinks to 188 / 200 = 0.94 about its centre, so the caption is expected
        // 150.4 wide; at rest it keeps its 160.
        Assert.Equal(scene.Button.DrawScale * 160, caption.Rect.Width, 3);
    }

    [Fact]
    public void A_pointer_that_leaves_ends_the_hover_and_the_press()
    {
        var scene = new Scene();
        scene.PointAt(360, 640, down: true);
        Assert.True(scene.Button is { Hovered: true, Pressed: true });

        // The pointer vanishes instead of moving off, so both flags must clear without a position
        // to test.
        scene.World.Input.SetPointer(null, false);
        scene.World.Step(Frame);
        Assert.False(scene.Button.Hovered || scene.Button.Pressed);
        var face = scene.Draw().Calls.First();
        Assert.Equal((Color.White, Rest), (face.Color, face.Rect));
    }

    [Fact]
    public void A_button_that_only_looks_disabled_is_drawn_disabled_yet_still_clicks_and_never_presses_in_when_off()
    {
        var scene = new Scene();
        scene.Button.LooksDisabled = true;
        scene.PointAt(360, 640);
        // The pointer is over the button here, so the disabled tint has to win over the 0.88 hover
        // shade.
        Assert.Equal(scene.Button.DisabledColor, scene.Draw().Calls.First().Color);
        Tap(scene.World, 360, 640);
        Assert.Equal(["Play"], scene.Clicks);

        scene.Button.LooksDisabled = false;
        scene.Button.Interactable = false;
        scene.PointAt(360, 640, down: true);
        var face = scene.Draw().Calls.First();
        Assert.Equal((scene.Button.DisabledColor, Rest), (face.Color, face.Rect));
    }
}
