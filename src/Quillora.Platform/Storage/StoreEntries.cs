namespace Quillora.Platform.Storage;

/// <summary>A stored value: an int or a string.</summary>
internal readonly record struct StoreValue(int Int, string? Text)
{
    public bool IsString => Text != null;

    public static StoreValue Of(int value) => new(value, null);
    public static StoreValue Of(string value) => new(0, value);
}

/// <summary>The typed entries shared by every store implementation, so they all follow one set of rules.</summary>
internal sealed class StoreEntries
{
    private readonly Dictionary<string, StoreValue> values = new(StringComparer.Ordinal);

    public StoreEntries() { }

    public StoreEntries(IEnumerable<KeyValuePair<string, StoreValue>> values)
    {
        foreach (var (key, value) in values) this.values[key] = value;
    }

    public int Count => values.Count;

    public bool Has(string key) => values.ContainsKey(Checked(key));

    public int GetInt(string key, int defaultValue) =>
        values.TryGetValue(Checked(key), out var v) && !v.IsString ? v.Int : defaultValue;

    public string GetString(string key, string defaultValue) =>
        values.TryGetValue(Checked(key), out var v) && v.IsString ? v.Text! : defaultValue;

    /// <summary>Sets a value; returns whether anything changed.</summary>
    public bool Set(string key, StoreValue value)
    {
        key = Checked(key);
        if (value.IsString) value = StoreValue.Of(WellFormed(value.Text!));
        if (values.TryGetValue(key, out var old) && old == value) return false;
        values[key] = value;
        return true;
    }

    public bool Delete(string key) => values.Remove(Checked(key));

    /// <summary>Entries in ordinal key order, the order they are written in.</summary>
    public IEnumerable<KeyValuePair<string, StoreValue>> Sorted() => values.OrderBy(p => p.Key, StringComparer.Ordinal);

    public StoreEntries Clone() => new(values);

    private static string Checked(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return WellFormed(key);
    }

    /// <summary>
    /// The text with each unpaired surrogate replaced by U+FFFD, as a UTF-8 file can only hold it.
    /// Keys and texts are kept that way from the start, so what a store file gives back on the next
    /// start is what was set, and a saved file always reads back as the same entries.
    /// </summary>
    private static string WellFormed(string text)
    {
        if (text.AsSpan().IndexOfAnyInRange('\uD800', '\uDFFF') < 0) return text;
        var chars = text.ToCharArray();
        for (var i = 0; i < chars.Length; i++)
        {
            if (char.IsHighSurrogate(chars[i]) && i + 1 < chars.Length && char.IsLowSurrogate(chars[i + 1])) i++;
            else if (char.IsSurrogate(chars[i])) chars[i] = '\uFFFD';
        }
        return new string(chars);
    }
}
