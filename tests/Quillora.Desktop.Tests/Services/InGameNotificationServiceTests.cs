/*
 * Tests a reminder service that keeps bookings and channels in a file, shows due ones through a
 * notifier and drops those that were missed. Send books, DeliverDue shows what is due and removes
 * it, and StartWatching makes that happen in the background. Several tests turn on what counts as
 * missed: bookings found overdue on opening are dropped, as are those found hours late or while
 * the player is playing. A temporary folder, a manual clock and a recording notifier surround the
 * service, and a new Open on the same folder acts as a restart.
 */
using Quillora.Desktop.Services.Reminders;
using Quillora.Platform.Logging;
using Quillora.Platform.Services;

namespace Quillora.Desktop.Tests.Services;

public sealed class InGameNotificationServiceTests : IDisposable
{
    private static readonly DateTime Evening = new(2026, 3, 14, 20, 0, 0);

    private readonly string folder = Directory.CreateTempSubdirectory("quillora-reminders-").FullName;
    private readonly ManualLocalClock clock = new(Evening);
    private readonly RecordingNotifier shown = new();

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private InGameNotificationService Open() => new(folder, clock, shown);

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
        // Compares whole bookings, so title, text, time and channel must all survive the file, in
        // booking order.
        Assert.Equal([At("one", Evening.AddHours(2)), At("two", Evening.AddHours(16))], second.Pending);
        Assert.Equal(4, Assert.Single(second.Channels).Importance);

        second.CancelAllScheduled();
        // Opens beside the second service, which has not been closed: the cancel must reach the
        // file by itself.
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

        clock.Now = Evening.AddHours(2);
        Assert.Equal(1, service.DeliverDue());
        // The clock has not moved, so only the removal of "soon" from the bookings keeps it from
        // being shown twice.
        Assert.Equal(0, service.DeliverDue());

        Assert.Equal([("soon", "soon text")], shown.Shown);
        using var reopened = Open();
        Assert.Equal(["later"], reopened.Pending.Select(p => p.Title));
    }

    [Fact]
    public void Identifiers_stay_unique_across_runs()
    {
        string a, b;
        using (var first = Open()) a = first.Send(At("one", Evening));
        // The second service knows of the first only through the folder, so a counter that started
        // afresh would hand out the same identifier.
        using (var second = Open()) b = second.Send(At("two", Evening));

        Assert.NotEqual(a, b);
    }

    [Fact]
    public void A_damaged_schedule_is_kept_aside_and_the_service_starts_empty()
    {
        // Two damaged files in quick succession (within one second) are both kept.
        for (var run = 1; run <= 2; run++)
        {
            File.WriteAllText(Path.Combine(folder, InGameNotificationService.FileName), "{ not json " + run);

            using var service = Open();

            Assert.Empty(service.Pending);
            var kept = Directory.GetFiles(folder, InGameNotificationService.FileName + ".damaged-*");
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
        File.WriteAllText(Path.Combine(folder, InGameNotificationService.FileName), content);

        using var service = Open();
        service.CancelAllScheduled();
        service.RegisterChannel(new NotificationChannel("channel_id", "Default Channel", "Generic notifications", 4));
        // The dropping of overdue bookings belongs to opening, so one booked afterwards for a
        // minute ago is still shown.
        service.Send(At("due", Evening.AddMinutes(-1)));

        Assert.Equal(1, service.DeliverDue());
        Assert.Single(Directory.GetFiles(folder, InGameNotificationService.FileName + ".damaged-*"));
    }

    [Fact]
    public void A_schedule_file_that_cannot_be_written_leaves_the_bookings_in_memory_without_an_exception()
    {
        // A folder where the temporary file goes makes every save fail.
        Directory.CreateDirectory(Path.Combine(folder, InGameNotificationService.FileName + ".tmp"));
        using var service = Open();

        service.CancelAllScheduled();
        service.RegisterChannel(new NotificationChannel("channel_id", "Default Channel", "Generic notifications", 4));
        service.Send(At("due", Evening.AddMinutes(-1)));

        Assert.Equal(["due"], service.Pending.Select(p => p.Title));
        Assert.Equal(1, service.DeliverDue());
        Assert.False(File.Exists(Path.Combine(folder, InGameNotificationService.FileName)));
    }

    [Theory]
    [InlineData(5, 5)]       // back after 5 h: the 2 h reminder is not shown as the game opens
    [InlineData(6 * 24 + 1, 0)] // back after six days: no burst of six
    public void Reminders_that_fell_due_while_the_game_was_closed_are_dropped_at_opening(int hoursAway, int stillBooked)
    {
        // Six bookings at 2, 16, 24, 48, 72 and 144 hours: after 5 hours only the first is past,
        // leaving 5; after 6 * 24 + 1 = 145 hours all are, leaving 0.
        using (var first = Open())
            foreach (var hours in new[] { 2, 16, 24, 48, 72, 144 }) first.Send(At("after " + hours, Evening.AddHours(hours)));

        clock.Now = Evening.AddHours(hoursAway);
        // Capture must begin before the service is reopened, or a message logged during the
        // opening would be missed.
        using var log = Log.Capture();
        using var reopened = Open();

        Assert.Equal(0, reopened.DeliverDue());
        Assert.Empty(shown.Shown);
        Assert.Equal(stillBooked, reopened.Pending.Count);
        Assert.Contains(log.At(LogLevel.Info), e => e.Message.Contains("dropped", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false, 0, true)]
    [InlineData(false, 1, true)]     // the watcher looks every 30 s
    [InlineData(true, 0, false)]     // nothing reminds a player who is playing
    [InlineData(false, 180, false)]  // found hours late (the computer slept): not shown late
    public void A_reminder_is_shown_when_it_falls_due_unless_the_player_is_playing_or_it_is_found_late(bool playing, int minutesLate, bool isShown)
    {
        using var service = Open();
        service.Send(At("due", Evening.AddHours(2)));
        service.Send(At("later", Evening.AddHours(16)));

        service.PlayerIsPlaying = playing;
        // The first reminder is due at 22:00; 180 minutes late is 01:00, still before the second
        // one at noon, so that one must stay booked in each case.
        clock.Now = Evening.AddHours(2).AddMinutes(minutesLate);

        // DeliverDue counts what was shown, not what was removed: in the cases with 0 the due
        // booking is gone from Pending as well, so it is dropped and not put off.
        Assert.Equal(isShown ? 1 : 0, service.DeliverDue());
        Assert.Equal(isShown ? [("due", "due text")] : [], shown.Shown);
        Assert.Equal(["later"], service.Pending.Select(p => p.Title));
    }

    [Theory]
    [InlineData("unix:path=/no-such-folder/bus")]
    [InlineData("tcp:host=localhost,port=1")]
    [InlineData("not an address")]
    [InlineData("")]
    public void Without_a_notification_service_on_the_bus_showing_is_skipped_and_said_once(string address)
    {
        var notifier = new FreedesktopNotifier(address);
        using var log = Log.Capture();

        Assert.False(notifier.Show(new DesktopNotification("title", "text", DesktopNotification.Normal)));
        Assert.False(notifier.Show(new DesktopNotification("title", "text", DesktopNotification.Normal)));
        // Both calls fail but a single entry is logged, so the notifier has to remember that it
        // has already reported the failure.
        Assert.Single(log.At(LogLevel.Info));
    }

    [Fact]
    public void The_watcher_delivers_due_reminders_on_its_own()
    {
        using var service = Open();
        service.Send(At("due", Evening.AddMinutes(-1)));

        service.StartWatching(TimeSpan.FromMilliseconds(20));

        // Polling stops at the first delivery or after five real seconds; the manual clock is not
        // moved here and could not end the loop.
        var deadline = DateTime.UtcNow.AddSeconds(5);
        while (shown.Shown.Length == 0 && DateTime.UtcNow < deadline) Thread.Sleep(10);
        Assert.Equal([("due", "due text")], shown.Shown);
    }

    private sealed class RecordingNotifier : IDesktopNotifier
    {
        private readonly List<(string, string)> shown = [];

        public (string Title, string Text)[] Shown
        {
            get { lock (shown) return shown.ToArray(); }
        }

        /// <summary>
        /// Takes a whole DesktopNotification but records title and text alone, so its third value
        /// goes unchecked in these tests.
        /// </summary>
        public bool Show(DesktopNotification notification)
        {
            lock (shown) shown.Add((notification.Title, notification.Text));
            return true;
        }
    }
}
