using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Quillora.Platform.UI;

namespace Quillora.Desktop.Tests.Support;

/// <summary>
/// A private Xvfb display for real-window tests, with xdotool to drive it. The server runs on the
/// first free display number and is killed (by its process id) on dispose.
/// </summary>
internal sealed class XServer : IDisposable
{
    private static readonly string[] Tools = ["Xvfb", "xdotool", "xdpyinfo"];
    private static readonly TimeSpan ToolTimeout = TimeSpan.FromSeconds(20);

    private readonly Process server;

    private XServer(Process server, string display)
    {
        this.server = server;
        Display = display;
    }

    /// <summary>The display name, e.g. ":93".</summary>
    public string Display { get; }

    /// <summary>
    /// Skips the calling test when a tool is missing on a developer's machine; under CI (CI=true)
    /// a missing tool fails it, since the CI script installs them.
    /// </summary>
    public static void RequireTools()
    {
        var missing = Tools.Where(t => SystemPrograms.Find(t) == null).ToArray();
        if (missing.Length == 0) return;
        var message = $"real-window tests need {string.Join(", ", missing)} (apt packages xvfb, xdotool, x11-utils)";
        if (string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase))
            Assert.Fail(message + "; the CI script should have installed them");
        Skip.If(true, message);
    }

    /// <summary>Starts a server whose one screen is <paramref name="screen"/> (WIDTHxHEIGHT) pixels.</summary>
    public static XServer Start(string screen = "1280x1024")
    {
        for (var n = 91; n < 160; n++)
        {
            if (File.Exists($"/tmp/.X11-unix/X{n}") || File.Exists($"/tmp/.X{n}-lock")) continue;
            var display = ":" + n.ToString(CultureInfo.InvariantCulture);
            var info = new ProcessStartInfo("Xvfb")
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            foreach (var a in new[] { display, "-screen", "0", screen + "x24", "-nolisten", "tcp" }) info.ArgumentList.Add(a);
            var process = Process.Start(info)!;
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            var x = new XServer(process, display);
            if (x.WaitUntilReady()) return x;
            // Another server took the number between the check and the start: try the next one.
            x.Dispose();
        }
        throw new InvalidOperationException("no free X display number between :91 and :159");
    }

    private bool WaitUntilReady()
    {
        var deadline = DateTime.UtcNow + ToolTimeout;
        while (DateTime.UtcNow < deadline)
        {
            if (server.HasExited) return false;
            if (TryRun("xdpyinfo", ["-display", Display], out _, out _)) return true;
            Thread.Sleep(100);
        }
        return false;
    }

    /// <summary>
    /// Starts openbox on this display, for tests of what a window manager does (full screen, the
    /// usable area), and waits until it manages windows; it ends with the server.
    /// </summary>
    public void StartWindowManager()
    {
        SystemPrograms.Require("openbox", "openbox");
        var info = new ProcessStartInfo("openbox") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.Environment["DISPLAY"] = Display;
        windowManager = Process.Start(info)!;
        windowManager.BeginOutputReadLine();
        windowManager.BeginErrorReadLine();
        var deadline = DateTime.UtcNow + ToolTimeout;
        while (!(TryRun("xprop", ["-root", "_NET_SUPPORTING_WM_CHECK"], out var output, out _) && output.Contains("window id", StringComparison.Ordinal)))
        {
            Assert.True(DateTime.UtcNow < deadline && !windowManager.HasExited, "openbox did not start");
            Thread.Sleep(50);
        }
    }

    private Process? windowManager;

    /// <summary>Runs xdotool on this display; fails the test when it fails or hangs.</summary>
    public string XDoTool(params string[] args)
    {
        if (!TryRun("xdotool", args, out var output, out var error))
            Assert.Fail($"xdotool {string.Join(' ', args)} failed: {error}");
        return output;
    }

    /// <summary>The id of the first visible window titled exactly <paramref name="title"/>, waiting for it to map.</summary>
    public string FindWindow(string title) =>
        XDoTool("search", "--sync", "--onlyvisible", "--name", "^" + title + "$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];

    /// <summary>The window's inner size in pixels.</summary>
    public (int Width, int Height) WindowSize(string window)
    {
        var lines = XDoTool("getwindowgeometry", "--shell", window).Split('\n');
        int Value(string key) => int.Parse(lines.First(l => l.StartsWith(key + "=", StringComparison.Ordinal))[(key.Length + 1)..], CultureInfo.InvariantCulture);
        return (Value("WIDTH"), Value("HEIGHT"));
    }

    /// <summary>
    /// Moves the real pointer to a canvas point (top-left units) of the game's window, mapped through
    /// the letterbox, and presses and releases the left button there with no delay between.
    /// </summary>
    public void ClickCanvas(string window, Vector2 canvasPoint) => PointAt(window, canvasPoint, click: true);

    /// <summary>Moves the real pointer to a canvas point of the window; the window under it takes the keys.</summary>
    public void PointAt(string window, Vector2 canvasPoint, bool click = false)
    {
        var (width, height) = WindowSize(window);
        var p = CanvasMapping.ToWindow(canvasPoint, width, height);
        string Px(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);
        if (click) XDoTool("mousemove", "--window", window, Px(p.X), Px(p.Y), "click", "1");
        else XDoTool("mousemove", "--window", window, Px(p.X), Px(p.Y));
    }

    private bool TryRun(string tool, IReadOnlyList<string> args, out string output, out string error)
    {
        var info = new ProcessStartInfo(tool)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = Display;
        using var process = Process.Start(info)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(ToolTimeout))
        {
            process.Kill();
            process.WaitForExit(5_000);
            output = "";
            error = $"timed out after {ToolTimeout.TotalSeconds} s";
            return false;
        }
        output = stdout.GetAwaiter().GetResult();
        error = stderr.GetAwaiter().GetResult();
        return process.ExitCode == 0;
    }

    public void Dispose()
    {
        if (windowManager != null)
        {
            try
            {
                if (!windowManager.HasExited) windowManager.Kill();
                windowManager.WaitForExit(5_000);
            }
            catch (InvalidOperationException) { }
            windowManager.Dispose();
        }
        try
        {
            // A terminated server removes its socket and lock file; a killed one leaves them behind.
            if (!server.HasExited && SendSignal(server.Id, SigTerm) == 0) server.WaitForExit(5_000);
            if (!server.HasExited)
            {
                server.Kill();
                server.WaitForExit(10_000);
            }
        }
        catch (InvalidOperationException) { }
        server.Dispose();
    }

    private const int SigTerm = 15;

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SendSignal(int pid, int signal);
}
