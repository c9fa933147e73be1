/*
 * Tests a reminder service that keeps its schedule in a file and shows reminders through a
 * notifier, along with a notifier that runs a command. Each test has its own temporary folder, a
 * clock moved by hand and a notifier that only records, so the service's time passes only when a
 * test sets it. Opening the service again on the same folder stands for the next run of the game.
 * Services are closed by their using statements before Dispose deletes the folder.
 */
using Quillora.Desktop.Services;
using Quillora.Platform.Services;

namespace Quillora.Desktop.Tests.Services;

public sealed class DesktopNotificationServiceTests : IDisposable
{
    private static readonly DateTime Evening = new(2026, 3, 14, 20, 0, 0);

    private readonly string folder = Directory.CreateTempSubdirectory("quillora-reminders-").FullName;
    private readonly ManualLocalClock clock = new(Evening);
    private readonly RecordingNotifier shown = new();

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private DesktopNotificationService Open() => new(folder, clock, shown);

    /// <summary>
    /// The text is derived from the title, so "soon" is shown as "soon text"; tests compare whole
    /// bookings, which works only while ScheduledNotification has value equality.
    /// </summary>
    private static ScheduledNotification At(string title, DateTime when) => new(title, title + " text", when, "channel_id");

    [Fact]
    public void Bookings_and_channels_outlive_the_run_and_cancel_all_empties_the_file()
    {
        using (var first = Open())
        {
            first.RegisterChannel(new NotificationChannel("channel_id", "Default Channel", "Generic notifications", 4));
            first.Send(At("one", Evening.AddHours(2)));
            first.Send(At("two", Evening.AddHours(16)));
        }

        using var second = Open();
        Assert.Equal([At("one", Evening.AddHours(2)), At("two", Evening.AddHours(16))], second.Pending);
        Assert.Equal(4, Assert.Single(second.Channels).Importance);

        second.CancelAllScheduled();
        // The second service is still open here, so the emptied schedule must have been written by
        // the cancel itself and not on closing.
        using var third = Open();
        Assert.Empty(third.Pending);
        Assert.Single(third.Channels);
    }

    [Fact]
    public void A_reminder_is_shown_once_when_its_time_has_come_and_later_ones_wait()
    {
        using var service = Open();
        service.Send(At("soon", Evening.AddHours(2)));
        service.Send(At("later", Evening.AddHours(16)));

        clock.Now = Evening.AddHours(1);
        Assert.Equal(0, service.DeliverDue());

        // Due means at or before the clock: at 21:00 nothing is shown, at exactly 22:00 the first
        // reminder is, while the one for noon the next day waits.
        clock.Now = Evening.AddHours(2);
        Assert.Equal(1, service.DeliverDue());
        Assert.Equal(0, service.DeliverDue());

        Assert.Equal([("soon", "soon text")], shown.Shown);
        // Delivery must also update the file, or the next run would show "soon" again.
        using var reopened = Open();
        Assert.Equal(["later"], reopened.Pending.Select(p => p.Title));
    }

    [Fact]
    public void Identifiers_stay_unique_across_runs()
    {
        string a, b;
        using (var first = Open()) a = first.Send(At("one", Evening));
        using (var second = Open()) b = second.Send(At("two", Evening));

        Assert.NotEqual(a, b);
    }

    [Fact]
    public void A_damaged_schedule_is_kept_aside_and_the_service_starts_empty()
    {
        // Two damaged files in quick succession (within one second) are both kept.
        for (var run = 1; run <= 2; run++)
        {
            File.WriteAllText(Path.Combine(folder, DesktopNotificationService.FileName), "{ not json " + run);

            using var service = Open();

            Assert.Empty(service.Pending);
            var kept = Directory.GetFiles(folder, DesktopNotificationService.FileName + ".damaged-*");
            // The count equals the run: 1 after the first pass and 2 after the second, so a backup
            // that overwrote the earlier one fails here.
            Assert.Equal(run, kept.Length);
            Assert.Contains(kept, f => File.ReadAllText(f) == "{ not json " + run);
        }
    }

    [Theory]
    [InlineData("""{ "Pending": null }""")]
    [InlineData("""{ "Channels": null }""")]
    [InlineData("""{ "Pending": [null] }""")]
    [InlineData("""{ "Pending": [{ "Id": "1", "FireTime": "2026-03-14T19:00:00" }] }""")]
    [InlineData("""{ "Channels": [{ "Id": "channel_id" }] }""")]
    public void A_schedule_with_missing_lists_or_fields_is_kept_aside_and_the_service_works(string content)
    {
        File.WriteAllText(Path.Combine(folder, DesktopNotificationService.FileName), content);

        using var service = Open();
        // These calls touch both lists, so one left null by the damaged content would show up here
        // as an exception.
        service.CancelAllScheduled();
        service.RegisterChannel(new NotificationChannel("channel_id", "Default Channel", "Generic notifications", 4));
        service.Send(At("due", Evening.AddMinutes(-1)));

        Assert.Equal(1, service.DeliverDue());
        Assert.Single(Directory.GetFiles(folder, DesktopNotificationService.FileName + ".damaged-*"));
    }

    [Fact]
    public void A_schedule_file_that_cannot_be_written_leaves_the_bookings_in_memory_without_an_exception()
    {
        // A folder where the temporary file goes makes every save fail.
        Directory.CreateDirectory(Path.Combine(folder, DesktopNotificationService.FileName + ".tmp"));
        using var service = Open();

        service.CancelAllScheduled();
        service.RegisterChannel(new NotificationChannel("channel_id", "Default Channel", "Generic notifications", 4));
        service.Send(At("due", Evening.AddMinutes(-1)));

        Assert.Equal(["due"], service.Pending.Select(p => p.Title));
        Assert.Equal(1, service.DeliverDue());
        Assert.False(File.Exists(Path.Combine(folder, DesktopNotificationService.FileName)));
    }

    [Fact]
    public void Without_the_notify_command_showing_is_skipped_without_an_error()
    {
        var notifier = new NotifySendNotifier("quillora-no-such-notifier-command");

        Assert.False(notifier.Show("title", "text"));
        Assert.False(notifier.Show("title", "text"));
    }

    [Fact]
    public void The_watcher_delivers_due_reminders_on_its_own()
    {
        using var service = Open();
        service.Send(At("due", Evening.AddMinutes(-1)));

        service.StartWatching(TimeSpan.FromMilliseconds(20));

        // The wait uses real time, since the watcher runs in the background and the manual clock
        // stands still; five seconds bound a failure, while a pass ends about 10 ms after the
        // delivery.
        var deadline = DateTime.UtcNow.AddSeconds(5);
        while (shown.Shown.Length == 0 && DateTime.UtcNow < deadline) Thread.Sleep(10);
        Assert.Equal([("due", "due text")], shown.Shown);
    }

    private sealed class RecordingNotifier : IDesktopNotifier
    {
        private readonly List<(string, string)> shown = [];

        public (string Title, string Text)[] Shown
        {
            // The watcher may add while the test polls, so both sides lock the list and the reader
            // gets a copy to go through outside the lock.
            get { lock (shown) return shown.ToArray(); }
        }

        public bool Show(string title, string text)
        {
            lock (shown) shown.Add((title, text));
            return true;
        }
    }
}
