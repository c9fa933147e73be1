/*
 * Checks the size limit and rotation of the file log by writing numbered lines and reading them
 * back from a temporary folder. The current log is quillora.log, and higher numbers in the other
 * names mean older content. Each sink is disposed before its files are examined.
 */
using System.Globalization;
using Quillora.Platform.Logging;

namespace Quillora.Platform.Tests.LoggingTests;

public sealed class FileLogSinkTests
{
    /// <summary>
    /// Five digits with leading zeros keep the lines equally long and let Numbers read the value
    /// from the last five characters.
    /// </summary>
    private static LogEntry Line(int i) => new(DateTimeOffset.UnixEpoch, LogLevel.Info, $"line {i:D5}", null);

    private static int[] Numbers(string path) =>
        File.Exists(path)
            ? File.ReadAllLines(path).Select(l => int.Parse(l[^5..], CultureInfo.InvariantCulture)).ToArray()
            : [];

    [Fact]
    public void The_log_rotates_when_full_and_keeps_three_older_files()
    {
        using var dir = new TempFolder();
        using (var sink = new FileLogSink(dir.Path, maxBytes: 1000))
        {
            for (var i = 0; i < 400; i++) sink.Write(Line(i));
        }

        // At roughly 40 bytes a line, 400 lines far exceed four files of 1000 bytes, so the oldest
        // ones must have been dropped.
        Assert.Equal(["quillora.1.log", "quillora.2.log", "quillora.3.log", "quillora.log"], dir.FileNames());
        Assert.All(dir.FileNames(), f => Assert.InRange(new FileInfo(dir[f]).Length, 1, 1000));

        // Oldest to newest, the kept lines are one unbroken run ending with the last line written.
        string[] oldestFirst = ["quillora.3.log", "quillora.2.log", "quillora.1.log", "quillora.log"];
        var kept = oldestFirst.SelectMany(f => Numbers(dir[f])).ToArray();
        // If 96 lines were kept, for example, they must be 304 to 399; a gap, repeat or wrong
        // order fails.
        Assert.Equal(Enumerable.Range(399 - kept.Length + 1, kept.Length), kept);
    }

    [Fact]
    public void A_full_log_left_from_the_last_run_is_rotated_at_start()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir["quillora.log"], new string('o', 1000) + "\n");
        File.WriteAllText(dir["quillora.1.log"], "older\n");
        // There is no quillora.2.log, so after the shift nothing takes this file's place and
        // number 3 must be gone.
        File.WriteAllText(dir["quillora.3.log"], "oldest, dropped\n");

        using (var sink = new FileLogSink(dir.Path, maxBytes: 1000)) sink.Write(Line(1));

        Assert.Equal([1], Numbers(dir["quillora.log"]));
        Assert.StartsWith("ooo", File.ReadAllText(dir["quillora.1.log"]));
        Assert.Equal("older\n", File.ReadAllText(dir["quillora.2.log"]));
        Assert.False(File.Exists(dir["quillora.3.log"]));
    }
}
