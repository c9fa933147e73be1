using System.Diagnostics;
using System.Globalization;
using Quillora.Platform.Storage;

namespace Quillora.Bench;

/// <summary>
/// One flush of the real file store holding a given number of keys (a change, then the durable
/// save), against the least a durable save of the same file does: write it, sync it, rename it.
/// </summary>
internal static class StoreFlush
{
    /// <summary>Median nanoseconds of a flush and of the plain durable write, and the store file's size.</summary>
    public static (double Flush, double Write, long Bytes) Time(int keys, int rounds)
    {
        var folder = Directory.CreateTempSubdirectory("quillora-bench-store-").FullName;
        try
        {
            var store = new FileKeyValueStore(folder);
            for (var i = 0; i < keys; i++) store.SetString("key" + i.ToString(CultureInfo.InvariantCulture), "value of key " + i.ToString(CultureInfo.InvariantCulture));
            store.Flush();
            var bytes = File.ReadAllBytes(store.FilePath);
            var plain = Path.Combine(folder, "plain.json");
            var flushes = new double[rounds];
            var writes = new double[rounds];
            for (var r = -2; r < rounds; r++)
            {
                store.SetInt("round", r);
                var start = Stopwatch.GetTimestamp();
                store.Flush();
                var flush = Stopwatch.GetElapsedTime(start).TotalNanoseconds;
                start = Stopwatch.GetTimestamp();
                WriteDurably(plain, bytes);
                var write = Stopwatch.GetElapsedTime(start).TotalNanoseconds;
                if (r < 0) continue;
                flushes[r] = flush;
                writes[r] = write;
            }
            if (store.SaveFault is { } fault) throw new InvalidOperationException($"the store could not save: {fault}");
            return (Measure.Median(flushes), Measure.Median(writes), bytes.Length);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void WriteDurably(string path, byte[] bytes)
    {
        var temp = path + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }
}
