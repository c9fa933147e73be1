using Quillora.Platform.Storage;

namespace Quillora.Desktop.Host;

/// <summary>How a run of the game ends, for scripts and launchers.</summary>
internal static class ExitCode
{
    public const int Ok = 0;
    public const int Stopped = 1;
    public const int BadCommandLine = 2;
    public const int ProgressLost = 3;
    public const int NoDataFolder = 4;
    public const int NoDisplay = 5;

    public const string Help =
        "exit codes: 0 the game ended normally; 1 an unexpected error stopped it (quillora.log tells more);\n" +
        "  2 a bad command line; 3 the last save failed; 4 the data folder cannot be used;\n" +
        "  5 no graphical session to open the window in\n";
}

/// <summary>The window could not be opened on any display: SDL fell back to drawing offscreen.</summary>
internal sealed class NoDisplayException(string message) : Exception(message);

/// <summary>What the start-up checks decided: run, print the help, or stop with a reason.</summary>
internal abstract record StartupResult
{
    public sealed record Run(LaunchOptions Options, string DataFolder) : StartupResult;

    public sealed record Help(string Text) : StartupResult;

    /// <summary>A one-line <paramref name="Message"/> for standard error and the exit code.</summary>
    public sealed record Failure(int ExitCode, string Message) : StartupResult;
}

/// <summary>What start-up reads from the process's surroundings.</summary>
internal sealed record StartupEnvironment(Func<string, string?> Variable, string Home, bool DisplayServerNeeded)
{
    /// <summary>This process's: a window needs an X or Wayland session on Linux and the BSDs.</summary>
    public static StartupEnvironment Current =>
        new(Environment.GetEnvironmentVariable, DataFolder.HomeFolder(), OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD());
}

/// <summary>Everything the game checks before it opens a window, so a run that cannot work says why at once.</summary>
internal static class Startup
{
    public const string NoSession = "Quillora: a graphical session is needed to open the window";

    public static StartupResult Check(IReadOnlyList<string> args, StartupEnvironment env)
    {
        var (options, error) = LaunchOptions.Parse(args);
        if (options == null) return new StartupResult.Failure(ExitCode.BadCommandLine, $"Quillora: {error} (--help lists the options)");
        if (options.Help) return new StartupResult.Help(LaunchOptions.HelpText + "\n" + ExitCode.Help);
        // Drive mode and the timing switch render offscreen without a display; a player's run would
        // otherwise go on invisibly.
        if (env.DisplayServerNeeded && !options.Drive && options.BenchFrames == null
            && string.IsNullOrEmpty(env.Variable("DISPLAY")) && string.IsNullOrEmpty(env.Variable("WAYLAND_DISPLAY"))
            && string.IsNullOrEmpty(env.Variable("SDL_VIDEODRIVER")))
            return new StartupResult.Failure(ExitCode.NoDisplay, NoSession + " (neither DISPLAY nor WAYLAND_DISPLAY is set)");
        try
        {
            return new StartupResult.Run(options, DataFolder.Resolve(options.DataDir, env.Variable, env.Home));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return new StartupResult.Failure(ExitCode.NoDataFolder, $"Quillora: cannot use the data folder{Where(options)}: {Reason(options, e)}");
        }
    }

    private static string Where(LaunchOptions options) => options.DataDir == null ? "" : " " + Path.GetFullPath(options.DataDir);

    private static string Reason(LaunchOptions options, Exception e)
    {
        var reason = options.DataDir != null && File.Exists(options.DataDir)
            ? "it is a file, not a folder"
            : e switch
            {
                UnauthorizedAccessException => "permission denied",
                DirectoryNotFoundException or FileNotFoundException => "a folder cannot be made there",
                _ => e.Message,
            };
        return options.DataDir == null ? reason + "; choose one with --data-dir DIR" : reason;
    }
}
