/*
 * Keeps saved-game slots as files in one directory and answers through callbacks. A request wraps
 * its callback in a ReportOnce, then Run appends its disk work to a single task chain, so
 * settling, reading and writing do not overlap within one instance. Inside that work, Guarded
 * turns disk exceptions into a status, and Run catches what is left. SignIn has to succeed first,
 * because it sets the flag the slot requests check before they queue anything. OpenSlot merges
 * conflict copies into the slot's own file, and ReadSlot and CommitSlot then deal with that file
 * alone, finding it by the slot's name.
 */
using Quillora.Platform.Logging;
using Quillora.Platform.Services;
using Quillora.Platform.Services.SavedGames;
using Quillora.Platform.Storage;

namespace Quillora.Desktop.Services.Cloud;

/// <summary>
/// The game service on a folder, which a sync tool may keep in step between machines. Signed in
/// when the folder exists (or can be made) and takes a file. A slot is the file "NAME.json"
/// (<see cref="SlotFile"/>); opening it settles the sync tool's conflict copies by
/// <see cref="SlotConflicts"/>, keeping the losers in conflicts/. The disk is only touched on
/// worker threads, one request at a time; every request reports once on the game thread, within
/// its time limit whatever the disk does.
/// </summary>
internal sealed class FolderGameService : IGameService
{
    public static readonly TimeSpan SignInLimit = TimeSpan.FromSeconds(4);
    public static readonly TimeSpan RequestLimit = TimeSpan.FromSeconds(20);

    private readonly Action<Action> postToGameThread;
    /// <summary>
    /// Makes reading the tail of the queue and replacing it one step. Without it, two callers could
    /// continue the same task and their disk work would run side by side.
    /// </summary>
    private readonly Lock queueGate = new();
    /// <summary>
    /// The last request queued. It starts out completed, so the first request has nothing to wait
    /// for.
    /// </summary>
    private Task queue = Task.CompletedTask;
    /// <summary>
    /// Gives the time a commit stamps on its version; null in the constructor means the system's
    /// UTC clock.
    /// </summary>
    private readonly Func<DateTimeOffset> now;
    /// <summary>
    /// Volatile because a worker writes it in SignIn while callers read it on their own threads.
    /// </summary>
    private volatile bool signedIn;

    public FolderGameService(string folder, Action<Action> postToGameThread, Func<DateTimeOffset>? now = null)
    {
        Folder = folder;
        this.postToGameThread = postToGameThread;
        this.now = now ?? (() => DateTimeOffset.UtcNow);
    }

    public string Folder { get; }

    public bool IsSignedIn => signedIn;

    public void SignIn(Action<GameServiceStatus> onSignedIn)
    {
        // ReportOnce needs a value beside the status; sign-in has none to give, so the bool is
        // dropped here.
        var report = new ReportOnce<bool>(postToGameThread, (status, _) => onSignedIn(status), SignInLimit, false);
        Run(report, () =>
        {
            var status = Guarded("sign in", () =>
            {
                // Directory.Exists follows links, so a link to a real folder passes, while a plain
                // file or a link leading nowhere is refused before anything is created.
                if (DataFiles.Inspect(Folder) is EntryKind.File or EntryKind.Link && !Directory.Exists(Folder))
                    return Failed(GameServiceStatus.StorageMissing, $"{Folder} is not a folder");
                Directory.CreateDirectory(Folder);
                // A folder that exists may still refuse writes. The probe then throws, and Guarded
                // turns that into the status sign-in reports.
                ProbeWritable();
                return GameServiceStatus.Success;
            });
            // Set on failure too, so a later sign-in that fails with a status signs the service
            // out again.
            signedIn = status.IsSuccess;
            if (status.IsSuccess) Log.Info($"Cloud folder {Folder}: signed in.");
            return (status, status.IsSuccess);
        }, false);
    }

    public void OpenSlot(string slotName, Action<GameServiceStatus, SavedSlot?> onOpened)
    {
        var report = new ReportOnce<SavedSlot?>(postToGameThread, onOpened, RequestLimit, null);
        // Checked when called, not when the work runs: an open requested while sign-in is still
        // queued is answered NotSignedIn and does not wait for it.
        if (!signedIn)
        {
            report.Report(GameServiceStatus.NotSignedIn, null);
            return;
        }
        Run(report, () =>
        {
            // Guarded returns only a status, so the slot leaves through this captured variable; it
            // stays null when Settle throws.
            SavedSlot? opened = null;
            var status = Guarded("open " + slotName, () =>
            {
                if (!Directory.Exists(Folder)) return Failed(GameServiceStatus.StorageMissing, $"{Folder} is gone");
                opened = Settle(slotName);
                return GameServiceStatus.Success;
            });
            return (status, opened);
        }, null);
    }

    public void ReadSlot(SavedSlot slot, Action<GameServiceStatus, byte[]> onRead)
    {
        var report = new ReportOnce<byte[]>(postToGameThread, onRead, RequestLimit, []);
        if (!signedIn)
        {
            report.Report(GameServiceStatus.NotSignedIn, []);
            return;
        }
        // Only the slot's name is used. The file is read afresh, so the data is what the folder
        // holds now, which may be newer than the slot passed in.
        Run(report, () =>
        {
            byte[] data = [];
            var status = Guarded("read " + slot.Name, () =>
            {
                if (!Directory.Exists(Folder)) return Failed(GameServiceStatus.StorageMissing, $"{Folder} is gone");
                var path = SlotPath(slot.Name);
                var bytes = DataFiles.ReadCapped(path, SlotFile.MaxBytes, out var problem);
                if (problem != null) return Failed(GameServiceStatus.SlotDamaged, $"{path} is not read: {problem}");
                // No bytes and no problem means there is no file: a slot never written reads as
                // empty data, with success.
                if (bytes == null) return GameServiceStatus.Success;
                var version = SlotFile.Parse(bytes, out problem);
                if (version == null) return Failed(GameServiceStatus.SlotDamaged, $"{path} is not read: {problem}");
                data = version.Data;
                return GameServiceStatus.Success;
            });
            return (status, data);
        }, []);
    }

    public void CommitSlot(SavedSlot slot, SlotUpdate update, byte[] data, Action<GameServiceStatus, SavedSlot?> onCommitted)
    {
        var report = new ReportOnce<SavedSlot?>(postToGameThread, onCommitted, RequestLimit, null);
        if (!signedIn)
        {
            report.Report(GameServiceStatus.NotSignedIn, null);
            return;
        }
        // Copied before queueing, since the caller may reuse its array as soon as this method
        // returns.
        var bytes = data.ToArray();
        Run(report, () =>
        {
            SavedSlot? written = null;
            var status = Guarded("commit " + slot.Name, () =>
            {
                if (!Directory.Exists(Folder)) return Failed(GameServiceStatus.StorageMissing, $"{Folder} is gone");
                // A null in the update keeps the slot's own value: with 300 s on the slot and no
                // PlayedTime given, 300 s is written. The time is taken when the work runs, not
                // when the commit was asked for.
                written = new SavedSlot(slot.Name, update.PlayedTime ?? slot.PlayedTime, now(), update.Description ?? slot.Description, Environment.MachineName);
                WriteReplacing(SlotPath(slot.Name), SlotFile.Serialize(new SlotVersion(written, bytes)));
                return GameServiceStatus.Success;
            });
            // The slot object is built before the write, so the status has to decide; otherwise a
            // failed write would hand back a version that was not stored.
            return (status, status.IsSuccess ? written : null);
        }, null);
    }

    private string SlotPath(string slotName) => Path.Combine(Folder, slotName + SlotFile.Extension);

    /// <summary>
    /// Gathers the slot's file and its conflict copies, makes the winner the slot's file and moves
    /// every other into conflicts/. A damaged winner (nothing readable there) is moved aside too,
    /// so the slot opens as never written and the next commit starts it afresh.
    /// </summary>
    private SavedSlot Settle(string slotName)
    {
        var slotPath = SlotPath(slotName);
        var fileName = Path.GetFileName(slotPath);
        // Listed in full before anything moves, because the steps below rename files in this same
        // folder. An unreadable file stays a candidate with a null version, so it is moved aside
        // and not lost.
        var candidates = Directory.EnumerateFiles(Folder)
            .Where(p => Path.GetFileName(p) == fileName || SlotConflicts.IsConflictCopy(fileName, Path.GetFileName(p)))
            .Where(p => DataFiles.Inspect(p) == EntryKind.File)
            .Select(p => new SlotCandidate(p, ReadVersion(p)))
            .ToList();
        var winner = SlotConflicts.Winner(candidates, slotPath);
        if (winner == null) return new SavedSlot(slotName, TimeSpan.Zero, null, null);

        // Losers go first to free the slot's name. If a conflict copy beats slot1.json, slot1.json
        // is moved into conflicts/ here, and only then can the copy be renamed to slot1.json.
        foreach (var loser in candidates.Where(c => c != winner))
        {
            var keptAs = MoveToConflicts(loser.Location);
            Log.Warning($"Cloud slot {slotName}: the version in {Path.GetFileName(loser.Location)} ({Describe(loser)}) lost to {Path.GetFileName(winner.Location)} ({Describe(winner)}); kept as {keptAs}.");
        }
        if (winner.Version == null)
        {
            var keptAs = MoveToConflicts(winner.Location);
            Log.Warning($"Cloud slot {slotName}: {Path.GetFileName(winner.Location)} is damaged; kept as {keptAs}; the slot starts afresh.");
            Durability.SyncFolder(Folder);
            return new SavedSlot(slotName, TimeSpan.Zero, null, null);
        }
        // Without overwriting, a file that has turned up under the slot's name since the listing
        // makes the open fail and is not replaced.
        if (winner.Location != slotPath) File.Move(winner.Location, slotPath, overwrite: false);
        if (candidates.Count > 1) Durability.SyncFolder(Folder);
        // The name asked for replaces the one stored in the file, so later reads and commits reach
        // this same path.
        return winner.Version.Slot with { Name = slotName };
    }

    private static SlotVersion? ReadVersion(string path)
    {
        var bytes = DataFiles.ReadCapped(path, SlotFile.MaxBytes, out var problem);
        // When there are no bytes, Parse is skipped and the reason from ReadCapped stands; if that
        // is null too, the file vanished after it was listed.
        var version = bytes == null ? null : SlotFile.Parse(bytes, out problem);
        if (version == null) Log.Warning($"Cloud slot file {path} is refused: {problem ?? "it is gone"}.");
        return version;
    }

    private static string Describe(SlotCandidate c) =>
        c.Version is { Slot: var s } ? $"played {s.PlayedTime.TotalSeconds:0} s, written {s.LastWritten:u} on {s.Device ?? "an unknown machine"}" : "damaged";

    /// <summary>Moves a file into conflicts/ under its own name, or its name with " N" added when taken.</summary>
    private string MoveToConflicts(string path)
    {
        var folder = Path.Combine(Folder, SlotConflicts.ConflictsFolder);
        Directory.CreateDirectory(folder);
        var name = Path.GetFileNameWithoutExtension(path);
        var ext = Path.GetExtension(path);
        // Tries names until one is free: slot1.json, then "slot1 2.json", then "slot1 3.json".
        for (var n = 1; ; n++)
        {
            var target = Path.Combine(folder, n == 1 ? name + ext : $"{name} {n}{ext}");
            if (DataFiles.Inspect(target) != EntryKind.Missing) continue;
            File.Move(path, target, overwrite: false);
            // Covers only the folder the file arrived in; Settle syncs the one it left.
            Durability.SyncFolder(folder);
            return Path.Combine(SlotConflicts.ConflictsFolder, Path.GetFileName(target));
        }
    }

    /// <summary>Temporary file, forced to disk, renamed over the slot, the folder forced to disk.</summary>
    private void WriteReplacing(string path, byte[] bytes)
    {
        // In the slot's own folder, so the rename stays on one volume and does not turn into a
        // copy. The GUID keeps writers from sharing a temporary file.
        var temp = Path.Combine(Folder, $".{Path.GetFileName(path)}.{Guid.NewGuid():N}.tmp");
        try
        {
            // The bytes must be on disk before the rename, or a power cut could leave the slot's
            // name on an incomplete file.
            Durability.WriteFileDurably(temp, bytes);
            File.Move(temp, path, overwrite: true);
            Durability.SyncFolder(Folder);
        }
        finally
        {
            // After a successful rename nothing is left here to delete. A failed clean-up is
            // ignored so it cannot hide the exception that ended the write.
            try { if (DataFiles.Inspect(temp) == EntryKind.File) File.Delete(temp); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    private void ProbeWritable()
    {
        var probe = Path.Combine(Folder, $".quillora-probe-{Environment.ProcessId}-{Guid.NewGuid():N}");
        // A failed write reaches SignIn as an exception, whereas failing to delete the probe does
        // not affect the result.
        try { Durability.WriteFileDurably(probe, [1]); }
        finally
        {
            try { if (DataFiles.Inspect(probe) == EntryKind.File) File.Delete(probe); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>Runs a request on a worker, after the ones before it; a request past its limit stops waiting.</summary>
    private void Run<T>(ReportOnce<T> report, Func<(GameServiceStatus Status, T Value)> work, T onFailure)
    {
        void Work()
        {
            try
            {
                // Nothing cancels the work when its time limit passes, so a commit already
                // reported as late may still write its file.
                var (status, value) = work();
                report.Report(status, value);
            }
            catch (Exception e)
            {
                Log.Warning($"Cloud folder {Folder}: a request failed: {e.Message}");
                // Reached by failures Guarded lets through, those that are neither IOException nor
                // UnauthorizedAccessException. Catching them here means the caller still gets an
                // answer.
                report.Report(GameServiceStatus.StorageError, onFailure);
            }
        }
        // A request stuck on the disk holds up the ones behind it; their time limits still report.
        lock (queueGate) queue = queue.ContinueWith(_ => Work(), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    /// <summary>The request's status; a failure of the disk is logged with its detail and named.</summary>
    private GameServiceStatus Guarded(string what, Func<GameServiceStatus> request)
    {
        try
        {
            return request();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var status = StatusOf(e);
            Log.Warning($"Cloud folder {Folder}: cannot {what} ({status}): {e.Message}");
            return status;
        }
    }

    private GameServiceStatus Failed(GameServiceStatus status, string why)
    {
        Log.Warning($"Cloud folder {Folder}: {why} ({status}).");
        return status;
    }

    /// <summary>
    /// DirectoryNotFoundException is itself an IOException, so it is matched before the arms that
    /// search the message, where a path containing "quota" would pass for a full disk. For the code
    /// test, HResult 0x80070070 masked to its low 16 bits gives 0x70, hence StorageFull. A missing
    /// file matches no special arm and ends as StorageError.
    /// </summary>
    internal static GameServiceStatus StatusOf(Exception e) => e switch
    {
        UnauthorizedAccessException => GameServiceStatus.AccessDenied,
        DirectoryNotFoundException => GameServiceStatus.StorageMissing,
        IOException io when IsDiskFull(io) => GameServiceStatus.StorageFull,
        IOException io when io.Message.Contains("Read-only file system", StringComparison.OrdinalIgnoreCase)
            || io.Message.Contains("Permission denied", StringComparison.OrdinalIgnoreCase) => GameServiceStatus.AccessDenied,
        IOException io when io.Message.Contains("Not a directory", StringComparison.OrdinalIgnoreCase) => GameServiceStatus.StorageMissing,
        _ => GameServiceStatus.StorageError,
    };

    // ENOSPC (28) and EDQUOT (122) on Linux; ERROR_DISK_FULL and ERROR_HANDLE_DISK_FULL on Windows.
    private static bool IsDiskFull(IOException e) =>
        (e.HResult & 0xFFFF) is 28 or 122 or 0x70 or 0x27
        || e.Message.Contains("No space left", StringComparison.OrdinalIgnoreCase)
        || e.Message.Contains("quota", StringComparison.OrdinalIgnoreCase);
}
