namespace Quillora.Platform.Logging;

/// <summary>
/// Writes log lines to standard error (or to the writer given, for tests). Never to standard output:
/// that stream belongs to the drive-mode protocol.
/// </summary>
public sealed class StandardErrorLogSink : ILogSink
{
    private readonly TextWriter? writer;
    private readonly bool problemsOnly;

    /// <param name="writer">Where to write; null means the process's standard error at the time of writing.</param>
    /// <param name="problemsOnly">Only warnings and errors that are not progress traces.</param>
    public StandardErrorLogSink(TextWriter? writer = null, bool problemsOnly = false)
    {
        this.writer = writer;
        this.problemsOnly = problemsOnly;
    }

    public void Write(in LogEntry entry)
    {
        if (problemsOnly && (entry.Level < LogLevel.Warning || entry.IsTrace)) return;
        var target = writer ?? Console.Error;
        var line = entry.Format();
        lock (target) target.WriteLine(line);
    }
}
