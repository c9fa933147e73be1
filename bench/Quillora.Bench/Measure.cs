using System.Diagnostics;

namespace Quillora.Bench;

/// <summary>Timing and allocation counting for the plain runner.</summary>
internal static class Measure
{
    /// <summary>Nanoseconds per call of <paramref name="action"/>: the median of <paramref name="rounds"/> rounds of <paramref name="calls"/> calls.</summary>
    public static double NanosPerCall(Action action, int calls, int rounds)
    {
        var samples = new double[rounds];
        for (var r = 0; r < rounds; r++)
        {
            var start = Stopwatch.GetTimestamp();
            for (var i = 0; i < calls; i++) action();
            samples[r] = Stopwatch.GetElapsedTime(start).TotalNanoseconds / calls;
        }
        return Median(samples);
    }

    /// <summary>Bytes allocated on this thread per call, over <paramref name="calls"/> calls.</summary>
    public static double BytesPerCall(Action action, int calls)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < calls; i++) action();
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)calls;
    }

    /// <summary>Calls per second over about <paramref name="seconds"/> of wall time.</summary>
    public static double CallsPerSecond(Action action, double seconds)
    {
        var calls = 0L;
        var start = Stopwatch.GetTimestamp();
        TimeSpan elapsed;
        do
        {
            for (var i = 0; i < 100; i++) action();
            calls += 100;
            elapsed = Stopwatch.GetElapsedTime(start);
        } while (elapsed.TotalSeconds < seconds);
        return calls / elapsed.TotalSeconds;
    }

    public static double Median(IReadOnlyList<double> values)
    {
        if (values.Count == 0) return double.NaN;
        var sorted = values.OrderBy(v => v).ToArray();
        var mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }
}
