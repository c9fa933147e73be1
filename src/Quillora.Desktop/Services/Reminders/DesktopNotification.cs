using Quillora.Platform.Services;

namespace Quillora.Desktop.Services.Reminders;

/// <summary>
/// A notification as the desktop's notification service takes it; the urgency is the freedesktop
/// one (0 low, 1 normal, 2 critical).
/// </summary>
public sealed record DesktopNotification(string Title, string Text, byte Urgency)
{
    /// <summary>The application name every notification of the game carries.</summary>
    public const string AppName = "Quillora";

    public const byte Low = 0;
    public const byte Normal = 1;
    public const byte Critical = 2;

    /// <summary>
    /// Desktops offer three urgencies where channels have an importance from 0 to 5 (3 the default):
    /// the quiet levels are low, the default and high levels normal (they pop up and then go), and
    /// only the top level is critical, which stays on screen until the player closes it.
    /// </summary>
    public static byte UrgencyFor(NotificationChannel? channel) => channel?.Importance switch
    {
        null => Normal,
        <= 2 => Low,
        <= 4 => Normal,
        _ => Critical,
    };
}
