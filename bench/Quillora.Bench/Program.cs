using System.Runtime.InteropServices;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Loggers;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Quillora.Bench;

// all       every figure: headless, the window programs, then the BenchmarkDotNet suites
// headless  the figures that need no window
// window    the window programs alone (start-up, frame cost, peak memory, CPU at rest)
// idle      the CPU of the level screen at rest alone (with the headless figures that record it)
// screens   the frame cost of the menus and popups alone (SCREENS_ONLY=TEXT keeps those whose name has TEXT)
// bdn ARGS  the BenchmarkDotNet suites, with BenchmarkDotNet's own command line
// --quick   fewer rounds (a rough table in about a minute)
const string usage = "usage: Quillora.Bench all|headless|window|idle|screens [--quick] | bdn [BenchmarkDotNet options]";

if (args.Length > 0 && args[0] == "bdn")
{
    BenchmarkSwitcher.FromTypes([typeof(FrameworkBenchmarks), typeof(ContentParseBenchmarks)]).Run(args[1..], InProcessConfig(ConsoleLogger.Default));
    return 0;
}

var mode = args.Length > 0 ? args[0] : "";
if (mode is not ("all" or "headless" or "window" or "idle" or "screens") || args.Skip(1).Any(a => a != "--quick"))
{
    Console.Error.WriteLine(usage);
    return 2;
}
var options = args.Contains("--quick") ? SuiteOptions.Quick : new SuiteOptions();
var suite = new Suite(options);
var scripts = Directory.CreateTempSubdirectory("quillora-bench-scripts-").FullName;
var environment = new List<string> { $"{Environment.ProcessorCount} cores", RuntimeInformation.FrameworkDescription, RuntimeInformation.OSDescription };
// The machine's load, at the start and the end: other work on a shared machine moves every figure.
var loadAtStart = LoadAverage();
try
{
    Console.Error.WriteLine("headless figures");
    if (mode is not ("idle" or "screens"))
    {
        suite.Framework();
        suite.ContentParse();
        suite.Growth();
    }
    var (word, rest, animated) = mode == "screens" ? ("", "", "") : suite.LevelScreenHeadless(scripts);
    var screens = mode == "idle" ? [] : suite.RecordScreens(scripts, Environment.GetEnvironmentVariable("SCREENS_ONLY"));
    if (mode is "all" or "window" or "idle" or "screens")
    {
        using var display = Display.Open();
        environment.Add(display.Description);
        Console.Error.WriteLine($"window programs on {display.Description}");
        // A login session of the runs' own (no bus, no user systemd): no run books reminders on this desktop.
        var session = Directory.CreateTempSubdirectory("quillora-bench-session-");
        var childEnvironment = new Dictionary<string, string?>
        {
            ["DISPLAY"] = display.Name,
            ["DBUS_SESSION_BUS_ADDRESS"] = null,
            ["XDG_RUNTIME_DIR"] = session.FullName,
        };
        var runs = new HostRuns(LevelScreen.RepoRoot(), childEnvironment);
        if (mode == "idle") suite.Idle(runs, rest);
        else if (mode == "screens") suite.Screens(runs, screens);
        else
        {
            suite.Window(runs, word, rest, animated);
            suite.Screens(runs, screens);
        }
        session.Delete(recursive: true);
    }
    Console.WriteLine();
    Console.WriteLine(Suite.Table(suite.Rows));
    Console.WriteLine();
    if (loadAtStart != null) environment.Add($"load average {loadAtStart} at the start, {LoadAverage()} at the end");
    Console.WriteLine($"Measured on {string.Join(", ", environment)}.");
    if (mode == "all")
    {
        Console.Error.WriteLine("BenchmarkDotNet suites (in process)");
        Console.WriteLine();
        Console.WriteLine("BenchmarkDotNet, in process:");
        Console.WriteLine();
        // A quick run takes BenchmarkDotNet's short job: fewer launches and iterations.
        var job = args.Contains("--quick") ? Job.ShortRun : Job.Default;
        Report(BenchmarkRunner.Run<FrameworkBenchmarks>(InProcessConfig(NullLogger.Instance, job)));
        Report(BenchmarkRunner.Run<ContentParseBenchmarks>(InProcessConfig(NullLogger.Instance, job)));
    }
    return suite.Rows.Any(r => r.Met == false) ? 1 : 0;
}
finally
{
    try { Directory.Delete(scripts, recursive: true); }
    catch (IOException) { }
}

// The one-minute load average (runnable threads), where the system reports it.
static string? LoadAverage()
{
    try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
}

static IConfig InProcessConfig(ILogger logger, Job? job = null) =>
    ManualConfig.CreateEmpty()
        .AddJob((job ?? Job.Default).WithToolchain(InProcessEmitToolchain.Instance))
        .AddColumnProvider(DefaultColumnProviders.Instance)
        .AddDiagnoser(BenchmarkDotNet.Diagnosers.MemoryDiagnoser.Default)
        .AddLogger(logger)
        .WithOptions(ConfigOptions.DisableLogFile)
        .WithArtifactsPath(Path.Combine(Path.GetTempPath(), "quillora-bench-artifacts"));

static void Report(Summary summary)
{
    foreach (var report in summary.Reports)
    {
        var name = report.BenchmarkCase.Descriptor.WorkloadMethodDisplayInfo;
        var stats = report.ResultStatistics;
        var bytes = report.GcStats.GetBytesAllocatedPerOperation(report.BenchmarkCase);
        Console.WriteLine(stats == null
            ? $"- {summary.Title.Split('-')[0]} {name}: failed"
            : $"- {name}: mean {stats.Mean / 1000:F2} µs, median {stats.Median / 1000:F2} µs, ±{stats.StandardError / 1000:F2} µs, allocated {bytes ?? 0} B/op");
    }
}
