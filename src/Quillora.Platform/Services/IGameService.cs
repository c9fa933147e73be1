namespace Quillora.Platform.Services;

/// <summary>
/// The game service: sign-in and saved-game slots. Every request returns at once and reports
/// through its callback exactly once, on the game thread (from within the frame loop), whatever
/// the outcome.
/// </summary>
public interface IGameService
{
    /// <summary>Whether the player is signed in, as the service knows it now.</summary>
    bool IsSignedIn { get; }

    /// <summary>Starts signing the player in; the service may ask the player once.</summary>
    void SignIn(Action<GameServiceStatus> onSignedIn);

    /// <summary>
    /// Opens the slot <paramref name="slotName"/>, resolving conflicts between its versions
    /// itself: the one with the longest played time wins (the newest write on a tie).
    /// </summary>
    void OpenSlot(string slotName, Action<GameServiceStatus, SavedSlot?> onOpened);

    /// <summary>Reads an opened slot's bytes: empty for a slot never written.</summary>
    void ReadSlot(SavedSlot slot, Action<GameServiceStatus, byte[]> onRead);

    /// <summary>Replaces an opened slot's bytes and updates its metadata.</summary>
    void CommitSlot(SavedSlot slot, SlotUpdate update, byte[] data, Action<GameServiceStatus, SavedSlot?> onCommitted);
}

/// <summary>A request's outcome: <see cref="Success"/>, or a failure with a name for the logs.</summary>
public readonly record struct GameServiceStatus(string Name)
{
    public static GameServiceStatus Success { get; } = new("Success");

    /// <summary>The request needs a signed-in player.</summary>
    public static GameServiceStatus NotSignedIn { get; } = new("NotSignedIn");

    /// <summary>The machine has no game service at all.</summary>
    public static GameServiceStatus Unavailable { get; } = new("Unavailable");

    /// <summary>The storage did not answer in time; a late answer is dropped.</summary>
    public static GameServiceStatus TimedOut { get; } = new("TimedOut");

    /// <summary>The storage refuses to be written or read.</summary>
    public static GameServiceStatus AccessDenied { get; } = new("AccessDenied");

    /// <summary>The storage has no room left for the slot.</summary>
    public static GameServiceStatus StorageFull { get; } = new("StorageFull");

    /// <summary>The place the slots live in is gone, or is not a folder.</summary>
    public static GameServiceStatus StorageMissing { get; } = new("StorageMissing");

    /// <summary>The slot holds something that is not a slot of this game.</summary>
    public static GameServiceStatus SlotDamaged { get; } = new("SlotDamaged");

    /// <summary>Another machine's version, played longer, was written since the slot was opened: it stays, and this commit's version is kept aside.</summary>
    public static GameServiceStatus Conflict { get; } = new("Conflict");

    /// <summary>Any other failure of the storage.</summary>
    public static GameServiceStatus StorageError { get; } = new("StorageError");

    public bool IsSuccess => this == Success;

    public override string ToString() => Name;
}

/// <summary>An opened slot as the service describes it.</summary>
/// <param name="Name">The slot's name.</param>
/// <param name="PlayedTime">The played time its last commit recorded; zero when none was.</param>
/// <param name="LastWritten">When it was last committed; null for a slot never written.</param>
/// <param name="Description">The last commit's description, if any.</param>
/// <param name="Device">The machine that made the last commit, if known.</param>
public sealed record SavedSlot(string Name, TimeSpan PlayedTime, DateTimeOffset? LastWritten, string? Description, string? Device = null);

/// <summary>What a commit changes of a slot's metadata; null members are left as they are.</summary>
public sealed record SlotUpdate(TimeSpan? PlayedTime = null, string? Description = null);

/// <summary>The game service of a machine that has none: the sign-in reports <see cref="GameServiceStatus.Unavailable"/>.</summary>
public sealed class NoGameService(Scenes.World world) : IGameService
{
    private readonly Action<Action> postToGameThread = world.Post;

    public bool IsSignedIn => false;

    public void SignIn(Action<GameServiceStatus> onSignedIn) => postToGameThread(() => onSignedIn(GameServiceStatus.Unavailable));

    public void OpenSlot(string slotName, Action<GameServiceStatus, SavedSlot?> onOpened) =>
        postToGameThread(() => onOpened(GameServiceStatus.NotSignedIn, null));

    public void ReadSlot(SavedSlot slot, Action<GameServiceStatus, byte[]> onRead) =>
        postToGameThread(() => onRead(GameServiceStatus.NotSignedIn, []));

    public void CommitSlot(SavedSlot slot, SlotUpdate update, byte[] data, Action<GameServiceStatus, SavedSlot?> onCommitted) =>
        postToGameThread(() => onCommitted(GameServiceStatus.NotSignedIn, null));
}
