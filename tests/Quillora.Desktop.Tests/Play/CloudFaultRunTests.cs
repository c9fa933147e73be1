/*
 * Plays the built game in drive mode up to a signed-in state, breaks its cloud folder in one of
 * four ways, then plays on until the expected warning appears in its log. The screen, the exit
 * code and the store on disk then show that the fault cost nothing. The data folder stays in the
 * ordinary temporary folder throughout, so only the cloud side is broken.
 */
using System.Net.NetworkInformation;
using Quillora.Desktop.Tests.Support;
using Quillora.Game.Core;
using Quillora.Platform.Storage;
using Quillora.Testing;

namespace Quillora.Desktop.Tests.Play;

/// <summary>
/// The built game, offscreen, with its cloud folder broken while it runs: it plays on, keeps every
/// change in its own store, and logs a warning naming the game service's status.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class CloudFaultRunTests : IDisposable
{
    private readonly TempFolder temp = new("quillora-cloud-faults-");
    /// <summary>
    /// Set only for the read-only and full faults; the other two use a plain folder in temp.
    /// </summary>
    private TinyFileSystem? disk;

    public void Dispose()
    {
        disk?.Dispose();
        temp.Dispose();
    }

    [SkippableTheory]
    [InlineData("deleted", "Error opening Saved GameStorageMissing")]
    [InlineData("replaced by a file", "Error opening Saved GameStorageMissing")]
    [InlineData("read-only", "Error SavingAccessDenied")]
    [InlineData("full", "Error SavingStorageFull")]
    public void A_cloud_folder_that_breaks_while_the_game_runs_loses_no_progress(string fault, string warning)
    {
        Skip.IfNot(NetworkInterface.GetIsNetworkAvailable(), "this machine has no network, so the game makes no cloud commits");
        var cloud = temp["cloud"];
        // These two faults need a file system of their own, so that the limit hits the cloud
        // folder and not the game's data folder.
        if (fault is "read-only" or "full")
        {
            disk = TinyFileSystem.TryMount();
            Skip.If(disk == null, "a small file system can only be mounted as root on Linux");
            cloud = Path.Combine(disk.Path, "cloud");
        }
        using var game = GameProcess.Start(["--drive", "--seed", "6", "--screen", "GameScene", "--data-dir", temp["data"], "--cloud-dir", cloud, "--verbose"], display: null);
        game.SendOk("step 2");
        game.SendOk("tap Canvas/Tutorial_1/Bubble/OkButton");
        game.SendOk("step 1");
        // The fault must strike a game already using its cloud folder, so sign-in is confirmed
        // before anything is broken.
        Assert.Contains("signed in", game.Stderr, StringComparison.Ordinal);

        switch (fault)
        {
            case "deleted":
                Directory.Delete(cloud, recursive: true);
                break;
            case "replaced by a file":
                // The folder has to go first, as a file cannot be written at a path that a folder
                // holds.
                Directory.Delete(cloud, recursive: true);
                File.WriteAllText(cloud, "not a folder");
                break;
            case "read-only":
                Skip.IfNot(disk!.MakeReadOnly(), "the file system cannot be made read-only here");
                break;
            case "full":
                disk!.Fill();
                break;
        }
        game.SendOk("tap Canvas/HintButton");
        game.SendOk("step 2");
        // The limit is 30 seconds of real time, while each pass moves the game on by 0.5 s.
        // Running out does not fail here; the assertion below does, and shows the log.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (!game.Stderr.Contains(warning, StringComparison.Ordinal) && DateTime.UtcNow < deadline) game.SendOk("step 0.5");

        Assert.Contains(warning, game.Stderr, StringComparison.Ordinal);
        var dump = game.SendOk("dump");
        Assert.Equal(("GameScene", "150"), (dump.GetProperty("screen").GetString(), Dump.Text(dump, "Canvas/CoinFrame/CoinText")));
        game.SendOk("quit");
        Assert.True(game.WaitForExit(GameProcess.ReadTimeout), "the game did not end after quit\n" + game.StderrTail());
        Assert.Equal(0, game.ExitCode);
        // Opened only after the game has ended, so the values come from what it left on disk; the
        // 150 coins must match those shown on screen.
        var store = new FileKeyValueStore(temp["data"]);
        Assert.Equal((150, 1), (store.GetInt(StoredSettings.Coin), store.GetInt(StoredSettings.FirstLogin)));
    }
}
