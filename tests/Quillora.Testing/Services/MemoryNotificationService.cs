using Quillora.Platform.Services;

namespace Quillora.Testing.Services;

/// <summary>
/// In-memory notification service for tests: keeps the channels and the booked notifications and
/// records every call in order, so a test can see that a rebooking cancelled before it sent.
/// </summary>
public sealed class MemoryNotificationService : INotificationService
{
    private readonly Dictionary<string, NotificationChannel> channels = [];
    private readonly List<ScheduledNotification> scheduled = [];
    private readonly List<string> calls = [];
    private int nextId;

    public IReadOnlyDictionary<string, NotificationChannel> Channels => channels;

    /// <summary>Booked and not cancelled, in booking order.</summary>
    public IReadOnlyList<ScheduledNotification> Scheduled => scheduled;

    /// <summary>"cancel", "channel ID" and "send TITLE" entries in call order.</summary>
    public IReadOnlyList<string> Calls => calls;

    public int CancelCount { get; private set; }

    public void CancelAllScheduled()
    {
        CancelCount++;
        scheduled.Clear();
        calls.Add("cancel");
    }

    public void RegisterChannel(NotificationChannel channel)
    {
        channels[channel.Id] = channel;
        calls.Add("channel " + channel.Id);
    }

    public string Send(ScheduledNotification notification)
    {
        scheduled.Add(notification);
        calls.Add("send " + notification.Title);
        return (++nextId).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
