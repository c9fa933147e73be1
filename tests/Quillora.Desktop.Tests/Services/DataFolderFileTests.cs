/*
 * Checks how the desktop game treats its own files in a data folder: the log, the analytics
 * events, and the settings for window, network and reminders. Two temporary folders serve each
 * test, one as the data folder and one holding files that must stay unchanged. Read, Settings and
 * Defaults form a matched set keyed by file name: Settings gives content that differs from
 * Defaults, and Read turns what the game loaded into text. A test can thus tell a used file from
 * an ignored one by comparing strings.
 */
using System.Text;
using Quillora.Desktop.Host;
using Quillora.Desktop.Services;
using Quillora.Desktop.Services.Reminders;
using Quillora.Platform.Logging;
using Quillora.Platform.Services;
using Quillora.Testing;

namespace Quillora.Desktop.Tests.Services;

/// <summary>The data folder's own files: read under a size cap, and never read or written through a link.</summary>
public sealed class DataFolderFileTests : IDisposable
{
    private readonly TempFolder data = new("quillora-data-");
    private readonly TempFolder outside = new("quillora-outside-");

    public void Dispose()
    {
        data.Dispose();
        outside.Dispose();
    }

    /// <summary>What the game takes from the settings file <paramref name="name"/> in the data folder.</summary>
    private string Read(string name) => name switch
    {
        "window.json" => WindowSettings.Load(data.Path).ToString(),
        "network.json" => "forced offline: " + OsNetworkReachability.ReadForceOffline(data.Path),
        _ => "reminders: " + new InGameNotificationService(data.Path, new ManualLocalClock(new DateTime(2026, 3, 14, 20, 0, 0, DateTimeKind.Local))).Pending.Count,
    };

    /// <summary>Valid settings that differ from the defaults, so a file that is used shows.</summary>
    private static string Settings(string name) => name switch
    {
        "window.json" => """{"Width":800,"Height":900,"FullScreen":false}""",
        "network.json" => """{"forceOffline": true}""",
        _ => """{"NextId":1,"Channels":[],"Pending":[{"Id":"1","Title":"t","Text":"x","FireTime":"2030-01-01T10:00:00","ChannelId":"c"}]}""",
    };

    /// <summary>
    /// Each text must match the form that Read builds for the same name, so a change to one switch
    /// needs the same change in the other.
    /// </summary>
    private static string Defaults(string name) => name switch
    {
        "window.json" => WindowSettings.Default.ToString(),
        "network.json" => "forced offline: False",
        _ => "reminders: 0",
    };

    public static TheoryData<string> SettingsFiles() => [OsNetworkReachability.SettingsFileName, "window.json", InGameNotificationService.FileName];

    [Theory, MemberData(nameof(SettingsFiles))]
    public void A_settings_file_past_its_cap_is_kept_aside_and_the_defaults_are_used(string name)
    {
        data.Write(name, Settings(name));
        // Without this first read the later comparison could pass for content that was never
        // accepted, even at its normal size.
        Assert.NotEqual(Defaults(name), Read(name));
        // Valid settings at the start and a huge tail, as a file grown by a fault would be (sparse: no disk used).
        using (var file = File.OpenWrite(data[name])) file.SetLength(64L << 20);
        // Capturing starts after the first read, so an entry from that read cannot satisfy the
        // check below.
        using var log = Log.Capture();

        Assert.Equal(Defaults(name), Read(name));

        Assert.False(File.Exists(data[name]));
        var aside = Assert.Single(Directory.GetFiles(data.Path, name + ".damaged-*"));
        // 64L << 20 is 67,108,864 bytes, 1,024 times the 64 KiB cap; the same length here shows
        // the file was moved whole, not cut down.
        Assert.Equal(64L << 20, new FileInfo(aside).Length);
        Assert.Contains(log.Entries, e => e.Message.Contains("larger than the 64 KiB", StringComparison.Ordinal));
    }

    public static TheoryData<string> OwnFiles() =>
        [FileLogSink.DefaultFileName, JsonLinesAnalyticsClient.FileName, OsNetworkReachability.SettingsFileName, "window.json", InGameNotificationService.FileName,
         "window.json.tmp", InGameNotificationService.FileName + ".tmp"];

    [Theory, MemberData(nameof(OwnFiles))]
    public void A_link_at_one_of_the_game_s_files_is_not_followed(string name)
    {
        // A JSON name gets valid settings, so a link that was followed would show as non-default
        // values and not pass for an unreadable file.
        var target = outside.Write("target.txt", name.EndsWith(".json", StringComparison.Ordinal) ? Settings(name) : "someone else's file\n");
        var before = File.ReadAllBytes(target);
        File.CreateSymbolicLink(data[name], target);
        using var log = Log.Capture();

        switch (name)
        {
            case "window.json.tmp":
                // The save goes through a temporary file of that name: the link there is replaced, not written through.
                new WindowSettings(800, 900, false).Save(data.Path);
                Assert.Equal(new WindowSettings(800, 900, false), WindowSettings.Load(data.Path));
                Assert.Equal(before, File.ReadAllBytes(target));
                // The shared checks at the end are skipped because they expect the link to be
                // still there, while a save replaces it.
                return;
            case InGameNotificationService.FileName + ".tmp":
                using (var service = new InGameNotificationService(data.Path, new ManualLocalClock(new DateTime(2026, 3, 14, 20, 0, 0, DateTimeKind.Local))))
                    service.Send(new ScheduledNotification("t", "x", new DateTime(2030, 1, 1, 10, 0, 0, DateTimeKind.Local), "c"));
                Assert.Contains("2030-01-01T10:00:00", File.ReadAllText(data[InGameNotificationService.FileName]), StringComparison.Ordinal);
                Assert.Equal(before, File.ReadAllBytes(target));
                return;
            case FileLogSink.DefaultFileName:
                using (var sink = new FileLogSink(data.Path))
                {
                    // The sink reports the link to its caller by throwing, unlike the settings
                    // readers and the analytics client, which log a warning and carry on.
                    var refused = Assert.ThrowsAny<IOException>(() => sink.Write(new LogEntry(DateTimeOffset.UtcNow, LogLevel.Info, "hello", null)));
                    Assert.Contains("symbolic link", refused.Message, StringComparison.Ordinal);
                }
                break;
            case JsonLinesAnalyticsClient.FileName:
                new JsonLinesAnalyticsClient(data.Path).AddProgressionEvent(ProgressionStatus.Start, "Level Start 1");
                Assert.Contains(log.At(LogLevel.Warning), e => e.Message.Contains("symbolic link", StringComparison.Ordinal));
                break;
            default:
                Assert.Equal(Defaults(name), Read(name));
                Assert.Contains(log.At(LogLevel.Warning), e => e.Message.Contains("symbolic link", StringComparison.Ordinal));
                break;
        }

        Assert.Equal(before, File.ReadAllBytes(target));
        // LinkTarget is null for an ordinary file, so this fails if the link was swapped for a new
        // file or removed.
        Assert.NotNull(new FileInfo(data[name]).LinkTarget);
    }

    [Fact]
    public void An_event_after_a_torn_line_starts_a_line_of_its_own_and_the_reader_names_the_torn_one()
    {
        var file = data.Write(JsonLinesAnalyticsClient.FileName, """{"time":"2026-12-23T01:02:03.456Z","kind":"resource","flow":"source","currency":"Coin","amount":50,"itemType":"QuickVideo","itemId":"QuickVideo"}""" + "\n");
        // The next append was cut short by a full disk.
        File.AppendAllText(file, """{"time":"2026-12-23T01:02:04.000Z","kind":"progr""");
        var client = new JsonLinesAnalyticsClient(data.Path, () => new DateTimeOffset(2026, 12, 23, 1, 2, 5, TimeSpan.Zero));

        client.AddProgressionEvent(ProgressionStatus.Complete, "Level Complete 7");
        client.AddProgressionEvent(ProgressionStatus.Start, "Level Start 8");

        var lines = File.ReadAllLines(file, Encoding.UTF8);
        // One whole event, the torn one and two appended ones make four; text added straight after
        // the torn line would make three and spoil "Level Complete 7".
        Assert.Equal(4, lines.Length);
        Assert.Equal("""{"time":"2026-12-23T01:02:04.000Z","kind":"progr""", lines[1]);
        using var log = Log.Capture();
        var events = JsonLinesAnalyticsClient.ReadEvents(file);
        // Progression events carry a progression property; the resource event does not and is
        // known by its itemId, so the list proves both kinds and their order.
        Assert.Equal(["QuickVideo", "Level Complete 7", "Level Start 8"],
            events.Select(e => e.TryGetProperty("progression", out var p) ? p.GetString() : e.GetProperty("itemId").GetString()));
        // Line numbers in the warning count from 1, so lines[1] is reported as 2.
        Assert.Equal($"{file}:2: not a whole event; skipped.", Assert.Single(log.At(LogLevel.Warning)).Message);
    }
}
