using Quillora.Desktop.Tests.Support;
using Quillora.Testing;

namespace Quillora.Desktop.Tests.Host;

/// <summary>
/// The timing switch in a run of the built game (its shipped assets, a fresh data folder, no display)
/// with no drive commands, as the benchmark launches it: the game must make its own way from the
/// start screen to the first real one, time its frames, report them and quit.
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
}
