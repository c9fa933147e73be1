/*
 * Fans each log entry out to an array of sinks that is replaced whole and never changed in place,
 * so logging needs no lock while other threads change the set. Write takes the current array once
 * and Dispatch calls its sinks in order on the caller's thread. An exception from one sink goes to
 * ReportFailure, and the loop moves on to the next.
 */
using System.Runtime.CompilerServices;

namespace Quillora.Platform.Logging;

/// <summary>
/// Sends entries to a set of sinks. Writing never throws: a failing sink is skipped (its first failure
/// is noted on standard error) and the other sinks still get the entry.
/// </summary>
public sealed class Logger
{
    /// <summary>
    /// Static, so a sink shared by several loggers is reported once in all; the weak keys let a
    /// dropped sink be collected.
    /// </summary>
    private static readonly ConditionalWeakTable<ILogSink, object> ReportedFailures = new();

    private ILogSink[] sinks;

    public Logger(params ILogSink[] sinks) => this.sinks = [.. sinks];

    public IReadOnlyList<ILogSink> Sinks => Volatile.Read(ref sinks);

    public void SetSinks(params ILogSink[] sinks) => Volatile.Write(ref this.sinks, [.. sinks]);

    public void AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        ILogSink[] old, updated;
        // If another thread swapped the array after it was read, the exchange fails and the copy
        // is rebuilt from the newer one, so neither change is lost.
        do
        {
            old = Volatile.Read(ref sinks);
            updated = [.. old, sink];
        }
        while (Interlocked.CompareExchange(ref sinks, updated, old) != old);
    }

    public bool RemoveSink(ILogSink sink)
    {
        ILogSink[] old, updated;
        do
        {
            old = Volatile.Read(ref sinks);
            if (Array.IndexOf(old, sink) < 0) return false;
            // Drops each occurrence: removing a from [a, b, a] leaves [b].
            updated = old.Where(s => !ReferenceEquals(s, sink)).ToArray();
        }
        while (Interlocked.CompareExchange(ref sinks, updated, old) != old);
        return true;
    }

    public void Info(string message, string? objectName = null) => Write(LogLevel.Info, message, objectName);
    public void Warning(string message, string? objectName = null) => Write(LogLevel.Warning, message, objectName);
    public void Error(string message, string? objectName = null) => Write(LogLevel.Error, message, objectName);

    public void Write(LogLevel level, string message, string? objectName = null) =>
        Write(new LogEntry(DateTimeOffset.UtcNow, level, message ?? "", objectName));

    /// <summary>
    /// A sink removed during a dispatch can still receive that entry.
    /// </summary>
    public void Write(in LogEntry entry) => Dispatch(Volatile.Read(ref sinks), entry);

    internal static void Dispatch(IEnumerable<ILogSink> sinks, in LogEntry entry)
    {
        foreach (var sink in sinks)
        {
            try
            {
                sink.Write(entry);
            }
            catch (Exception e)
            {
                ReportFailure(sink, e);
            }
        }
    }

    private static void ReportFailure(ILogSink sink, Exception e)
    {
        try
        {
            if (!ReportedFailures.TryAdd(sink, e)) return;
            Console.Error.WriteLine($"log sink {sink.GetType().Name} failed and is skipped for this entry: {e.GetType().Name}: {e.Message}");
        }
        catch
        {
            // Nowhere left to report to.
        }
    }
}
