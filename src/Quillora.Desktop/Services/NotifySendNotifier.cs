using System.ComponentModel;
using System.Diagnostics;

namespace Quillora.Desktop.Services;

/// <summary>Shows a notification on the desktop now.</summary>
public interface IDesktopNotifier
{
    /// <summary>Returns false when the desktop has no way to show it.</summary>
    bool Show(string title, string text);
}

/// <summary>
/// Shows notifications with the freedesktop "notify-send" command, started with an argument list
/// (never through a shell). When the command is not there, it stays quiet for the rest of the run.
/// </summary>
public sealed class NotifySendNotifier(string program = "notify-send") : IDesktopNotifier
{
    private volatile bool unavailable;

    public bool Show(string title, string text)
    {
        if (unavailable) return false;
        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            // Standard input and output belong to drive mode; the child gets neither.
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            CreateNoWindow = true,
        };
        start.ArgumentList.Add("--app-name=Quillora");
        start.ArgumentList.Add("--");
        start.ArgumentList.Add(title);
        start.ArgumentList.Add(text);
        try
        {
            using var process = Process.Start(start);
            if (process == null) return false;
            process.StandardInput.Close();
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            unavailable = true;
            return false;
        }
    }
}
