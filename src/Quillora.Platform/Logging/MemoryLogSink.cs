namespace Quillora.Platform.Logging;

/// <summary>Keeps every entry in memory, for tests.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<LogEntry> _entries = [];

    public void Write(in LogEntry entry)
    {
        lock (_entries) _entries.Add(entry);
    }

    /// <summary>A snapshot of the entries received so far, oldest first.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (_entries) return _entries.ToArray(); }
    }

    public IReadOnlyList<LogEntry> At(LogLevel level) => Entries.Where(e => e.Level == level).ToArray();

    public void Clear()
    {
        lock (_entries) _entries.Clear();
    }
}
