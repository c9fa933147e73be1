using Quillora.Platform.Scenes;
using Quillora.Platform.Services;

namespace Quillora.Testing.Services;

/// <summary>
/// A game service in memory. Each request reports in the next frame through the world, as a real
/// service reports on the game thread; a test sets whether sign-in succeeds, what the slots hold,
/// and a failure for the next request.
/// </summary>
public sealed class MemoryGameService(World world) : IGameService
{
    public static readonly GameServiceStatus Declined = new("SignInDeclined");

    private readonly Dictionary<string, (SavedSlot Slot, byte[] Data)> slots = new(StringComparer.Ordinal);

    /// <summary>Whether the next sign-in succeeds.</summary>
    public bool SignInSucceeds { get; set; } = true;

    public bool IsSignedIn { get; set; }

    /// <summary>When set, the next request reports this status and changes nothing.</summary>
    public GameServiceStatus? FailNext { get; set; }

    /// <summary>The requests made, in order: "SignIn", "Open NAME", "Read NAME", "Commit NAME".</summary>
    public List<string> Requests { get; } = [];

    /// <summary>Every commit that succeeded, in order: the slot as written and the bytes it carried.</summary>
    public List<(SavedSlot Slot, byte[] Data)> Commits { get; } = [];

    /// <summary>While true, a sign-in waits for <see cref="ReportSignIn"/> instead of reporting in the next frame.</summary>
    public bool HoldSignIn { get; set; }

    private Action? heldSignIn;

    /// <summary>Lets a held sign-in report in the next frame.</summary>
    public void ReportSignIn()
    {
        var held = heldSignIn ?? throw new InvalidOperationException("no sign-in is held");
        heldSignIn = null;
        world.Post(held);
    }

    /// <summary>The bytes a slot holds; empty when it was never written.</summary>
    public byte[] Data(string slotName) => slots.TryGetValue(slotName, out var s) ? s.Data : [];

    public SavedSlot? Slot(string slotName) => slots.TryGetValue(slotName, out var s) ? s.Slot : null;

    /// <summary>Puts a record in a slot, as another machine would have committed it.</summary>
    public void Store(string slotName, byte[] data, TimeSpan playedTime = default) =>
        slots[slotName] = (new SavedSlot(slotName, playedTime, DateTimeOffset.UtcNow, null), data);

    public void SignIn(Action<GameServiceStatus> onSignedIn)
    {
        void Complete()
        {
            IsSignedIn = SignInSucceeds;
            onSignedIn(SignInSucceeds ? GameServiceStatus.Success : Declined);
        }
        if (!HoldSignIn)
        {
            Report("SignIn", Complete, onSignedIn);
            return;
        }
        Requests.Add("SignIn");
        heldSignIn = Complete;
    }

    public void OpenSlot(string slotName, Action<GameServiceStatus, SavedSlot?> onOpened) => Report("Open " + slotName, () =>
    {
        if (!IsSignedIn) onOpened(GameServiceStatus.NotSignedIn, null);
        else onOpened(GameServiceStatus.Success, Slot(slotName) ?? new SavedSlot(slotName, TimeSpan.Zero, null, null));
    }, status => onOpened(status, null));

    public void ReadSlot(SavedSlot slot, Action<GameServiceStatus, byte[]> onRead) => Report("Read " + slot.Name, () =>
    {
        if (!IsSignedIn) onRead(GameServiceStatus.NotSignedIn, []);
        else onRead(GameServiceStatus.Success, [.. Data(slot.Name)]);
    }, status => onRead(status, []));

    public void CommitSlot(SavedSlot slot, SlotUpdate update, byte[] data, Action<GameServiceStatus, SavedSlot?> onCommitted) =>
        Report("Commit " + slot.Name, () =>
        {
            if (!IsSignedIn)
            {
                onCommitted(GameServiceStatus.NotSignedIn, null);
                return;
            }
            var old = Slot(slot.Name) ?? slot;
            var written = new SavedSlot(slot.Name, update.PlayedTime ?? old.PlayedTime, DateTimeOffset.UtcNow, update.Description ?? old.Description);
            slots[slot.Name] = (written, [.. data]);
            Commits.Add((written, [.. data]));
            onCommitted(GameServiceStatus.Success, written);
        }, status => onCommitted(status, null));

    private void Report(string request, Action succeed, Action<GameServiceStatus> fail)
    {
        Requests.Add(request);
        if (FailNext is { } status)
        {
            FailNext = null;
            world.Post(() => fail(status));
        }
        else world.Post(succeed);
    }
}
