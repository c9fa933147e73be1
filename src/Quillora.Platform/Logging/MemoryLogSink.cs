namespace Quillora.Platform.Logging;

/// <summary>Keeps every entry in memory, for tests.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<LogEntry> entries = [];

    public void Write(in LogEntry entry)
    {
        lock (entries) entries.Add(entry);
    }

    /// <summary>A snapshot of the entries received so far, oldest first.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (entries) return entries.ToArray(); }
    }

    public IReadOnlyList<LogEntry> At(LogLevel level) => Entries.Where(e => e.Level == level).ToArray();

    public void Clear()
    {
        lock (entries) entries.Clear();
    }
}
