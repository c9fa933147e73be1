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
    public static string Resolve(string? dataDir = null)
    {
        var path = Locate(dataDir, CurrentOs(), Environment.GetEnvironmentVariable, HomeFolder());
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
                return Path.Combine(home, "Library", "Application Support", AppFolderName);
            default:
                // A relative XDG_DATA_HOME is invalid and must be ignored.
                var xdg = env("XDG_DATA_HOME");
                return !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                    ? Path.Combine(xdg, AppFolderName)
                    : Path.Combine(home, ".local", "share", AppFolderName);
        }
    }

    private static HostOs CurrentOs() =>
        OperatingSystem.IsWindows() ? HostOs.Windows : OperatingSystem.IsMacOS() ? HostOs.MacOS : HostOs.Linux;

    private static string HomeFolder()
    {
        var home = Environment.GetEnvironmentVariable("HOME");
        return string.IsNullOrEmpty(home) ? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile) : home;
    }
}
