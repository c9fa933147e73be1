using System.Globalization;
using Quillora.Platform.Logging;
using Quillora.Platform.Services;

namespace Quillora.Desktop.Services.Reminders;

/// <summary>
/// Opens the reminder service in the background and hands it every booking, in order, on one
/// background queue. Finding out how this desktop delivers reminders starts a program, and the
/// file-kept schedule writes to disk on every change: neither keeps the game's start or a
/// rebooking waiting. Disposing waits for the bookings asked for so far, then closes the service.
/// </summary>
public sealed class QueuedReminders : IDesktopNotificationService
{
    /// <summary>How long disposing waits for the queue before giving up on what is left.</summary>
    public static readonly TimeSpan DrainLimit = TimeSpan.FromSeconds(5);

    private readonly Lock gate = new();
    private readonly Task<IDesktopNotificationService?> opening;
    private Task queue;
    private int sent;
    private volatile bool playing;

    public QueuedReminders(Func<IDesktopNotificationService> open)
    {
        opening = Task.Run(() => Open(open));
        queue = opening;
    }

    public bool PlayerIsPlaying
    {
        get => playing;
        set
        {
            playing = value;
            // Until the service is open the host's next frame says it again.
            if (opening.IsCompletedSuccessfully && opening.Result is { } service) service.PlayerIsPlaying = value;
        }
    }

    public void CancelAllScheduled() => Enqueue(s => s.CancelAllScheduled());

    public void RegisterChannel(NotificationChannel channel) => Enqueue(s => s.RegisterChannel(channel));

    /// <summary>Queues the booking; the identifier is this queue's own, the service's is known only later.</summary>
    public string Send(ScheduledNotification notification)
    {
        Enqueue(s => s.Send(notification));
        return "queued-" + Interlocked.Increment(ref sent).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Waits until the bookings asked for so far have reached the service (tests, and the way out).</summary>
    public bool Flush(TimeSpan limit)
    {
        Task pending;
        lock (gate) pending = queue;
        return pending.Wait(limit);
    }

    public void Dispose()
    {
        if (!Flush(DrainLimit)) Log.Warning($"Reminders: bookings still queued after {DrainLimit.TotalSeconds:0} s are dropped.");
        if (opening.IsCompletedSuccessfully) opening.Result?.Dispose();
    }

    private IDesktopNotificationService? Open(Func<IDesktopNotificationService> open)
    {
        try
        {
            var service = open();
            service.PlayerIsPlaying = playing;
            return service;
        }
        catch (Exception e)
        {
            // Off the game's thread nothing would report it: a failure costs this run its reminders, never the game.
            Log.Warning($"Reminders: the reminder service could not be opened ({e.Message}); none are booked this run.");
            return null;
        }
    }

    private void Enqueue(Action<IDesktopNotificationService> work)
    {
        lock (gate)
        {
            queue = queue.ContinueWith(_ =>
            {
                if (opening.Result is not { } service) return;
                try { work(service); }
                catch (Exception e)
                {
                    Log.Warning($"Reminders: a booking failed: {e.Message}");
                }
            }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        }
    }
}
