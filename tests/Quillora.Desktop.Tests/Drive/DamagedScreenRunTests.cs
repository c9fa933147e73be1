/*
 * Starts the game as a process of its own on an unreadable screen, sends it commands one by one
 * and checks each JSON answer, then quits it and searches its log.
 */
using Quillora.Desktop.Tests.Support;
using Quillora.Platform.Logging;

namespace Quillora.Desktop.Tests.Drive;

/// <summary>The built game, offscreen, with a screen file that cannot be read.</summary>
public sealed class DamagedScreenRunTests : IDisposable
{
    private readonly HostFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void A_broken_screen_is_logged_and_every_answer_names_it_while_the_game_goes_on()
    {
        // The JSON stops inside the objects array, so parsing fails at the end of the text.
        fixture.WriteScreen("GameScene", """{ "objects": [ { "name": "Canvas", """);
        using var game = GameProcess.Start(fixture.DriveArgs("GameScene"), display: null);

        foreach (var command in new[] { "step 0.1", "dump", "step 1", $"shot {Path.Combine(fixture.Root, "damaged.png")}" })
        {
            var answer = game.Send(command);
            Assert.False(answer.GetProperty("ok").GetBoolean(), command);
            Assert.StartsWith("damaged game file Scenes/GameScene.json: malformed JSON", answer.GetProperty("error").GetString(), StringComparison.Ordinal);
        }
        // The shot was answered with ok false, yet its picture must have been written.
        Assert.True(File.Exists(Path.Combine(fixture.Root, "damaged.png")));

        game.Send("quit");
        Assert.True(game.WaitForExit(GameProcess.ReadTimeout), "the game did not end after quit");
        Assert.Equal(0, game.ExitCode);
        // The log spells "Damaged" with a capital, unlike the answers, and the comparison is
        // case-sensitive.
        Assert.Contains(File.ReadLines(Path.Combine(fixture.Data, FileLogSink.DefaultFileName)),
            l => l.Contains("Damaged game file Scenes/GameScene.json", StringComparison.Ordinal));
    }
}
