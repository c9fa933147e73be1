/*
 * Checks how a remembered window, or the default one, is fitted to the display's usable area, and
 * that fitting keeps the full-screen flag.
 */
using Quillora.Desktop.Host;

namespace Quillora.Desktop.Tests.Host;

public sealed class WindowSettingsTests
{
    /// <summary>Remembered size (0×0: none), the display's usable area, and the window opened.</summary>
    [Theory]
    [InlineData(0, 0, 1366, 768, 367, 653)]
    [InlineData(0, 0, 1920, 1050, 502, 892)]
    [InlineData(0, 0, 3840, 2160, 1033, 1836)]
    [InlineData(0, 0, 500, 1600, 500, 889)]
    [InlineData(0, 0, 800, 500, WindowSettings.MinWidth, 500)]
    [InlineData(800, 1400, 1366, 768, 800, 768)]
    [InlineData(100, 100, 1366, 768, WindowSettings.MinWidth, WindowSettings.MinHeight)]
    [InlineData(600, 700, 1366, 768, 600, 700)]
    public void The_window_opens_sized_to_fit_the_display(int width, int height, int areaWidth, int areaHeight, int expectedWidth, int expectedHeight)
    {
        var remembered = width == 0 ? WindowSettings.Default : new WindowSettings(width, height, true);

        // With nothing remembered, a height of 768 gives 653, about 85 %, and a 9:16 width of 367.
        // A remembered 800×1400 keeps its width and is only cut to 768 high.
        var opened = remembered.FitTo((areaWidth, areaHeight));

        Assert.Equal((expectedWidth, expectedHeight), (opened.Width, opened.Height));
        Assert.Equal(width != 0, opened.FullScreen);
    }
}
