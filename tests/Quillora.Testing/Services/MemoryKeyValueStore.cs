using Quillora.Platform.Storage;

namespace Quillora.Testing.Services;

/// <summary>
/// In-memory store for tests. It counts flushes and remembers what was last flushed, so a test can
/// check that every change was followed by a flush and see what a restart would read back.
/// </summary>
public sealed class MemoryKeyValueStore : IKeyValueStore
{
    private readonly object gate = new();
    private StoreEntries entries;
    private StoreEntries flushed;

    public MemoryKeyValueStore()
        : this(new StoreEntries()) { }

    private MemoryKeyValueStore(StoreEntries flushed)
    {
        this.flushed = flushed;
        entries = flushed.Clone();
    }

    /// <summary>How many times <see cref="Flush"/> was called.</summary>
    public int FlushCount { get; private set; }

    /// <summary>Changes made since the last flush (setting a key to the value it already has is no change).</summary>
    public int UnflushedChanges { get; private set; }

    public bool HasKey(string key)
    {
        lock (gate) return entries.Has(key);
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (gate) return entries.GetInt(key, defaultValue);
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (gate) return entries.GetString(key, defaultValue);
    }

    public void SetInt(string key, int value) => Change(e => e.Set(key, StoreValue.Of(value)));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Change(e => e.Set(key, StoreValue.Of(value)));
    }

    public void DeleteKey(string key) => Change(e => e.Delete(key));

    public StoreFault? SaveFault { get; private set; }

    /// <summary>Makes every flush from now on fail with <paramref name="fault"/> (null: flushes work again).</summary>
    public void FailSaves(StoreFault? fault)
    {
        lock (gate) SaveFault = fault;
    }

    public void Flush()
    {
        lock (gate)
        {
            FlushCount++;
            if (SaveFault != null) return;
            UnflushedChanges = 0;
            flushed = entries.Clone();
        }
    }

    /// <summary>A new store holding only what was flushed here, as a restart of the game would see it.</summary>
    public MemoryKeyValueStore Reopened()
    {
        lock (gate) return new MemoryKeyValueStore(flushed.Clone());
    }

    private void Change(Func<StoreEntries, bool> change)
    {
        lock (gate)
        {
            if (change(entries)) UnflushedChanges++;
        }
    }
}
