using System.Net.NetworkInformation;
using System.Text;
using System.Text.Json;
using Quillora.Desktop.Services.Cloud;
using Quillora.Desktop.Tests.Support;
using Quillora.Game.Core;
using Quillora.Platform.Services.SavedGames;
using Quillora.Platform.Storage;
using Quillora.Testing;

namespace Quillora.Desktop.Tests.Play;

/// <summary>
/// Two machines on one WebDAV server, for real: two game processes with their own data folders,
/// each pointed at the server by its cloud.json. What A plays shows on B after its loading
/// screen; with the server stopped B plays on, and its next change after the server is back
/// writes the whole record.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class WebDavTwoMachineTests : IDisposable
{
    private static readonly TimeSpan Settle = TimeSpan.FromSeconds(60);

    private readonly TempFolder temp = new("quillora-webdav-machines-");
    private WebDavServer? server;
    private GameProcess? game;

    public void Dispose()
    {
        game?.Dispose();
        server?.Dispose();
        temp.Dispose();
    }

    private string ServerSlot => Path.Combine(server!.Root, "Quillora", "QuilloraSavedGame.json");

    [SkippableFact]
    public void Progress_made_on_one_machine_shows_on_another_and_survives_the_server_going_away()
    {
        Skip.IfNot(NetworkInterface.GetIsNetworkAvailable(), "this machine has no network, so the game makes no cloud commits");
        server = new WebDavServer(temp["server"]);

        // Machine A: first start, English, a profile, two levels solved, one hint bought.
        game = Launch("a");
        CloudRuns.WaitForMainMenu(game, Settle);
        Assert.Contains("signed in", game.Stderr, StringComparison.Ordinal);
        CloudRuns.PlayFirstStart(game);
        Quit();
        var slot = ReadSlot();
        Assert.Equal((CloudRuns.FirstStartRecord, Environment.MachineName), (Encoding.UTF8.GetString(slot.Data), slot.Slot.Device));

        // Machine B, a fresh install: the loading screen, then A's progress.
        game = Launch("b");
        var dump = CloudRuns.WaitForMainMenu(game, Settle);
        Assert.Equal(("LEVEL 3", "Ada", Profile.AvatarPath(5)), CloudRuns.Header(dump));

        // The server goes away: B plays on, and its change stays local with a warning.
        server.Stop();
        ChooseAvatar(7);
        game.StepUntil("step 0.5", _ => game.Stderr.Contains("Error opening Saved GameStorageError", StringComparison.Ordinal),
            () => "the failed commit's warning", Settle, onAnswer: true);
        Assert.Equal(Profile.AvatarPath(7), Dump.Find(game.SendOk("dump"), "Canvas/ProfileButton/WhiteCircle").GetProperty("sprite").GetString());
        Assert.Equal(CloudRuns.FirstStartRecord, Encoding.UTF8.GetString(ReadSlot().Data));

        // Back again: the next change writes the whole record.
        server.Start();
        ChooseAvatar(9);
        game.StepUntil("step 0.5", _ => SlotText() == "2,en,150,1,Ada,9", () => "the record after the server's return", Settle, onAnswer: true);
        Quit();
        var storeB = new FileKeyValueStore(temp["b"]);
        Assert.Equal((2, 150, "Ada", 9), (storeB.GetInt(StoredSettings.Level), storeB.GetInt(StoredSettings.Coin), storeB.GetString(StoredSettings.Name), storeB.GetInt(StoredSettings.Avatar)));
    }

    private void ChooseAvatar(int avatar)
    {
        game!.SendOk("tap Canvas/ProfileButton");
        game.SendOk("step 1.5");
        game.SendOk($"tap Canvas/ProfileEdit(Clone)/Panel/AvatarGrid/Avatar(Clone)[{avatar}]");
        game.SendOk("tap Canvas/ProfileEdit(Clone)/Panel/SaveButton");
        game.SendOk("step 3");
    }

    /// <summary>Starts a machine with its own data folder, pointed at the server by cloud.json and a password file.</summary>
    private GameProcess Launch(string machine)
    {
        var data = temp[machine];
        var password = temp.Write(Path.Combine(machine, "webdav-password"), WebDavServer.Password + "\n");
        File.SetUnixFileMode(password, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        temp.Write(Path.Combine(machine, CloudFolderSettings.SettingsFileName),
            JsonSerializer.Serialize(new { webdav = new { url = server!.Url("Quillora/").AbsoluteUri, user = WebDavServer.User, passwordFile = "webdav-password" } }));
        return GameProcess.Start(["--drive", "--seed", "4", "--data-dir", data, "--verbose"], display: null,
            new Dictionary<string, string> { ["LANG"] = "en_US.UTF-8" });
    }

    private void Quit()
    {
        game!.SendOk("quit");
        Assert.True(game.WaitForExit(GameProcess.ReadTimeout), "the game did not end after quit\n" + game.StderrTail());
        Assert.Equal(0, game.ExitCode);
        Assert.DoesNotContain(WebDavServer.Password, game.Stderr, StringComparison.Ordinal);
        game.Dispose();
        game = null;
    }

    /// <summary>The record on the server now, or null while it cannot be read (being written).</summary>
    private string? SlotText()
    {
        try { return SlotFile.Parse(File.ReadAllBytes(ServerSlot), out _) is { } version ? Encoding.UTF8.GetString(version.Data) : null; }
        catch (IOException) { return null; }
    }

    private SlotVersion ReadSlot() =>
        SlotFile.Parse(File.ReadAllBytes(ServerSlot), out var problem) ?? throw new InvalidOperationException($"{ServerSlot}: {problem}");
}
