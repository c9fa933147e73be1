using System.Globalization;
using System.Text.Json;
using Quillora.Platform.Logging;
using Quillora.Platform.Services;
using Quillora.Platform.Storage;

namespace Quillora.Desktop.Services.Reminders;

/// <summary>
/// Reminders where the desktop has no scheduler to hand them to. Bookings are kept in a file in the
/// data folder, so they outlive the run and a cancel-all empties it; while the game runs, a watcher
/// shows each booked reminder through the desktop's notifier when its time comes, unless the player
/// is playing, and then drops it. A reminder whose time passed while nothing could show it (the game
/// was closed, or the computer asleep) is dropped, never shown late.
/// </summary>
public sealed class InGameNotificationService : IDesktopNotificationService
{
    public const string FileName = "reminders.json";

    /// <summary>How late the watcher may find a reminder and still show it.</summary>
    public static readonly TimeSpan LateLimit = TimeSpan.FromMinutes(2);

    private static readonly JsonSerializerOptions JsonOptions = new() { WriteIndented = true };

    // The watcher's timer thread and the game thread both reach the schedule.
    private readonly Lock gate = new();
    private readonly string path;
    private readonly ILocalClock clock;
    private readonly IDesktopNotifier notifier;
    private ScheduleFile schedule;
    private Timer? watcher;
    private volatile bool playing;

    public InGameNotificationService(string dataFolder, ILocalClock clock, IDesktopNotifier? notifier = null)
    {
        Directory.CreateDirectory(dataFolder);
        path = Path.Combine(dataFolder, FileName);
        this.clock = clock;
        this.notifier = notifier ?? new FreedesktopNotifier();
        schedule = Load(path);
        DropPassed();
    }

    public bool PlayerIsPlaying
    {
        get => playing;
        set => playing = value;
    }

    /// <summary>Booked reminders not yet shown, in booking order.</summary>
    public IReadOnlyList<ScheduledNotification> Pending
    {
        get
        {
            lock (gate) return schedule.Pending.Select(p => p.ToNotification()).ToArray();
        }
    }

    public IReadOnlyList<NotificationChannel> Channels
    {
        get
        {
            lock (gate) return schedule.Channels.Select(c => c.ToChannel()).ToArray();
        }
    }

    public void CancelAllScheduled()
    {
        lock (gate)
        {
            schedule.Pending.Clear();
            Save();
        }
    }

    public void RegisterChannel(NotificationChannel channel)
    {
        lock (gate)
        {
            schedule.Channels.RemoveAll(c => c.Id == channel.Id);
            schedule.Channels.Add(ChannelEntry.From(channel));
            Save();
        }
    }

    public string Send(ScheduledNotification notification)
    {
        lock (gate)
        {
            var id = (++schedule.NextId).ToString(CultureInfo.InvariantCulture);
            schedule.Pending.Add(PendingEntry.From(id, notification));
            Save();
            return id;
        }
    }

    /// <summary>
    /// Removes every reminder whose fire time has come and shows those that came within the last
    /// <see cref="LateLimit"/>, unless the player is playing; returns how many were shown.
    /// </summary>
    public int DeliverDue()
    {
        var show = new List<DesktopNotification>();
        lock (gate)
        {
            var now = clock.Now;
            var due = schedule.Pending.Where(p => p.FireTime <= now).ToList();
            if (due.Count == 0) return 0;
            schedule.Pending.RemoveAll(due.Contains);
            Save();
            if (playing) return 0;
            foreach (var reminder in due.Where(p => now - p.FireTime <= LateLimit))
            {
                var channel = schedule.Channels.Find(c => c.Id == reminder.ChannelId)?.ToChannel();
                show.Add(new DesktopNotification(reminder.Title, reminder.Text, DesktopNotification.UrgencyFor(channel)));
            }
        }
        // A reminder fires once, shown or not: a desktop without a notifier simply shows nothing.
        return show.Count(notifier.Show);
    }

    /// <summary>Checks for due reminders every <paramref name="interval"/>, from one interval on, until disposed.</summary>
    public void StartWatching(TimeSpan interval)
    {
        lock (gate)
        {
            watcher?.Dispose();
            watcher = new Timer(_ => DeliverDue(), null, interval, interval);
        }
    }

    /// <summary>At opening: the reminders that fell due while the game was closed are gone for good.</summary>
    private void DropPassed()
    {
        var now = clock.Now;
        var dropped = schedule.Pending.RemoveAll(p => p.FireTime <= now);
        if (dropped == 0) return;
        Save();
        Log.Info($"Reminders: {dropped} reminder(s) fell due while the game was closed; they are dropped, not shown late.");
    }

    public void Dispose()
    {
        lock (gate)
        {
            watcher?.Dispose();
            watcher = null;
        }
    }

    private void Save()
    {
        // Written whole to a temporary file, then moved over the old one, so a crash never leaves half a schedule.
        // A file system that refuses is logged; the bookings stay in memory and the next change writes them again.
        var temp = path + ".tmp";
        try
        {
            using (var stream = DataFiles.CreateTemporary(temp))
            {
                JsonSerializer.Serialize(stream, schedule, JsonOptions);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Reminders: could not update {path}: {e.Message}");
        }
    }

    private static ScheduleFile Load(string path)
    {
        if (!File.Exists(path)) return new ScheduleFile();
        try
        {
            // Read under the settings files' cap: a huge file is kept aside rather than read whole.
            var bytes = DataFiles.ReadSettingsFile(path);
            if (bytes == null) return new ScheduleFile();
            var read = JsonSerializer.Deserialize<ScheduleFile>(bytes) ?? throw new JsonException("the file holds null");
            // JSON null or a missing field would otherwise surface later, on the watcher's thread.
            if (read.Channels == null || read.Pending == null
                || read.Channels.Exists(c => c is not { Id: not null, Name: not null, Description: not null })
                || read.Pending.Exists(p => p is not { Id: not null, Title: not null, Text: not null, ChannelId: not null }))
                throw new JsonException("a list, a booking or a field is missing");
            return read;
        }
        catch (JsonException e)
        {
            // Kept aside for a look, never silently overwritten.
            var aside = KeepAside(path);
            Log.Warning($"Reminders: {path} could not be read ({e.Message}); {(aside == null ? "left in place" : "kept as " + aside)}, starting with no bookings.");
            return new ScheduleFile();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An unreadable schedule costs the reminders of this run, never the game's start.
            Log.Warning($"Reminders: {path} could not be opened ({e.Message}); starting with no bookings.");
            return new ScheduleFile();
        }
    }

    /// <summary>Moves a damaged schedule to a name no earlier damaged copy has; null when it cannot be moved.</summary>
    private static string? KeepAside(string path)
    {
        var stamp = path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        try
        {
            var aside = stamp;
            for (var n = 2; File.Exists(aside); n++) aside = $"{stamp}-{n}";
            File.Move(path, aside);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Reminders: {path} could not be kept aside: {e.Message}");
            return null;
        }
    }

    private sealed class ScheduleFile
    {
        public int NextId { get; set; }
        public List<ChannelEntry> Channels { get; set; } = [];
        public List<PendingEntry> Pending { get; set; } = [];
    }

    private sealed record ChannelEntry(string Id, string Name, string Description, int Importance)
    {
        public static ChannelEntry From(NotificationChannel c) => new(c.Id, c.Name, c.Description, c.Importance);
        public NotificationChannel ToChannel() => new(Id, Name, Description, Importance);
    }

    /// <summary>A booking; the fire time is local wall-clock time.</summary>
    private sealed record PendingEntry(string Id, string Title, string Text, DateTime FireTime, string ChannelId)
    {
        public static PendingEntry From(string id, ScheduledNotification n) =>
            new(id, n.Title, n.Text, DateTime.SpecifyKind(n.FireTime, DateTimeKind.Unspecified), n.ChannelId);

        public ScheduledNotification ToNotification() => new(Title, Text, FireTime, ChannelId);
    }
}
