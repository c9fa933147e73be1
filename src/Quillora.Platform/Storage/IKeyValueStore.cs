namespace Quillora.Platform.Storage;

/// <summary>
/// Persistent key-value store of integers and strings. A key holds one kind at a time: setting an int
/// replaces a string under the same key and the reverse; reading the other kind gives the default.
/// Changes are kept in memory until <see cref="Flush"/>.
/// </summary>
public interface IKeyValueStore
{
    bool HasKey(string key);
    int GetInt(string key, int defaultValue = 0);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetString(string key, string value);
    void DeleteKey(string key);
    void Flush();

    /// <summary>Why changes cannot be saved at the moment; null while saving works.</summary>
    StoreFault? SaveFault { get; }
}

/// <summary>Saving fails: <paramref name="Location"/> is the file or folder concerned, <paramref name="Reason"/> what the system said.</summary>
public sealed record StoreFault(string Location, string Reason);
