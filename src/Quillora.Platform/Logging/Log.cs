namespace Quillora.Platform.Logging;

/// <summary>
/// The process-wide log. Entries go to the sinks of <see cref="Default"/> (standard error until the host
/// calls <see cref="UseDataFolder"/>), or, inside a <see cref="Capture"/> scope, to that capture only.
/// Never throws, never writes to standard output.
/// </summary>
public static class Log
{
    private static readonly AsyncLocal<LogCapture?> CurrentCapture = new();
    private static readonly object FileSinkGate = new();
    private static FileLogSink? ownedFileSink;

    public static Logger Default { get; } = new(new StandardErrorLogSink());

    public static IReadOnlyList<ILogSink> Sinks => Default.Sinks;

    public static void SetSinks(params ILogSink[] sinks) => Default.SetSinks(sinks);
    public static void AddSink(ILogSink sink) => Default.AddSink(sink);
    public static bool RemoveSink(ILogSink sink) => Default.RemoveSink(sink);

    /// <summary>
    /// Logs every entry to quillora.log in <paramref name="dataFolder"/> from now on, and to standard
    /// error the problems only (warnings and errors that are not traces), or everything when
    /// <paramref name="verbose"/>.
    /// </summary>
    public static FileLogSink UseDataFolder(string dataFolder, bool verbose = false)
    {
        var file = new FileLogSink(dataFolder);
        FileLogSink? previous;
        lock (FileSinkGate)
        {
            previous = ownedFileSink;
            ownedFileSink = file;
            SetSinks(new StandardErrorLogSink(problemsOnly: !verbose), file);
        }
        previous?.Dispose();
        return file;
    }

    public static void Info(string message, string? objectName = null) => Write(LogLevel.Info, message, objectName);
    public static void Warning(string message, string? objectName = null) => Write(LogLevel.Warning, message, objectName);
    public static void Error(string message, string? objectName = null) => Write(LogLevel.Error, message, objectName);

    /// <summary>
    /// Logs a progress trace at <paramref name="level"/>: it reaches the log file at that level, but the
    /// console shows it only when verbose, since it reports an ordinary event, not a problem.
    /// </summary>
    public static void Trace(LogLevel level, string message, string? objectName = null) =>
        Write(new LogEntry(DateTimeOffset.UtcNow, level, message ?? "", objectName) { IsTrace = true });

    public static void Write(LogLevel level, string message, string? objectName = null) =>
        Write(new LogEntry(DateTimeOffset.UtcNow, level, message ?? "", objectName));

    private static void Write(in LogEntry entry)
    {
        var capture = CurrentCapture.Value;
        if (capture == null)
        {
            Default.Write(entry);
            return;
        }
        for (var c = capture; c != null; c = c.Parent) c.Receive(entry);
    }

    /// <summary>
    /// Starts collecting the entries logged by this thread and the tasks it starts, until disposed.
    /// While a capture is active those entries reach the capture (and any enclosing capture) instead
    /// of the process sinks, so tests running in parallel never see each other's entries.
    /// </summary>
    public static LogCapture Capture()
    {
        var capture = new LogCapture(CurrentCapture.Value, c => CurrentCapture.Value = c);
        CurrentCapture.Value = capture;
        return capture;
    }
}

/// <summary>The entries logged inside a <see cref="Log.Capture"/> scope.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly MemoryLogSink sink = new();
    private readonly Action<LogCapture?> restore;
    private bool disposed;

    internal LogCapture(LogCapture? parent, Action<LogCapture?> restore)
    {
        Parent = parent;
        this.restore = restore;
    }

    internal LogCapture? Parent { get; }

    public IReadOnlyList<LogEntry> Entries => sink.Entries;

    public IReadOnlyList<LogEntry> At(LogLevel level) => sink.At(level);

    internal void Receive(in LogEntry entry)
    {
        if (!disposed) sink.Write(entry);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        restore(Parent);
    }
}
