/*
 * Checks the file that JsonLinesAnalyticsClient writes by reading it back from disk. xUnit makes a
 * new instance of the class for each test, so each one works in its own temporary folder, which
 * Dispose deletes. Client and Lines share that folder: the first makes a client whose clock stands
 * still at At, the second reads the whole file again on each call.
 */
using System.Text.Json;
using Quillora.Desktop.Services;
using Quillora.Platform.Logging;
using Quillora.Platform.Services;

namespace Quillora.Desktop.Tests.Services;

public sealed class AnalyticsFileTests : IDisposable
{
    /// <summary>
    /// The 456 milliseconds and the zero offset show up in the expected text as "01:02:03.456Z".
    /// </summary>
    private static readonly DateTimeOffset At = new(2026, 12, 23, 1, 2, 3, 456, TimeSpan.Zero);

    private readonly string folder = Directory.CreateTempSubdirectory("quillora-analytics-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private JsonLinesAnalyticsClient Client() => new(folder, () => At);

    private string[] Lines() => File.ReadAllLines(Path.Combine(folder, JsonLinesAnalyticsClient.FileName));

    [Fact]
    public void Every_event_is_one_json_line_appended_across_runs()
    {
        // The first two events come from separate clients on one folder, so a client that started
        // the file anew would lose the earlier lines.
        Client().AddResourceEvent(ResourceFlow.Source, "Coin", 50, "QuickVideo", "QuickVideo");
        Client().AddProgressionEvent(ProgressionStatus.Complete, "Level Complete 7");
        var third = Client();
        third.AddResourceEvent(ResourceFlow.Sink, "Coin", 100, "Hint", "Hint");
        third.AddProgressionEvent(ProgressionStatus.Undefined, "Anlaşma \"ÇAĞ\"\nikinci satır");

        Assert.Equal([
            """{"time":"2026-12-23T01:02:03.456Z","kind":"resource","flow":"source","currency":"Coin","amount":50,"itemType":"QuickVideo","itemId":"QuickVideo"}""",
            """{"time":"2026-12-23T01:02:03.456Z","kind":"progression","status":"complete","progression":"Level Complete 7"}""",
            """{"time":"2026-12-23T01:02:03.456Z","kind":"resource","flow":"sink","currency":"Coin","amount":100,"itemType":"Hint","itemId":"Hint"}""",
        ], Lines()[..3]);
        // Any text, quotes and line breaks included, stays inside its one line.
        Assert.Equal(4, Lines().Length);
        // Parsed, not compared as text, so the test does not fix how letters outside ASCII are
        // escaped.
        using var last = JsonDocument.Parse(Lines()[3]);
        Assert.Equal(("undefined", "Anlaşma \"ÇAĞ\"\nikinci satır"),
            (last.RootElement.GetProperty("status").GetString(), last.RootElement.GetProperty("progression").GetString()));
    }

    [Fact]
    public void Fractional_and_non_finite_amounts_keep_their_value()
    {
        var client = Client();
        client.AddResourceEvent(ResourceFlow.Source, "Coin", 12.5f, "DailyBonus", "DailyBonus");
        // JSON has no number for NaN, so it is expected as the string "NaN", while 12.5 stays a
        // number.
        client.AddResourceEvent(ResourceFlow.Source, "Coin", float.NaN, "DailyBonus", "DailyBonus");

        using var first = JsonDocument.Parse(Lines()[0]);
        using var second = JsonDocument.Parse(Lines()[1]);
        Assert.Equal(12.5, first.RootElement.GetProperty("amount").GetDouble());
        Assert.Equal("NaN", second.RootElement.GetProperty("amount").GetString());
    }

    [Fact]
    public void An_event_that_cannot_be_written_is_logged_and_lost_without_throwing()
    {
        using var log = Log.Capture();
        // The parent folders do not exist, so the write fails; an exception from the call below
        // would fail the test.
        var client = new JsonLinesAnalyticsClient(Path.Combine(folder, "no", "such", "folder"));

        client.AddProgressionEvent(ProgressionStatus.Start, "Level Start 1");

        var warning = Assert.Single(log.At(LogLevel.Warning));
        Assert.Contains("Level Start 1", warning.Message, StringComparison.Ordinal);
    }
}
