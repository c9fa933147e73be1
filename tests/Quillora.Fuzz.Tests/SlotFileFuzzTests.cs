using System.Text;
using CsCheck;
using Quillora.Desktop.Services.Cloud;
using Quillora.Fuzz.Tests.Support;
using Quillora.Platform.Logging;
using Quillora.Platform.Services;
using Quillora.Platform.Services.SavedGames;

namespace Quillora.Fuzz.Tests;

/// <summary>
/// The slot file that carries the cloud record in a synced folder (and on a WebDAV share), whatever
/// its bytes: reading it gives its version or a reason, never an exception; the folder service opens
/// the slot all the same, handing over the record of a good file and moving a damaged one, byte for
/// byte, into conflicts/ so the slot starts afresh.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class SlotFileFuzzTests : IDisposable
{
    private const string Slot = "QuilloraSavedGame";

    private readonly TempFolder work = new("quillora-fuzz-slot-");
    private int cases;

    public void Dispose() => work.Dispose();

    private static byte[] Written(string record, double seconds, string? device, string? description) => SlotFile.Serialize(new SlotVersion(
        new SavedSlot(Slot, TimeSpan.FromSeconds(seconds), new DateTimeOffset(2026, 12, 24, 10, 30, 0, TimeSpan.Zero), description, device),
        Encoding.UTF8.GetBytes(record)));

    /// <summary>Slot files as the backends write them.</summary>
    private static readonly string[] Seeds =
    [
        Encoding.UTF8.GetString(Written("12,tr,80,1,Ada,3", 754, "desk", null)),
        Encoding.UTF8.GetString(Written("", 0, null, null)),
        Encoding.UTF8.GetString(Written("2000000,ru,0,1,Ёлка 😀,15", 1e9, "ноутбук", "a description")),
    ];

    private static readonly string[] Keys = ["slot", "playedSeconds", "device", "written", "description", "data", "DATA", ""];

    private static readonly string[] Values =
    [
        .. JsonMutations.CommonValues,
        "\"MTIsdHIsODAsMSxBZGEsMw==\"", "\"MTIsdHIsODAsMSxBZGEsMw\"", "\"!!!\"", "\"2026-12-24T10:30:00Z\"", "\"2026-13-45T99:00:00Z\"",
        "\"yesterday\"", "1e308", "9.3e12", "\"" + Convert.ToBase64String(new byte[40_000]) + "\"",
    ];

    private static Gen<byte[]> Files => Gen.Frequency(
        (4, JsonMutations.Of(Seeds, Keys, Values)),
        (2, Mutations.Of([.. Seeds.Select(Encoding.UTF8.GetBytes)])),
        (1, Mutations.Bytes(300)));

    [Fact]
    public void Any_slot_file_gives_its_version_or_a_reason()
    {
        Files.Sample(bytes =>
        {
            string? problem = null;
            var (version, error) = Bounded.Run(() => SlotFile.Parse(bytes, out problem), "reading the slot file");
            Assert.Null(error);
            Assert.True((version == null) != (problem == null), $"version {version}, problem {problem}");
        }, iter: FuzzRun.Iterations(5000), threads: 1, print: Hex.Of);
    }

    /// <summary>Runs a request of the service and waits for its report, which comes on the worker here.</summary>
    private static T Await<T>(Action<Action<T>> request)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        request(done.SetResult);
        Assert.True(done.Task.Wait(TimeSpan.FromSeconds(30)), "the request never reported");
        return done.Task.Result;
    }

    /// <summary>Signs a folder service over <paramref name="folder"/> in, opens the slot and reads it; each step must succeed.</summary>
    private static byte[] SignInOpenAndRead(string folder)
    {
        using var log = Log.Capture();
        var service = new FolderGameService(folder, post => post());
        Assert.Equal(GameServiceStatus.Success, Await<GameServiceStatus>(done => service.SignIn(done)));
        var (opened, slot) = Await<(GameServiceStatus, SavedSlot?)>(done => service.OpenSlot(Slot, (s, v) => done((s, v))));
        Assert.True(opened.IsSuccess, $"open reported {opened.Name}: {string.Join("; ", log.Entries.Select(e => e.Message))}");
        var (read, data) = Await<(GameServiceStatus, byte[])>(done => service.ReadSlot(slot!, (s, d) => done((s, d))));
        Assert.True(read.IsSuccess, $"read reported {read.Name}");
        return data;
    }

    private void AssertOpens(byte[] bytes)
    {
        var folder = work["case-" + Interlocked.Increment(ref cases)];
        Directory.CreateDirectory(folder);
        var slotPath = Path.Combine(folder, Slot + SlotFile.Extension);
        File.WriteAllBytes(slotPath, bytes);
        var expected = SlotFile.Parse(bytes, out _);

        var data = SignInOpenAndRead(folder);

        var conflicts = Path.Combine(folder, SlotConflicts.ConflictsFolder);
        if (expected != null)
        {
            Assert.Equal(expected.Data, data);
            Assert.Equal(bytes, File.ReadAllBytes(slotPath));
            Assert.False(Directory.Exists(conflicts));
        }
        else
        {
            Assert.Empty(data);
            Assert.False(File.Exists(slotPath));
            Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(Directory.GetFiles(conflicts))));
        }
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void A_slot_file_of_any_bytes_opens_as_its_record_or_is_kept_aside()
    {
        Files.Sample(AssertOpens, iter: FuzzRun.Iterations(300), threads: 1, print: Hex.Of);
    }

    /// <summary>Names sync tools give their conflict copies of the slot's file.</summary>
    private static readonly string[] CopyNames =
    [
        Slot + ".sync-conflict-20261224-103000-ABCDEFG.json", Slot + " (desk's conflicted copy 2026-12-24).json", Slot + "_conflict-20261224-103000.json",
        Slot + " (SFConflict ada 2026-12-24).json", Slot + " (1).json", Slot + "-LAPTOP.json",
    ];

    private static readonly Gen<byte[]> Versions = Gen.Frequency(
        (3, Gen.Select(Gen.Int[0, 5000], Gen.Int[0, 59], Gen.OneOf("12,tr,80,1,Ada,3", "40,en,5,1,Bo,1", ""), (played, minute, record) =>
            SlotFile.Serialize(new SlotVersion(new SavedSlot(Slot, TimeSpan.FromSeconds(played % 4 * 100), new DateTimeOffset(2026, 12, 24, 10, minute % 3, 0, TimeSpan.Zero), null, "m"),
                Encoding.UTF8.GetBytes(record))))),
        (1, Files));

    [Fact]
    public void Conflict_copies_of_any_bytes_settle_on_the_longest_played_and_lose_no_file()
    {
        Gen.Select(Gen.Bool, Gen.Select(Gen.OneOf(CopyNames), Versions).Array[1, 4]).Sample((withSlot, copies) =>
        {
            var folder = work["case-" + Interlocked.Increment(ref cases)];
            Directory.CreateDirectory(folder);
            var files = copies.DistinctBy(c => c.Item1).ToList();
            if (withSlot) files[0] = (Slot + SlotFile.Extension, files[0].Item2);
            foreach (var (name, bytes) in files) File.WriteAllBytes(Path.Combine(folder, name), bytes);

            var data = SignInOpenAndRead(folder);

            // Every file is still there, in the slot's place or in conflicts/, byte for byte.
            var conflicts = Path.Combine(folder, SlotConflicts.ConflictsFolder);
            var slotPath = Path.Combine(folder, Slot + SlotFile.Extension);
            var kept = (Directory.Exists(conflicts) ? Directory.GetFiles(conflicts) : []).Append(slotPath).Where(File.Exists).Select(f => Hex.Of(File.ReadAllBytes(f)));
            Assert.Equal(files.Select(f => Hex.Of(f.Item2)).Order(), kept.Order());
            Assert.All(Directory.GetFiles(folder), f => Assert.Equal(slotPath, f));

            // The slot holds the longest played of the readable versions, or opens as never written.
            var good = files.Select(f => SlotFile.Parse(f.Item2, out _)).OfType<SlotVersion>().ToList();
            if (good.Count == 0)
            {
                Assert.Empty(data);
                Assert.False(File.Exists(slotPath));
                return;
            }
            var settled = SlotFile.Parse(File.ReadAllBytes(slotPath), out _)!;
            Assert.Equal(good.Max(v => v.Slot.PlayedTime), settled.Slot.PlayedTime);
            Assert.Equal(settled.Data, data);
            Directory.Delete(folder, recursive: true);
        }, iter: FuzzRun.Iterations(300), threads: 1, print: t => $"slot {t.Item1}: " + string.Join(" | ", t.Item2.Select(c => $"{c.Item1} {Hex.Of(c.Item2)}")));
    }

    /// <summary>Slot files the fuzzing found, as hex.</summary>
    [Theory]
    // Half a surrogate pair escaped in a text (the time of writing, here): the JSON reader threw on
    // reading it, so every open of the slot failed and the damaged file was never moved aside.
    [InlineData("7B22736C6F74223A225175696C6C6F7261536176656447616D65222C22706C617965645365636F6E6473223A302C227772697474656E223A225C7564633030222C2264617461223A22222C2244415441223A22796573746572646179227D")]
    [InlineData("7B22736C6F74223A225175696C6C6F7261536176656447616D65222C22706C617965645365636F6E6473223A302C227772697474656E223A22323032362D31322D32345431303A33303A30302E303030303030305A222C2264617461223A22222C227772697474656E223A225C7564383030227D")]
    public void Found_slot_files_open_as_their_record_or_are_kept_aside(string hex) => AssertOpens(Hex.Bytes(hex));
}
