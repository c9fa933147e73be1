using System.Text.Json;
using Quillora.Desktop.Host;
using Quillora.Desktop.Tests.Support;

namespace Quillora.Desktop.Tests.Host;

/// <summary>
/// The built game in an ordinary run on a private 1366×768 Xvfb screen, as on a small laptop: the
/// first window fits the screen, and F11 twice brings back the window's size, in the window and in
/// the remembered settings. A window manager (openbox) runs on the screen, as on a desktop.
/// </summary>
public sealed class WindowSizeTests : IDisposable
{
    private static readonly TimeSpan Settle = TimeSpan.FromSeconds(15);

    private readonly TempFolder data = new();
    private XServer? x;
    private GameProcess? game;

    public void Dispose()
    {
        game?.Dispose();
        x?.Dispose();
        data.Dispose();
    }

    [SkippableFact]
    public void The_first_window_fits_a_laptop_screen_and_F11_twice_restores_its_size()
    {
        XServer.RequireTools();
        x = XServer.Start("1366x768");
        // Full screen is the window manager's to grant; the usable area is its too.
        x.StartWindowManager();
        game = GameProcess.Start(["--offline", "--seed", "1", "--data-dir", data.Path], x.Display);
        var window = x.FindWindow("Quillora");

        var first = WaitForSize(window, s => s.Height > 0, "the window to open");
        Assert.InRange(first.Height, 650, 655);
        Assert.InRange(first.Width, 365, 369);

        x.XDoTool("windowactivate", "--sync", window);
        x.XDoTool("key", "F11");
        WaitForSize(window, s => s == (1366, 768), "full screen after F11");
        WaitFor(() => Remembered() == new WindowSettings(first.Width, first.Height, true), () => $"window.json to keep the first size in full screen (it holds {Remembered()})");

        x.XDoTool("key", "F11");
        WaitForSize(window, s => s == first, "the first size back after F11 again");
        WaitFor(() => Remembered() == new WindowSettings(first.Width, first.Height, false), () => $"window.json to hold the first size (it holds {Remembered()})");
        Assert.False(game.HasExited, "the game ended\n" + game.Stderr);
    }

    private WindowSettings? Remembered()
    {
        var file = data["window.json"];
        return File.Exists(file) ? JsonSerializer.Deserialize<WindowSettings>(File.ReadAllText(file)) : null;
    }

    private (int Width, int Height) WaitForSize(string window, Func<(int Width, int Height), bool> done, string what)
    {
        var size = (0, 0);
        WaitFor(() => done(size = x!.WindowSize(window)), () => $"{what} (the window is {size})");
        return size;
    }

    private void WaitFor(Func<bool> done, Func<string> what)
    {
        var deadline = DateTime.UtcNow + Settle;
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, $"gave up waiting for {what()}\n{game!.Stderr}");
            Thread.Sleep(50);
        }
    }
}
