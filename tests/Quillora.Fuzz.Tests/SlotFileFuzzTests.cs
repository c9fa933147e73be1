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

    private void AssertOpens(byte[] bytes)
    {
        var folder = work["case-" + Interlocked.Increment(ref cases)];
        Directory.CreateDirectory(folder);
        var slotPath = Path.Combine(folder, Slot + SlotFile.Extension);
        File.WriteAllBytes(slotPath, bytes);
        var expected = SlotFile.Parse(bytes, out _);

        using var log = Log.Capture();
        var service = new FolderGameService(folder, post => post());
        Assert.Equal(GameServiceStatus.Success, Await<GameServiceStatus>(done => service.SignIn(done)));
        var (opened, slot) = Await<(GameServiceStatus, SavedSlot?)>(done => service.OpenSlot(Slot, (s, v) => done((s, v))));
        Assert.True(opened.IsSuccess, $"open reported {opened.Name}: {string.Join("; ", log.Entries.Select(e => e.Message))}");
        var (read, data) = Await<(GameServiceStatus, byte[])>(done => service.ReadSlot(slot!, (s, d) => done((s, d))));
        Assert.True(read.IsSuccess, $"read reported {read.Name}");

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

    /// <summary>Slot files the fuzzing found, as hex.</summary>
    [Theory]
    // Half a surrogate pair escaped in a text (the time of writing, here): the JSON reader threw on
    // reading it, so every open of the slot failed and the damaged file was never moved aside.
    [InlineData("7B22736C6F74223A225175696C6C6F7261536176656447616D65222C22706C617965645365636F6E6473223A302C227772697474656E223A225C7564633030222C2264617461223A22222C2244415441223A22796573746572646179227D")]
    [InlineData("7B22736C6F74223A225175696C6C6F7261536176656447616D65222C22706C617965645365636F6E6473223A302C227772697474656E223A22323032362D31322D32345431303A33303A30302E303030303030305A222C2264617461223A22222C227772697474656E223A225C7564383030227D")]
    public void Found_slot_files_open_as_their_record_or_are_kept_aside(string hex) => AssertOpens(Hex.Bytes(hex));
}
