using System.Text;
using Quillora.Platform.Scenes;
using Quillora.Platform.Services;

namespace Quillora.Testing.Services;

/// <summary>
/// The account a flaky game service talks to: one saved-game slot that outlives the worlds using
/// it, so a restarted game finds what the last run committed. Other machines write to it too.
/// </summary>
public sealed class CloudAccount
{
    public byte[] Data { get; private set; } = [];
    public TimeSpan PlayedTime { get; private set; }
    public DateTimeOffset? LastWritten { get; private set; }

    /// <summary>Counts the writes, so a commit can tell whether the slot changed since it was opened.</summary>
    public int Version { get; private set; }

    /// <summary>Every record written, by this game or another machine, as text.</summary>
    public List<string> Written { get; } = [];

    /// <summary>Whether the slot holds what the game under test committed last (not another machine's write).</summary>
    public bool WrittenByThisGame { get; private set; }

    public void Write(byte[] data, TimeSpan playedTime, bool byThisGame = false)
    {
        WrittenByThisGame = byThisGame;
        Data = [.. data];
        PlayedTime = playedTime;
        LastWritten = DateTimeOffset.UtcNow;
        Version++;
        Written.Add(Encoding.UTF8.GetString(data));
    }
}

/// <summary>
/// A game service that misbehaves at random, as a real one does on a bad day: sign-in declined or
/// unavailable, requests that fail with any status, answers late or only after the time limit
/// (a commit that timed out may have landed all the same), reads that hand back damaged bytes, and
/// other machines writing the slot in between, so a commit meets a version played longer. Every
/// request still reports exactly once on the game thread. The dice come from the caller's
/// <see cref="Random"/>, so a seeded run misbehaves the same way each time.
/// <paramref name="otherMachineRecord"/> makes the records other machines write.
/// </summary>
public sealed class FlakyGameService(World world, CloudAccount account, Random dice, Func<Random, string> otherMachineRecord, FlakyStats? stats = null) : IGameService
{
    /// <summary>The frames a request that times out waits before it says so (the services' 20 s).</summary>
    public const int TimeLimitFrames = 20 * 60;

    private static readonly GameServiceStatus[] Failures =
    [
        GameServiceStatus.TimedOut, GameServiceStatus.AccessDenied, GameServiceStatus.StorageFull,
        GameServiceStatus.StorageMissing, GameServiceStatus.StorageError, GameServiceStatus.SlotDamaged,
        GameServiceStatus.NotSignedIn,
    ];

    // The slot versions seen by each open, by the opened slot's metadata.
    private readonly Dictionary<SavedSlot, int> opened = new(ReferenceEqualityComparer.Instance);

    public bool IsSignedIn { get; private set; }

    /// <summary>
    /// Bytes handed to the game by a read, raised as the read reports, with whether they are exactly
    /// what this game committed last (neither damaged nor another machine's).
    /// </summary>
    public event Action<byte[], bool>? Served;

    /// <summary>What it did; several services (one per run of the game) may add to one.</summary>
    public FlakyStats Stats { get; } = stats ?? new FlakyStats();

    public void SignIn(Action<GameServiceStatus> onSignedIn)
    {
        var r = dice.Next(100);
        GameServiceStatus status;
        if (r < 70) status = GameServiceStatus.Success;
        else if (r < 80) status = new GameServiceStatus("SignInDeclined");
        else if (r < 88) status = GameServiceStatus.TimedOut;
        else if (r < 94) status = GameServiceStatus.Unavailable;
        else status = GameServiceStatus.StorageError;
        Later(status == GameServiceStatus.TimedOut ? TimeLimitFrames : Delay(), () =>
        {
            IsSignedIn = status.IsSuccess;
            if (!status.IsSuccess) Stats.Failures++;
            onSignedIn(status);
        });
    }

    public void OpenSlot(string slotName, Action<GameServiceStatus, SavedSlot?> onOpened)
    {
        // Another machine writes now and then, before this open or while it is out.
        if (dice.Next(10) == 0) OtherMachineWrites();
        if (Fails(out var failure, out var frames))
        {
            Later(frames, () => onOpened(failure, null));
            return;
        }
        Later(Delay(), () =>
        {
            if (!IsSignedIn)
            {
                onOpened(GameServiceStatus.NotSignedIn, null);
                return;
            }
            var slot = new SavedSlot(slotName, account.PlayedTime, account.LastWritten, null);
            opened[slot] = account.Version;
            if (dice.Next(10) == 0) OtherMachineWrites();
            onOpened(GameServiceStatus.Success, slot);
        });
    }

    public void ReadSlot(SavedSlot slot, Action<GameServiceStatus, byte[]> onRead)
    {
        if (Fails(out var failure, out var frames))
        {
            Later(frames, () => onRead(failure, []));
            return;
        }
        Later(Delay(), () =>
        {
            var damaged = dice.Next(3) == 0;
            var bytes = damaged ? Damaged(account.Data) : [.. account.Data];
            Stats.Reads++;
            Served?.Invoke(bytes, !damaged && account.WrittenByThisGame);
            onRead(GameServiceStatus.Success, bytes);
        });
    }

    public void CommitSlot(SavedSlot slot, SlotUpdate update, byte[] data, Action<GameServiceStatus, SavedSlot?> onCommitted)
    {
        var copy = data.ToArray();
        if (Fails(out var failure, out var frames))
        {
            // A request that timed out may have reached the storage all the same.
            if (failure == GameServiceStatus.TimedOut && dice.Next(2) == 0) Commit(slot, update, copy);
            Later(frames, () => onCommitted(failure, null));
            return;
        }
        Later(Delay(), () =>
        {
            var status = Commit(slot, update, copy);
            onCommitted(status, status.IsSuccess ? new SavedSlot(slot.Name, account.PlayedTime, account.LastWritten, null) : null);
        });
    }

    private GameServiceStatus Commit(SavedSlot slot, SlotUpdate update, byte[] data)
    {
        var played = update.PlayedTime ?? slot.PlayedTime;
        // Written since this slot was opened: the version played longer stays.
        if (opened.TryGetValue(slot, out var version) && version != account.Version && account.PlayedTime > played)
        {
            Stats.Conflicts++;
            return GameServiceStatus.Conflict;
        }
        account.Write(data, played, byThisGame: true);
        Stats.Commits++;
        return GameServiceStatus.Success;
    }

    private void OtherMachineWrites()
    {
        var record = otherMachineRecord(dice);
        account.Write(Encoding.UTF8.GetBytes(record), account.PlayedTime + TimeSpan.FromSeconds(dice.Next(-600, 3600)));
        Stats.OtherMachineWrites++;
    }

    /// <summary>One request in eight fails, with a random status; one that times out says so at the limit.</summary>
    private bool Fails(out GameServiceStatus status, out int frames)
    {
        status = default;
        frames = 0;
        if (dice.Next(8) != 0) return false;
        status = Failures[dice.Next(Failures.Length)];
        frames = status == GameServiceStatus.TimedOut ? TimeLimitFrames : Delay();
        Stats.Failures++;
        return true;
    }

    /// <summary>Mostly the next frame, sometimes a little later, now and then close to the limit.</summary>
    private int Delay()
    {
        var r = dice.Next(100);
        return r < 75 ? 1 : r < 95 ? dice.Next(2, 40) : dice.Next(200, TimeLimitFrames);
    }

    /// <summary>Bytes as a read might deliver them from a bad disk or a sync tool gone wrong.</summary>
    private byte[] Damaged(byte[] good)
    {
        Stats.DamagedReads++;
        var text = Encoding.UTF8.GetString(good);
        switch (dice.Next(9))
        {
            case 0:
                // Random bytes, most likely not UTF-8.
                var noise = new byte[dice.Next(1, 64)];
                dice.NextBytes(noise);
                return noise;
            case 1:
                // A lone continuation byte in the middle.
                return [.. good.Take(good.Length / 2), 0x80, .. good.Skip(good.Length / 2)];
            case 2:
                // Cut short after some field.
                var commas = text.Split(',');
                return Encoding.UTF8.GetBytes(string.Join(",", commas.Take(dice.Next(commas.Length + 1))));
            case 3:
                // A field that is not what it should be.
                var fields = text.Split(',');
                if (fields.Length > 0) fields[dice.Next(fields.Length)] = Junk[dice.Next(Junk.Length)];
                return Encoding.UTF8.GetBytes(string.Join(",", fields));
            case 4:
                return Encoding.UTF8.GetBytes(text + ",7,extra,,");
            case 5:
                return [0xEF, 0xBB, 0xBF, .. good];
            case 6:
                return Encoding.UTF8.GetBytes(text.Replace(',', ';'));
            case 7:
                return new byte[dice.Next(1, 4096)];
            default:
                return [];
        }
    }

    private static readonly string[] Junk =
        ["", "-1", "-999999", "2147483648", "99999999999", "1e3", " 5", "x", "pt", "EN", "\u0000", "NaN",
         "AVeryLongNicknameThatNoProfileCouldHold", "\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600"];

    private void Later(int frames, Action report)
    {
        if (frames <= 1) world.Post(report);
        else world.Post(() => Later(frames - 1, report));
    }
}

/// <summary>What a flaky game service did, for the run's summary.</summary>
public sealed class FlakyStats
{
    public int Failures;
    public int Reads;
    public int DamagedReads;
    public int Commits;
    public int Conflicts;
    public int OtherMachineWrites;

    public override string ToString() =>
        $"{Failures} failed requests, {Reads} reads ({DamagedReads} damaged), {Commits} commits, {Conflicts} conflicts, {OtherMachineWrites} writes by other machines";
}
