using System.Text;
using CsCheck;
using Quillora.Fuzz.Tests.Support;
using Quillora.Platform.Logging;
using Quillora.Platform.Storage;

namespace Quillora.Fuzz.Tests;

/// <summary>
/// The store file, whatever its bytes: opening never throws; a file that is not exactly what the
/// store wrote is reported as damaged and kept aside byte for byte, and the values come from the
/// last good copy, which stays as it was, or the store starts empty.
/// </summary>
public sealed class StoreFuzzTests : IDisposable
{
    private const string FileName = FileKeyValueStore.DefaultFileName;

    private readonly TempFolder work = new("quillora-fuzz-store-");
    private int cases;

    public void Dispose() => work.Dispose();

    /// <summary>Values of every shape a store holds, keys and texts that need escaping among them.</summary>
    private static readonly (string Key, object Value)[][] Generations =
    [
        [("coins", 120), ("level", 0), ("Language", "tr"), ("nickname", "Ada \"the\" \\ Lovelace")],
        [("coins", int.MinValue), ("level", int.MaxValue), ("", ""), ("ключ", "значение İı ß 😀"), ("tab\tand\nline", "<&>'\u0001\u007f\u2028")],
        [("only", -1)],
        [],
    ];

    private sealed record Generation(byte[] Main, byte[]? Backup, IReadOnlyDictionary<string, object> MainValues, IReadOnlyDictionary<string, object>? BackupValues);

    /// <summary>Store files as the store writes them: one flush (no backup) or two (the backup holds the first).</summary>
    private static readonly Lazy<Generation[]> Written = new(() =>
    {
        using var folder = new TempFolder("quillora-fuzz-store-seed-");
        var list = new List<Generation>();
        for (var i = 0; i < Generations.Length; i++)
        {
            var dir = Path.Combine(folder.Path, i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            var store = new FileKeyValueStore(dir);
            Put(store, Generations[i]);
            store.SetInt("generation", 1);
            store.Flush();
            var first = File.ReadAllBytes(store.FilePath);
            var firstValues = Values(Generations[i], 1);
            list.Add(new Generation(first, null, firstValues, null));
            store.SetInt("generation", 2);
            store.Flush();
            list.Add(new Generation(File.ReadAllBytes(store.FilePath), first, Values(Generations[i], 2), firstValues));
        }
        return [.. list];
    });

    private static void Put(FileKeyValueStore store, (string Key, object Value)[] values)
    {
        foreach (var (key, value) in values)
        {
            if (value is int n) store.SetInt(key, n);
            else store.SetString(key, (string)value);
        }
    }

    private static Dictionary<string, object> Values((string Key, object Value)[] values, int generation)
    {
        var map = values.ToDictionary(v => v.Key, v => v.Value, StringComparer.Ordinal);
        map["generation"] = generation;
        return map;
    }

    private static void AssertHolds(FileKeyValueStore store, IReadOnlyDictionary<string, object> values)
    {
        foreach (var (key, value) in values)
        {
            Assert.True(store.HasKey(key), $"key \"{key}\" is missing");
            if (value is int n) Assert.Equal(n, store.GetInt(key, n == 0 ? 1 : 0));
            else Assert.Equal((string)value, store.GetString(key, "\0absent"));
        }
    }

    /// <summary>
    /// Opens a store whose file holds <paramref name="main"/> next to the backup of <paramref name="seed"/>
    /// (if any) and checks what the opening did, then that a flush keeps the damaged copies and the backup.
    /// </summary>
    private void AssertOpens(Generation seed, byte[] main, byte[]? backup)
    {
        var dir = work["case-" + Interlocked.Increment(ref cases)];
        Directory.CreateDirectory(dir);
        var mainPath = Path.Combine(dir, FileName);
        var backupPath = mainPath + ".bak";
        File.WriteAllBytes(mainPath, main);
        if (backup != null) File.WriteAllBytes(backupPath, backup);

        using var log = Log.Capture();
        var (store, error) = Bounded.Run(() => new FileKeyValueStore(dir), "opening the store");
        Assert.Null(error);
        var report = store!.OpenReport;

        var mainGood = main.AsSpan().SequenceEqual(seed.Main);
        var backupGood = backup != null && seed.Backup != null && backup.AsSpan().SequenceEqual(seed.Backup);
        var expected = new List<(string Path, byte[] Bytes)>();
        if (mainGood)
        {
            Assert.Equal(StoreOrigin.MainFile, report.Origin);
            AssertHolds(store, seed.MainValues);
            if (backup != null && !backupGood) expected.Add((backupPath, backup));
        }
        else
        {
            expected.Add((mainPath, main));
            if (backupGood)
            {
                Assert.Equal(StoreOrigin.Backup, report.Origin);
                AssertHolds(store, seed.BackupValues!);
                Assert.Equal(seed.Backup, File.ReadAllBytes(backupPath));
            }
            else
            {
                Assert.Equal(StoreOrigin.Empty, report.Origin);
                Assert.False(store.HasKey("generation"));
                if (backup != null) expected.Add((backupPath, backup));
            }
        }

        // Every damaged file is reported, logged, and its bytes are kept whole under a new name.
        Assert.Equal(expected.Select(e => e.Path), report.Damaged.Select(d => d.OriginalPath));
        foreach (var (damaged, (path, bytes)) in report.Damaged.Zip(expected))
        {
            Assert.NotNull(damaged.KeptAs);
            Assert.Equal(bytes, File.ReadAllBytes(damaged.KeptAs));
            Assert.Contains(log.At(LogLevel.Error), e => e.Message.Contains(path, StringComparison.Ordinal));
        }

        // The next save neither overwrites the kept copies nor turns the good backup into anything else.
        store.SetInt("after", 1);
        Assert.True(store.TryFlush());
        foreach (var (damaged, (_, bytes)) in report.Damaged.Zip(expected))
            Assert.Equal(bytes, File.ReadAllBytes(damaged.KeptAs!));
        if (!mainGood && backupGood) Assert.Equal(seed.Backup, File.ReadAllBytes(backupPath));
        var reopened = new FileKeyValueStore(dir);
        Assert.Equal(StoreOrigin.MainFile, reopened.OpenReport.Origin);
        Assert.Equal(1, reopened.GetInt("after"));

        Directory.Delete(dir, recursive: true);
    }

    private static readonly Gen<Generation> Seed = Gen.Int[0, int.MaxValue].Select(i => Written.Value[i % Written.Value.Length]);

    [Fact]
    public void Arbitrary_bytes_as_the_store_file_are_kept_aside_and_the_last_good_copy_is_used()
    {
        Gen.Select(Seed, Mutations.Bytes(1024), Gen.Bool).Sample((seed, bytes, withBackup) =>
            AssertOpens(seed, bytes, withBackup ? seed.Backup : null),
            iter: FuzzRun.Iterations(1500), threads: 1, print: t => Hex.Of(t.Item2));
    }

    private static readonly string[] StoreKeys = ["format", "version", "entries", "sha256", "key", "int", "string", "\"\\ud800\""];

    private static readonly string[] StoreValues =
    [
        "\"quillora-store\"", "\"quillora-store \"", "\"QUILLORA-STORE\"", "\"1\"", "1.0", "1e0", "2", "\"coins\"", "\"\\ud800\"", "\"\\udc00\\ud800\"",
        "{ \"key\": \"coins\", \"int\": 1 }", "{ \"key\": \"coins\", \"int\": 1, \"string\": \"x\" }", "{ \"key\": \"coins\" }", "{ \"key\": 1, \"int\": 1 }",
        "{ \"key\": \"\\ud800\", \"string\": \"\\udfff\" }", "{ \"key\": \"a\", \"int\": \"1\" }", "{ \"key\": \"a\", \"int\": 1e400 }", "{ \"key\": \"a\", \"string\": 5 }",
        "\"" + new string('0', 64) + "\"", "\"" + new string('F', 64) + "\"",
    ];

    [Fact]
    public void Mutated_store_files_are_kept_aside_and_the_last_good_copy_is_used()
    {
        // Edits of the bytes and of the JSON tree, to the store file and, one time in four, to its backup as well.
        var seeds = Written.Value;
        var mutated = Gen.Int[0, seeds.Length - 1].SelectMany(i =>
        {
            var seed = seeds[i];
            var texts = new List<string> { System.Text.Encoding.UTF8.GetString(seed.Main) };
            var edits = Gen.OneOf(Mutations.Of([seed.Main]), JsonMutations.Of(texts, StoreKeys, [.. JsonMutations.CommonValues, .. StoreValues]));
            var backup = seed.Backup == null ? Gen.Const<byte[]?>((byte[]?)null)
                : Gen.Frequency((3, Gen.Const<byte[]?>(seed.Backup)), (1, Mutations.Of([seed.Backup]).Select(b => (byte[]?)b)));
            return Gen.Select(Gen.Const(seed), edits, backup);
        });
        mutated.Sample((seed, main, backup) => AssertOpens(seed, main, backup),
            iter: FuzzRun.Iterations(2500), threads: 1, print: t => $"{Hex.Of(t.Item2)} backup {(t.Item3 == null ? "none" : Hex.Of(t.Item3))}");
    }

    /// <summary>Keys and texts of any UTF-16 units, lone surrogate halves among them.</summary>
    private static readonly Gen<string> AnyString = Gen.OneOf(Gen.String[0, 20], Gen.Char["a\"\\\n\0\uD800\uDC00\uFFFD\uFFFFé😀"].Array[0, 12].Select(c => new string(c)));

    /// <summary>The text as UTF-8 can carry it: each unpaired surrogate becomes U+FFFD.</summary>
    private static string AsUtf8(string text) => Encoding.UTF8.GetString(Encoding.UTF8.GetBytes(text));

    /// <summary>What a store holds after setting <paramref name="values"/> in order, as it reads back after a restart.</summary>
    private static Dictionary<string, object> Model((string Key, object Value)[] values)
    {
        var model = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var (key, value) in values) model[AsUtf8(key)] = value is string s ? AsUtf8(s) : value;
        return model;
    }

    private void AssertReadsBack((string Key, object Value)[] values)
    {
        var dir = work["case-" + Interlocked.Increment(ref cases)];
        using var log = Log.Capture();
        var store = new FileKeyValueStore(dir);
        Put(store, values);
        var model = Model(values);
        AssertHolds(store, model);
        Assert.True(store.TryFlush());
        var reopened = new FileKeyValueStore(dir);
        Assert.False(reopened.OpenReport.FoundDamage, string.Join("; ", reopened.OpenReport.Damaged.Select(d => d.Reason)));
        AssertHolds(reopened, model);
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void Values_saved_are_the_values_read_back()
    {
        Gen.Select(AnyString, Gen.OneOf(Gen.Int.Select(n => (object)n), AnyString.Select(s => (object)s)), (k, v) => (Key: k, Value: v)).Array[0, 12]
            .Sample(AssertReadsBack, iter: FuzzRun.Iterations(300), threads: 1,
                print: v => string.Join(", ", v.Select(p => $"{Hex.Of(p.Key)}={(p.Value is string s ? "s:" + Hex.Of(s) : p.Value)}")));
    }

    /// <summary>Inputs the fuzzing found; keys and texts are UTF-16 units in hex, an int is written "i:N".</summary>
    [Theory]
    // A nickname with a lone low surrogate: the file was written with an escaped replacement that reads
    // back as a different character, so the next start took the whole store for damaged.
    [InlineData("", "DC00000000DE00000AFFFF00E9D8000000005CDC00")]
    [InlineData("006E00690063006B", "0041D83D")]
    // Two keys that only an unpaired half told apart became one key twice in the file.
    [InlineData("D800", "0031", "DC00", "0032")]
    public void Found_values_are_read_back(params string[] pairs)
    {
        var values = pairs.Chunk(2).Select(p => (Hex.Units(p[0]), p[1].StartsWith("i:", StringComparison.Ordinal)
            ? (object)int.Parse(p[1][2..], System.Globalization.CultureInfo.InvariantCulture) : Hex.Units(p[1]))).ToArray();
        AssertReadsBack(values);
    }
}
