using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Quillora.Desktop.Tests.Support;
using Quillora.Platform.UI;

namespace Quillora.Desktop.Tests.Host;

/// <summary>
/// The built game in a real window on a private Xvfb display, driven both through drive mode and
/// through real X input from xdotool: clicks that press and release at once, typed text, editing
/// keys, Alt+Enter and Escape.
/// </summary>
public sealed class RealWindowTests : IDisposable
{
    private static readonly TimeSpan Settle = TimeSpan.FromSeconds(15);

    private readonly HostFixture fixture = new();
    private XServer? x;
    private GameProcess? game;
    private string window = "";

    public void Dispose()
    {
        game?.Dispose();
        x?.Dispose();
        fixture.Dispose();
    }

    [SkippableFact]
    public void Taps_clicks_text_and_keys_from_a_real_window_reach_the_game()
    {
        XServer.RequireTools();
        x = XServer.Start();
        // A landscape window puts letterbox bars left and right, so a click must be mapped through them.
        fixture.RememberWindow(800, 700);
        game = GameProcess.Start(fixture.DriveArgs(), x.Display);
        game.SendOk("step 0.1");
        window = x.XDoTool("search", "--sync", "--onlyvisible", "--name", "^Quillora$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        Assert.Equal((800, 700), WindowSize());

        // Drive mode's tap.
        game.SendOk("tap Canvas/AddA");
        game.SendOk("step 0.1");
        Assert.Equal("a", NameText());

        // A real click, pressed and released with no delay between: exactly one more letter.
        Click("Canvas/AddA");
        WaitForName("aa");

        // A real click focuses the field; real typing and Backspace edit it.
        Click("Canvas/Name");
        x.XDoTool("type", "--delay", "0", "bc");
        WaitForName("aabc");
        x.XDoTool("key", "BackSpace");
        WaitForName("aab");

        // Enter ends the edit: the next letters typed go nowhere, and a click after them still lands.
        x.XDoTool("key", "Return");
        x.XDoTool("type", "--delay", "0", "e");
        Click("Canvas/AddA");
        WaitForName("aaba");

        // Alt+Enter switches the window mode; its Enter never reaches the field, which keeps the edit.
        Click("Canvas/Name");
        x.XDoTool("key", "alt+Return");
        x.XDoTool("type", "--delay", "0", "d");
        WaitForName("aabad");

        // Escape is the back key: the level screen opens the main menu, the main menu quits.
        x.XDoTool("key", "Escape");
        WaitFor(step => step.GetProperty("screen").GetString() == "MainMenu", () => "the main menu after Escape");
        x.XDoTool("key", "Escape");
        WaitFor(step => step.TryGetProperty("quit", out _), () => "a quit after Escape on the main menu");
        Assert.True(game.WaitForExit(GameProcess.ReadTimeout), "the game did not end after quitting\n" + game.Stderr);
        Assert.Equal(0, game.ExitCode);
    }

    private string? NameText() => Dump.Text(game!.SendOk("dump"), "Canvas/Name");

    /// <summary>Clicks the centre of an object with the real pointer, in window pixels through the canvas mapping.</summary>
    private void Click(string path)
    {
        var centre = Dump.Centre(game!.SendOk("dump"), path);
        var (width, height) = WindowSize();
        var p = CanvasMapping.ToWindow(centre, width, height);
        x!.XDoTool("mousemove", "--window", window, Px(p.X), Px(p.Y), "click", "1");
    }

    private (int Width, int Height) WindowSize()
    {
        var lines = x!.XDoTool("getwindowgeometry", "--shell", window).Split('\n');
        int Value(string key) => int.Parse(lines.First(l => l.StartsWith(key + "=", StringComparison.Ordinal))[(key.Length + 1)..], CultureInfo.InvariantCulture);
        return (Value("WIDTH"), Value("HEIGHT"));
    }

    private static string Px(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// X input reaches the game on its own schedule, so frames are stepped until the field shows
    /// <paramref name="expected"/>; more frames after that must not change it (no doubled input).
    /// </summary>
    private void WaitForName(string expected)
    {
        string? text = null;
        WaitFor(_ => (text = NameText()) == expected, () => $"the field to read '{expected}' (it reads '{text}')");
        Thread.Sleep(100);
        game!.SendOk("step 0.1");
        Assert.Equal(expected, NameText());
    }

    /// <summary>Steps 0.05 s at a time until <paramref name="done"/> holds for the step's answer, or fails after a while.</summary>
    private void WaitFor(Func<JsonElement, bool> done, Func<string> what)
    {
        var deadline = DateTime.UtcNow + Settle;
        while (true)
        {
            if (done(game!.SendOk("step 0.05"))) return;
            Assert.True(DateTime.UtcNow < deadline, $"gave up waiting for {what()}\n{game.Stderr}");
            Thread.Sleep(20);
        }
    }
}
