/*
 * Runs the game with invariant globalization set in its environment, on a store prepared for a
 * Turkish player, and checks the level title, the letter tiles and the answer slots in one dump.
 * The store is flushed before the launch because the game reads the folder from another process.
 */
using Quillora.Desktop.Tests.Support;
using Quillora.Game.Core;
using Quillora.Platform.Storage;

namespace Quillora.Desktop.Tests.Play;

/// <summary>
/// The built game on a machine without culture data (slim images and containers switch it off through
/// the environment, whatever the project says): the words of every language are upper-cased all the same.
/// </summary>
public sealed class InvariantGlobalizationTests : IDisposable
{
    private readonly string data = Path.Combine(Path.GetTempPath(), "quillora-invariant-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(data, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void Without_culture_data_a_Turkish_player_gets_level_2_KEDİ_with_its_dotted_capital_tile()
    {
        var store = new FileKeyValueStore(data);
        store.SetString(StoredSettings.Language, "tr");
        // The stored level counts from zero: 1 is shown as level 2.
        store.SetInt(StoredSettings.Level, 1);
        store.SetInt(StoredSettings.FirstLogin, 1);
        store.Flush();

        using var game = GameProcess.Start(["--drive", "--offline", "--seed", "3", "--screen", "GameScene", "--data-dir", data], display: null,
            new Dictionary<string, string> { ["DOTNET_SYSTEM_GLOBALIZATION_INVARIANT"] = "1" });
        game.SendOk("step 1");
        var dump = game.SendOk("dump");

        Assert.Equal("SEVİYE 2", Dump.Text(dump, "Canvas/LevelText"));
        // Cells without a letter are dropped, while a cell without exactly one Text child makes
        // Single throw.
        var letters = Dump.Find(dump, "Canvas/WordGrid").GetProperty("children").EnumerateArray()
            .Select(cell => cell.GetProperty("children").EnumerateArray().Single(c => c.GetProperty("name").GetString() == "Text").GetProperty("text").GetString())
            .Where(text => !string.IsNullOrEmpty(text));
        Assert.Equal(["D", "E", "K", "İ"], letters.Order(StringComparer.Ordinal));
        Assert.Equal(4, Dump.Find(dump, "Canvas/BotGrid").GetProperty("children").GetArrayLength());
        game.SendOk("quit");
    }
}
