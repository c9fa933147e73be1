using System.Net;
using System.Runtime.CompilerServices;
using Quillora.Platform.Logging;
using Quillora.Platform.Services;
using Quillora.Platform.Services.SavedGames;

namespace Quillora.Desktop.Services.Cloud.WebDav;

/// <summary>
/// The game service on a WebDAV folder (Nextcloud, ownCloud, a NAS). Signed in when the server
/// answers an authenticated request for the folder (made when missing). A slot is the file
/// "NAME.json" there (<see cref="SlotFile"/>), read whole at open. A commit writes only over the
/// version seen at open: under a short lock, with If-Match. When another machine wrote in between,
/// the longest played version wins (<see cref="SlotConflicts"/>) and the loser is kept in
/// conflicts/ on the server. Requests run one at a time off the game thread and report once on it.
/// </summary>
internal sealed class WebDavGameService : IGameService, IDisposable
{
    public static readonly TimeSpan SignInLimit = TimeSpan.FromSeconds(12);
    public static readonly TimeSpan RequestLimit = TimeSpan.FromSeconds(20);

    private const int CommitAttempts = 3;
    private static readonly TimeSpan LockWait = TimeSpan.FromSeconds(2);

    private readonly WebDavClient client;
    private readonly Action<Action> postToGameThread;
    private readonly Func<DateTimeOffset> now;
    private readonly SemaphoreSlim oneAtATime = new(1, 1);
    // The version each opened slot was read at, so its commit can tell whether it is still there.
    private readonly ConditionalWeakTable<SavedSlot, SeenVersion> seen = [];
    private volatile bool signedIn;

    private sealed record SeenVersion(string? ETag, byte[] Data);

    public WebDavGameService(Uri folder, WebDavClient client, Action<Action> postToGameThread, Func<DateTimeOffset>? now = null)
    {
        Folder = folder;
        this.client = client;
        this.postToGameThread = postToGameThread;
        this.now = now ?? (() => DateTimeOffset.UtcNow);
    }

    public Uri Folder { get; }

    public bool IsSignedIn => signedIn;

    public void Dispose()
    {
        client.Dispose();
        oneAtATime.Dispose();
    }

    public void SignIn(Action<GameServiceStatus> onSignedIn)
    {
        var report = new ReportOnce<bool>(postToGameThread, (status, _) => onSignedIn(status), SignInLimit, false);
        Run(report, "sign in", async () =>
        {
            var status = await EnsureFolder(Folder).ConfigureAwait(false);
            signedIn = status.IsSuccess;
            if (status.IsSuccess) Log.Info($"WebDAV {Folder}: signed in.");
            return (status, status.IsSuccess);
        }, false);
    }

    public void OpenSlot(string slotName, Action<GameServiceStatus, SavedSlot?> onOpened)
    {
        var report = new ReportOnce<SavedSlot?>(postToGameThread, onOpened, RequestLimit, null);
        if (!signedIn)
        {
            report.Report(GameServiceStatus.NotSignedIn, null);
            return;
        }
        Run(report, "open " + slotName, () => Open(slotName), null);
    }

    public void ReadSlot(SavedSlot slot, Action<GameServiceStatus, byte[]> onRead)
    {
        var report = new ReportOnce<byte[]>(postToGameThread, onRead, RequestLimit, []);
        if (!signedIn)
        {
            report.Report(GameServiceStatus.NotSignedIn, []);
            return;
        }
        Run(report, "read " + slot.Name, async () =>
        {
            if (seen.TryGetValue(slot, out var version)) return (GameServiceStatus.Success, version.Data.ToArray());
            var (status, reopened) = await Open(slot.Name).ConfigureAwait(false);
            return (status, reopened != null && seen.TryGetValue(reopened, out version) ? version.Data.ToArray() : []);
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
        var bytes = data.ToArray();
        var expected = seen.TryGetValue(slot, out var version) ? version.ETag : UnknownVersion;
        Run(report, "commit " + slot.Name, () => Commit(slot, update, bytes, expected), null);
    }

    // Stands for "never opened here": no version on the server matches it, so the commit re-reads first.
    private const string UnknownVersion = "\0unknown";

    private Uri SlotUri(string slotName) => new(Folder, Uri.EscapeDataString(slotName + SlotFile.Extension));

    private Uri ConflictsUri => new(Folder, SlotConflicts.ConflictsFolder + "/");

    private async Task<GameServiceStatus> EnsureFolder(Uri folder)
    {
        var answer = await client.FolderExists(folder).ConfigureAwait(false);
        if (answer.Code == HttpStatusCode.NotFound)
        {
            answer = await client.MakeFolder(folder).ConfigureAwait(false);
            if (answer.Code == HttpStatusCode.Created) Log.Info($"WebDAV {folder}: made the folder.");
        }
        // 405: the folder was made by someone else in between.
        return answer.IsSuccess || answer.Code == HttpStatusCode.MethodNotAllowed ? GameServiceStatus.Success : Failed(answer.Code, $"the folder {folder} answers");
    }

    private async Task<(GameServiceStatus, SavedSlot?)> Open(string slotName)
    {
        var uri = SlotUri(slotName);
        var (status, version, etag) = await Fetch(uri).ConfigureAwait(false);
        if (!status.IsSuccess) return (status, null);
        if (version == null)
        {
            var fresh = new SavedSlot(slotName, TimeSpan.Zero, null, null);
            seen.AddOrUpdate(fresh, new SeenVersion(etag, []));
            return (GameServiceStatus.Success, fresh);
        }
        var slot = version.Slot with { Name = slotName };
        seen.AddOrUpdate(slot, new SeenVersion(etag, version.Data));
        return (GameServiceStatus.Success, slot);
    }

    /// <summary>
    /// The slot's version on the server and its entity tag: no version (and no tag) when it was
    /// never written or held nothing; a damaged file is moved into conflicts/ and counts as none.
    /// </summary>
    private async Task<(GameServiceStatus Status, SlotVersion? Version, string? ETag)> Fetch(Uri uri, string? lockToken = null)
    {
        var answer = await client.Get(uri, SlotFile.MaxBytes).ConfigureAwait(false);
        if (answer.Code == HttpStatusCode.NotFound) return (GameServiceStatus.Success, null, null);
        string? problem;
        if (answer.Code == HttpStatusCode.RequestEntityTooLarge) problem = $"it is larger than {SlotFile.MaxBytes / 1024} KiB";
        else if (!answer.IsSuccess) return (Failed(answer.Code, $"reading {uri} answers"), null, null);
        else if (answer.Body is not { Length: > 0 } body) return (GameServiceStatus.Success, null, null);
        else
        {
            var version = SlotFile.Parse(body, out problem);
            if (version != null) return (GameServiceStatus.Success, version, answer.ETag);
        }
        var keptAs = await KeepAside(uri, "damaged", lockToken).ConfigureAwait(false);
        if (keptAs == null) return (Failed(GameServiceStatus.SlotDamaged, $"{uri} is refused ({problem}) and cannot be moved aside"), null, null);
        Log.Warning($"WebDAV {Folder}: {uri.Segments[^1]} is refused ({problem}); kept as {keptAs}; the slot starts afresh.");
        return (GameServiceStatus.Success, null, null);
    }

    private async Task<(GameServiceStatus, SavedSlot?)> Commit(SavedSlot slot, SlotUpdate update, byte[] data, string? expected)
    {
        var uri = SlotUri(slot.Name);
        var ours = new SavedSlot(slot.Name, update.PlayedTime ?? slot.PlayedTime, now(), update.Description ?? slot.Description, Environment.MachineName);
        var file = SlotFile.Serialize(new SlotVersion(ours, data));
        for (var attempt = 1; attempt <= CommitAttempts; attempt++)
        {
            var (lockStatus, token) = await TakeLock(uri).ConfigureAwait(false);
            if (!lockStatus.IsSuccess) return (lockStatus, null);
            try
            {
                var head = await client.Head(uri).ConfigureAwait(false);
                if (!head.IsSuccess && head.Code != HttpStatusCode.NotFound) return (Failed(head.Code, $"asking for {uri} answers"), null);
                var exists = head.IsSuccess;
                // An empty file is what a lock leaves on some servers: it holds no version.
                var current = exists && head.Length != 0 ? head.ETag : null;
                if (current != expected)
                {
                    var (status, theirs, _) = await Fetch(uri, token).ConfigureAwait(false);
                    if (!status.IsSuccess) return (status, null);
                    if (theirs != null && Loses(ours, theirs.Slot, uri))
                    {
                        var keptAs = await KeepVersion(file, ours).ConfigureAwait(false);
                        Log.Warning($"WebDAV {Folder}: {slot.Name} was written on {theirs.Slot.Device ?? "another machine"} since it was opened here, "
                            + $"played longer ({theirs.Slot.PlayedTime.TotalSeconds:0} s against {ours.PlayedTime.TotalSeconds:0} s); it stays, and this version is kept as {keptAs ?? "nothing (it could not be written)"}.");
                        return (GameServiceStatus.Conflict, null);
                    }
                    if (theirs != null)
                        Log.Warning($"WebDAV {Folder}: {slot.Name} was written on {theirs.Slot.Device ?? "another machine"} since it was opened here; this version, played {ours.PlayedTime.TotalSeconds:0} s against {theirs.Slot.PlayedTime.TotalSeconds:0} s, replaces it.");
                    head = await client.Head(uri).ConfigureAwait(false);
                    exists = head.IsSuccess;
                }
                var put = await client.PutIfUnchanged(uri, file, exists ? head.ETag : null, token).ConfigureAwait(false);
                if (put.Code == HttpStatusCode.PreconditionFailed)
                {
                    // Written by someone else between our look and our write: look again.
                    expected = UnknownVersion;
                    continue;
                }
                if (!put.IsSuccess) return (Failed(put.Code, $"writing {uri} answers"), null);
                var tag = put.ETag ?? (await client.Head(uri).ConfigureAwait(false)).ETag;
                seen.AddOrUpdate(ours, new SeenVersion(tag ?? UnknownVersion, data));
                return (GameServiceStatus.Success, ours);
            }
            finally
            {
                if (token != null) await ReleaseLock(uri, token).ConfigureAwait(false);
            }
        }
        return (Failed(GameServiceStatus.Conflict, $"{uri} kept changing while it was written"), null);
    }

    /// <summary>Whether our version loses to theirs by the rule every backend uses.</summary>
    private static bool Loses(SavedSlot ours, SavedSlot theirs, Uri uri)
    {
        var server = new SlotCandidate(uri.AbsoluteUri, new SlotVersion(theirs, []));
        var local = new SlotCandidate("local", new SlotVersion(ours, []));
        return SlotConflicts.Winner([server, local], uri.AbsoluteUri) == server;
    }

    /// <summary>
    /// A short exclusive lock on the slot, so that looking and writing are one step on servers
    /// that ignore If-Match. A server without locks answers no token; one held by another writer
    /// is waited for a little.
    /// </summary>
    private async Task<(GameServiceStatus, string?)> TakeLock(Uri uri)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            var answer = await client.TakeLock(uri).ConfigureAwait(false);
            if (answer.IsSuccess) return (GameServiceStatus.Success, answer.LockToken);
            if (answer.Code is HttpStatusCode.MethodNotAllowed or HttpStatusCode.NotImplemented) return (GameServiceStatus.Success, null);
            if (answer.Code != HttpStatusCode.Locked) return (Failed(answer.Code, $"locking {uri} answers"), null);
            if (waited.Elapsed > LockWait) return (Failed(GameServiceStatus.TimedOut, $"{uri} stays locked by another writer"), null);
            await Task.Delay(100).ConfigureAwait(false);
        }
    }

    private async Task ReleaseLock(Uri uri, string token)
    {
        try
        {
            var answer = await client.ReleaseLock(uri, token).ConfigureAwait(false);
            if (!answer.IsSuccess) Log.Warning($"WebDAV {Folder}: unlocking {uri} answers {(int)answer.Code}; the lock runs out by itself in 30 s.");
        }
        catch (DavUnreachableException e)
        {
            Log.Warning($"WebDAV {Folder}: cannot unlock ({e.Message}); the lock runs out by itself in 30 s.");
        }
    }

    /// <summary>Writes a losing version into conflicts/ under a name of its own: where it went, or null.</summary>
    private async Task<string?> KeepVersion(byte[] file, SavedSlot version)
    {
        if (!(await EnsureFolder(ConflictsUri).ConfigureAwait(false)).IsSuccess) return null;
        var name = AsideName(version.Name, version.Device ?? "unknown");
        var put = await client.PutIfUnchanged(new Uri(ConflictsUri, Uri.EscapeDataString(name)), file, null, null).ConfigureAwait(false);
        return put.IsSuccess ? SlotConflicts.ConflictsFolder + "/" + name : null;
    }

    /// <summary>Moves a file into conflicts/ under a name of its own: where it went, or null.</summary>
    private async Task<string?> KeepAside(Uri uri, string why, string? lockToken)
    {
        if (!(await EnsureFolder(ConflictsUri).ConfigureAwait(false)).IsSuccess) return null;
        var name = AsideName(Uri.UnescapeDataString(uri.Segments[^1])[..^SlotFile.Extension.Length], why);
        var moved = await client.MoveTo(uri, new Uri(ConflictsUri, Uri.EscapeDataString(name)), lockToken).ConfigureAwait(false);
        return moved.IsSuccess ? SlotConflicts.ConflictsFolder + "/" + name : null;
    }

    private string AsideName(string slotName, string tag) =>
        $"{slotName} {tag} {now().UtcDateTime:yyyyMMdd-HHmmss-fff}{SlotFile.Extension}";

    /// <summary>Runs a request after the ones before it, off the game thread; any failure reports once.</summary>
    private void Run<T>(ReportOnce<T> report, string what, Func<Task<(GameServiceStatus Status, T Value)>> work, T onFailure)
    {
        _ = Task.Run(async () =>
        {
            await oneAtATime.WaitAsync().ConfigureAwait(false);
            try
            {
                var (status, value) = await work().ConfigureAwait(false);
                report.Report(status, value);
            }
            catch (DavUnreachableException e)
            {
                var status = e.TimedOut ? GameServiceStatus.TimedOut : GameServiceStatus.StorageError;
                Log.Warning($"WebDAV {Folder}: cannot {what} ({status}): {e.Message}");
                report.Report(status, onFailure);
            }
            catch (Exception e)
            {
                Log.Warning($"WebDAV {Folder}: cannot {what} (StorageError): {e.Message}");
                report.Report(GameServiceStatus.StorageError, onFailure);
            }
            finally
            {
                oneAtATime.Release();
            }
        });
    }

    private GameServiceStatus Failed(HttpStatusCode code, string what) => Failed(StatusOf(code), $"{what} {(int)code} {code}");

    private GameServiceStatus Failed(GameServiceStatus status, string why)
    {
        Log.Warning($"WebDAV {Folder}: {why} ({status}).");
        return status;
    }

    internal static GameServiceStatus StatusOf(HttpStatusCode code) => (int)code switch
    {
        401 or 403 => GameServiceStatus.AccessDenied,
        404 or 409 => GameServiceStatus.StorageMissing,
        507 => GameServiceStatus.StorageFull,
        _ => GameServiceStatus.StorageError,
    };
}
