namespace Quillora.Platform.Logging;

/// <summary>
/// Receives log entries. A sink may throw; the <see cref="Logger"/> that feeds it catches the failure,
/// so a broken sink never breaks the caller. Sinks may be called from several threads.
/// </summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}
