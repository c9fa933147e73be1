using Quillora.Desktop.Tests.Support;
using Quillora.Game.Core;
using Quillora.Testing;

namespace Quillora.Desktop.Tests.Play;

/// <summary>The built game, offscreen, with its data folder on a disk that fills up while it runs.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class SaveFailureRunTests : IDisposable
{
    private readonly TinyFileSystem? disk = OperatingSystem.IsLinux() ? TinyFileSystem.TryMount() : null;

    public void Dispose() => disk?.Dispose();

    [SkippableFact]
    public void A_full_disk_is_told_in_the_game_and_the_last_save_fails_quit_and_the_exit_code()
    {
        Skip.If(disk == null, "a small file system can only be mounted as root on Linux");
        using var game = GameProcess.Start(["--drive", "--offline", "--seed", "3", "--data-dir", disk.Path, "--screen", "GameScene"], display: null);
        game.SendOk("step 2");

        disk.Fill();
        // Closing the tutorial stores that it was seen: the first save that cannot be made.
        game.SendOk("tap Canvas/Tutorial_1/Bubble/OkButton");
        var dump = game.SendOk("step 1");
        dump = game.SendOk("dump");
        var text = Dump.Text(dump, $"{SaveNotice.NoticeName}/Card/Text");
        Assert.Contains(disk.Path + "\n", text, StringComparison.Ordinal);
        Assert.Equal("Progress not saved", Dump.Text(dump, $"{SaveNotice.NoticeName}/Card/Title"));

        var quit = game.Send("quit");
        Assert.False(quit.GetProperty("ok").GetBoolean());
        Assert.Contains("No space left on device", quit.GetProperty("error").GetString(), StringComparison.Ordinal);
        Assert.True(game.WaitForExit(GameProcess.ReadTimeout), "the game did not end after quit");
        Assert.Equal(3, game.ExitCode);
    }
}
