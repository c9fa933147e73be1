using System.Text.Json;
using Quillora.Desktop.Tests.Support;
using Quillora.Testing;

namespace Quillora.Desktop.Tests.Host;

/// <summary>
/// The timing switch in a run of the built game (its shipped assets, a fresh data folder, no display),
/// as the benchmark launches it: without drive commands the game must make its own way from the start
/// screen to the first real one; with them, time the frames after the commands; then report and quit.
/// </summary>
public sealed class FrameBenchRunTests : IDisposable
{
    private readonly TempFolder data = new("quillora-bench-run-");

    public void Dispose() => data.Dispose();

    [Fact]
    public void A_timed_run_without_drive_commands_reaches_its_screen_reports_the_frames_and_quits()
    {
        using var game = GameProcess.Start(
            ["--offline", "--seed", "7", "--screen", "GameScene", "--data-dir", data.Path, "--bench-frames", "5"],
            display: null);

        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(60)), "the timed run never ended\n" + game.StderrTail());
        Assert.Equal(0, game.ExitCode);
        Assert.Contains(game.Stderr.Split('\n'), l => l.Contains("\"screen\":\"GameScene\"", StringComparison.Ordinal));
        Assert.Contains(game.Stderr.Split('\n'), l => l.Contains("\"frames\":5", StringComparison.Ordinal));
    }

    [Fact]
    public void A_timed_run_after_drive_commands_with_no_settling_times_the_next_frames_and_splits_them()
    {
        using var game = GameProcess.Start(
            ["--offline", "--seed", "7", "--screen", "MainMenu", "--data-dir", data.Path, "--drive", "--bench-frames", "4", "--bench-settle", "0"],
            display: null);
        game.SendOk("frames 30");
        game.CloseInput();

        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(60)), "the timed run never ended\n" + game.StderrTail());
        Assert.Equal(0, game.ExitCode);
        var line = Assert.Single(game.Stderr.Split('\n'), l => l.Contains("\"frames\":", StringComparison.Ordinal) && l.Contains("cpuMedianUs", StringComparison.Ordinal));
        using var report = JsonDocument.Parse(line[line.IndexOf('{', StringComparison.Ordinal)..]);
        var r = report.RootElement;
        Assert.Equal(4, r.GetProperty("frames").GetInt32());
        // The update is timed apart, as a part of the frame, and the frame drew something.
        var update = r.GetProperty("updateMedianUs").GetDouble();
        Assert.True(update > 0 && update < r.GetProperty("cpuMedianUs").GetDouble(), line);
        Assert.True(r.GetProperty("drawCallsMedian").GetDouble() > 0, line);
        Assert.True(r.GetProperty("managedHeapKb").GetInt64() > 0, line);
    }
}
