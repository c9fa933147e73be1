using Quillora.Platform.Logging;
using Quillora.Platform.Services;

namespace Quillora.Desktop.Services.Reminders;

/// <summary>Picks how this desktop delivers reminders, and says so in the log.</summary>
public static class DesktopReminders
{
    /// <summary>The file kept in the data folder while the game's window has focus.</summary>
    public const string PlayingMarkerName = "playing";

    private static readonly TimeSpan WatchInterval = TimeSpan.FromSeconds(30);

    /// <summary>
    /// On Linux with a user systemd running, reminders become systemd timers and arrive while the game
    /// is closed. Anywhere else, and when the game's clock is not the computer's, they are kept in the
    /// data folder and shown only while the game runs.
    /// Tests pass the <paramref name="runner"/> of systemctl and the <paramref name="unitFolder"/>; by default
    /// the real programs run and the user's unit folder is found from the environment.
    /// </summary>
    public static IDesktopNotificationService Open(string dataFolder, ILocalClock clock, ICommandRunner? runner = null, string? unitFolder = null)
    {
        runner ??= new ProcessCommandRunner();
        string why;
        if (clock is not SystemLocalClock)
        {
            // Timers fire by the computer's clock; times counted from a clock fixed for the run would be wrong.
            why = "the game's clock is fixed for this run";
        }
        else if (OperatingSystem.IsLinux())
        {
            var (tools, missing) = FindTools();
            if (tools != null && UserSystemdRuns(tools, runner))
            {
                Log.Info("Reminders: booked as systemd user timers; they arrive while the game is closed.");
                return new SystemdTimerNotificationService(unitFolder ?? UnitFolder(), clock, tools, runner,
                    Path.Combine(Path.GetFullPath(dataFolder), PlayingMarkerName));
            }
            why = tools == null ? $"{missing} is not installed" : "no user systemd is running";
        }
        else
        {
            why = OperatingSystem.IsWindows() ? "booking them with the Task Scheduler is not built"
                : OperatingSystem.IsMacOS() ? "booking them with launchd is not built"
                : "this system has no scheduler the game knows";
        }
        Log.Info($"Reminders: {why}; they are kept in {InGameNotificationService.FileName} and shown only while the game runs.");
        var inGame = new InGameNotificationService(dataFolder, clock);
        inGame.StartWatching(WatchInterval);
        return inGame;
    }

    /// <summary>The folder the user's systemd reads its own units from.</summary>
    public static string UnitFolder()
    {
        var config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (string.IsNullOrEmpty(config) || !Path.IsPathRooted(config))
            config = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return Path.Combine(config, "systemd", "user");
    }

    private static (SystemdTools? Tools, string Missing) FindTools()
    {
        string[] names = ["systemctl", "busctl", "rm"];
        var found = names.Select(ProcessCommandRunner.Find).ToArray();
        var missing = Array.FindIndex(found, f => f == null);
        return missing >= 0 ? (null, names[missing]) : (new SystemdTools(found[0]!, found[1]!, found[2]!), "");
    }

    private static bool UserSystemdRuns(SystemdTools tools, ICommandRunner runner) =>
        runner.Run(tools.Systemctl, ["--user", "show", "--property=Version", "--value"]).Succeeded;
}
