/*
 * Puts a running store in front of a file system that refuses it and checks what the player keeps.
 * Cases pairs the faults with the moment they strike, Apply creates one, OutcomeOf says which of
 * three results to expect, and the switch in the main test checks that result. Snapshot records
 * the folder before the fault so that it can be compared afterwards, and Mend lifts the faults a
 * store must survive until they are gone. A separate test covers a save refused for its size,
 * which needs no fault at all.
 */
using Quillora.Platform.Logging;
using Quillora.Platform.Storage;
using Quillora.Testing;

namespace Quillora.Platform.Tests.StorageTests;

/// <summary>
/// The file system refusing the store: saves that fail are reported and retried, entries in the
/// store's way are kept aside, and a store file that cannot be read is never replaced unseen.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class StoreFaultTests : IDisposable
{
    private readonly TempFolder temp = new();
    /// <summary>
    /// Set by FolderFor for the full-disk case only and null in the others, which is why Dispose
    /// tests it.
    /// </summary>
    private TinyFileSystem? tiny;

    public void Dispose()
    {
        tiny?.Dispose();
        temp.Dispose();
    }

    /// <summary>
    /// Public because the public theory method and its data expose it, while Outcome stays private
    /// to the checks. The main test also reads the names: those beginning with "Link" are checked
    /// as links.
    /// </summary>
    public enum Fault
    {
        ReadOnlyFolder,
        FullDisk,
        FolderAtTemp,
        FolderAtBackup,
        FolderAtStore,
        LinkAtTemp,
        LinkAtBackup,
        LinkAtStore,
        StoreUnreadable,
    }

    /// <summary>What the player's progress goes through under each fault.</summary>
    private enum Outcome
    {
        /// <summary>The save fails, says where, and succeeds on the next change once the fault is gone.</summary>
        FailsThenRetries,
        /// <summary>The entry in the way is kept aside (a link as a link, its target untouched) and the save succeeds.</summary>
        KeptAsideAndSaved,
        /// <summary>The store file is left alone and never overwritten; nothing is saved this run.</summary>
        LeftAloneNotSaved,
    }

    /// <summary>
    /// The last arm takes in the folder and link faults, so a newly added fault counts as kept
    /// aside and saved unless it is listed above.
    /// </summary>
    private static Outcome OutcomeOf(Fault fault) => fault switch
    {
        Fault.ReadOnlyFolder or Fault.FullDisk => Outcome.FailsThenRetries,
        Fault.StoreUnreadable => Outcome.LeftAloneNotSaved,
        _ => Outcome.KeptAsideAndSaved,
    };

    public static TheoryData<Fault, bool> Cases()
    {
        var data = new TheoryData<Fault, bool>();
        foreach (var fault in Enum.GetValues<Fault>())
        {
            data.Add(fault, false);
            // Faults of the fail-then-retry kind strike only after opening; the other seven run
            // both ways. Nine faults therefore give sixteen cases.
            if (OutcomeOf(fault) != Outcome.FailsThenRetries) data.Add(fault, true);
        }
        return data;
    }

    [SkippableTheory, MemberData(nameof(Cases))]
    public void A_store_the_file_system_refuses_loses_nothing_and_says_so(Fault fault, bool beforeOpening)
    {
        // Checked first, before FolderFor may try to mount anything.
        Skip.If(!OperatingSystem.IsLinux(), "file-system faults are made with Linux calls");
        var folder = FolderFor(fault);
        var store = Path.Combine(folder, FileKeyValueStore.DefaultFileName);
        // This is what the planted links point at. If the store wrote through a link instead of
        // moving it, the final assertion would find the text changed.
        var outside = temp["outside.txt"];
        File.WriteAllText(outside, "not the game's");
        FileSystemFaults.HandOver(temp.Path);
        // These two faults consist of nothing but permission bits. Where the bits are not
        // enforced, the save would simply succeed and the test would fail for the wrong reason.
        if (fault is Fault.ReadOnlyFolder or Fault.StoreUnreadable)
            Skip.IfNot(FileSystemFaults.PermissionsHold(temp.Path), "permission checks cannot be made on this machine");

        using var log = Log.Capture();
        FileSystemFaults.AsUser(() =>
        {
            // Two flushes give a main file with 20 and a backup with 10, so the value read later
            // tells which file it came from.
            var first = new FileKeyValueStore(folder);
            first.SetInt("coins", 10);
            first.Flush();
            first.SetInt("coins", 20);
            first.Flush();
            var kept = Snapshot(folder);

            if (beforeOpening) Apply(fault, folder, outside);
            var running = new FileKeyValueStore(folder);
            // Read now, before the next change and save, because the unreadable-store case needs
            // to know what the store reported at opening.
            var opened = (running.GetInt("coins"), running.SaveFault?.Location);
            if (!beforeOpening) Apply(fault, folder, outside);
            running.SetInt("coins", 21);
            var saved = running.TryFlush();

            switch (OutcomeOf(fault))
            {
                case Outcome.FailsThenRetries:
                    Assert.False(saved);
                    Assert.Equal(store, running.SaveFault?.Location);
                    // Compares names as well as contents, so a leftover .tmp from the failed save
                    // would also be caught.
                    Assert.Equal(kept, Snapshot(folder));
                    // A second refused save, needed for the check below that the fault is logged
                    // once and not once for each attempt.
                    running.SetInt("coins", 22);
                    Assert.False(running.TryFlush());
                    Mend(fault, folder);
                    running.SetInt("coins", 23);
                    Assert.True(running.TryFlush());
                    Assert.Null(running.SaveFault);
                    // A new instance reads from disk, so this proves that 23 was written and not
                    // merely held in memory.
                    Assert.Equal(23, new FileKeyValueStore(folder).GetInt("coins"));
                    // One error for the fault however many saves it refused.
                    Assert.Single(log.At(LogLevel.Error), e => e.Message.Contains("Could not save", StringComparison.Ordinal));
                    break;

                case Outcome.KeptAsideAndSaved:
                    Assert.True(saved);
                    Assert.Null(running.SaveFault);
                    Assert.Equal(21, new FileKeyValueStore(folder).GetInt("coins"));
                    var blocked = BlockedPath(fault, folder);
                    // Looks for entries of any type, because what was set aside may be a folder or
                    // a link and not a plain file.
                    var aside = Assert.Single(Directory.GetFileSystemEntries(folder, Path.GetFileName(blocked) + ".damaged-*"));
                    // A link must still be a link to the same target. A folder must have moved
                    // with its content, which inside.txt shows.
                    if (fault.ToString().StartsWith("Link", StringComparison.Ordinal))
                        Assert.Equal(outside, new FileInfo(aside).LinkTarget);
                    else
                        Assert.True(File.Exists(Path.Combine(aside, "inside.txt")));
                    Assert.Contains(log.At(LogLevel.Error), e => e.Message.Contains(blocked, StringComparison.Ordinal));
                    break;

                case Outcome.LeftAloneNotSaved:
                    // Found at opening, the game plays with what it could read (the last good copy)
                    // and knows at once that nothing will be saved.
                    Assert.Equal(beforeOpening ? (10, store) : (20, null), opened);
                    Assert.False(saved);
                    Assert.Equal(store, running.SaveFault?.Location);
                    // Only names can be compared here, because the store file is still unreadable
                    // and its text comes back as null. The contents are compared once Mend has
                    // restored access.
                    Assert.Equal(kept.Keys, Snapshot(folder).Keys);
                    Mend(fault, folder);
                    Assert.Equal(kept, Snapshot(folder));
                    // The value is 20 and not 21: the change made during the fault never reached
                    // the disk.
                    Assert.Equal(20, new FileKeyValueStore(folder).GetInt("coins"));
                    break;
            }
        });
        Assert.Equal("not the game's", File.ReadAllText(outside));
    }

    [Fact]
    public void A_save_too_large_to_read_back_is_refused_and_the_saved_file_kept()
    {
        using var log = Log.Capture();
        var store = new FileKeyValueStore(temp.Path);
        store.SetInt("coins", 20);
        Assert.True(store.TryFlush());

        // Written, this file could not be read at the next start, which would fall back to the
        // last good copy and drop every change since.
        store.SetString("name", new string('a', FileKeyValueStore.MaxFileBytes));
        store.SetInt("coins", 21);
        Assert.False(store.TryFlush());
        Assert.Contains("more than a store file may hold", store.SaveFault?.Reason, StringComparison.Ordinal);
        // The small change to 21 is refused together with the large name, so the disk still holds
        // 20.
        Assert.Equal(20, new FileKeyValueStore(temp.Path).GetInt("coins"));
        Assert.False(File.Exists(store.FilePath + ".tmp"));

        // Only the name is replaced. The 21 set earlier is still in memory and must go out with
        // this save.
        store.SetString("name", "Ada");
        Assert.True(store.TryFlush());
        Assert.Null(store.SaveFault);
        var reopened = new FileKeyValueStore(temp.Path);
        Assert.Equal((21, "Ada"), (reopened.GetInt("coins"), reopened.GetString("name")));
        Assert.Single(log.At(LogLevel.Error), e => e.Message.Contains("Could not save", StringComparison.Ordinal));
    }

    private string FolderFor(Fault fault)
    {
        if (fault != Fault.FullDisk) return temp.Path;
        // Kept in the field so that Dispose can release it even when the test fails. Skip.If
        // throws on null, so the path below is read only after a successful mount.
        tiny = TinyFileSystem.TryMount();
        Skip.If(tiny == null, "a small file system can only be mounted as root");
        return tiny.Path;
    }

    private static string BlockedPath(Fault fault, string folder)
    {
        var store = Path.Combine(folder, FileKeyValueStore.DefaultFileName);
        return fault switch
        {
            Fault.FolderAtTemp or Fault.LinkAtTemp => store + ".tmp",
            Fault.FolderAtBackup or Fault.LinkAtBackup => store + ".bak",
            _ => store,
        };
    }

    private void Apply(Fault fault, string folder, string outside)
    {
        var blocked = BlockedPath(fault, folder);
        switch (fault)
        {
            case Fault.ReadOnlyFolder:
                // Read and execute still allow listing the folder and opening its files, but
                // nothing in it can be created, renamed or deleted.
                File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
                break;
            case Fault.FullDisk:
                tiny!.Fill();
                break;
            case Fault.StoreUnreadable:
                // Renaming depends on the folder's permissions and not the file's, so the store
                // could still move or replace this file. The test checks that it does not.
                File.SetUnixFileMode(blocked, UnixFileMode.None);
                break;
            case Fault.FolderAtTemp or Fault.FolderAtBackup or Fault.FolderAtStore:
                // Frees the path for the obstacle. The .tmp path normally has no file at this
                // point, so there is not always something to move.
                if (File.Exists(blocked)) File.Move(blocked, blocked + ".moved-by-test");
                Directory.CreateDirectory(blocked);
                File.WriteAllText(Path.Combine(blocked, "inside.txt"), "someone's file");
                break;
            default:
                if (File.Exists(blocked)) File.Move(blocked, blocked + ".moved-by-test");
                File.CreateSymbolicLink(blocked, outside);
                break;
        }
    }

    /// <summary>
    /// Faults that are kept aside need no mending and fall through without effect, since the store
    /// clears those itself.
    /// </summary>
    private void Mend(Fault fault, string folder)
    {
        switch (fault)
        {
            case Fault.ReadOnlyFolder:
                File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
                break;
            case Fault.FullDisk:
                tiny!.Free();
                break;
            case Fault.StoreUnreadable:
                File.SetUnixFileMode(Path.Combine(folder, FileKeyValueStore.DefaultFileName), UnixFileMode.UserRead | UnixFileMode.UserWrite);
                break;
        }
    }

    /// <summary>The store's own files by name, with their bytes (null where unreadable).</summary>
    private static SortedDictionary<string, string?> Snapshot(string folder)
    {
        // Sorted by ordinal name, so two snapshots compare equal whatever order the directory
        // listing comes in.
        var files = new SortedDictionary<string, string?>(StringComparer.Ordinal);
        foreach (var path in Directory.GetFiles(folder, FileKeyValueStore.DefaultFileName + "*"))
        {
            string? text;
            try { text = File.ReadAllText(path); }
            catch (UnauthorizedAccessException) { text = null; }
            files[Path.GetFileName(path)] = text;
        }
        return files;
    }
}
