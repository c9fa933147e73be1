using Quillora.Platform.Logging;

namespace Quillora.Platform.Storage;

/// <summary>
/// The key-value store kept in one file of a data folder, with the previous good version beside it.
/// <para>
/// A flush writes the new content to a temporary file and forces it to disk, renames the current file
/// (if it is valid) to the backup name, renames the temporary file to the store name, and syncs the
/// folder after each rename. At every instant the store file or, between the two renames, the backup
/// is a complete valid file holding either the last flushed values or the ones being flushed.
/// </para>
/// <para>
/// Opening reads the store file, or the backup when the store file is missing. A damaged file (bad
/// content, larger than <see cref="MaxFileBytes"/>, a folder or a symbolic link at its name) is moved
/// aside under a new name (never overwriting anything), reported in the log at error level and in
/// <see cref="OpenReport"/>; the values then come from the backup if it is good, else the store starts
/// empty. Damaged data is never renamed over the backup. A file the system refuses to read is not
/// damaged: it is left where it is, the store keeps what it could read and saves nothing this run,
/// so the newest progress is never overwritten by older values.
/// </para>
/// </summary>
public sealed class FileKeyValueStore : IKeyValueStore
{
    public const string DefaultFileName = "prefs.json";

    /// <summary>No store the game writes comes near this; a larger file is treated as damaged.</summary>
    public const int MaxFileBytes = 4 * 1024 * 1024;

    private readonly object gate = new();
    private readonly StoreEntries entries;
    private bool dirty;
    private StoreFault? fault;

    /// <summary>Why saving is off for the whole run (a store file that cannot be read), or null.</summary>
    private StoreFault? blocked;

    public FileKeyValueStore(string folder, string fileName = DefaultFileName)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        Folder = Path.GetFullPath(folder);
        FilePath = Path.Combine(Folder, fileName);
        BackupPath = FilePath + ".bak";
        TempPath = FilePath + ".tmp";
        Directory.CreateDirectory(Folder);
        (entries, OpenReport) = Open();
        fault = blocked;
    }

    public string Folder { get; }
    public string FilePath { get; }
    public string BackupPath { get; }
    internal string TempPath { get; }

    /// <summary>What opening found: where the values came from and which damaged files were put aside.</summary>
    public StoreOpenReport OpenReport { get; }

    public bool HasUnflushedChanges
    {
        get { lock (gate) return dirty; }
    }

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

    public void SetInt(string key, int value)
    {
        lock (gate) dirty |= entries.Set(key, StoreValue.Of(value));
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        lock (gate) dirty |= entries.Set(key, StoreValue.Of(value));
    }

    public void DeleteKey(string key)
    {
        lock (gate) dirty |= entries.Delete(key);
    }

    public StoreFault? SaveFault
    {
        get { lock (gate) return fault; }
    }

    /// <summary>Saves the changes; a failure is logged and the changes stay pending for the next flush.</summary>
    public void Flush() => TryFlush();

    /// <summary>
    /// Saves the changes durably. Returns false if the file system refused (logged when the reason
    /// is new; <see cref="SaveFault"/> says why until a flush succeeds).
    /// </summary>
    public bool TryFlush()
    {
        lock (gate)
        {
            if (!dirty) return true;
            if (blocked != null) return false;
            try
            {
                // A file past the cap could not be read back at the next start, which would fall
                // back to the last good copy and lose every change since: refuse it while the old
                // file still holds.
                var bytes = StoreFileFormat.Serialize(entries);
                if (bytes.Length > MaxFileBytes) throw new FileTooLargeException(bytes.Length);
                ClearWay(TempPath);
                Durability.WriteFileDurably(TempPath, bytes);
                switch (DataFiles.Inspect(FilePath))
                {
                    case EntryKind.File:
                        var current = Read(FilePath);
                        if (current.Outcome == ReadOutcome.Good)
                        {
                            ClearWay(BackupPath);
                            File.Move(FilePath, BackupPath, overwrite: true);
                        }
                        else if (current.Outcome == ReadOutcome.Unreadable)
                        {
                            // Newer than anything in memory, perhaps: never replace it unseen.
                            blocked = new StoreFault(FilePath, current.Reason);
                            throw new IOException($"{FilePath} can no longer be read ({current.Reason}); it is left as it is");
                        }
                        else
                        {
                            // Something outside the store changed the file since it was opened; keep it for inspection.
                            MoveAside(FilePath, current.Reason);
                        }
                        break;
                    case EntryKind.Folder or EntryKind.Link:
                        MoveAside(FilePath, DataFiles.NotAPlainFile(FilePath)!);
                        break;
                }
                Durability.SyncFolder(Folder);
                File.Move(TempPath, FilePath, overwrite: true);
                Durability.SyncFolder(Folder);
                dirty = false;
                if (fault != null) Log.Info($"The store {FilePath} saves again.");
                fault = null;
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                var now = blocked ?? new StoreFault(FilePath, e.Message);
                if (now != fault) Log.Error($"Could not save the store {FilePath}: {now.Reason}");
                fault = now;
                if (DataFiles.Inspect(TempPath) == EntryKind.File) TryDelete(TempPath);
                return false;
            }
        }
    }

    /// <summary>Makes room for a file the store writes: a folder or link there is kept aside, a stale file deleted.</summary>
    private void ClearWay(string path)
    {
        switch (DataFiles.Inspect(path))
        {
            case EntryKind.File:
                File.Delete(path);
                break;
            case EntryKind.Folder or EntryKind.Link:
                if (MoveAside(path, DataFiles.NotAPlainFile(path)!).KeptAs == null)
                    throw new IOException($"{path} is in the way and cannot be moved aside");
                break;
        }
    }

    private (StoreEntries, StoreOpenReport) Open()
    {
        var damaged = new List<DamagedStoreFile>();

        // A temporary file left behind is a flush that never completed; nobody was told it succeeded.
        var tempKind = DataFiles.Inspect(TempPath);
        var discarded = tempKind == EntryKind.File;
        if (discarded) TryDelete(TempPath);
        else if (tempKind != EntryKind.Missing) damaged.Add(MoveAside(TempPath, DataFiles.NotAPlainFile(TempPath)!));

        var main = Read(FilePath);
        switch (main.Outcome)
        {
            case ReadOutcome.Good:
                var backupCheck = Read(BackupPath);
                if (backupCheck.Outcome == ReadOutcome.Damaged) damaged.Add(MoveAside(BackupPath, backupCheck.Reason));
                return (main.Entries, new StoreOpenReport(StoreOrigin.MainFile, damaged, discarded));
            case ReadOutcome.Damaged:
                damaged.Add(MoveAside(FilePath, main.Reason));
                break;
            case ReadOutcome.Unreadable:
                Block(FilePath, main.Reason);
                break;
        }

        var backup = Read(BackupPath);
        switch (backup.Outcome)
        {
            case ReadOutcome.Good:
                Log.Warning(main.Outcome switch
                {
                    ReadOutcome.Missing => $"Store {FilePath} was missing (a save was interrupted); restored from {BackupPath}.",
                    ReadOutcome.Unreadable => $"Store {FilePath} cannot be read; playing with its last good copy {BackupPath}.",
                    _ => $"Store {FilePath} restored from its last good copy {BackupPath}.",
                });
                return (backup.Entries, new StoreOpenReport(StoreOrigin.Backup, damaged, discarded));
            case ReadOutcome.Damaged when blocked == null:
                damaged.Add(MoveAside(BackupPath, backup.Reason));
                break;
            case ReadOutcome.Unreadable when blocked == null:
                // With no good store file the backup may hold the newest progress: never replace it unseen.
                Block(BackupPath, backup.Reason);
                break;
        }

        if (damaged.Count > 0 || blocked != null) Log.Error($"Store {FilePath} has no good copy left to read; starting empty.");
        return (new StoreEntries(), new StoreOpenReport(StoreOrigin.Empty, damaged, discarded));
    }

    private void Block(string path, string reason)
    {
        blocked = new StoreFault(path, reason);
        Log.Error($"Store file {path} cannot be read ({reason}); it is left as it is and nothing is saved this run.");
    }

    private enum ReadOutcome { Missing, Good, Damaged, Unreadable }

    private readonly record struct ReadResult(ReadOutcome Outcome, StoreEntries Entries, string Reason);

    private static ReadResult Read(string path)
    {
        var empty = new StoreEntries();
        switch (DataFiles.Inspect(path))
        {
            case EntryKind.Missing:
                return new(ReadOutcome.Missing, empty, "");
            case EntryKind.Folder or EntryKind.Link:
                return new(ReadOutcome.Damaged, empty, DataFiles.NotAPlainFile(path)!);
        }
        byte[] bytes;
        try
        {
            bytes = ReadFile(path);
        }
        catch (FileTooLargeException e)
        {
            return new(ReadOutcome.Damaged, empty, e.Message);
        }
        catch (FileNotFoundException)
        {
            return new(ReadOutcome.Missing, empty, "");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new(ReadOutcome.Unreadable, empty, e.Message);
        }
        try
        {
            return StoreFileFormat.TryParse(bytes, out var entries, out var reason)
                ? new(ReadOutcome.Good, entries, "")
                : new(ReadOutcome.Damaged, empty, reason);
        }
        catch (Exception e)
        {
            // Whatever the bytes are, a bad file must lead to recovery, never to a failed start.
            return new(ReadOutcome.Damaged, empty, $"unreadable content ({e.GetType().Name}: {e.Message})");
        }
    }

    /// <summary>The whole file, refusing to read past <see cref="MaxFileBytes"/> (or through a link made meanwhile).</summary>
    private static byte[] ReadFile(string path)
    {
        using var stream = DataFiles.OpenNoFollow(path, FileMode.Open, FileAccess.Read);
        if (stream.Length > MaxFileBytes) throw new FileTooLargeException(stream.Length);
        // One byte more than the file claims, so a file still growing past the cap is caught too.
        var buffer = new byte[Math.Min(stream.Length, MaxFileBytes) + 1];
        var total = 0;
        int read;
        while (total < buffer.Length && (read = stream.Read(buffer, total, buffer.Length - total)) > 0) total += read;
        if (total > MaxFileBytes) throw new FileTooLargeException(total);
        return buffer[..total];
    }

    private sealed class FileTooLargeException(long bytes)
        : IOException($"{bytes} bytes, more than a store file may hold ({MaxFileBytes / (1024 * 1024)} MiB)");

    /// <summary>Renames a damaged file (or a folder or link in its place) to a new, unused name and reports it.</summary>
    private DamagedStoreFile MoveAside(string path, string reason)
    {
        var keptAs = DataFiles.KeepAside(path, out var error);
        if (keptAs != null)
        {
            try { Durability.SyncFolder(Folder); }
            catch (IOException) { }
        }
        else
        {
            Log.Error($"Could not move the damaged store file {path} aside: {error}");
        }
        Log.Error(keptAs != null
            ? $"Store file {path} is damaged ({reason}); kept as {keptAs}."
            : $"Store file {path} is damaged ({reason}).");
        return new DamagedStoreFile(path, keptAs, reason);
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
