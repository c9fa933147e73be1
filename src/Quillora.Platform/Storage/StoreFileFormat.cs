using System.Buffers;
using System.Security.Cryptography;
using System.Text.Encodings.Web;
using System.Text.Unicode;
using System.Text.Json;

namespace Quillora.Platform.Storage;

/// <summary>
/// The store file: UTF-8 JSON, entries in ordinal key order, each typed as "int" or "string", and the
/// SHA-256 of the entries so damage is caught:
/// <code>
/// {
///   "format": "quillora-store",
///   "version": 1,
///   "entries": [
///     { "key": "coins", "int": 120 },
///     { "key": "nickname", "string": "Ada" }
///   ],
///   "sha256": "…64 hex digits…"
/// }
/// </code>
/// The checksum covers the compact JSON of the "entries" array as this writer emits it. A file is
/// accepted only if it is byte for byte what this writer makes of its own entries, so any change,
/// even one that leaves the meaning intact (a re-cased escape, extra spaces), marks it as damaged.
/// </summary>
internal static class StoreFileFormat
{
    public const string FormatName = "quillora-store";
    public const int Version = 1;

    private static readonly JavaScriptEncoder Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping;

    public static byte[] Serialize(StoreEntries entries)
    {
        var sorted = entries.Sorted().ToArray();
        var buffer = new ArrayBufferWriter<byte>(256 + sorted.Length * 48);
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = Encoder }))
        {
            w.WriteStartObject();
            w.WriteString("format", FormatName);
            w.WriteNumber("version", Version);
            w.WritePropertyName("entries");
            WriteEntries(w, sorted);
            w.WriteString("sha256", Checksum(sorted));
            w.WriteEndObject();
        }
        buffer.Write("\n"u8);
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>Reads a store file; on failure <paramref name="reason"/> says what is wrong with it.</summary>
    public static bool TryParse(ReadOnlySpan<byte> bytes, out StoreEntries entries, out string reason)
    {
        entries = new StoreEntries();
        if (bytes.IsEmpty)
        {
            reason = "the file is empty";
            return false;
        }

        if (!Utf8.IsValid(bytes))
        {
            reason = "not valid UTF-8 text";
            return false;
        }

        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes.ToArray());
        }
        catch (JsonException e)
        {
            reason = $"not valid JSON ({e.Message})";
            return false;
        }

        try
        {
            return TryRead(doc, bytes, out entries, out reason);
        }
        catch (InvalidOperationException e)
        {
            // A value that cannot be read as its type, e.g. text that is not valid once unescaped.
            reason = $"unreadable value ({e.Message})";
            return false;
        }
        finally
        {
            doc.Dispose();
        }
    }

    private static bool TryRead(JsonDocument doc, ReadOnlySpan<byte> bytes, out StoreEntries entries, out string reason)
    {
        entries = new StoreEntries();
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object
            || !root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.String
            || format.GetString() != FormatName)
        {
            reason = "not a store file";
            return false;
        }
        if (!root.TryGetProperty("version", out var version) || !version.TryGetInt32(out var v) || v != Version)
        {
            reason = $"unsupported version {(root.TryGetProperty("version", out var raw) ? raw.GetRawText() : "(none)")}";
            return false;
        }
        if (!root.TryGetProperty("entries", out var list) || list.ValueKind != JsonValueKind.Array
            || !root.TryGetProperty("sha256", out var sum) || sum.ValueKind != JsonValueKind.String)
        {
            reason = "entries or checksum missing";
            return false;
        }

        var values = new List<KeyValuePair<string, StoreValue>>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var index = 0;
        foreach (var item in list.EnumerateArray())
        {
            if (!TryReadEntry(item, out var key, out var value))
            {
                reason = $"entry {index} is malformed";
                return false;
            }
            if (!seen.Add(key))
            {
                reason = $"key \"{key}\" appears twice";
                return false;
            }
            values.Add(new(key, value));
            index++;
        }

        var parsed = new StoreEntries(values);
        if (!string.Equals(sum.GetString(), Checksum(parsed.Sorted().ToArray()), StringComparison.Ordinal))
        {
            reason = "checksum mismatch";
            return false;
        }
        if (!bytes.SequenceEqual(Serialize(parsed)))
        {
            reason = "the file is not laid out as the store writes it";
            return false;
        }
        entries = parsed;
        reason = "";
        return true;
    }

    private static bool TryReadEntry(JsonElement item, out string key, out StoreValue value)
    {
        key = "";
        value = default;
        if (item.ValueKind != JsonValueKind.Object || !item.TryGetProperty("key", out var k) || k.ValueKind != JsonValueKind.String)
            return false;
        key = k.GetString()!;
        var hasInt = item.TryGetProperty("int", out var i);
        var hasString = item.TryGetProperty("string", out var s);
        if (hasInt == hasString) return false;
        if (hasInt)
        {
            if (!i.TryGetInt32(out var n)) return false;
            value = StoreValue.Of(n);
            return true;
        }
        if (s.ValueKind != JsonValueKind.String) return false;
        value = StoreValue.Of(s.GetString()!);
        return true;
    }

    private static void WriteEntries(Utf8JsonWriter w, KeyValuePair<string, StoreValue>[] sorted)
    {
        w.WriteStartArray();
        foreach (var (key, value) in sorted)
        {
            w.WriteStartObject();
            w.WriteString("key", key);
            if (value.IsString) w.WriteString("string", value.Text);
            else w.WriteNumber("int", value.Int);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    private static string Checksum(KeyValuePair<string, StoreValue>[] sorted)
    {
        var buffer = new ArrayBufferWriter<byte>(64 + sorted.Length * 40);
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = false, Encoder = Encoder }))
            WriteEntries(w, sorted);
        return Convert.ToHexStringLower(SHA256.HashData(buffer.WrittenSpan));
    }
}
