/*
 * Tests QueuedReminders, which lets the game book reminders while the real service is still
 * opening. Calls go into a queue and return at once; in the background the service is opened with
 * the given delegate and the calls are then replayed in order. Flush waits for the queue to drain,
 * and Dispose waits too and then closes the service. RecordingService lists the calls that reach
 * it, and can be made slow or failing to test the waiting and the error handling.
 */
using System.Collections.Concurrent;
using Quillora.Desktop.Services.Reminders;
using Quillora.Platform.Logging;
using Quillora.Platform.Services;

namespace Quillora.Desktop.Tests.Services;

public sealed class QueuedRemindersTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(10);
    private static readonly NotificationChannel Channel = new("channel_id", "Default Channel", "Generic notifications", 4);

    private static ScheduledNotification At(string title) => new(title, title + " text", new DateTime(2030, 1, 1, 10, 0, 0), "channel_id");

    [Fact]
    public void Calls_return_while_the_service_opens_and_reach_it_in_order_once_it_is_open()
    {
        using var release = new ManualResetEventSlim();
        var service = new RecordingService();
        using var queued = new QueuedReminders(() =>
        {
            // Holds the opening back until the test sets the event; the limit lets a failed test
            // end instead of hanging.
            release.Wait(Limit);
            return service;
        });

        queued.CancelAllScheduled();
        queued.RegisterChannel(Channel);
        var first = queued.Send(At("one"));
        var second = queued.Send(At("two"));
        queued.PlayerIsPlaying = true;
        Assert.Empty(service.Calls);
        // The service has not been reached yet, so these identifiers are made by the queue itself
        // and must already differ.
        Assert.NotEqual(first, second);

        release.Set();
        Assert.True(queued.Flush(Limit));
        Assert.Equal(["cancel", "channel channel_id", "send one", "send two"], service.Calls);
        Assert.True(service.PlayerIsPlaying);

        // Once the service is open the flag passes straight through, without a Flush.
        queued.PlayerIsPlaying = false;
        Assert.False(service.PlayerIsPlaying);
    }

    [Fact]
    public void Disposing_waits_for_the_bookings_asked_for_then_closes_the_service()
    {
        // Two sends take about 60 ms together, so a Dispose that did not wait would put "disposed"
        // too early or lose a booking.
        var service = new RecordingService { SendDelay = TimeSpan.FromMilliseconds(30) };
        var queued = new QueuedReminders(() => service);
        queued.Send(At("one"));
        queued.Send(At("two"));

        queued.Dispose();

        Assert.Equal(["send one", "send two", "disposed"], service.Calls);
    }

    [Fact]
    public void A_service_that_cannot_open_or_book_costs_only_those_reminders()
    {
        using var log = Log.Capture();
        using (var unopened = new QueuedReminders(() => throw new IOException("disk gone")))
        {
            unopened.Send(At("lost"));
            unopened.PlayerIsPlaying = true;
            // Flush still returns true: after a failed opening the waiting calls are given up and
            // do not block the queue.
            Assert.True(unopened.Flush(Limit));
        }
        Assert.Contains(log.At(LogLevel.Warning), e => e.Message.Contains("disk gone", StringComparison.Ordinal));

        var refusing = new RecordingService { RefuseSends = true };
        using var queued = new QueuedReminders(() => refusing);
        queued.Send(At("refused"));
        queued.CancelAllScheduled();
        Assert.True(queued.Flush(Limit));
        Assert.Equal(["send refused", "cancel"], refusing.Calls);
        Assert.Contains(log.At(LogLevel.Warning), e => e.Message.Contains("booking failed", StringComparison.Ordinal));
    }

    private sealed class RecordingService : IDesktopNotificationService
    {
        private readonly ConcurrentQueue<string> calls = new();

        public TimeSpan SendDelay { get; init; }
        public bool RefuseSends { get; init; }
        public bool PlayerIsPlaying { get; set; }
        public IReadOnlyList<string> Calls => calls.ToArray();

        public void CancelAllScheduled() => calls.Enqueue("cancel");

        public void RegisterChannel(NotificationChannel channel) => calls.Enqueue("channel " + channel.Id);

        public string Send(ScheduledNotification notification)
        {
            Thread.Sleep(SendDelay);
            calls.Enqueue("send " + notification.Title);
            // Thrown after the call is recorded, so a refused booking still shows in Calls.
            if (RefuseSends) throw new IOException("the unit folder is read-only");
            return notification.Title;
        }

        public void Dispose() => calls.Enqueue("disposed");
    }
}
