/*
 * Tests that the file store survives a sudden kill of the process writing to it. Each round starts
 * the writer on the same folder, waits for its first acknowledgement, kills it after a short
 * random delay, then opens the store and compares it with the last number acknowledged. The number
 * read is carried into the next round, so the sequence runs on through all kills. WriterRun wraps
 * the process and collects its output on a separate thread.
 */
using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Quillora.Platform.Logging;
using Quillora.Platform.Storage;
using Xunit.Abstractions;

namespace Quillora.Platform.Tests.StorageTests;

/// <summary>
/// Runs the crash writer (a separate process that flushes values and acknowledges each one on its
/// standard output) and kills it with SIGKILL at random instants; after each kill the store must open
/// without damage and hold the last acknowledged value or the one that was being written.
/// </summary>
public sealed class StoreCrashTests(ITestOutputHelper output) : IDisposable
{
    private readonly TempFolder dir = new();

    public void Dispose() => dir.Dispose();

    // Mirrors the crash writer's text for a value.
    private static string Payload(int n) => $"{n}:" + new string((char)('a' + n % 26), n % 700) + "Ωж";

    [Fact]
    public void A_writer_killed_at_random_instants_leaves_a_readable_store_with_the_acknowledged_value()
    {
        const int Kills = 40;
        var writer = LocateWriter();
        // A fixed seed repeats the delays, though scheduling still shifts the exact point of each
        // kill.
        var random = new Random(20261223);
        var clock = Stopwatch.StartNew();
        var acknowledged = 0;
        int inFlight = 0, fromBackup = 0, unfinished = 0;

        for (var kill = 0; kill < Kills; kill++)
        {
            var run = WriterRun.Start(writer, dir.Path);
            Assert.True(run.WaitForFirstAcknowledgement(TimeSpan.FromSeconds(30)), $"the writer did not start: {run.Errors}");
            // Between 2 and 119 ms, since the upper bound is exclusive.
            Thread.Sleep(random.Next(2, 120));
            var lines = run.KillAndCollect();

            // Standard output carries nothing but the acknowledgements, in order.
            var acks = lines.Select(l => int.TryParse(l, NumberStyles.None, CultureInfo.InvariantCulture, out var v) ? v : -1).ToArray();
            // Numbers must continue without gaps: after 10 come 11, 12, 13. Text that is not a
            // number was turned into -1, which never fits the sequence.
            Assert.True(acks.Length > 0 && acks.Select((v, i) => v == acknowledged + 1 + i).All(ok => ok),
                $"unexpected standard output after kill {kill}: {string.Join(" | ", lines.Take(5))}");
            acknowledged = acks[^1];

            using var capture = Log.Capture();
            var store = new FileKeyValueStore(dir.Path);
            Assert.False(store.OpenReport.FoundDamage, $"kill {kill}: {string.Join("; ", store.OpenReport.Damaged)}");
            var n = store.GetInt("n");
            // With 13 acknowledged, 13 and 14 are both right: the writer may have stored 14 and
            // been killed before printing it. Reading 12 would mean an acknowledged write was
            // lost.
            Assert.True(n == acknowledged || n == acknowledged + 1, $"kill {kill}: read {n}, last acknowledged {acknowledged}");
            // Proves that both keys come from the same flush. For n = 3 the text is "3:", then
            // "ddd", then the two closing letters.
            Assert.Equal(Payload(n), store.GetString("s"));

            if (n == acknowledged + 1) inFlight++;
            if (store.OpenReport.Origin == StoreOrigin.Backup) fromBackup++;
            if (store.OpenReport.DiscardedUnfinishedWrite) unfinished++;
            // Continues from the value found, not the one acknowledged. If 14 was kept, the next
            // writer's first line is 15, and the sequence check would otherwise fail.
            acknowledged = n;
        }

        output.WriteLine($"{Kills} kills, {acknowledged} acknowledged writes in {clock.Elapsed.TotalSeconds:F1} s; " +
                         $"in-flight value kept {inFlight}×, opened from the backup {fromBackup}×, unfinished temp file dropped {unfinished}×");
    }

    /// <summary>The crash writer built next to this test project, in the same configuration.</summary>
    private static string LocateWriter()
    {
        var configuration = typeof(StoreCrashTests).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Debug";
        // The test's own output folder carries the framework name, which is reused in the writer's
        // path.
        var framework = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar)).Name;
        var dll = Path.Combine(Repo.Root, "tests", "Quillora.StoreCrashWriter", "bin", configuration, framework, "Quillora.StoreCrashWriter.dll");
        Assert.True(File.Exists(dll), $"build the crash writer first: {dll} is missing");
        return dll;
    }

    /// <summary>
    /// Owns one writer process. Call Start, then WaitForFirstAcknowledgement, then KillAndCollect
    /// once, as that disposes the process.
    /// </summary>
    private sealed class WriterRun
    {
        private readonly Process process;
        /// <summary>
        /// Filled by the reader thread alone and handed out only after that thread has ended, so it
        /// needs no lock.
        /// </summary>
        private readonly List<string> lines = [];
        private readonly TaskCompletionSource firstLine = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private readonly Thread reader;
        /// <summary>
        /// Locked on use, because error output arrives on other threads while a test may be reading
        /// it.
        /// </summary>
        private readonly System.Text.StringBuilder errors = new();

        private WriterRun(Process process)
        {
            this.process = process;
            reader = new Thread(ReadLines) { IsBackground = true };
            reader.Start();
            // Attached before reading begins, so early error lines are not missed. Draining this
            // stream also keeps the writer from blocking on a full pipe.
            process.ErrorDataReceived += (_, e) =>
            {
                lock (errors) errors.AppendLine(e.Data);
            };
            process.BeginErrorReadLine();
        }

        public string Errors
        {
            get { lock (errors) return errors.ToString(); }
        }

        public static WriterRun Start(string dll, string folder)
        {
            // The dotnet command line sets this variable to its own executable. Without it, dotnet
            // is looked up on the search path.
            var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
            var start = new ProcessStartInfo(string.IsNullOrEmpty(host) ? "dotnet" : host)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add(dll);
            start.ArgumentList.Add(folder);
            return new WriterRun(Process.Start(start)!);
        }

        public bool WaitForFirstAcknowledgement(TimeSpan timeout) => firstLine.Task.Wait(timeout);

        /// <summary>Kills the writer (SIGKILL) and returns every complete line it printed.</summary>
        public List<string> KillAndCollect()
        {
            // The order matters: the kill closes the pipe, which ends the reader's loop, and Join
            // then guarantees that the list is complete before the process is disposed and the
            // list returned.
            process.Kill();
            process.WaitForExit();
            reader.Join();
            process.Dispose();
            return lines;
        }

        private void ReadLines()
        {
            // Raw bytes are read because a text reader's ReadLine would also return a last line
            // without its newline. A "142" cut to "14" would then look like a real
            // acknowledgement.
            var stdout = process.StandardOutput.BaseStream;
            var pending = new List<byte>();
            var buffer = new byte[4096];
            int read;
            while ((read = stdout.Read(buffer)) > 0)
            {
                for (var i = 0; i < read; i++)
                {
                    if (buffer[i] != (byte)'\n')
                    {
                        pending.Add(buffer[i]);
                        continue;
                    }
                    // A line may span two reads. Its bytes gather in pending and are decoded only
                    // once the newline arrives.
                    lines.Add(System.Text.Encoding.UTF8.GetString(pending.ToArray()));
                    pending.Clear();
                    // Runs for every line, so it has to be the Try form: a second SetResult would
                    // throw.
                    firstLine.TrySetResult();
                }
            }
            // A line without its newline is an acknowledgement cut short by the kill: not counted.
        }
    }
}
