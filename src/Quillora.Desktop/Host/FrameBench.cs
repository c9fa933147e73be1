using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Quillora.Desktop.Host;

/// <summary>
/// Frame timing for the benchmarks (the host's <c>--bench-frames N</c>). Once started it lets the
/// screen settle, then times N frames: main-thread CPU time and wall time from the start of the
/// update to the end of the draw (presenting the frame is left out), and the wall time from one frame
/// to the next. It then reports medians, managed bytes allocated per frame, peak resident memory and
/// the managed heap's share of it as one JSON line. With N = 0 there is nothing to time: the host reports its first frames and quits.
/// </summary>
internal sealed class FrameBench
{
    /// <summary>Frames run before timing starts: long enough for a screen's opening tweens to end.</summary>
    public const int DefaultSettleFrames = 180;

    /// <summary>Marks the benchmark's lines on standard error, which the log shares.</summary>
    public const string Tag = "quillora-bench";

    private readonly int settleFrames;
    private readonly double[] cpu;
    private readonly double[] updateCpu;
    private readonly double[] draws;
    private readonly double[] binds;
    private readonly double[] wall;
    private readonly double[] period;
    private int settled;
    private int measured;
    private long allocatedAtStart;
    private long allocatedAtEnd;
    private double cpuAtBegin;
    private double cpuAtDraw;
    private long wallAtBegin;
    private long previousBegin;
    private bool inFrame;

    public FrameBench(int frames, int settleFrames = DefaultSettleFrames)
    {
        Frames = Math.Max(0, frames);
        this.settleFrames = settleFrames;
        cpu = new double[Frames];
        updateCpu = new double[Frames];
        draws = new double[Frames];
        binds = new double[Frames];
        wall = new double[Frames];
        period = new double[Frames];
    }

    public int Frames { get; }

    /// <summary>True from <see cref="Start"/> until every frame has been timed.</summary>
    public bool Running { get; private set; }

    public bool Done { get; private set; }

    public void Start()
    {
        if (Running || Done) return;
        Running = Frames > 0;
        Done = Frames == 0;
    }

    /// <summary>Called as the update of a frame begins.</summary>
    public void BeginFrame()
    {
        if (!Running) return;
        var now = Stopwatch.GetTimestamp();
        if (settled >= settleFrames)
        {
            if (measured == 0) allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
            else period[measured - 1] = Stopwatch.GetElapsedTime(previousBegin, now).TotalMicroseconds;
        }
        previousBegin = now;
        cpuAtBegin = ThreadCpuTime.Microseconds();
        wallAtBegin = Stopwatch.GetTimestamp();
        inFrame = true;
    }

    /// <summary>Called as the draw of the frame begins, so the report can split the frame's CPU time into update and draw.</summary>
    public void BeginDraw()
    {
        if (inFrame) cpuAtDraw = ThreadCpuTime.Microseconds();
    }

    /// <summary>
    /// Called as the draw of the frame ends, before it is presented, with the graphics calls the
    /// frame made (draw calls and texture binds, from the device's counters).
    /// </summary>
    public void EndFrame(long drawCalls = 0, long textureBinds = 0)
    {
        if (!Running || !inFrame) return;
        inFrame = false;
        var cpuNow = ThreadCpuTime.Microseconds();
        var wallNow = Stopwatch.GetTimestamp();
        if (settled < settleFrames)
        {
            settled++;
            return;
        }
        cpu[measured] = cpuNow - cpuAtBegin;
        updateCpu[measured] = cpuAtDraw >= cpuAtBegin ? cpuAtDraw - cpuAtBegin : 0;
        draws[measured] = drawCalls;
        binds[measured] = textureBinds;
        wall[measured] = Stopwatch.GetElapsedTime(wallAtBegin, wallNow).TotalMicroseconds;
        measured++;
        if (measured < Frames) return;
        allocatedAtEnd = GC.GetAllocatedBytesForCurrentThread();
        Running = false;
        Done = true;
    }

    /// <summary>The line announcing the first presented frame.</summary>
    public static string FirstFrameLine() =>
        string.Create(CultureInfo.InvariantCulture, $$"""{"{{Tag}}":"first-frame","peakRssKb":{{PeakRssKb()}}}""");

    /// <summary>The line announcing the first presented frame that shows <paramref name="screen"/>.</summary>
    public static string ScreenFrameLine(string? screen) =>
        string.Create(CultureInfo.InvariantCulture, $$"""{"{{Tag}}":"screen-frame","screen":"{{screen}}","peakRssKb":{{PeakRssKb()}}}""");

    /// <summary>The report of a finished run, one JSON line.</summary>
    public string Report()
    {
        var periods = measured > 1 ? period[..(measured - 1)] : [];
        var bytes = measured > 0 ? (allocatedAtEnd - allocatedAtStart) / (double)measured : 0;
        return string.Create(CultureInfo.InvariantCulture,
            $$"""{"{{Tag}}":"frames","frames":{{measured}},"clock":"{{ThreadCpuTime.Kind}}","cpuMedianUs":{{Median(cpu[..measured]):F1}},"updateMedianUs":{{Median(updateCpu[..measured]):F1}},"drawCallsMedian":{{Median(draws[..measured]):F0}},"textureBindsMedian":{{Median(binds[..measured]):F0}},"wallMedianUs":{{Median(wall[..measured]):F1}},"frameMedianUs":{{Median(periods):F1}},"allocatedPerFrame":{{bytes:F1}},"peakRssKb":{{PeakRssKb()}},"managedHeapKb":{{GC.GetTotalMemory(false) / 1024}},"gcCommittedKb":{{GC.GetGCMemoryInfo().TotalCommittedBytes / 1024}}}""");
    }

    private static double Median(double[] values)
    {
        if (values.Length == 0) return 0;
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        var mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }

    private static long PeakRssKb()
    {
        using var self = Process.GetCurrentProcess();
        return self.PeakWorkingSet64 / 1024;
    }
}

/// <summary>
/// CPU time of the calling thread (clock_gettime with the thread CPU clock on Linux); elsewhere
/// wall time from a stopwatch, and <see cref="Kind"/> says which.
/// </summary>
internal static partial class ThreadCpuTime
{
    private const int ClockThreadCpuTimeLinux = 3;
    private static readonly bool Available = Probe();

    /// <summary>"thread-cpu" or "wall".</summary>
    public static string Kind => Available ? "thread-cpu" : "wall";

    public static double Microseconds()
    {
        if (Available && ClockGetTime(ClockThreadCpuTimeLinux, out var t) == 0) return t.Seconds * 1e6 + t.Nanoseconds / 1e3;
        return Stopwatch.GetTimestamp() * 1e6 / Stopwatch.Frequency;
    }

    private static bool Probe()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try { return ClockGetTime(ClockThreadCpuTimeLinux, out _) == 0; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);
}
