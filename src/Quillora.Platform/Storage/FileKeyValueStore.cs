using System.Globalization;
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
/// Opening reads the store file, or the backup when the store file is missing. A damaged file is
/// moved aside under a new name (never overwriting anything), reported in the log at error level and
/// in <see cref="OpenReport"/>; the values then come from the backup if it is good, else the store
/// starts empty. Damaged data is never renamed over the backup.
/// </para>
/// </summary>
public sealed class FileKeyValueStore : IKeyValueStore
{
    public const string DefaultFileName = "prefs.json";

    private readonly object gate = new();
    private readonly StoreEntries entries;
    private bool dirty;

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

    /// <summary>Saves the changes; a failure is logged and the changes stay pending for the next flush.</summary>
    public void Flush() => TryFlush();

    /// <summary>Saves the changes durably. Returns false (after logging why) if the file system refused.</summary>
    public bool TryFlush()
    {
        lock (gate)
        {
            if (!dirty) return true;
            try
            {
                Durability.WriteFileDurably(TempPath, StoreFileFormat.Serialize(entries));
                if (File.Exists(FilePath))
                {
                    if (TryRead(FilePath, out _, out var reason))
                    {
                        File.Move(FilePath, BackupPath, overwrite: true);
                    }
                    else
                    {
                        // Something outside the store changed the file since it was opened; keep it for inspection.
                        MoveAside(FilePath, reason);
                    }
                    Durability.SyncFolder(Folder);
                }
                File.Move(TempPath, FilePath, overwrite: true);
                Durability.SyncFolder(Folder);
                dirty = false;
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Could not save the store {FilePath}: {e.Message}");
                TryDelete(TempPath);
                return false;
            }
        }
    }

    private (StoreEntries, StoreOpenReport) Open()
    {
        var damaged = new List<DamagedStoreFile>();

        // A temporary file left behind is a flush that never completed; nobody was told it succeeded.
        var discarded = File.Exists(TempPath);
        if (discarded) TryDelete(TempPath);

        if (File.Exists(FilePath))
        {
            if (TryRead(FilePath, out var entries, out var reason))
            {
                if (File.Exists(BackupPath) && !TryRead(BackupPath, out _, out var backupReason))
                    damaged.Add(MoveAside(BackupPath, backupReason));
                return (entries, new StoreOpenReport(StoreOrigin.MainFile, damaged, discarded));
            }
            damaged.Add(MoveAside(FilePath, reason));
        }

        if (File.Exists(BackupPath))
        {
            if (TryRead(BackupPath, out var entries, out var reason))
            {
                Log.Warning(damaged.Count > 0
                    ? $"Store {FilePath} restored from its last good copy {BackupPath}."
                    : $"Store {FilePath} was missing (a save was interrupted); restored from {BackupPath}.");
                return (entries, new StoreOpenReport(StoreOrigin.Backup, damaged, discarded));
            }
            damaged.Add(MoveAside(BackupPath, reason));
        }

        if (damaged.Count > 0) Log.Error($"Store {FilePath} has no good copy left; starting empty.");
        return (new StoreEntries(), new StoreOpenReport(StoreOrigin.Empty, damaged, discarded));
    }

    private static bool TryRead(string path, out StoreEntries entries, out string reason)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            entries = new StoreEntries();
            reason = $"unreadable: {e.Message}";
            return false;
        }
        try
        {
            return StoreFileFormat.TryParse(bytes, out entries, out reason);
        }
        catch (Exception e)
        {
            // Whatever the bytes are, a bad file must lead to recovery, never to a failed start.
            entries = new StoreEntries();
            reason = $"unreadable content ({e.GetType().Name}: {e.Message})";
            return false;
        }
    }

    /// <summary>Renames a damaged file to a new, unused name and reports it.</summary>
    private DamagedStoreFile MoveAside(string path, string reason)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string? keptAs = null;
        for (var n = 1; n < 1000 && keptAs == null; n++)
        {
            var candidate = n == 1 ? $"{path}.damaged-{stamp}" : $"{path}.damaged-{stamp}-{n}";
            if (File.Exists(candidate) || Directory.Exists(candidate)) continue;
            try
            {
                File.Move(path, candidate, overwrite: false);
                keptAs = candidate;
            }
            catch (IOException) when (File.Exists(candidate))
            {
                // Taken meanwhile: try the next name.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Could not move the damaged store file {path} aside: {e.Message}");
                break;
            }
        }
        if (keptAs != null)
        {
            try { Durability.SyncFolder(Folder); }
            catch (IOException) { }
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
