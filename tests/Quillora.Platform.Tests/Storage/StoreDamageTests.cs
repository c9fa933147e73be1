/*
 * Checks how a key-value store opens when its main file or its backup is missing or corrupt. The
 * tests write real files into a TempFolder, spoil them, then construct a new FileKeyValueStore on
 * the same folder, since opening and recovery happen in the constructor, and read the result from
 * OpenReport, the log and the files left on disk. Log capture has to begin before that constructor
 * runs, or the errors it reports are missed. The last test skips the disk and feeds altered bytes
 * straight to StoreFileFormat.
 */
using System.Text;
using System.Text.Json.Nodes;
using Quillora.Platform.Logging;
using Quillora.Platform.Storage;

namespace Quillora.Platform.Tests.StorageTests;

public sealed class StoreDamageTests : IDisposable
{
    private readonly TempFolder dir = new();

    public void Dispose() => dir.Dispose();

    private string MainPath => dir[FileKeyValueStore.DefaultFileName];
    private string BackupPath => MainPath + ".bak";

    /// <summary>Flushes coins=10 then coins=20: the store file holds 20 and the backup 10.</summary>
    private void WriteTwoGenerations()
    {
        // The second flush is what creates the backup: the file holding 10 becomes the .bak when
        // the one holding 20 is written. The nickname is set only once, so both generations hold
        // it.
        var store = new FileKeyValueStore(dir.Path);
        store.SetInt("coins", 10);
        store.SetString("nickname", "Ada");
        store.Flush();
        store.SetInt("coins", 20);
        store.Flush();
    }

    private static byte[] FlipBit(byte[] bytes, int index, int bit)
    {
        // The copy leaves the caller's bytes untouched, so a loop can flip one bit after another
        // and have exactly one wrong bit in each trial.
        var copy = bytes.ToArray();
        copy[index] ^= (byte)(1 << bit);
        return copy;
    }

    public static TheoryData<string, bool> DamageCases()
    {
        // Only the dictionary keys go into the theory data, because they name the case readably;
        // the test looks the function up again by key. Each damage runs twice, with and without a
        // backup to fall back on.
        var data = new TheoryData<string, bool>();
        foreach (var damage in Damages.Keys)
        {
            data.Add(damage, true);
            data.Add(damage, false);
        }
        return data;
    }

    /// <summary>Each damage, and the words its reason must contain.</summary>
    private static readonly Dictionary<string, (Func<byte[], byte[]> Apply, string Reason)> Damages = new()
    {
        ["empty"] = (_ => [], "empty"),
        ["truncated"] = (b => b[..(b.Length / 2)], "not valid JSON"),
        ["garbage"] = (_ =>
        {
            // The fixed seed gives the same 300 bytes on each run, so the expected reason stays
            // the same too.
            var bytes = new byte[300];
            new Random(7).NextBytes(bytes);
            return bytes;
        }, "not valid UTF-8"),
        // "20" becomes "30": still valid JSON, only the checksum shows it.
        ["one bit flipped"] = (b => FlipBit(b, Encoding.UTF8.GetString(b).IndexOf("\"int\": 20", StringComparison.Ordinal) + 7, 0), "checksum mismatch"),
        ["valid JSON, wrong checksum"] = (b =>
        {
            // The checksum stored in the file is left as it was while the first entry changes to
            // 999, so the text parses but no longer matches its checksum.
            var json = JsonNode.Parse(b)!;
            json["entries"]![0]!["int"] = 999;
            return Encoding.UTF8.GetBytes(json.ToJsonString());
        }, "checksum mismatch"),
        // Never read whole: a huge file would cost the start seconds and gigabytes.
        ["past the size cap"] = (b => [.. b, .. new byte[FileKeyValueStore.MaxFileBytes]], "more than a store file may hold"),
    };

    [Theory, MemberData(nameof(DamageCases))]
    public void A_damaged_file_is_kept_aside_reported_and_replaced_by_the_last_good_copy(string damage, bool withBackup)
    {
        if (withBackup)
        {
            WriteTwoGenerations();
        }
        else
        {
            // A single flush has no earlier file to turn into a backup, so this branch leaves only
            // the main file.
            var first = new FileKeyValueStore(dir.Path);
            first.SetInt("coins", 20);
            first.Flush();
        }
        // Taken before the store is reopened, to prove later that neither recovery nor the next
        // save touched the backup. Null stands for no backup.
        var goodBackup = withBackup ? File.ReadAllBytes(BackupPath) : null;
        var damaged = Damages[damage].Apply(File.ReadAllBytes(MainPath));
        File.WriteAllBytes(MainPath, damaged);

        using var capture = Log.Capture();
        var store = new FileKeyValueStore(dir.Path);

        var report = store.OpenReport;
        // Exactly one entry is expected: the backup, where there is one, is good and must not be
        // reported.
        var entry = Assert.Single(report.Damaged);
        Assert.Equal(MainPath, entry.OriginalPath);
        Assert.Contains(Damages[damage].Reason, entry.Reason);
        Assert.NotNull(entry.KeptAs);
        Assert.StartsWith(MainPath + ".damaged-", entry.KeptAs);
        Assert.Equal(damaged, File.ReadAllBytes(entry.KeptAs));
        Assert.Contains(capture.At(LogLevel.Error), e => e.Message.Contains(MainPath) && e.Message.Contains(entry.KeptAs));

        Assert.Equal(withBackup ? StoreOrigin.Backup : StoreOrigin.Empty, report.Origin);
        // The default of -1 tells a missing key apart from a stored number. With a backup the
        // value is 10, the older generation, because the 20 was only in the damaged file.
        Assert.Equal(withBackup ? 10 : -1, store.GetInt("coins", -1));
        Assert.Equal(withBackup ? "Ada" : "", store.GetString("nickname"));

        // The next save writes a fresh store file and leaves both the good copy and the damaged bytes alone.
        store.SetInt("coins", 11);
        store.Flush();
        // The damaged main file was moved away, so this save has no main file to rotate into the
        // backup. Had it rotated the damaged one, the last good copy would be lost.
        Assert.Equal(goodBackup, File.Exists(BackupPath) ? File.ReadAllBytes(BackupPath) : null);
        Assert.Equal(damaged, File.ReadAllBytes(entry.KeptAs));

        // A third opening shows that the file kept aside is not counted as new damage and that the
        // main file is the source again.
        var reopened = new FileKeyValueStore(dir.Path);
        Assert.False(reopened.OpenReport.FoundDamage);
        Assert.Equal((StoreOrigin.MainFile, 11), (reopened.OpenReport.Origin, reopened.GetInt("coins")));
    }

    public enum FileState { Missing, Good, Damaged }

    /// <summary>
    /// The main file wins when it is good, then the backup, then an empty store. The last number
    /// counts damaged files among both, so a good main file beside a damaged backup still gives 20
    /// and one report.
    /// </summary>
    [Theory]
    [InlineData(FileState.Missing, FileState.Missing, StoreOrigin.Empty, -1, 0)]
    [InlineData(FileState.Missing, FileState.Good, StoreOrigin.Backup, 10, 0)] // a save stopped between its two renames
    [InlineData(FileState.Missing, FileState.Damaged, StoreOrigin.Empty, -1, 1)]
    [InlineData(FileState.Good, FileState.Missing, StoreOrigin.MainFile, 20, 0)]
    [InlineData(FileState.Good, FileState.Good, StoreOrigin.MainFile, 20, 0)]
    [InlineData(FileState.Good, FileState.Damaged, StoreOrigin.MainFile, 20, 1)]
    [InlineData(FileState.Damaged, FileState.Missing, StoreOrigin.Empty, -1, 1)]
    [InlineData(FileState.Damaged, FileState.Good, StoreOrigin.Backup, 10, 1)]
    [InlineData(FileState.Damaged, FileState.Damaged, StoreOrigin.Empty, -1, 2)]
    public void Opening_picks_the_newest_good_file(FileState main, FileState backup, StoreOrigin origin, int coins, int damagedCount)
    {
        WriteTwoGenerations();
        Prepare(MainPath, main);
        Prepare(BackupPath, backup);
        File.WriteAllText(MainPath + ".tmp", "{\"format\": \"quill"); // an unfinished save is never read

        using var capture = Log.Capture();
        var store = new FileKeyValueStore(dir.Path);

        Assert.Equal(origin, store.OpenReport.Origin);
        Assert.Equal(coins, store.GetInt("coins", -1));
        Assert.Equal(damagedCount, store.OpenReport.Damaged.Count);
        // Only messages that name a kept file are counted, so an unrelated error cannot make up
        // the number.
        Assert.Equal(damagedCount, capture.At(LogLevel.Error).Count(e => e.Message.Contains(".damaged-")));
        Assert.All(store.OpenReport.Damaged, d => Assert.Equal("damaged by the test", File.ReadAllText(d.KeptAs!)));
        Assert.True(store.OpenReport.DiscardedUnfinishedWrite);
        Assert.False(File.Exists(MainPath + ".tmp"));

        // Good needs no work: the file stays as WriteTwoGenerations left it, 20 in the main file
        // and 10 in the backup.
        static void Prepare(string path, FileState state)
        {
            if (state == FileState.Missing) File.Delete(path);
            if (state == FileState.Damaged) File.WriteAllText(path, "damaged by the test");
        }
    }

    [Fact]
    public void Damaged_files_found_in_the_same_second_never_overwrite_each_other()
    {
        using var capture = Log.Capture();
        var kept = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            // The opening in the previous round moved the damaged file away, so this write creates
            // a new one. Three quick rounds are likely to share a timestamp, which is why the kept
            // names must differ by more than the time.
            File.WriteAllText(MainPath, $"damage {i}");
            kept.Add(Assert.Single(new FileKeyValueStore(dir.Path).OpenReport.Damaged).KeptAs!);
        }
        Assert.Equal(3, kept.Distinct().Count());
        for (var i = 0; i < 3; i++) Assert.Equal($"damage {i}", File.ReadAllText(kept[i]));
    }

    [Fact]
    public void Every_single_bit_flip_anywhere_in_the_file_is_detected()
    {
        var entries = new StoreEntries();
        entries.Set("coins", StoreValue.Of(1234));
        // Letters of several bytes, escaped quotes and a line break put multi-byte sequences and
        // escapes among the bytes to be flipped.
        entries.Set("nickname", StoreValue.Of("Çağrı \"Ж\" é\n"));
        entries.Set("level", StoreValue.Of(-7));
        var bytes = StoreFileFormat.Serialize(entries);
        // The untouched bytes must parse first; if they did not, the loop below would find no
        // misses and prove nothing.
        Assert.True(StoreFileFormat.TryParse(bytes, out _, out _));

        // Misses are collected rather than asserted one at a time, so a failure lists all the
        // undetected positions together.
        var missed = new List<string>();
        for (var i = 0; i < bytes.Length; i++)
        {
            for (var bit = 0; bit < 8; bit++)
            {
                if (StoreFileFormat.TryParse(FlipBit(bytes, i, bit), out _, out _)) missed.Add($"byte {i} bit {bit}");
            }
        }
        Assert.Empty(missed);
    }
}
