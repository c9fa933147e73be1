using System.Text.RegularExpressions;

namespace Quillora.Platform.Services.SavedGames;

/// <summary>A version of a slot found in storage: where it is, and what it holds (null when it is damaged).</summary>
public sealed record SlotCandidate(string Location, SlotVersion? Version);

/// <summary>
/// How two machines' versions of one slot are settled, for every backend: sync tools leave
/// conflict copies beside a file written in two places at once; the version with the longest
/// played time wins, the newest write on a tie, the slot's own file on a full tie. Losers are kept
/// (a backend moves them aside), never deleted.
/// </summary>
public static partial class SlotConflicts
{
    /// <summary>The folder beside the slot where losing versions are kept.</summary>
    public const string ConflictsFolder = "conflicts";

    /// <summary>
    /// Whether <paramref name="fileName"/> is a sync tool's copy of the file <paramref name="slotFileName"/>:
    /// "NAME.sync-conflict-DATE-TIME-DEVICE.EXT" (Syncthing), "NAME (… conflicted copy …).EXT" (Dropbox,
    /// Nextcloud), "NAME_conflict-DATE-TIME.EXT" (ownCloud), "NAME (SFConflict …).EXT" (Seafile),
    /// "NAME (1).EXT" (Google Drive), "NAME-MACHINE.EXT" (OneDrive).
    /// </summary>
    public static bool IsConflictCopy(string slotFileName, string fileName)
    {
        var ext = Path.GetExtension(slotFileName);
        var stem = slotFileName[..^ext.Length];
        if (fileName.Length <= slotFileName.Length
            || !fileName.StartsWith(stem, StringComparison.Ordinal)
            || !fileName.EndsWith(ext, StringComparison.Ordinal)) return false;
        var middle = fileName[stem.Length..^ext.Length];
        return middle.Contains("conflict", StringComparison.OrdinalIgnoreCase)
            || NumberedCopy().IsMatch(middle)
            || MachineSuffix().IsMatch(middle);
    }

    /// <summary>
    /// The winning candidate: the longest played time, then the newest write, then the one at
    /// <paramref name="slotLocation"/>. Damaged candidates win only when nothing else is there.
    /// </summary>
    public static SlotCandidate? Winner(IEnumerable<SlotCandidate> candidates, string slotLocation) =>
        candidates
            .OrderByDescending(c => c.Version != null)
            .ThenByDescending(c => c.Version?.Slot.PlayedTime ?? TimeSpan.Zero)
            .ThenByDescending(c => c.Version?.Slot.LastWritten ?? DateTimeOffset.MinValue)
            .ThenByDescending(c => c.Location == slotLocation)
            .ThenBy(c => c.Location, StringComparer.Ordinal)
            .FirstOrDefault();

    [GeneratedRegex(@"^ \(\d{1,4}\)$")]
    private static partial Regex NumberedCopy();

    [GeneratedRegex(@"^-[A-Za-z0-9][A-Za-z0-9_-]{0,62}$")]
    private static partial Regex MachineSuffix();
}
