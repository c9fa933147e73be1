using System.Globalization;
using System.Text.Json;

namespace Quillora.Platform.Services.SavedGames;

/// <summary>One version of a slot as a backend keeps it: its metadata and its bytes.</summary>
public sealed record SlotVersion(SavedSlot Slot, byte[] Data);

/// <summary>
/// The file a slot is kept in, whatever carries it (a synced folder, a WebDAV share): a small JSON
/// object with the played time, the machine that wrote it, the time of writing and the bytes in
/// base64. Files are capped at <see cref="MaxBytes"/>; anything else is refused with a reason.
/// </summary>
public static class SlotFile
{
    /// <summary>The most a slot file may hold; a larger one is not read.</summary>
    public const int MaxBytes = 64 * 1024;

    public const string Extension = ".json";

    public static byte[] Serialize(SlotVersion version)
    {
        var slot = version.Slot;
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteString("slot", slot.Name);
            json.WriteNumber("playedSeconds", Math.Round(slot.PlayedTime.TotalSeconds, 3));
            if (slot.Device != null) json.WriteString("device", slot.Device);
            if (slot.LastWritten is { } written) json.WriteString("written", written.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fffffff'Z'", CultureInfo.InvariantCulture));
            if (slot.Description != null) json.WriteString("description", slot.Description);
            json.WriteBase64String("data", version.Data);
            json.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>The version a file holds, or null with the reason it cannot be one.</summary>
    public static SlotVersion? Parse(ReadOnlySpan<byte> bytes, out string? problem)
    {
        problem = null;
        if (bytes.Length > MaxBytes)
        {
            problem = $"it is larger than {MaxBytes / 1024} KiB";
            return null;
        }
        try
        {
            var reader = new Utf8JsonReader(bytes);
            using var doc = JsonDocument.ParseValue(ref reader);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return Refuse("it is not a JSON object", out problem);
            if (!root.TryGetProperty("slot", out var name) || name.ValueKind != JsonValueKind.String)
                return Refuse("it names no slot", out problem);
            if (!root.TryGetProperty("playedSeconds", out var played) || played.ValueKind != JsonValueKind.Number || !played.TryGetDouble(out var seconds)
                || !double.IsFinite(seconds) || seconds < 0 || seconds > TimeSpan.MaxValue.TotalSeconds / 2)
                return Refuse("its played time is not a number of seconds", out problem);
            if (!root.TryGetProperty("data", out var data) || data.ValueKind != JsonValueKind.String || !data.TryGetBytesFromBase64(out var payload))
                return Refuse("its data is not base64", out problem);
            DateTimeOffset? written = null;
            if (root.TryGetProperty("written", out var w))
            {
                if (w.ValueKind != JsonValueKind.String || !DateTimeOffset.TryParse(w.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var when))
                    return Refuse("its time of writing is not a date", out problem);
                written = when;
            }
            var slot = new SavedSlot(name.GetString()!, TimeSpan.FromSeconds(seconds), written, OptionalString(root, "description"), OptionalString(root, "device"));
            return new SlotVersion(slot, payload);
        }
        catch (JsonException e)
        {
            return Refuse($"it is not JSON ({e.Message})", out problem);
        }
        catch (InvalidOperationException e)
        {
            // A string escape no text can hold (half of a surrogate pair): the reader throws on reading it.
            return Refuse($"it holds a text that cannot be read ({e.Message})", out problem);
        }
    }

    private static string? OptionalString(JsonElement root, string property) =>
        root.TryGetProperty(property, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;

    private static SlotVersion? Refuse(string why, out string? problem)
    {
        problem = why;
        return null;
    }
}
