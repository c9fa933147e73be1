using System.ComponentModel;
using System.Diagnostics;
using Quillora.Platform.Logging;
using Quillora.Platform.Services;

namespace Quillora.Desktop.Services;

/// <summary>
/// Opens links with the operating system's opener: <c>xdg-open</c> on Linux and the BSDs,
/// <c>open</c> on macOS, shell execute on Windows. The link is one entry of the argument list, never
/// part of a command line that a shell would read, and only the schemes the game uses are passed on.
/// The opener is not waited for. A link of an app's own scheme (the messenger, the photo app) is
/// only handed over when the desktop has an application registered for that scheme, so that the
/// caller can fall back to the web page instead of a "no application" error.
/// </summary>
internal sealed class OsLinkOpener : ILinkOpener
{
    private static readonly TimeSpan QueryTimeout = TimeSpan.FromSeconds(2);

    private readonly Func<ProcessStartInfo, bool> start;
    private readonly Func<string, bool> hasSchemeHandler;

    /// <param name="start">Starts the process and reports whether it started; tests replace it.</param>
    /// <param name="hasSchemeHandler">Whether an application is registered for a scheme; tests replace it.</param>
    public OsLinkOpener(Func<ProcessStartInfo, bool>? start = null, Func<string, bool>? hasSchemeHandler = null)
    {
        this.start = start ?? StartDetached;
        this.hasSchemeHandler = hasSchemeHandler ?? HasRegisteredHandler;
    }

    public bool Open(string url)
    {
        if (!LinkSchemes.IsAllowed(url))
        {
            Log.Warning($"Link refused (not one the game opens): '{url}'");
            return false;
        }
        var scheme = url[..url.IndexOf(':', StringComparison.Ordinal)].ToLowerInvariant();
        if (scheme is not ("https" or "mailto") && !hasSchemeHandler(scheme))
        {
            Log.Info($"No application takes '{scheme}:' links; '{url}' not opened.");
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

    /// <summary>
    /// Asks the desktop for the application of a link scheme: xdg-mime on Linux and the BSDs, the
    /// registry on Windows. macOS has no command for it; its opener is trusted to find one.
    /// </summary>
    private static bool HasRegisteredHandler(string scheme)
    {
        if (OperatingSystem.IsWindows())
        {
            using var key = Microsoft.Win32.Registry.ClassesRoot.OpenSubKey(scheme);
            return key?.GetValue("URL Protocol") != null;
        }
        if (OperatingSystem.IsMacOS()) return true;
        var info = new ProcessStartInfo("xdg-mime")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { "query", "default", "x-scheme-handler/" + scheme }) info.ArgumentList.Add(a);
        try
        {
            using var process = Process.Start(info);
            if (process == null) return false;
            var output = process.StandardOutput.ReadToEndAsync();
            process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(QueryTimeout))
            {
                process.Kill();
                return false;
            }
            return process.ExitCode == 0 && output.GetAwaiter().GetResult().Trim().Length > 0;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            return false;
        }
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
