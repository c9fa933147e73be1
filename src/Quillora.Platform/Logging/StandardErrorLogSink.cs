namespace Quillora.Platform.Logging;

/// <summary>
/// Writes log lines to standard error (or to the writer given, for tests). Never to standard output:
/// that stream belongs to the drive-mode protocol.
/// </summary>
public sealed class StandardErrorLogSink : ILogSink
{
    private readonly TextWriter? writer;

    /// <param name="writer">Where to write; null means the process's standard error at the time of writing.</param>
    public StandardErrorLogSink(TextWriter? writer = null) => this.writer = writer;

    public void Write(in LogEntry entry)
    {
        var target = writer ?? Console.Error;
        var line = entry.Format();
        lock (target) target.WriteLine(line);
    }
}
