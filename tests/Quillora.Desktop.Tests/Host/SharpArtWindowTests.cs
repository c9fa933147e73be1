using System.Text.Json;
using Quillora.Desktop.Host;
using Quillora.Desktop.Tests.Support;
using Quillora.Platform.UI;

namespace Quillora.Desktop.Tests.Host;

/// <summary>
/// Which pictures a window draws: the built game in real windows on a private Xvfb display, read back
/// from the X server. Each test sprite's normal picture is blue and its twice-size picture orange, so
/// the pixels say which one is on screen; a backdrop marked to fill the window is green.
/// </summary>
public sealed class SharpArtWindowTests : IDisposable
{
    private static readonly TimeSpan Settle = TimeSpan.FromSeconds(20);
    private static readonly (byte, byte, byte) Blue = (30, 60, 200);
    private static readonly (byte, byte, byte) Orange = (240, 140, 20);
    private static readonly (byte, byte, byte) Green = (40, 160, 90);
    private static readonly (byte, byte, byte) Letterbox = (18, 20, 32);

    // Four sprites side by side across the canvas's middle and one below, over a full-canvas backdrop.
    private const string Screen = """
        { "objects": [
          { "name": "Canvas", "position": [360, 640], "size": [720, 1280],
            "children": [
              { "name": "Backdrop", "size": [720, 1280],
                "components": [ { "type": "Image", "Sprite": "Textures/backdrop", "FillsWindow": true, "RaycastTarget": false } ] },
              { "name": "Good", "position": [-255, 0], "size": [160, 160],
                "components": [ { "type": "Image", "Sprite": "Textures/good", "RaycastTarget": false } ] },
              { "name": "Missing", "position": [-85, 0], "size": [160, 160],
                "components": [ { "type": "Image", "Sprite": "Textures/missing", "RaycastTarget": false } ] },
              { "name": "Damaged", "position": [85, 0], "size": [160, 160],
                "components": [ { "type": "Image", "Sprite": "Textures/damaged", "RaycastTarget": false } ] },
              { "name": "WrongSize", "position": [255, 0], "size": [160, 160],
                "components": [ { "type": "Image", "Sprite": "Textures/wrongsize", "RaycastTarget": false } ] },
              { "name": "Scrambled", "position": [-255, -200], "size": [160, 160],
                "components": [ { "type": "Image", "Sprite": "Textures/scrambled", "RaycastTarget": false } ] }
            ] }
        ] }
        """;

    private readonly HostFixture fixture = new();
    private XServer? x;
    private GameProcess? game;

    public void Dispose()
    {
        game?.Dispose();
        x?.Dispose();
        fixture.Dispose();
    }

    [Theory]
    [InlineData(0.75f, false, false)]
    [InlineData(1.0f, false, false)]
    [InlineData(1.05f, false, true)]
    [InlineData(2.0f, false, true)]
    // Once sharp, a window shrunk just below the threshold keeps the set; only a clearly small one drops it.
    [InlineData(0.95f, true, true)]
    [InlineData(0.85f, true, false)]
    public void The_sharp_set_follows_the_canvas_scale_with_a_margin_against_flicker(float scale, bool sharpNow, bool sharpThen) =>
        Assert.Equal(sharpThen ? ArtSet.Sharp : ArtSet.Normal, SpriteTextures.SetFor(scale, sharpNow ? ArtSet.Sharp : ArtSet.Normal));

    [SkippableFact]
    public void A_big_window_draws_the_twice_size_pictures_and_a_bad_one_falls_back_to_the_normal_picture()
    {
        XServer.RequireTools();
        WindowPixels.Require();
        WriteAssets();
        x = XServer.Start("1600x2600");
        fixture.RememberWindow(1440, 2560);
        game = GameProcess.Start(fixture.DriveArgs(), x.Display);
        game.SendOk("step 0.1");
        var window = x.FindWindow("Quillora");

        var shown = WaitForPicture(window, p => Near(Colour(p, "Good"), Orange), "the sharp picture in the 1440×2560 window");
        Assert.Equal("sharp", game.SendOk("dump").GetProperty("art").GetString());
        foreach (var bad in new[] { "Missing", "Damaged", "WrongSize", "Scrambled" })
            Assert.True(Picture.Near(Colour(shown, bad), Blue, 12), $"{bad} shows {Colour(shown, bad)}, not its normal picture");
        foreach (var bad in new[] { "missing", "damaged", "wrongsize", "scrambled" })
            Assert.Contains($"Sharp sprite Textures/{bad}@2x could not be used", game.Stderr, StringComparison.Ordinal);
        Assert.DoesNotContain("Textures/good@2x", game.Stderr, StringComparison.Ordinal);

        // Shrunk to the default size the window goes back to the normal pictures.
        x.XDoTool("windowsize", window, "540", "960");
        WaitForPicture(window, p => p.Width == 540 && Near(Colour(p, "Good"), Blue), "the normal picture in the 540×960 window");
        Assert.Equal("normal", game.SendOk("dump").GetProperty("art").GetString());

        // A wide window letterboxes the canvas; the backdrop fills the bars on both sides.
        x.XDoTool("windowmove", window, "0", "0");
        x.XDoTool("windowsize", window, "1600", "900");
        var wide = WaitForPicture(window, p => p.Width == 1600 && Near(Colour(p, "Good"), Blue), "the 1600×900 window");
        var canvasLeft = (int)CanvasMapping.Offset(1600, 900).X;
        foreach (var (px, py) in new[] { (10, 450), (canvasLeft / 2, 100), (canvasLeft - 3, 800), (1590, 450), (1600 - canvasLeft / 2, 890) })
        {
            var p = wide[px, py];
            Assert.True(Picture.Near((p.R, p.G, p.B), Green, 12), $"the bar at ({px}, {py}) shows ({p.R}, {p.G}, {p.B}), not the backdrop");
            Assert.False(Picture.Near((p.R, p.G, p.B), Letterbox, 12));
        }

        game.SendOk("quit");
        Assert.True(game.WaitForExit(GameProcess.ReadTimeout), "the game did not end after quit\n" + game.Stderr);
        Assert.Equal(0, game.ExitCode);
    }

    /// <summary>Each sprite's normal picture (16×16) and, beside it, its twice-size picture made good or bad.</summary>
    private void WriteAssets()
    {
        fixture.WriteScreen("GameScene", Screen);
        void Write(string name, byte[] bytes) => File.WriteAllBytes(Path.Combine(fixture.Assets, "Textures", name + ".png"), bytes);
        Write("backdrop", MediaFiles.Png(16, 16, Green));
        Write("backdrop@2x", MediaFiles.Png(32, 32, Green));
        foreach (var name in new[] { "good", "missing", "damaged", "wrongsize", "scrambled" }) Write(name, MediaFiles.Png(16, 16, Blue));
        Write("good@2x", MediaFiles.Png(32, 32, Orange));
        var whole = MediaFiles.Png(32, 32, Orange);
        Write("damaged@2x", whole[..(whole.Length / 2)]);
        Write("wrongsize@2x", MediaFiles.Png(48, 48, Orange));
        // Whole, with a sound header and end, but its compressed pixels overwritten.
        var scrambled = MediaFiles.Png(32, 32, Orange);
        var pixels = scrambled.AsSpan().IndexOf("IDAT"u8) + 4;
        scrambled.AsSpan(pixels, 16).Fill(0xA5);
        Write("scrambled@2x", scrambled);
    }

    private static bool Near((byte R, byte G, byte B) a, (byte R, byte G, byte B) b) => Picture.Near(a, b, 12);

    /// <summary>The colour at the centre of an object of the test screen, in a window picture.</summary>
    private static (byte R, byte G, byte B) Colour(Picture window, string name)
    {
        var centre = CanvasMapping.ToWindow(ScreenCentres[name], window.Width, window.Height);
        var p = window[(int)centre.X, (int)centre.Y];
        return (p.R, p.G, p.B);
    }

    // Centres in canvas units from the top-left, as the screen above places them.
    private static readonly Dictionary<string, System.Numerics.Vector2> ScreenCentres = new()
    {
        ["Good"] = new(105, 640), ["Missing"] = new(275, 640), ["Damaged"] = new(445, 640), ["WrongSize"] = new(615, 640), ["Scrambled"] = new(105, 840),
    };

    /// <summary>Steps frames and reads the window back until <paramref name="done"/> holds for its picture.</summary>
    private Picture WaitForPicture(string window, Func<Picture, bool> done, string what)
    {
        var deadline = DateTime.UtcNow + Settle;
        while (true)
        {
            game!.SendOk("step 0.05");
            var picture = WindowPixels.Capture(x!, window);
            if (done(picture)) return picture;
            Assert.True(DateTime.UtcNow < deadline, $"gave up waiting for {what} (the window is {picture.Width}×{picture.Height})\n{game.Stderr}");
            Thread.Sleep(50);
        }
    }
}
