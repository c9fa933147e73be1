using System.Globalization;
using System.Text;
using System.Text.Json;
using Quillora.Platform.Logging;
using Quillora.Platform.Services;
using Quillora.Platform.Storage;

namespace Quillora.Desktop.Services;

/// <summary>
/// The desktop's analytics service: appends every event as one JSON object on its own line to
/// analytics.jsonl in the data folder, e.g.
/// <c>{"time":"2026-12-23T01:02:03.456Z","kind":"resource","flow":"source","currency":"Coin","amount":50,"itemType":"QuickVideo","itemId":"QuickVideo"}</c>.
/// A line is written whole and flushed before the call returns; an event that cannot be written
/// is logged and lost, as a service that is out of reach would lose it.
/// </summary>
internal sealed class JsonLinesAnalyticsClient : IAnalyticsClient
{
    public const string FileName = "analytics.jsonl";

    private static readonly JsonWriterOptions WriterOptions = new() { Indented = false };

    private readonly Func<DateTimeOffset> now;

    public JsonLinesAnalyticsClient(string dataFolder, Func<DateTimeOffset>? now = null)
    {
        FilePath = Path.Combine(dataFolder, FileName);
        this.now = now ?? (static () => DateTimeOffset.UtcNow);
    }

    public string FilePath { get; }

    public void AddResourceEvent(ResourceFlow flow, string currency, float amount, string itemType, string itemId) =>
        Append(w =>
        {
            w.WriteString("kind", "resource");
            w.WriteString("flow", flow == ResourceFlow.Source ? "source" : "sink");
            w.WriteString("currency", currency);
            // Non-finite amounts have no JSON number; they are kept as text rather than dropped.
            if (float.IsFinite(amount)) w.WriteNumber("amount", amount);
            else w.WriteString("amount", amount.ToString(CultureInfo.InvariantCulture));
            w.WriteString("itemType", itemType);
            w.WriteString("itemId", itemId);
        });

    public void AddProgressionEvent(ProgressionStatus status, string progression) =>
        Append(w =>
        {
            w.WriteString("kind", "progression");
            w.WriteString("status", status switch
            {
                ProgressionStatus.Start => "start",
                ProgressionStatus.Complete => "complete",
                _ => "undefined",
            });
            w.WriteString("progression", progression);
        });

    private static bool EndsWithNewline(FileStream file, long length)
    {
        Span<byte> last = stackalloc byte[1];
        return RandomAccess.Read(file.SafeFileHandle, last, length - 1) == 1 && last[0] == (byte)'\n';
    }

    /// <summary>
    /// The events of an analytics file, one JSON object a line. A line that is not one (cut short by
    /// a full disk, say) is skipped and named in the log.
    /// </summary>
    public static IReadOnlyList<JsonElement> ReadEvents(string path)
    {
        var events = new List<JsonElement>();
        var number = 0;
        foreach (var line in File.ReadLines(path))
        {
            number++;
            if (line.Length == 0) continue;
            try
            {
                using var doc = JsonDocument.Parse(line);
                if (doc.RootElement.ValueKind == JsonValueKind.Object)
                {
                    events.Add(doc.RootElement.Clone());
                    continue;
                }
            }
            catch (JsonException) { }
            Log.Warning($"{path}:{number}: not a whole event; skipped.");
        }
        return events;
    }

    private void Append(Action<Utf8JsonWriter> fields)
    {
        using var line = new MemoryStream();
        using (var w = new Utf8JsonWriter(line, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteString("time", now().UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            fields(w);
            w.WriteEndObject();
        }
        line.WriteByte((byte)'\n');
        try
        {
            // One write of the whole line in append mode, so lines never interleave; never through a link.
            using var file = DataFiles.OpenNoFollow(FilePath, FileMode.Append, FileAccess.ReadWrite);
            var length = file.Length;
            // An earlier line cut short (a full disk) gets its end here, so this event starts a line of its own.
            var torn = length > 0 && !EndsWithNewline(file, length);
            file.Seek(0, SeekOrigin.End);
            if (torn) file.WriteByte((byte)'\n');
            file.Write(line.GetBuffer(), 0, (int)line.Length);
            file.Flush(flushToDisk: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Analytics event not written to {FilePath}: {e.Message}: {Encoding.UTF8.GetString(line.GetBuffer(), 0, (int)line.Length - 1)}");
        }
    }
}
