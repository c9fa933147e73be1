/*
 * Runs the same rules against the in-memory store and the file store: typed keys, defaults,
 * deletion and what survives a restart. Make returns a store with a function that opens a second
 * one on the flushed state, so a test writes, flushes, reopens and compares. A last test covers
 * the counters of the in-memory store.
 */
using Quillora.Platform.Logging;
using Quillora.Platform.Storage;

namespace Quillora.Platform.Tests.StorageTests;

/// <summary>The rules every store follows, checked on the file store and on the in-memory fake alike.</summary>
public sealed class KeyValueStoreTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no two cases share this
    /// folder.
    /// </summary>
    private readonly TempFolder dir = new();

    public void Dispose() => dir.Dispose();

    public static TheoryData<string> Kinds => new() { "memory", "file" };

    /// <summary>Makes a store and a way to "restart the game": a new store reading what was flushed.</summary>
    private (IKeyValueStore Store, Func<IKeyValueStore> Reopen) Make(string kind)
    {
        if (kind == "memory")
        {
            var memory = new MemoryKeyValueStore();
            return (memory, memory.Reopened);
        }
        // The second store reads the folder when the function is called, so it sees what had been
        // flushed by then.
        return (new FileKeyValueStore(dir.Path), () => new FileKeyValueStore(dir.Path));
    }

    [Theory, MemberData(nameof(Kinds))]
    public void A_key_holds_one_kind_and_reads_the_other_as_default(string kind)
    {
        var (store, reopen) = Make(kind);
        Assert.False(store.HasKey("a"));
        Assert.Equal(7, store.GetInt("a", 7));
        Assert.Equal("none", store.GetString("a", "none"));

        store.SetInt("a", 5);
        Assert.True(store.HasKey("a"));
        Assert.Equal((5, "none"), (store.GetInt("a"), store.GetString("a", "none")));

        // Setting the other kind replaces the value: the integer 5 is gone and GetInt falls back
        // to its default.
        store.SetString("a", "five");
        Assert.Equal((-1, "five"), (store.GetInt("a", -1), store.GetString("a")));

        store.SetInt("a", 6);
        Assert.Equal((6, ""), (store.GetInt("a"), store.GetString("a")));

        store.SetString("b", "kept");
        store.DeleteKey("a");
        // Deleting a key that was never set must pass without an error.
        store.DeleteKey("never-set");
        Assert.False(store.HasKey("a"));
        Assert.Equal(3, store.GetInt("a", 3));
        store.Flush();

        var again = reopen();
        Assert.False(again.HasKey("a"));
        Assert.Equal("kept", again.GetString("b"));
        Assert.Equal(0, again.GetInt("b"));
    }

    [Theory, MemberData(nameof(Kinds))]
    public void Flushed_values_survive_a_reopen_and_unflushed_ones_do_not(string kind)
    {
        // Covers both ends of the integer range, a stored zero, an empty key and keys with
        // punctuation or non-Latin letters.
        var ints = new (string Key, int Value)[]
        {
            ("coins", int.MaxValue), ("debt", int.MinValue), ("zero", 0), ("", 42), ("dots.and/slashes key", -1), ("Ключ", 7),
        };
        var strings = new (string Key, string Value)[]
        {
            ("empty", ""),
            ("nickname", "İstanbul ığüşöç ß Ñandú Жёлтый"),
            ("escapes", "quote\" backslash\\ newline\n tab\t </script> \u0001\u001f"),
            ("emoji", "🦊🍀"),
            ("long", new string('x', 100_000)),
        };

        // Opened before the first store, so errors logged while opening, writing or reopening are
        // all caught.
        using var capture = Log.Capture();
        var (store, reopen) = Make(kind);
        foreach (var (key, value) in ints) store.SetInt(key, value);
        foreach (var (key, value) in strings) store.SetString(key, value);
        store.Flush();
        store.SetInt("unflushed", 1);
        // Overwrites a flushed value without flushing again. The reopened store must still give
        // int.MaxValue for "coins".
        store.SetInt("coins", 5);

        var again = reopen();
        // The defaults -99 and "?" match no stored value, so a lost key cannot pass for a stored 0
        // or empty string.
        foreach (var (key, value) in ints) Assert.Equal((key, value, ""), (key, again.GetInt(key, -99), again.GetString(key)));
        foreach (var (key, value) in strings) Assert.Equal((key, value, -99), (key, again.GetString(key, "?"), again.GetInt(key, -99)));
        Assert.False(again.HasKey("unflushed"));
        if (again is FileKeyValueStore file) Assert.Equal(StoreOrigin.MainFile, file.OpenReport.Origin);
        Assert.Empty(capture.At(LogLevel.Error));
    }

    [Fact]
    public void The_memory_store_counts_flushes_and_pending_changes()
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("a", 1);
        store.SetString("b", "x");
        Assert.Equal((0, 2), (store.FlushCount, store.UnflushedChanges));
        store.Flush();
        store.SetInt("a", 1); // same value: nothing to save
        // A flush sets the pending count back to zero, and writing an equal value leaves it there.
        Assert.Equal((1, 0), (store.FlushCount, store.UnflushedChanges));
        store.DeleteKey("b");
        Assert.Equal(1, store.UnflushedChanges);
    }
}
