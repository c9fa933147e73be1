namespace Quillora.Platform.Storage;

/// <summary>Where the values of a freshly opened store came from.</summary>
public enum StoreOrigin
{
    /// <summary>No usable file: the store starts empty.</summary>
    Empty,

    /// <summary>The store file.</summary>
    MainFile,

    /// <summary>The last good copy, because the store file was missing or damaged.</summary>
    Backup,
}

/// <summary>A damaged file found when opening or flushing, and the name it was kept under.</summary>
/// <param name="OriginalPath">The path it was found at.</param>
/// <param name="KeptAs">Where its bytes now are; null if it could not be moved aside.</param>
/// <param name="Reason">What was wrong with it.</param>
public sealed record DamagedStoreFile(string OriginalPath, string? KeptAs, string Reason);

/// <summary>What opening a <see cref="FileKeyValueStore"/> found and did.</summary>
public sealed record StoreOpenReport(StoreOrigin Origin, IReadOnlyList<DamagedStoreFile> Damaged, bool DiscardedUnfinishedWrite)
{
    public bool FoundDamage => Damaged.Count > 0;
}
