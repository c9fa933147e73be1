using Quillora.Platform.Logging;
using Tmds.DBus.Protocol;

namespace Quillora.Desktop.Services.Reminders;

/// <summary>Shows a notification on the desktop now.</summary>
public interface IDesktopNotifier
{
    /// <summary>Returns false when the desktop has no way to show it.</summary>
    bool Show(DesktopNotification notification);
}

/// <summary>
/// Shows notifications through the freedesktop notification interface on the session bus, the
/// service every Linux desktop's notification daemon provides. When no session bus or daemon
/// answers, that is logged once and the notifier stays quiet for the rest of the run.
/// </summary>
public sealed class FreedesktopNotifier : IDesktopNotifier
{
    public const string BusName = "org.freedesktop.Notifications";
    public const string ObjectPath = "/org/freedesktop/Notifications";
    public const string Interface = "org.freedesktop.Notifications";

    /// <summary>The arguments of Notify: app name, replaced id, icon, summary, body, actions, hints, timeout.</summary>
    public const string NotifySignature = "susssasa{sv}i";

    private static readonly TimeSpan CallLimit = TimeSpan.FromSeconds(10);

    private readonly string? address;
    private volatile bool unavailable;

    /// <param name="address">The bus address; the session bus of this login when null.</param>
    public FreedesktopNotifier(string? address = null)
    {
        this.address = address ?? DBusAddress.Session;
    }

    public bool Show(DesktopNotification notification)
    {
        if (unavailable) return false;
        try
        {
            if (address == null) throw new DBusConnectionException("no session bus address is set");
            var call = Notify(address, notification);
            if (!call.Wait(CallLimit)) throw new TimeoutException($"no answer within {CallLimit.TotalSeconds} s");
            return true;
        }
        catch (Exception e) when (e is DBusExceptionBase or TimeoutException or AggregateException
                                      or IOException or System.Net.Sockets.SocketException or InvalidOperationException)
        {
            unavailable = true;
            Log.Info($"Reminders: the desktop's notification service cannot be reached ({e.GetBaseException().Message}); no notification is shown this run.");
            return false;
        }
    }

    private static async Task Notify(string address, DesktopNotification notification)
    {
        using var connection = new DBusConnection(address);
        await connection.ConnectAsync().ConfigureAwait(false);
        await connection.CallMethodAsync(NotifyMessage(connection, notification)).ConfigureAwait(false);
    }

    private static MessageBuffer NotifyMessage(DBusConnection connection, DesktopNotification notification)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(BusName, ObjectPath, Interface, "Notify", NotifySignature);
        writer.WriteString(DesktopNotification.AppName);
        writer.WriteUInt32(0);
        writer.WriteString("");
        // A bus string cannot carry a NUL character.
        writer.WriteString(notification.Title.Replace("\0", "", StringComparison.Ordinal));
        writer.WriteString(notification.Text.Replace("\0", "", StringComparison.Ordinal));
        writer.WriteArray(Array.Empty<string>());
        var hints = writer.WriteDictionaryStart();
        writer.WriteDictionaryEntryStart();
        writer.WriteString("urgency");
        writer.WriteVariantByte(notification.Urgency);
        writer.WriteDictionaryEnd(hints);
        writer.WriteInt32(-1);
        return writer.CreateMessage();
    }
}
