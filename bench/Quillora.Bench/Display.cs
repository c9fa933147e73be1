using System.Diagnostics;
using System.Globalization;

namespace Quillora.Bench;

/// <summary>
/// The display the window programs run on: the session's own when DISPLAY is set; otherwise an
/// Xvfb server started here on a free display number and stopped (by its process id, terminated
/// before it is killed) at the end;
/// without Xvfb, no display at all, and SDL renders offscreen.
/// </summary>
internal sealed class Display : IDisposable
{
    private readonly Process? server;

    private Display(string? name, string description, Process? server)
    {
        Name = name;
        Description = description;
        this.server = server;
    }

    /// <summary>The DISPLAY value for the children, or null for offscreen rendering.</summary>
    public string? Name { get; }

    public string Description { get; }

    public static Display Open()
    {
        var own = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(own)) return new Display(own, $"DISPLAY {own}", null);
        if (!OperatingSystem.IsLinux() || FindOnPath("Xvfb") is not { } xvfb)
            return new Display(null, "no display: SDL offscreen", null);
        for (var n = 90; n < 200; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var info = new ProcessStartInfo(xvfb)
            {
                UseShellExecute = false,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            foreach (var a in new[] { ":" + n.ToString(CultureInfo.InvariantCulture), "-screen", "0", "1280x1024x24", "-nolisten", "tcp" })
                info.ArgumentList.Add(a);
            var process = Process.Start(info)!;
            process.ErrorDataReceived += (_, _) => { };
            process.OutputDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
            process.BeginOutputReadLine();
            var socket = $"/tmp/.X11-unix/X{n}";
            var clock = Stopwatch.StartNew();
            while (!File.Exists(socket) && !process.HasExited && clock.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(50);
            if (File.Exists(socket) && !process.HasExited)
                return new Display(":" + n.ToString(CultureInfo.InvariantCulture), $"Xvfb :{n} (started here)", process);
            Stop(process);
        }
        return new Display(null, "no free display for Xvfb: SDL offscreen", null);
    }

    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(dir => Path.Combine(dir, name)).FirstOrDefault(File.Exists);

    /// <summary>Stops the server gently first: a terminated Xvfb removes its lock file and socket, a killed one leaves them.</summary>
    private static void Stop(Process process)
    {
        try
        {
            if (!process.HasExited && OperatingSystem.IsLinux() && SendSignal(process.Id, SigTerm) == 0) process.WaitForExit(5000);
            if (!process.HasExited)
            {
                process.Kill();
                process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException) { }
        process.Dispose();
    }

    private const int SigTerm = 15;

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SendSignal(int pid, int signal);

    public void Dispose()
    {
        if (server != null) Stop(server);
    }
}
