using System.Numerics;
using Quillora.Platform.UI;

namespace Quillora.Platform.Tests.UI;

public sealed class CanvasMappingTests
{
    public static TheoryData<float, float, float, float, float> Windows => new()
    {
        // window width, height, expected scale, bar left, bar top
        { 720, 1280, 1, 0, 0 },
        { 1920, 1080, 0.84375f, 656.25f, 0 },  // wide: bars left and right
        { 1080, 2400, 1.5f, 0, 240 },          // tall: bars above and below
        { 360, 640, 0.5f, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_canvas_fits_the_window_with_letterboxing_and_maps_back(float w, float h, float scale, float barX, float barY)
    {
        Assert.Equal(scale, CanvasMapping.Scale(w, h));
        Assert.Equal(new Vector2(barX, barY), CanvasMapping.Offset(w, h));
        Assert.Equal(new RectF(barX, barY, 720 * scale, 1280 * scale), CanvasMapping.Viewport(w, h));

        foreach (var p in new[] { new Vector2(0, 0), new Vector2(720, 1280), new Vector2(123.5f, 987.25f) })
        {
            var window = CanvasMapping.ToWindow(p, w, h);
            AssertClose(p, CanvasMapping.ToCanvas(window, w, h));
            AssertClose(p, CanvasMapping.WorldToTopLeft(CanvasMapping.WindowToWorld(window, w, h)));
        }

        // The window's centre is the canvas's centre; the top-left of the canvas is world (0, 1280).
        AssertClose(new Vector2(360, 640), CanvasMapping.WindowToWorld(new Vector2(w / 2, h / 2), w, h));
        AssertClose(new Vector2(0, 1280), CanvasMapping.WindowToWorld(new Vector2(barX, barY), w, h));
        // A click on a bar lands off the canvas.
        if (barX > 0) Assert.False(CanvasMapping.IsOnCanvas(CanvasMapping.ToCanvas(new Vector2(barX / 2, h / 2), w, h)));
        if (barY > 0) Assert.False(CanvasMapping.IsOnCanvas(CanvasMapping.ToCanvas(new Vector2(w / 2, h - barY / 2), w, h)));
    }

    private static void AssertClose(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
