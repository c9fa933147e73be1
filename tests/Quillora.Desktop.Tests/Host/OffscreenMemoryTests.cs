using Quillora.Desktop.Tests.Support;

namespace Quillora.Desktop.Tests.Host;

/// <summary>The built game drawing offscreen, as drive mode, CI and the benchmarks do.</summary>
public sealed class OffscreenMemoryTests : IDisposable
{
    private readonly HostFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    [SkippableFact]
    public void Drawing_offscreen_keeps_resident_memory_flat()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "resident memory is read from /proc");
        using var game = GameProcess.Start(fixture.DriveArgs(), display: null);
        game.SendOk("step 0.1");
        // The host draws frame after frame while it waits for commands; a second settles the start-up.
        Thread.Sleep(1000);
        var settled = ResidentMegabytes(game.Id);
        Thread.Sleep(3000);
        game.SendOk("step 0.1");
        var later = ResidentMegabytes(game.Id);

        // Uncapped frames queued by the software renderer grew this by hundreds of megabytes a second.
        Assert.True(later - settled < 100, $"resident memory went from {settled} MB to {later} MB in three seconds of drawing");
        game.SendOk("quit");
    }

    private static long ResidentMegabytes(int pid)
    {
        var line = File.ReadLines($"/proc/{pid}/status").First(l => l.StartsWith("VmRSS:", StringComparison.Ordinal));
        return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], System.Globalization.CultureInfo.InvariantCulture) / 1024;
    }
}
