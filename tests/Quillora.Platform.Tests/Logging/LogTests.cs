/*
 * Checks the text form of log entries, how a Logger treats failing sinks, how captures collect
 * entries, and how the data folder setup writes to a file. The first two use their own entries and
 * logger, while the others go through the static Log. Its sinks are shared by the whole process,
 * so the test that changes them puts the earlier ones back.
 */
using Quillora.Platform.Logging;

namespace Quillora.Platform.Tests.LoggingTests;

public sealed class LogTests
{
    /// <summary>
    /// The two-hour offset pushes the UTC time back past midnight, so the expected lines carry the
    /// previous day.
    /// </summary>
    private static readonly DateTimeOffset Time = new(2026, 12, 23, 1, 2, 3, 456, TimeSpan.FromHours(2));

    /// <summary>
    /// A null and an empty object name both leave out the brackets. A line break inside a message
    /// becomes a newline and four spaces, so continuation lines stand apart from new entries.
    /// </summary>
    [Theory]
    [InlineData(LogLevel.Info, null, "started", "2026-12-22T23:02:03.456Z INFO started")]
    [InlineData(LogLevel.Warning, "CoinLabel", "no font", "2026-12-22T23:02:03.456Z WARN [CoinLabel] no font")]
    [InlineData(LogLevel.Error, "", "failed", "2026-12-22T23:02:03.456Z ERROR failed")]
    [InlineData(LogLevel.Error, "Grid", "first\r\nsecond", "2026-12-22T23:02:03.456Z ERROR [Grid] first\n    second")]
    public void An_entry_is_one_line_with_utc_time_level_object_and_message(LogLevel level, string? objectName, string message, string line) =>
        Assert.Equal(line, new LogEntry(Time, level, message, objectName).Format());

    private sealed class ThrowingSink : ILogSink
    {
        public void Write(in LogEntry entry) => throw new IOException("disk on fire");
    }

    [Fact]
    public void A_failing_sink_never_throws_and_never_stops_the_others()
    {
        using var dir = new TempFolder();
        // An ordinary file sits where a parent folder is needed, so the sink cannot create its
        // logs folder below it.
        File.WriteAllText(dir["not-a-folder"], "");
        var unusableFile = new FileLogSink(Path.Combine(dir["not-a-folder"], "logs"));
        var disposedFile = new FileLogSink(dir.Path);
        disposedFile.Dispose();
        var memory = new MemoryLogSink();
        // The working sink comes last, so it receives entries only if the logger carries on after
        // each of the three failing ones.
        var logger = new Logger(new ThrowingSink(), unusableFile, disposedFile, memory);

        logger.Info("one");
        logger.Warning("two", "Button");
        logger.Error("three");

        Assert.Equal(["one", "two", "three"], memory.Entries.Select(e => e.Message));
        Assert.Equal([LogLevel.Info, LogLevel.Warning, LogLevel.Error], memory.Entries.Select(e => e.Level));
        Assert.Equal("Button", memory.Entries[1].ObjectName);
    }

    [Fact]
    public async Task Captures_see_only_their_own_flow_and_nest()
    {
        using var outer = Log.Capture();
        Log.Info("before inner");
        using (var inner = Log.Capture())
        {
            Log.Error("inside inner", "Popup");
            Assert.Equal(["inside inner"], inner.Entries.Select(e => e.Message));
        }
        Log.Info("after inner");

        // Flows running at the same time each collect exactly their own entries.
        var results = await Task.WhenAll(Enumerable.Range(0, 4).Select(k => Task.Run(async () =>
        {
            using var capture = Log.Capture();
            for (var i = 0; i < 50; i++)
            {
                Log.Warning($"flow {k}");
                // Yielding lets the loop resume on another thread and mix with the other flows, so
                // the capture has to follow the async flow and not the thread.
                await Task.Yield();
            }
            // Fifty equal messages shrink to one; an entry leaked from another flow would remain
            // as a second element.
            return capture.Entries.Select(e => e.Message).Distinct().ToArray();
        })));
        for (var k = 0; k < 4; k++) Assert.Equal([$"flow {k}"], results[k]);

        // The tasks' captures nest inside this one, so it saw their entries too.
        Assert.Equal(["before inner", "inside inner", "after inner"], outer.Entries.Select(e => e.Message).Take(3));
        // Three entries from the test itself plus 4 flows of 50 make 203. Only the first three are
        // compared in order, because the flows interleave unpredictably.
        Assert.Equal(3 + 4 * 50, outer.Entries.Count);
    }

    [Fact]
    public void The_host_setup_logs_to_a_file_in_the_data_folder()
    {
        using var dir = new TempFolder();
        var previous = Log.Sinks.ToArray();
        // A unique message cannot be confused with entries that other tests may log while these
        // sinks are installed.
        var token = Guid.NewGuid().ToString("N");
        try
        {
            using var file = Log.UseDataFolder(dir.Path);
            Log.Warning(token, "Hint");
            // Read while the sink is still in use, so the line must have reached the file by the
            // time Warning returns.
            Assert.Contains($"WARN [Hint] {token}", File.ReadAllText(dir[FileLogSink.DefaultFileName]));
            Assert.Contains(Log.Sinks, s => s is StandardErrorLogSink);
        }
        finally
        {
            Log.SetSinks(previous);
        }
    }
}
