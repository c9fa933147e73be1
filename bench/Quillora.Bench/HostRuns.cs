using System.Diagnostics;
using System.Text.Json;
using Quillora.Game.Core;
using Quillora.Platform.Storage;

namespace Quillora.Bench;

/// <summary>What one timed run of a window program reported.</summary>
internal sealed record FrameReport(double CpuMedianUs, double UpdateMedianUs, double WallMedianUs, double FrameMedianUs, double AllocatedPerFrame, long PeakRssKb, string Clock, double DrawCalls, double TextureBinds, long ManagedHeapKb, long GcCommittedKb);

/// <summary>
/// Launches the game's desktop host and the bare program as separate processes on a display and
/// reads what their frame timer prints on standard error: the first presented frame (start-up)
/// and the timing of a run of frames.
/// </summary>
internal sealed class HostRuns(string repoRoot, IReadOnlyDictionary<string, string?> environment)
{
    private const string Tag = "\"quillora-bench\"";
    private static readonly TimeSpan RunLimit = TimeSpan.FromSeconds(120);

    /// <summary>The build the benchmark itself comes from (configuration and target framework folders).</summary>
    private static readonly (string Configuration, string Framework) Build = BuildFolders();

    public string GameProgram => Program(Path.Combine(repoRoot, "src", "Quillora.Desktop"), "Quillora");

    public string BareProgram => Program(Path.Combine(repoRoot, "bench", "Quillora.BareHost"), "Quillora.BareHost");

    public string AssetsRoot => Path.Combine(repoRoot, "assets");

    /// <summary>Milliseconds from starting the game's process to its first presented frame, and to the first that shows the level screen.</summary>
    public (double FirstFrame, double LevelFrame) GameStartup()
    {
        using var data = new DataFolder();
        var times = Startup(GameProgram, ["--data-dir", data.Path, "--screen", LevelScreen.Screen, "--bench-frames", "0"],
            "\"first-frame\"", $"\"screen\":\"{LevelScreen.Screen}\"");
        return (times[0], times[1]);
    }

    /// <summary>
    /// Milliseconds from starting the game's process, as a player starts it (no screen named, a
    /// fresh data folder), to its first presented frame and to the first that shows the loading screen.
    /// </summary>
    public (double FirstFrame, double LoadingFrame) GameLoadingStartup()
    {
        using var data = new DataFolder();
        var times = Startup(GameProgram, ["--data-dir", data.Path, "--bench-frames", "0"], "\"first-frame\"", $"\"screen\":\"{LoadingScreen}\"");
        return (times[0], times[1]);
    }

    public const string LoadingScreen = "Loading";

    /// <summary>
    /// Times a scenario's screen: drive mode runs its commands from its store, clock and seed, then
    /// draws a few screenshots so the first drawing of the screen (textures, glyphs, compiling the
    /// draw code) is done before the timing; an opening is timed from the frame after the commands.
    /// </summary>
    public FrameReport GameScenario(Screens.Scenario scenario, int frames)
    {
        using var data = new DataFolder(scenario.Store);
        var shot = System.IO.Path.Combine(data.Path, "warm-up.png");
        string[] commands = [.. scenario.Commands, .. Enumerable.Repeat($"shot {shot}", WarmUpShots)];
        var settle = scenario.Motion == Screens.Motion.Transient ? 0 : ScreenSettleFrames;
        return Frames(GameProgram, ["--data-dir", data.Path, "--screen", scenario.Screen, "--drive", "--seed", Text(Screens.Scenario.Seed),
            "--clock", Screens.Scenario.ClockOption, "--bench-frames", Text(frames), "--bench-settle", Text(settle)], commands,
            scenario.Motion == Screens.Motion.Transient ? FullyOptimised : null);
    }

    /// <summary>
    /// For openings, timed from the frame after the commands: the runtime compiles every method
    /// optimised at once, as it has long since done in a game that has run a while (and in the bare
    /// program after its settling frames), instead of timing code still waiting to be recompiled.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string?> FullyOptimised = new Dictionary<string, string?> { ["DOTNET_TieredCompilation"] = "0" };

    /// <summary>Drawn frames before a screen at rest or a loop is timed (the screenshots before them have drawn it already).</summary>
    public const int ScreenSettleFrames = 90;

    /// <summary>Screenshots drawn before a scenario's timing: each draws the whole screen once.</summary>
    private const int WarmUpShots = 3;

    /// <summary>Milliseconds from starting the bare program to its first presented (empty) frame.</summary>
    public double BareStartup() => Startup(BareProgram, ["startup"], "\"first-frame\"")[0];

    /// <summary>Milliseconds from starting the bare program to its first frame of the recorded level screen (textures and fonts loaded).</summary>
    public double BareLevelStartup(string script) => Startup(BareProgram, ["frames", "1", script, AssetsRoot], "\"first-frame\"")[0];

    /// <summary>Times the level screen at rest: the game opens it as it starts and is left alone.</summary>
    public FrameReport GameAtRest(int frames)
    {
        using var data = new DataFolder();
        return Frames(GameProgram, ["--data-dir", data.Path, "--screen", LevelScreen.Screen, "--bench-frames", Text(frames)], null);
    }

    /// <summary>Times the congratulations page with its bouncing letters: drive mode solves the level first.</summary>
    public FrameReport GameAnimated(int frames, string word)
    {
        using var data = new DataFolder();
        string[] commands = [$"frames {LevelScreen.SettleFrames}", $"type {word}", $"frames {LevelScreen.SettleFrames}"];
        return Frames(GameProgram, ["--data-dir", data.Path, "--screen", LevelScreen.Screen, "--drive", "--bench-frames", Text(frames)], commands);
    }

    /// <summary>
    /// Percent of one core the game spends with the level screen at rest in an ordinary run (no
    /// timing switch, no drive mode): its process's user and system time from /proc over
    /// <paramref name="span"/>, once <paramref name="settle"/> has let the opening tweens end.
    /// </summary>
    public double GameIdleCpu(TimeSpan settle, TimeSpan span)
    {
        using var data = new DataFolder();
        return IdleCpu(GameProgram, ["--data-dir", data.Path, "--screen", LevelScreen.Screen], settle, span);
    }

    /// <summary>The same for the bare program redrawing the recorded level screen as a plain MonoGame program does.</summary>
    public double BareIdleCpu(string script, TimeSpan settle, TimeSpan span) =>
        IdleCpu(BareProgram, ["rest", script, AssetsRoot], settle, span);

    private double IdleCpu(string program, string[] args, TimeSpan settle, TimeSpan span)
    {
        using var run = new Run(program, args, environment);
        run.Start(null);
        Thread.Sleep(settle);
        var (cpu0, wall0) = run.CpuAndWall();
        Thread.Sleep(span);
        var (cpu1, wall1) = run.CpuAndWall();
        return (cpu1 - cpu0).TotalSeconds / (wall1 - wall0).TotalSeconds * 100;
    }

    public FrameReport Bare(int frames, string script, int settle = LevelScreen.SettleFrames, IReadOnlyDictionary<string, string?>? extra = null) =>
        Frames(BareProgram, ["frames", Text(frames), script, AssetsRoot, Text(settle)], null, extra);

    /// <summary>Milliseconds from the start of the process to each of the report lines, in order.</summary>
    private double[] Startup(string program, string[] args, params string[] marks)
    {
        using var run = new Run(program, args, environment);
        var clock = Stopwatch.StartNew();
        run.Start(null);
        var times = new double[marks.Length];
        for (var i = 0; i < marks.Length; i++)
        {
            var mark = marks[i];
            run.WaitFor(line => line.Contains(mark, StringComparison.Ordinal));
            times[i] = clock.Elapsed.TotalMilliseconds;
        }
        run.WaitForExit();
        return times;
    }

    private FrameReport Frames(string program, string[] args, string[]? commands, IReadOnlyDictionary<string, string?>? extra = null)
    {
        using var run = new Run(program, args, extra == null ? environment : environment.Concat(extra).ToDictionary());
        run.Start(commands);
        var line = run.WaitFor(l => l.Contains("\"frames\"", StringComparison.Ordinal));
        run.WaitForExit();
        using var json = JsonDocument.Parse(line[line.IndexOf('{', StringComparison.Ordinal)..]);
        var r = json.RootElement;
        return new FrameReport(r.GetProperty("cpuMedianUs").GetDouble(), r.GetProperty("updateMedianUs").GetDouble(), r.GetProperty("wallMedianUs").GetDouble(),
            r.GetProperty("frameMedianUs").GetDouble(), r.GetProperty("allocatedPerFrame").GetDouble(),
            r.GetProperty("peakRssKb").GetInt64(), r.GetProperty("clock").GetString() ?? "",
            r.GetProperty("drawCallsMedian").GetDouble(), r.GetProperty("textureBindsMedian").GetDouble(),
            r.GetProperty("managedHeapKb").GetInt64(), r.GetProperty("gcCommittedKb").GetInt64());
    }

    private static string Text(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static string Program(string projectFolder, string name)
    {
        var folder = Path.Combine(projectFolder, "bin", Build.Configuration, Build.Framework);
        var apphost = Path.Combine(folder, OperatingSystem.IsWindows() ? name + ".exe" : name);
        if (!File.Exists(apphost))
            throw new FileNotFoundException($"{apphost} is missing: build the solution in {Build.Configuration} first");
        return apphost;
    }

    private static (string, string) BuildFolders()
    {
        var framework = new DirectoryInfo(Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory));
        return (framework.Parent!.Name, framework.Name);
    }

    /// <summary>
    /// A fresh data folder whose store holds the given keys; by default only the
    /// first-level tutorial recorded as seen, so screens come to rest.
    /// </summary>
    private sealed class DataFolder : IDisposable
    {
        public DataFolder(IReadOnlyDictionary<string, object>? store = null)
        {
            Path = Directory.CreateTempSubdirectory("quillora-bench-data-").FullName;
            Screens.ScenarioWorld.Fill(new FileKeyValueStore(Path), store ?? new Dictionary<string, object> { [StoredSettings.FirstLogin] = 1 });
        }

        public string Path { get; }

        public void Dispose()
        {
            try { Directory.Delete(Path, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>One child process whose standard error is read line by line for the timer's reports.</summary>
    private sealed class Run : IDisposable
    {
        private readonly Process process;
        private readonly BlockingQueue lines = new();
        private readonly List<string> tail = [];

        public Run(string program, string[] args, IReadOnlyDictionary<string, string?> environment)
        {
            var info = new ProcessStartInfo(program)
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                RedirectStandardInput = true,
                UseShellExecute = false,
            };
            foreach (var a in args) info.ArgumentList.Add(a);
            foreach (var (key, value) in environment)
            {
                if (value == null) info.Environment.Remove(key);
                else info.Environment[key] = value;
            }
            process = new Process { StartInfo = info };
            process.ErrorDataReceived += (_, e) => lines.Add(e.Data);
            process.OutputDataReceived += (_, _) => { };
        }

        public void Start(string[]? commands)
        {
            process.Start();
            process.BeginErrorReadLine();
            process.BeginOutputReadLine();
            if (commands != null)
                foreach (var c in commands) process.StandardInput.WriteLine(c);
            process.StandardInput.Close();
        }

        /// <summary>The first report line that matches; fails with the program's last words if it ends or hangs first.</summary>
        public string WaitFor(Func<string, bool> match)
        {
            var deadline = DateTime.UtcNow + RunLimit;
            while (true)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !lines.TryTake(left, out var line))
                    throw Failure("did not report in time");
                if (line == null) throw Failure("ended without reporting");
                if (line.Contains(Tag, StringComparison.Ordinal) && match(line)) return line;
                tail.Add(line);
                if (tail.Count > 20) tail.RemoveAt(0);
            }
        }

        /// <summary>
        /// The process's CPU time so far (user plus system time of all its threads; on Linux .NET reads
        /// them from /proc/PID/stat) and the wall clock it was read at; fails if the program has ended.
        /// </summary>
        public (TimeSpan Cpu, TimeSpan Wall) CpuAndWall()
        {
            process.Refresh();
            if (process.HasExited) throw Failure("ended while its CPU time was measured");
            return (process.TotalProcessorTime, TimeSpan.FromTicks(Stopwatch.GetTimestamp() * TimeSpan.TicksPerSecond / Stopwatch.Frequency));
        }

        public void WaitForExit()
        {
            if (!process.WaitForExit(RunLimit)) throw Failure("did not quit");
            process.WaitForExit();
        }

        private InvalidOperationException Failure(string what) =>
            new($"{Path.GetFileName(process.StartInfo.FileName)} {string.Join(' ', process.StartInfo.ArgumentList)} {what}; last output:\n  {string.Join("\n  ", tail)}");

        public void Dispose()
        {
            if (!process.HasExited)
            {
                try { process.Kill(entireProcessTree: true); }
                catch (InvalidOperationException) { }
                process.WaitForExit();
            }
            process.Dispose();
        }
    }

    /// <summary>Lines from the reader thread; a null line marks the end of the stream.</summary>
    private sealed class BlockingQueue
    {
        private readonly System.Collections.Concurrent.BlockingCollection<string?> items = [];

        public void Add(string? line) => items.Add(line ?? EndMarker);

        public bool TryTake(TimeSpan timeout, out string? line)
        {
            if (!items.TryTake(out var item, timeout))
            {
                line = null;
                return false;
            }
            line = ReferenceEquals(item, EndMarker) ? null : item;
            return true;
        }

        private static readonly string EndMarker = new('\0', 1);
    }
}
