using System.Numerics;
using Quillora.Desktop.Tests.Support;
using Quillora.Platform.UI;

namespace Quillora.Desktop.Tests.Host;

/// <summary>
/// The built game in an ordinary run (no drive mode) on a private Xvfb display: the real pointer
/// resting on a button darkens it, holding the button down darkens it further, and moving away
/// brings its own colour back. Read from the window's pixels.
/// </summary>
public sealed class PointerLookTests : IDisposable
{
    private static readonly TimeSpan Settle = TimeSpan.FromSeconds(20);

    // A white button in the middle of a dark canvas; its tap does nothing.
    private const string Screen = """
        { "objects": [
          { "name": "Canvas", "position": [360, 640], "size": [720, 1280],
            "components": [ { "type": "Image", "Color": "#202020FF" } ],
            "children": [
              { "name": "Press", "size": [400, 200],
                "components": [ { "type": "Image", "Color": "#FFFFFFFF" }, { "type": "Button" } ] }
            ] }
        ] }
        """;

    private static readonly Vector2 ButtonCentre = new(360, 640);
    private static readonly Vector2 Away = new(360, 1100);

    private readonly HostFixture fixture = new();
    private XServer? x;
    private GameProcess? game;

    public void Dispose()
    {
        game?.Dispose();
        x?.Dispose();
        fixture.Dispose();
    }

    [SkippableFact]
    public void The_real_pointer_gives_a_button_its_hover_and_pressed_looks()
    {
        XServer.RequireTools();
        WindowPixels.Require();
        fixture.WriteScreen("GameScene", Screen);
        fixture.RememberWindow(540, 960);
        x = XServer.Start("800x1000");
        x.StartWindowManager();
        game = GameProcess.Start(["--offline", "--seed", "7", "--screen", "GameScene", "--data-dir", fixture.Data, "--assets", fixture.Assets], x.Display);
        var window = x.FindWindow("Quillora");
        x.XDoTool("windowactivate", "--sync", window);

        x.PointAt(window, Away);
        var atRest = WaitForButton(window, v => v > 245, "the button at rest");
        x.PointAt(window, ButtonCentre);
        var hovered = WaitForButton(window, v => v < atRest - 15, "the hover look");
        x.XDoTool("mousedown", "1");
        WaitForButton(window, v => v < hovered - 10, "the pressed look");
        x.XDoTool("mouseup", "1");
        x.PointAt(window, Away);
        WaitForButton(window, v => v > 245, "the button's own colour after the pointer left");
        Assert.False(game.HasExited, "the game ended\n" + game.Stderr);
    }

    /// <summary>Reads the button's centre pixel (its red channel) until <paramref name="done"/> holds.</summary>
    private int WaitForButton(string window, Func<int, bool> done, string what)
    {
        var deadline = DateTime.UtcNow + Settle;
        while (true)
        {
            var picture = WindowPixels.Capture(x!, window);
            var centre = CanvasMapping.ToWindow(ButtonCentre, picture.Width, picture.Height);
            var value = (int)picture[(int)centre.X, (int)centre.Y].R;
            if (done(value)) return value;
            Assert.True(DateTime.UtcNow < deadline, $"gave up waiting for {what} (the button's centre reads {value})\n{game!.Stderr}");
            Thread.Sleep(100);
        }
    }
}
