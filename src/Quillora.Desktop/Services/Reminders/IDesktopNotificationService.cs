using Quillora.Platform.Services;

namespace Quillora.Desktop.Services.Reminders;

/// <summary>The reminder service as the desktop host holds it.</summary>
public interface IDesktopNotificationService : INotificationService, IDisposable
{
    /// <summary>
    /// True while the game's window has focus; the host keeps it current. A reminder that falls
    /// due while the player is playing is dropped: it is meant for a player who is away.
    /// </summary>
    bool PlayerIsPlaying { get; set; }
}
