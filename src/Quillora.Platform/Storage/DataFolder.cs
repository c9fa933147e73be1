namespace Quillora.Platform.Storage;

/// <summary>
/// Finds the folder that holds the store, the logs and every other file the game writes:
/// the folder given (the <c>--data-dir</c> option), else the user's data folder of the platform
/// (<c>$XDG_DATA_HOME/Quillora</c> or <c>~/.local/share/Quillora</c> on Linux,
/// <c>%APPDATA%\Quillora</c> on Windows, <c>~/Library/Application Support/Quillora</c> on macOS).
/// </summary>
public static class DataFolder
{
    public const string AppFolderName = "Quillora";

    internal enum HostOs { Linux, Windows, MacOS }

    /// <summary>Resolves the data folder (<paramref name="dataDir"/> if given) and creates it.</summary>
    public static string Resolve(string? dataDir = null) => Resolve(dataDir, Environment.GetEnvironmentVariable, HomeFolder());

    /// <summary>
    /// Resolves the data folder with the environment variables and home folder given, and creates
    /// it. Throws <see cref="IOException"/> when there is no home folder to put it in.
    /// </summary>
    public static string Resolve(string? dataDir, Func<string, string?> env, string home)
    {
        var path = Locate(dataDir, CurrentOs(), env, home);
        Directory.CreateDirectory(path);
        return path;
    }

    internal static string Locate(string? dataDir, HostOs os, Func<string, string?> env, string home)
    {
        if (!string.IsNullOrEmpty(dataDir)) return Path.GetFullPath(dataDir);
        switch (os)
        {
            case HostOs.Windows:
                var appData = env("APPDATA");
                if (string.IsNullOrEmpty(appData)) appData = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
                return Path.Combine(appData, AppFolderName);
            case HostOs.MacOS:
                return Path.Combine(RootedHome(home), "Library", "Application Support", AppFolderName);
            default:
                // A relative XDG_DATA_HOME is invalid and must be ignored.
                var xdg = env("XDG_DATA_HOME");
                return !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                    ? Path.Combine(xdg, AppFolderName)
                    : Path.Combine(RootedHome(home), ".local", "share", AppFolderName);
        }
    }

    /// <summary>The home folder; with none (or a relative one) the files would land in whatever folder the game was started from.</summary>
    private static string RootedHome(string home) =>
        Path.IsPathRooted(home) ? home : throw new IOException("there is no home folder (HOME is not set)");

    private static HostOs CurrentOs() =>
        OperatingSystem.IsWindows() ? HostOs.Windows : OperatingSystem.IsMacOS() ? HostOs.MacOS : HostOs.Linux;

    /// <summary>HOME, or the account's home folder when HOME is unset; empty when there is neither.</summary>
    public static string HomeFolder()
    {
        var home = Environment.GetEnvironmentVariable("HOME");
        return string.IsNullOrEmpty(home) ? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile) : home;
    }
}
