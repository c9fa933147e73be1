/*
 * Runs the folder-backed game service through ServiceCalls against real files, then compares the
 * reported statuses with what is left on disk. Each test works on a "cloud" path inside its own
 * temporary folder, and signs in before it opens, reads or commits a slot. WriteVersion and
 * temp.Write plant the files that a sync tool or a crash could leave, and ConflictFiles lists what
 * the service has set aside. The last two tests need a small mounted file system and are skipped
 * where none can be mounted.
 */
using System.Text;
using Quillora.Platform.Services;
using Quillora.Platform.Services.SavedGames;
using Quillora.Testing;

namespace Quillora.Desktop.Tests.Services.Cloud;

[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class FolderGameServiceTests : IDisposable
{
    private readonly TempFolder temp = new("quillora-cloud-");

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// Not created by the fixture: sign-in has to make it, and one test puts a plain file here
    /// instead.
    /// </summary>
    private string Cloud => temp["cloud"];
    private string SlotPath => Path.Combine(Cloud, "QuilloraSavedGame.json");

    private static byte[] Bytes(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// Plants a valid slot file under any name, through the same SlotFile.Serialize format the
    /// service reads. Only the played seconds, the minute of writing and the device vary in its
    /// metadata.
    /// </summary>
    private void WriteVersion(string fileName, string record, double playedSeconds, int minute, string device = "other")
    {
        var slot = new SavedSlot("QuilloraSavedGame", TimeSpan.FromSeconds(playedSeconds), new DateTimeOffset(2026, 12, 24, 10, minute, 0, TimeSpan.Zero), null, device);
        temp.Write(Path.Combine("cloud", fileName), SlotFile.Serialize(new SlotVersion(slot, Bytes(record))));
    }

    /// <summary>
    /// Gives an empty array when nothing has been set aside yet. The ordinal sort is needed because
    /// the order in which a directory lists its files is not fixed.
    /// </summary>
    private string[] ConflictFiles() =>
        Directory.Exists(Path.Combine(Cloud, "conflicts")) ? [.. Directory.GetFiles(Path.Combine(Cloud, "conflicts")).Select(Path.GetFileName).Order(StringComparer.Ordinal)!] : [];

    [Fact]
    public void Sign_in_makes_the_folder_and_a_commit_reads_back_with_its_metadata()
    {
        var calls = new ServiceCalls(Cloud);
        Assert.False(calls.Service.IsSignedIn);
        Assert.Equal(GameServiceStatus.NotSignedIn, calls.Open().Status);

        Assert.Equal(GameServiceStatus.Success, calls.SignIn());
        Assert.True(calls.Service.IsSignedIn);
        var (opened, slot) = calls.Open();
        Assert.True(opened.IsSuccess);
        // A slot that was never written opens with success, with zero played time and no write
        // time, and reads as no bytes.
        Assert.Equal((TimeSpan.Zero, (DateTimeOffset?)null), (slot!.PlayedTime, slot.LastWritten));
        Assert.Equal((GameServiceStatus.Success, Array.Empty<byte>()), (calls.Read(slot).Status, calls.Read(slot).Data));

        var before = DateTimeOffset.UtcNow.AddSeconds(-1);
        var (committed, written) = calls.Commit(slot, Bytes("2,tr,80,1,Ada,3"), 754);

        Assert.True(committed.IsSuccess);
        Assert.Equal((TimeSpan.FromSeconds(754), Environment.MachineName), (written!.PlayedTime, written.Device));
        // The margin of a second on each side lets a stored time that is coarser than the clock
        // still pass.
        Assert.InRange(written.LastWritten!.Value, before, DateTimeOffset.UtcNow.AddSeconds(1));
        var (_, reopened) = calls.Open();
        // The slot returned by the commit must equal the one parsed from disk, so the commit may
        // not return a finer time than it stores.
        Assert.Equal(written, reopened);
        Assert.Equal("2,tr,80,1,Ada,3", Encoding.UTF8.GetString(calls.Read(reopened!).Data));
        // Only the slot is left behind: no temporary file, no probe.
        Assert.Equal(["QuilloraSavedGame.json"], Directory.GetFiles(Cloud).Select(Path.GetFileName));
    }

    [Fact]
    public void A_file_where_the_folder_should_be_fails_the_sign_in_with_its_status()
    {
        temp.Write("cloud", "not a folder");
        var calls = new ServiceCalls(Cloud);

        Assert.Equal(GameServiceStatus.StorageMissing, calls.SignIn());
        Assert.False(calls.Service.IsSignedIn);
        // The failed sign-in must leave the file that blocks the folder as it was.
        Assert.Equal("not a folder", File.ReadAllText(Cloud));
    }

    [Fact]
    public void At_open_the_longest_played_version_wins_and_every_other_is_kept_in_conflicts()
    {
        // The winner, with 900 seconds against 100 and 50, has the oldest write time (minute 10)
        // and is not in the slot's own file. Choosing by latest write would pick the version of
        // minute 50, and choosing by file name the one of 100 seconds.
        WriteVersion("QuilloraSavedGame.json", "3,en,100,1,Ada,1", 100, 30);
        WriteVersion("QuilloraSavedGame.sync-conflict-20261224-101500-ABCDEFG.json", "9,en,40,1,Ada,1", 900, 10, "laptop");
        WriteVersion("QuilloraSavedGame (desk's conflicted copy 2026-12-24).json", "1,en,999,1,Ada,1", 50, 50);
        // This one cannot be parsed but its name is that of a slot copy, so it is set aside
        // unchanged; notes.txt must stay where it is.
        temp.Write("cloud/QuilloraSavedGame (1).json", "{ half written");
        temp.Write("cloud/notes.txt", "left alone");
        var calls = new ServiceCalls(Cloud);
        calls.SignIn();

        var (status, slot) = calls.Open();

        Assert.True(status.IsSuccess);
        Assert.Equal((TimeSpan.FromSeconds(900), "laptop"), (slot!.PlayedTime, slot.Device));
        Assert.Equal("9,en,40,1,Ada,1", Encoding.UTF8.GetString(calls.Read(slot).Data));
        Assert.Equal(["QuilloraSavedGame.json", "notes.txt"], Directory.GetFiles(Cloud).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        // The old QuilloraSavedGame.json is here under its own name, because the winner has taken
        // its place in the folder.
        Assert.Equal(["QuilloraSavedGame (1).json", "QuilloraSavedGame (desk's conflicted copy 2026-12-24).json", "QuilloraSavedGame.json"], ConflictFiles());
        Assert.Equal("{ half written", File.ReadAllText(Path.Combine(Cloud, "conflicts", "QuilloraSavedGame (1).json")));

        // A later loser of the same name is kept beside the earlier one, not over it.
        WriteVersion("QuilloraSavedGame (1).json", "0,en,0,1,Ada,1", 1, 1);
        // Open is called for its effect: it moves the new loser, whose name is already taken in
        // conflicts, so " 2" goes in before the extension.
        calls.Open();
        Assert.Contains("QuilloraSavedGame (1) 2.json", ConflictFiles());
    }

    /// <summary>
    /// Four kinds of damage: an empty file, text that is not JSON, bytes that are not UTF-8, and
    /// valid JSON that is too large. In the last, the data alone is SlotFile.MaxBytes characters
    /// long, so the JSON around it takes the file past that size.
    /// </summary>
    public static TheoryData<byte[]> DamagedSlots() => new()
    {
        Array.Empty<byte>(),
        Bytes("2,tr,80,1,Ada,3"),
        new byte[] { 0xFF, 0xFE, 0x00, 0x41 },
        Bytes("{\"slot\": \"QuilloraSavedGame\", \"playedSeconds\": 5, \"data\": \"" + new string('A', SlotFile.MaxBytes) + "\"}"),
    };

    [Theory]
    [MemberData(nameof(DamagedSlots))]
    public void A_damaged_slot_is_refused_then_kept_in_conflicts_and_the_slot_starts_afresh(byte[] contents)
    {
        temp.Write("cloud/QuilloraSavedGame.json", contents);
        var calls = new ServiceCalls(Cloud);
        calls.SignIn();

        // The open moves the damaged file away and still succeeds, so the read finds an empty
        // slot. No new slot file appears until a commit.
        var (status, data) = calls.OpenAndRead();

        Assert.Equal((GameServiceStatus.Success, 0), (status, data.Length));
        Assert.Equal(contents, File.ReadAllBytes(Path.Combine(Cloud, "conflicts", "QuilloraSavedGame.json")));
        Assert.False(File.Exists(SlotPath));
    }

    [Fact]
    public void A_slot_damaged_after_it_was_opened_is_refused_at_read()
    {
        var calls = new ServiceCalls(Cloud);
        calls.SignIn();
        var (_, slot) = calls.Open();
        temp.Write("cloud/QuilloraSavedGame.json", "garbage");

        Assert.Equal(GameServiceStatus.SlotDamaged, calls.Read(slot!).Status);
        // Unlike an open, a read that meets damage only reports it and leaves the file in place.
        Assert.Equal("garbage", File.ReadAllText(SlotPath));
    }

    [Fact]
    public void A_folder_deleted_or_replaced_by_a_file_while_signed_in_fails_with_its_status()
    {
        var calls = new ServiceCalls(Cloud);
        calls.SignIn();
        var (_, slot) = calls.Open();

        Directory.Delete(Cloud, recursive: true);
        Assert.Equal(GameServiceStatus.StorageMissing, calls.Open().Status);
        // Neither the open nor the commit may make the folder again; if one did, a directory would
        // stand in the way of the file written next.
        Assert.Equal(GameServiceStatus.StorageMissing, calls.Commit(slot!, [1], 1).Status);

        temp.Write("cloud", "a file now");
        Assert.Equal(GameServiceStatus.StorageMissing, calls.Commit(slot!, [1], 1).Status);
        Assert.Equal(GameServiceStatus.StorageMissing, calls.Read(slot!).Status);
        Assert.Equal("a file now", File.ReadAllText(Cloud));
    }

    [SkippableFact]
    public void A_full_file_system_fails_the_commit_and_keeps_the_last_good_slot()
    {
        // Null when nothing could be mounted; the using statement accepts that, and the next line
        // skips the test.
        using var tiny = TinyFileSystem.TryMount();
        Skip.If(tiny == null, "mounting a small file system needs root");
        var calls = new ServiceCalls(Path.Combine(tiny.Path, "cloud"));
        calls.SignIn();
        var (_, slot) = calls.Open();
        // This commit has to land before the disk is filled, as it is the good slot that must
        // survive.
        Assert.True(calls.Commit(slot!, Bytes("1,en,10,1,Ada,1"), 10).Status.IsSuccess);

        tiny.Fill();
        var (status, _) = calls.Commit(slot!, Bytes(new string('9', 20_000)), 20);

        Assert.Equal(GameServiceStatus.StorageFull, status);
        tiny.Free();
        // The failed commit must not have touched the slot, and the listing below shows that it
        // left no partial file beside it.
        Assert.Equal("1,en,10,1,Ada,1", Encoding.UTF8.GetString(calls.OpenAndRead().Data));
        Assert.Equal(["QuilloraSavedGame.json"], Directory.GetFiles(Path.Combine(tiny.Path, "cloud")).Select(Path.GetFileName));
    }

    [SkippableFact]
    public void A_read_only_folder_fails_the_sign_in_and_the_commits_of_a_signed_in_player()
    {
        using var tiny = TinyFileSystem.TryMount();
        Skip.If(tiny == null, "mounting a small file system needs root");
        var folder = Path.Combine(tiny.Path, "cloud");
        var calls = new ServiceCalls(folder);
        calls.SignIn();
        var (_, slot) = calls.Open();
        Assert.True(calls.Commit(slot!, Bytes("1,en,10,1,Ada,1"), 10).Status.IsSuccess);

        // Made read-only only now, since the sign-in and the first commit need to write.
        Skip.IfNot(tiny.MakeReadOnly(), "the file system cannot be made read-only here");

        Assert.Equal(GameServiceStatus.AccessDenied, calls.Commit(slot!, Bytes("2,en,10,1,Ada,1"), 20).Status);
        Assert.Equal("1,en,10,1,Ada,1", Encoding.UTF8.GetString(calls.OpenAndRead().Data));
        // The folder exists and can be read, yet a new sign-in fails: signing in requires a folder
        // that can be written.
        Assert.Equal(GameServiceStatus.AccessDenied, new ServiceCalls(folder).SignIn());
    }
}
