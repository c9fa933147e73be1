using System.Net.NetworkInformation;
using System.Text;
using System.Text.Json;
using Quillora.Desktop.Tests.Support;
using Quillora.Game.Core;
using Quillora.Platform.Services;
using Quillora.Platform.Services.SavedGames;
using Quillora.Platform.Storage;
using Quillora.Testing;

namespace Quillora.Desktop.Tests.Play;

/// <summary>
/// Two machines for real: two game processes, each with its own data folder, sharing one cloud
/// folder as a sync tool would keep it. What A plays shows on B after its loading screen; a
/// conflict copy that was played longer wins the next start, and the loser is kept.
/// </summary>
public sealed class TwoMachineCloudTests : IDisposable
{
    private const string Slot = "QuilloraSavedGame.json";
    private static readonly TimeSpan Settle = TimeSpan.FromSeconds(60);

    private readonly TempFolder temp = new("quillora-two-machines-");
    private GameProcess? game;

    public void Dispose()
    {
        game?.Dispose();
        temp.Dispose();
    }

    private string Cloud => temp["cloud"];

    [SkippableFact]
    public void Progress_made_on_one_machine_shows_on_a_fresh_one_and_the_longest_played_copy_wins_a_conflict()
    {
        // The game sends nothing to the cloud while the machine is offline.
        Skip.IfNot(NetworkInterface.GetIsNetworkAvailable(), "this machine has no network, so the game makes no cloud commits");

        // Machine A: first start, English, a profile, two levels solved, one hint bought.
        game = Launch("a");
        CloudRuns.WaitForMainMenu(game, Settle);
        CloudRuns.PlayFirstStart(game);
        var dump = game.SendOk("dump");
        Assert.Equal(("LEVEL 3", "150"), (Dump.Text(dump, "Canvas/LevelText"), Dump.Text(dump, "Canvas/CoinFrame/CoinText")));
        Quit();
        var slot = ReadSlot(Path.Combine(Cloud, Slot));
        Assert.Equal(CloudRuns.FirstStartRecord, Encoding.UTF8.GetString(slot.Data));
        Assert.Equal(Environment.MachineName, slot.Slot.Device);
        Assert.True(slot.Slot.PlayedTime > TimeSpan.FromSeconds(10), $"played time {slot.Slot.PlayedTime}");

        // Machine B, a fresh install: the loading screen, then A's progress.
        game = Launch("b");
        Assert.Equal("Loading", game.SendOk("step 1").GetProperty("screen").GetString());
        dump = CloudRuns.WaitForMainMenu(game, Settle);
        Assert.Equal(("LEVEL 3", "Ada", Profile.AvatarPath(5)), CloudRuns.Header(dump));
        Assert.DoesNotContain(Dump.Find(dump, "Canvas").GetProperty("children").EnumerateArray(), c => c.GetProperty("name").GetString() is "LanguagePopUp(Clone)" or "ProfileEdit(Clone)");
        game.SendOk("tap Canvas/PlayButton");
        dump = game.SendOk("step 1");
        dump = game.SendOk("dump");
        Assert.Equal(("LEVEL 3", "150"), (Dump.Text(dump, "Canvas/LevelText"), Dump.Text(dump, "Canvas/CoinFrame/CoinText")));
        Quit();
        var storeB = new FileKeyValueStore(temp["b"]);
        Assert.Equal((2, 150, "Ada", 5), (storeB.GetInt(StoredSettings.Level), storeB.GetInt(StoredSettings.Coin), storeB.GetString(StoredSettings.Name), storeB.GetInt(StoredSettings.Avatar)));

        // A sync tool's conflict copy, played far longer, wins B's next start; the loser is kept.
        var longer = new SavedSlot("QuilloraSavedGame", TimeSpan.FromHours(30), DateTimeOffset.UtcNow.AddHours(-1), null, "laptop");
        temp.Write("cloud/QuilloraSavedGame.sync-conflict-20261224-120000-B7K2Q4X.json", SlotFile.Serialize(new SlotVersion(longer, Encoding.UTF8.GetBytes("7,en,999,1,Zed,9"))));
        game = Launch("b");
        dump = CloudRuns.WaitForMainMenu(game, Settle);
        Assert.Equal(("LEVEL 8", "Zed", Profile.AvatarPath(9)), CloudRuns.Header(dump));
        Quit();
        Assert.Equal([Slot], Directory.GetFiles(Cloud).Select(Path.GetFileName));
        Assert.Equal("7,en,999,1,Zed,9", Encoding.UTF8.GetString(ReadSlot(Path.Combine(Cloud, Slot)).Data));
        Assert.Equal(CloudRuns.FirstStartRecord, Encoding.UTF8.GetString(ReadSlot(Path.Combine(Cloud, "conflicts", Slot)).Data));
    }

    private GameProcess Launch(string machine) =>
        GameProcess.Start(["--drive", "--seed", "4", "--data-dir", temp[machine], "--cloud-dir", Cloud], display: null,
            new Dictionary<string, string> { ["LANG"] = "en_US.UTF-8" });

    private void Quit()
    {
        game!.SendOk("quit");
        Assert.True(game.WaitForExit(GameProcess.ReadTimeout), "the game did not end after quit\n" + game.StderrTail());
        Assert.Equal(0, game.ExitCode);
        game.Dispose();
        game = null;
    }

    private static SlotVersion ReadSlot(string path) =>
        SlotFile.Parse(File.ReadAllBytes(path), out var problem) ?? throw new InvalidOperationException($"{path}: {problem}");
}
