using Quillora.Platform.Logging;
using Quillora.Platform.Services;
using Quillora.Platform.Storage;

namespace Quillora.Desktop.Services.Reminders;

/// <summary>
/// Reminders handed to the user's systemd: each booking becomes a timer and service pair in the
/// user's unit folder, so it is shown at its time whether or not the game runs, and survives a
/// restart of the computer. The work with files and systemctl is done in call order on a worker,
/// so the game's calls return at once.
/// </summary>
public sealed class SystemdTimerNotificationService : IDesktopNotificationService
{
    private readonly string unitFolder;
    private readonly ILocalClock clock;
    private readonly SystemdTools tools;
    private readonly ICommandRunner runner;
    private readonly string? playingMarker;
    private readonly int gameProcess;
    private readonly Dictionary<string, NotificationChannel> channels = [];
    // Names booked since the last cancel-all, with their fire times; read on the game thread only.
    private readonly Dictionary<string, DateTime> booked = [];
    private readonly Lock queueGate = new();
    private Task queue = Task.CompletedTask;
    private int queued;
    // Timers written but not yet enabled; the worker's alone. Enabling reloads the user's systemd, so
    // a series is enabled in one call once the worker has nothing else left to do.
    private readonly List<string> toEnable = [];
    private bool playing;

    /// <summary>
    /// Books into the user's systemd <paramref name="unitFolder"/>; <paramref name="playingMarker"/> is the
    /// file kept while the window has focus (see <see cref="SystemdReminderUnits.Build"/>), and
    /// <paramref name="gameProcess"/> this process unless a test says otherwise.
    /// </summary>
    public SystemdTimerNotificationService(string unitFolder, ILocalClock clock, SystemdTools tools, ICommandRunner runner,
                                           string? playingMarker, int? gameProcess = null)
    {
        this.unitFolder = unitFolder;
        this.clock = clock;
        this.tools = tools;
        this.runner = runner;
        this.playingMarker = playingMarker;
        this.gameProcess = gameProcess ?? Environment.ProcessId;
        // A mark left by a run that crashed would count for this one, whose window has no focus yet.
        playing = true;
        PlayerIsPlaying = false;
    }

    public bool PlayerIsPlaying
    {
        get => playing;
        set
        {
            if (playing == value) return;
            playing = value;
            if (playingMarker == null) return;
            try
            {
                // Like every file of the data folder, never written through a link; deleting one removes the link.
                if (value) DataFiles.OpenNoFollow(playingMarker, FileMode.OpenOrCreate, FileAccess.Write).Dispose();
                else File.Delete(playingMarker);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Reminders: could not {(value ? "write" : "remove")} {playingMarker}: {e.Message}");
            }
        }
    }

    public void CancelAllScheduled()
    {
        booked.Clear();
        Enqueue(RemoveAllUnits);
    }

    public void RegisterChannel(NotificationChannel channel) => channels[channel.Id] = channel;

    public string Send(ScheduledNotification notification)
    {
        var number = 1;
        var name = SystemdReminderUnits.NameFor(notification.FireTime);
        while (booked.ContainsKey(name)) name = SystemdReminderUnits.NameFor(notification.FireTime, ++number);
        if (notification.FireTime <= clock.Now)
        {
            // systemd would never fire a time already past; the reminder is dropped, as it would be when missed.
            Log.Info($"Reminders: {name} is not booked, its time has passed.");
            return name;
        }
        booked[name] = notification.FireTime;
        channels.TryGetValue(notification.ChannelId, out var channel);
        var shown = new DesktopNotification(notification.Title, notification.Text, DesktopNotification.UrgencyFor(channel));
        var units = SystemdReminderUnits.Build(name, notification.FireTime, shown, tools, unitFolder, gameProcess, playingMarker);
        Enqueue(() => Install(units));
        return name;
    }

    /// <summary>Waits until the work asked for so far is done.</summary>
    public void Flush()
    {
        Task pending;
        lock (queueGate) pending = queue;
        pending.Wait();
    }

    /// <summary>
    /// Removes the units of reminders whose time has passed (skipped because the player was playing),
    /// finishes the work asked for and takes the playing mark away.
    /// </summary>
    public void Dispose()
    {
        var passed = booked.Where(b => b.Value <= clock.Now).Select(b => b.Key).ToArray();
        if (passed.Length > 0) Enqueue(() => RemoveUnits(passed));
        PlayerIsPlaying = false;
        Flush();
    }

    private void Install(SystemdReminderUnits units)
    {
        Directory.CreateDirectory(unitFolder);
        WriteWhole(Path.Combine(unitFolder, units.ServiceFile), units.Service);
        WriteWhole(Path.Combine(unitFolder, units.TimerFile), units.Timer);
        toEnable.Add(units.TimerFile);
    }

    private void EnableWritten()
    {
        if (toEnable.Count == 0) return;
        Systemctl(["enable", "--now", .. toEnable]);
        toEnable.Clear();
    }

    private void RemoveAllUnits()
    {
        if (!Directory.Exists(unitFolder)) return;
        // A file half written when the game stopped is never loaded by systemd; it goes too.
        foreach (var temp in Directory.EnumerateFiles(unitFolder, SystemdReminderUnits.NamePrefix + "*.tmp")) File.Delete(temp);
        var names = Directory.EnumerateFiles(unitFolder, SystemdReminderUnits.NamePrefix + "*")
            .Select(Path.GetFileName)
            .Where(f => f!.EndsWith(".timer", StringComparison.Ordinal) || f.EndsWith(".service", StringComparison.Ordinal))
            .Select(f => Path.GetFileNameWithoutExtension(f)!)
            .Distinct(StringComparer.Ordinal)
            .Order(StringComparer.Ordinal)
            .ToArray();
        RemoveUnits(names);
    }

    /// <summary>Stops, disables and deletes the named timer and service pairs.</summary>
    private void RemoveUnits(IReadOnlyList<string> names)
    {
        toEnable.RemoveAll(t => names.Contains(t[..^".timer".Length]));
        var timers = names.Select(n => n + ".timer").Where(t => File.Exists(Path.Combine(unitFolder, t))).ToArray();
        if (timers.Length > 0) Systemctl(["disable", "--now", .. timers]);
        foreach (var name in names)
        {
            File.Delete(Path.Combine(unitFolder, name + ".timer"));
            File.Delete(Path.Combine(unitFolder, name + ".service"));
        }
        if (timers.Length > 0) Systemctl("daemon-reload");
    }

    private void Systemctl(params string[] arguments)
    {
        var result = runner.Run(tools.Systemctl, ["--user", .. arguments]);
        if (!result.Succeeded)
            Log.Warning($"Reminders: systemctl --user {string.Join(' ', arguments)} failed ({result.ExitCode}): {result.Error.Trim()}");
    }

    private static void WriteWhole(string path, string text)
    {
        // Written to a temporary file and moved into place, so systemd never reads half a unit.
        var temp = path + ".tmp";
        File.WriteAllText(temp, text);
        File.Move(temp, path, overwrite: true);
    }

    private void Enqueue(Action work)
    {
        lock (queueGate)
        {
            queued++;
            queue = queue.ContinueWith(_ => Run(work), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        }
    }

    /// <summary>One step on the worker; the last step of a burst enables what was written.</summary>
    private void Run(Action work)
    {
        try
        {
            work();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Reminders: the unit folder {unitFolder} could not be updated: {e.Message}");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A failed step is logged; the steps after it still run, and nothing is thrown at the game.
            Log.Error($"Reminders: booking with systemd failed: {e}");
        }
        bool last;
        lock (queueGate) last = --queued == 0;
        if (last) EnableWritten();
    }
}
