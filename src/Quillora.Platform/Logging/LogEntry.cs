using System.Globalization;
using System.Text;

namespace Quillora.Platform.Logging;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>One logged message. <see cref="ObjectName"/> names the game object it concerns, if any.</summary>
public readonly record struct LogEntry(DateTimeOffset Time, LogLevel Level, string Message, string? ObjectName)
{
    /// <summary>
    /// A progress trace: logged at its level like any entry, but an ordinary event of the game, not
    /// a problem, so the console leaves it out unless asked for everything.
    /// </summary>
    public bool IsTrace { get; init; }

    /// <summary>
    /// The entry as one log line: "2026-12-23T01:02:03.456Z ERROR [Name] message". Continuation lines of
    /// a multi-line message are indented so that every entry starts with its time stamp.
    /// </summary>
    public string Format()
    {
        var sb = new StringBuilder(Message.Length + 48);
        sb.Append(Time.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
        sb.Append(' ').Append(LevelName(Level));
        if (!string.IsNullOrEmpty(ObjectName)) sb.Append(" [").Append(ObjectName).Append(']');
        sb.Append(' ');
        foreach (var ch in Message)
        {
            if (ch == '\r') continue;
            sb.Append(ch);
            if (ch == '\n') sb.Append("    ");
        }
        return sb.ToString();
    }

    public static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Info => "INFO",
        LogLevel.Warning => "WARN",
        LogLevel.Error => "ERROR",
        _ => level.ToString().ToUpperInvariant(),
    };

    public override string ToString() => Format();
}
