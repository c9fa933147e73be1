using Quillora.Desktop.Tests.Support;

namespace Quillora.Desktop.Tests.Host;

/// <summary>
/// What a player running the built game from a terminal sees: the problems only, while quillora.log
/// keeps every trace at its level; --verbose shows everything. The run plays a sound, which
/// without a sound card sets the sound library looking for a device.
/// </summary>
public sealed class ConsoleTests
{
    private const string VideoTrace = "ERROR [AdManager] VİDEO REKLAM ÇAĞIRILDI";

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_console_shows_problems_unless_verbose_and_the_log_keeps_every_trace(bool verbose)
    {
        using var data = new TempFolder();
        string[] args = ["--drive", "--offline", "--seed", "11", "--screen", "GameScene", "--data-dir", data.Path];
        using var game = GameProcess.Start(verbose ? [.. args, "--verbose"] : args, display: null);
        game.SendOk("step 4");
        game.SendOk("tap Canvas/Tutorial_1/Bubble/OkButton");
        game.SendOk("step 1");
        game.SendOk("quit");
        Assert.True(game.WaitForExit(GameProcess.ReadTimeout), "the game did not end\n" + game.Stderr);

        var log = File.ReadAllText(data["quillora.log"]);
        Assert.Contains(VideoTrace, log, StringComparison.Ordinal);
        Assert.Contains(" INFO ", log, StringComparison.Ordinal);
        var console = game.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.DoesNotContain(console, line => line.StartsWith("ALSA lib", StringComparison.Ordinal) || line.Contains("[ALSOFT]", StringComparison.Ordinal));
        if (verbose)
        {
            Assert.Contains(console, line => line.Contains(VideoTrace, StringComparison.Ordinal));
            Assert.Contains(console, line => line.Contains(" INFO ", StringComparison.Ordinal));
        }
        else
        {
            Assert.All(console.Where(line => line.StartsWith("20", StringComparison.Ordinal)),
                line => Assert.Matches(@"^\S+ (WARN|ERROR) ", line));
            Assert.DoesNotContain(console, line => line.Contains(VideoTrace, StringComparison.Ordinal));
        }
    }
}
