using System.ComponentModel;
using System.Diagnostics;
using Quillora.Platform.Logging;
using Quillora.Platform.Services;

namespace Quillora.Desktop.Services;

/// <summary>
/// Opens links with the operating system's opener: <c>xdg-open</c> on Linux and the BSDs,
/// <c>open</c> on macOS, shell execute on Windows. The link is one entry of the argument list, never
/// part of a command line that a shell would read, and only the schemes the game uses are passed on.
/// The opener is not waited for.
/// </summary>
internal sealed class OsLinkOpener : ILinkOpener
{
    private readonly Func<ProcessStartInfo, bool> start;

    /// <param name="start">Starts the process and reports whether it started; tests replace it.</param>
    public OsLinkOpener(Func<ProcessStartInfo, bool>? start = null)
    {
        this.start = start ?? StartDetached;
    }

    public bool Open(string url)
    {
        if (!LinkSchemes.IsAllowed(url))
        {
            Log.Warning($"Link refused (not one the game opens): '{url}'");
            return false;
        }
        var info = StartInfoFor(url, OperatingSystem.IsWindows(), OperatingSystem.IsMacOS());
        try
        {
            if (start(info)) return true;
            Log.Warning($"No application opened '{url}'.");
            return false;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warning($"No application opened '{url}': {e.Message}");
            return false;
        }
    }

    /// <summary>How the link is handed to the system on each kind of desktop.</summary>
    internal static ProcessStartInfo StartInfoFor(string url, bool windows, bool macOS)
    {
        if (windows)
        {
            // Shell execute opens the link with its registered application; no command interpreter is involved.
            return new ProcessStartInfo(url) { UseShellExecute = true };
        }
        var info = new ProcessStartInfo(macOS ? "open" : "xdg-open")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = false,
        };
        info.ArgumentList.Add(url);
        return info;
    }

    private static bool StartDetached(ProcessStartInfo info)
    {
        var process = Process.Start(info);
        if (process == null) return info.UseShellExecute; // shell execute may hand over to a running application
        if (info.RedirectStandardOutput)
        {
            // The opener's chatter is not ours to show; draining it keeps a full pipe from blocking it.
            process.OutputDataReceived += static (_, _) => { };
            process.ErrorDataReceived += static (_, _) => { };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }
        process.EnableRaisingEvents = true;
        process.Exited += static (sender, _) => (sender as Process)?.Dispose();
        return true;
    }
}
