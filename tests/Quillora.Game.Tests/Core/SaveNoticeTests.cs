using Quillora.Game.Core;
using Quillora.Game.Tests.Support;
using Quillora.Platform.Scenes;
using Quillora.Platform.Storage;
using Quillora.Platform.UI;

namespace Quillora.Game.Tests.Core;

/// <summary>The player is told, in the game's language, when progress cannot be saved and where.</summary>
public sealed class SaveNoticeTests : IDisposable
{
    private static readonly StoreFault DiskFull = new("/home/ada/.local/share/Quillora/prefs.json", "No space left on device");

    private readonly TestGame game = new();

    public void Dispose() => game.Dispose();

    private GameObject? Notice() => game.World.Find(SaveNotice.NoticeName);

    private void Save(int coins)
    {
        StoredSettings.WriteInt(StoredSettings.Coin, coins);
        game.Step();
    }

    [Fact]
    public void Shown_once_while_saves_fail_again_after_they_worked_and_gone_once_they_work()
    {
        game.Store.SetString(StoredSettings.Language, "de");
        SaveNotice.Install(game.World);
        game.Step();
        Assert.Null(Notice());

        game.Store.FailSaves(DiskFull);
        Save(1);
        var notice = Assert.IsType<GameObject>(Notice());
        var texts = notice.GetComponentsInChildren<Label>().Select(l => l.Text).ToArray();
        Assert.Contains("Fortschritt nicht gespeichert", texts);
        Assert.Contains(texts, t => t.Contains("/home/ada/.local/share/Quillora\n", StringComparison.Ordinal));
        // On top of what the screen holds, and taking the taps meant for it.
        Assert.Equal(notice, game.World.Roots[^1]);
        Assert.Equal(notice, HitTester.Tap(game.World, new(360, 100)));

        // Closed by the player, it stays closed while the same failure goes on.
        Assert.Equal("Button", HitTester.Tap(game.World, new(360, 420))?.Name);
        Save(2);
        Save(3);
        Assert.Null(Notice());

        // A save that works ends the failure; the next one to fail is told again.
        game.Store.FailSaves(null);
        Save(4);
        game.Store.FailSaves(DiskFull);
        Save(5);
        Assert.NotNull(Notice());
        game.Store.FailSaves(null);
        Save(6);
        Assert.Null(Notice());
        Assert.Equal(6, game.Store.Reopened().GetInt(StoredSettings.Coin));
    }

    [Fact]
    public void A_store_that_cannot_save_from_the_start_is_told_on_the_first_frame_and_stays_on_top_of_new_screens()
    {
        game.Store.FailSaves(DiskFull);
        SaveNotice.Install(game.World);
        game.Step();
        var notice = Assert.IsType<GameObject>(Notice());

        _ = new GameObject("ScreenBuiltLater", game.World);
        game.Step();
        Assert.Equal(notice, game.World.Roots[^1]);
    }
}
