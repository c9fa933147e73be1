using System.Numerics;
using Quillora.Desktop.Host;
using Quillora.Platform.UI;

namespace Quillora.Desktop.Tests.Host;

public sealed class CanvasClipTests
{
    [Theory]
    [InlineData(720, 1280, 0, 0, 720, 1280)]      // a shot: the canvas is the whole target
    [InlineData(1280, 720, 437, 0, 406, 720)]     // wide window: bars left and right
    [InlineData(720, 1600, 0, 160, 720, 1280)]    // tall window: bars above and below
    [InlineData(1, 1, 0, 0, 1, 1)]                // a tiny window never gets a rectangle outside it
    public void Drawing_is_clipped_to_the_canvas_inside_the_letterbox(int width, int height, int x, int y, int w, int h)
    {
        var scale = CanvasMapping.Scale(width, height);
        var offset = CanvasMapping.Offset(width, height);

        var clip = SpriteBatchRenderer.CanvasClip(scale, offset, width, height);

        Assert.Equal((x, y, w, h), (clip.X, clip.Y, clip.Width, clip.Height));
    }

    [Fact]
    public void An_offset_outside_the_target_gives_an_empty_rectangle_inside_it()
    {
        var clip = SpriteBatchRenderer.CanvasClip(1f, new Vector2(-2000, 3000), 800, 600);

        Assert.Equal((0, 600, 0, 0), (clip.X, clip.Y, clip.Width, clip.Height));
    }
}
