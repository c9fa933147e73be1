namespace Quillora.Platform.Services;

/// <summary>A channel local notifications are posted on (importance on the 0–5 scale, 3 the default).</summary>
public sealed record NotificationChannel(string Id, string Name, string Description, int Importance);

/// <summary>A notification to be shown once at <see cref="FireTime"/> (local date and time).</summary>
public sealed record ScheduledNotification(string Title, string Text, DateTime FireTime, string ChannelId);

/// <summary>
/// The device's local notification service. Calls return at once; a booked notification is shown at
/// its fire time whether or not the game is running.
/// </summary>
public interface INotificationService
{
    /// <summary>Withdraws every booked notification that has not been shown yet.</summary>
    void CancelAllScheduled();

    /// <summary>Registers a channel; registering an existing id again replaces it.</summary>
    void RegisterChannel(NotificationChannel channel);

    /// <summary>Books a notification; returns the service's identifier for it.</summary>
    string Send(ScheduledNotification notification);
}
