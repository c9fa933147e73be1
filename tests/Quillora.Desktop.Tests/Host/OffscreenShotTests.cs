using Quillora.Desktop.Tests.Support;

namespace Quillora.Desktop.Tests.Host;

/// <summary>The built game with no X display: SDL renders offscreen, drive mode and "shot" still work.</summary>
public sealed class OffscreenShotTests : IDisposable
{
    private static readonly (byte, byte, byte) Background = (0x20, 0x40, 0x80);
    private static readonly (byte, byte, byte) Yellow = (0xE0, 0xC0, 0x20);
    private static readonly (byte, byte, byte) Green = (0x20, 0xC0, 0x40);
    private static readonly (byte, byte, byte) Red = (0xC0, 0x20, 0x40);
    private static readonly (byte, byte, byte) White = (0xFF, 0xFF, 0xFF);

    private readonly HostFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void A_shot_without_a_display_shows_every_image_kind_where_the_screen_puts_it()
    {
        using var game = GameProcess.Start(fixture.DriveArgs(), display: null);
        game.SendOk("step 0.1");
        var file = Path.Combine(fixture.Root, "shots", "canvas.png");
        game.SendOk("shot " + file);

        var shot = Picture.Load(file);
        Assert.Equal((720, 1280), (shot.Width, shot.Height));
        Assert.True(shot.DistinctColours() >= 8, $"only {shot.DistinctColours()} colours in the shot");

        AssertColour(shot, 20, 20, Background, "canvas background");
        AssertColour(shot, 360, 240, Yellow, "button centre");
        AssertColour(shot, 215, 185, Yellow, "button's top-left corner");
        AssertColour(shot, 360, 170, Background, "just above the button");
        // Half a horizontal fill shows the left half; half a radial fill, clockwise from twelve, the right half.
        AssertColour(shot, 465, 740, Green, "shown half of the bar");
        AssertColour(shot, 615, 740, Background, "hidden half of the bar");
        AssertColour(shot, 420, 1040, Red, "shown half of the pie");
        AssertColour(shot, 300, 1040, Background, "hidden half of the pie");

        // The sprite fills its 256×256 rectangle the right way up: sample it against its own file.
        var source = Picture.Load(Path.Combine(fixture.Assets, HostFixture.Sprite + ".png"));
        foreach (var (u, v) in new[] { (0.5, 0.5), (0.5, 0.2), (0.5, 0.75), (0.2, 0.5), (0.8, 0.5) })
        {
            var expected = source[(int)(u * source.Width), (int)(v * source.Height)];
            Assert.Equal(255, expected.A);
            AssertColour(shot, 52 + (int)(u * 256), 612 + (int)(v * 256), (expected.R, expected.G, expected.B), $"sprite at ({u}, {v})");
        }

        // The caption is drawn in white inside its rectangle.
        var lit = shot.CountNear(60, 840, 600, 100, White, 40);
        Assert.True(lit > 300, $"{lit} white pixels in the caption's rectangle");

        // A shot that cannot be written is an error answer, not a crash.
        var blocked = Path.Combine(file, "inside-a-file.png");
        var answer = game.Send("shot " + blocked);
        Assert.False(answer.GetProperty("ok").GetBoolean());
        Assert.Contains(blocked, answer.GetProperty("error").GetString());

        game.SendOk("quit");
        Assert.True(game.WaitForExit(GameProcess.ReadTimeout), "the game did not end after quit");
        Assert.Equal(0, game.ExitCode);
        Assert.Empty(game.UnreadOutput());
    }

    private static void AssertColour(Picture shot, int x, int y, (byte R, byte G, byte B) expected, string what)
    {
        var p = shot[x, y];
        Assert.True(Picture.Near((p.R, p.G, p.B), expected, 12),
            $"{what} at ({x}, {y}): expected {expected}, got ({p.R}, {p.G}, {p.B})");
    }
}
