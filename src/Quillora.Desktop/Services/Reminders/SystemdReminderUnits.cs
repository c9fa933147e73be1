using System.Globalization;
using System.Text;

namespace Quillora.Desktop.Services.Reminders;

/// <summary>
/// The programs a reminder's units run, found when the game books them. busctl sends the
/// notification over the session bus; it comes with systemd itself, so it is there wherever the timers are.
/// </summary>
public sealed record SystemdTools(string Systemctl, string Busctl, string Remove);

/// <summary>
/// The timer and service pair of one reminder. The timer fires once at the local fire time; the
/// service shows the notification through the desktop's notification service and then disables and
/// deletes both units, so a reminder that has been shown leaves nothing behind.
/// </summary>
public sealed record SystemdReminderUnits(string Name, DateTime FireTime, string Timer, string Service)
{
    public const string NamePrefix = "quillora-reminder-";

    public string TimerFile => Name + ".timer";
    public string ServiceFile => Name + ".service";

    /// <summary>The unit name for a reminder at <paramref name="fireTime"/>; the number tells apart two at one time.</summary>
    public static string NameFor(DateTime fireTime, int number = 1) =>
        NamePrefix + fireTime.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)
                   + (number > 1 ? "-" + number.ToString(CultureInfo.InvariantCulture) : "");

    /// <summary>
    /// The pair for one reminder, whose files go to <paramref name="unitFolder"/> (the service deletes
    /// them from there). <paramref name="playingMarker"/> is a file that exists while the game's window
    /// has focus, or null when none can be written: the reminder is skipped while the game's process
    /// (<paramref name="gameProcess"/>) is alive and that file exists, so nothing reminds a player who
    /// is playing. A file left behind by a crash does not count, since that process is gone.
    /// </summary>
    public static SystemdReminderUnits Build(string name, DateTime fireTime, DesktopNotification notification, SystemdTools tools,
                                             string unitFolder, int gameProcess, string? playingMarker)
    {
        var when = fireTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
        var description = $"Quillora reminder at {when}";

        var timer = new StringBuilder()
            .AppendLine("# Written by Quillora; the service of the same name deletes it once the reminder is shown.")
            .AppendLine("[Unit]")
            .AppendLine("Description=" + description)
            .AppendLine()
            .AppendLine("[Timer]")
            .AppendLine("OnCalendar=" + when)
            .AppendLine("# A time missed while the computer was off or the player logged out is dropped, never shown late.")
            .AppendLine("Persistent=false")
            .AppendLine("AccuracySec=1s")
            .AppendLine("RemainAfterElapse=false")
            .AppendLine("Unit=" + name + ".service")
            .AppendLine()
            .AppendLine("[Install]")
            .AppendLine("WantedBy=timers.target")
            .ToString();

        var marker = playingMarker == null ? null : SystemdCommandLine.PathSetting(playingMarker);
        var service = new StringBuilder()
            .AppendLine("# Written by Quillora: shows one reminder, then removes its timer and itself.")
            .AppendLine("[Unit]")
            .AppendLine("Description=" + description)
            .AppendLine("# Shown unless the game is running with its window focused.")
            .AppendLine("ConditionPathExists=|!/proc/" + gameProcess.ToString(CultureInfo.InvariantCulture));
        if (marker != null) service.AppendLine("ConditionPathExists=|!" + marker);
        service
            .AppendLine()
            .AppendLine("[Service]")
            .AppendLine("Type=oneshot")
            .AppendLine("# A desktop without a notification daemon shows nothing; the reminder is removed all the same.")
            .AppendLine("ExecStart=-" + SystemdCommandLine.Join(NotifyCommand(tools.Busctl, notification)))
            .AppendLine("ExecStartPost=-" + SystemdCommandLine.Join([tools.Systemctl, "--user", "disable", name + ".timer"]))
            .AppendLine("ExecStartPost=" + SystemdCommandLine.Join(
                [tools.Remove, "-f", "--", Path.Combine(unitFolder, name + ".timer"), Path.Combine(unitFolder, name + ".service")]));

        return new SystemdReminderUnits(name, fireTime, timer, service.ToString());
    }

    /// <summary>The Notify call of the freedesktop notification interface, as busctl takes it.</summary>
    public static IReadOnlyList<string> NotifyCommand(string busctl, DesktopNotification n) =>
    [
        busctl, "--user", "--", "call",
        FreedesktopNotifier.BusName, FreedesktopNotifier.ObjectPath, FreedesktopNotifier.Interface, "Notify",
        FreedesktopNotifier.NotifySignature,
        DesktopNotification.AppName, "0", "", n.Title, n.Text,
        "0",                                                   // no actions
        "1", "urgency", "y", n.Urgency.ToString(CultureInfo.InvariantCulture),
        "-1",                                                  // the daemon's own display time
    ];
}
