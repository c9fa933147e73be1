/*
 * Runs PlayGamesController against a fake game service, from sign-in and reading the cloud slot to
 * the commits that follow changes of coins or level. SignInAndLoad brings the singletons up, fills
 * the slot and steps frames until loading is over; the tests then change the wallet or level and
 * step again, since a save takes several frames. Results are read from the singletons, the local
 * store, the service's commits and the log, where the controller traces its progress at error
 * level.
 */
using System.Text;
using Quillora.Game.Core;
using Quillora.Game.Economy;
using Quillora.Game.Localisation;
using Quillora.Game.Puzzle;
using Quillora.Game.Services;
using Quillora.Game.Tests.Support;
using Quillora.Platform.Logging;
using Quillora.Platform.Services;

namespace Quillora.Game.Tests.Services;

/// <summary>The cloud record read at start-up, the record written after each change, and the played time sent with it.</summary>
public sealed class CloudRestoreTests : IDisposable
{
    /// <summary>
    /// Must equal the controller's m_saveFileName, or records stored here would never be found.
    /// </summary>
    private const string Slot = "QuilloraSavedGame";
    private readonly TestGame game = new(seed: 73);

    /// <summary>
    /// Restoring can switch the language, so both languages need word lists long enough for the
    /// levels used, the highest being 20.
    /// </summary>
    public CloudRestoreTests()
    {
        game.WithLevels("en", 50).WithLevels("tr", 50);
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Order matters: the slot is filled before the first frame is stepped, so that the start-up
    /// load finds it. With neither argument the slot stays empty. The flag playGamesAuthenticate
    /// only says that the sign-in has reported, as it is also set when sign-in fails;
    /// isAuthenticated tells the two apart.
    /// </summary>
    private PlayGamesController SignInAndLoad(string? record = null, byte[]? bytes = null)
    {
        _ = LanguageManager.Instance;
        var controller = PlayGamesController.Instance;
        if (record != null || bytes != null) game.GameService.Store(Slot, bytes ?? Encoding.UTF8.GetBytes(record!));
        game.Step(6);
        Assert.True(controller.playGamesAuthenticate);
        Assert.False(controller.isProcessing);
        return controller;
    }

    /// <summary>
    /// The level keeps the higher of the two sides: local 20 against cloud 12 stays 20. Coins take
    /// the cloud's value even when it is lower, so 500 becomes 0, but a negative value is ignored
    /// and 90 stays 90. Where no coin value is applied and none is stored, the wallet's starting
    /// 250 remains.
    /// </summary>
    public static TheoryData<int?, int?, string, int, string, int, string?, int?> Restores() => new()
    {
        // local level, local coins (null: none stored), cloud record => level, language, coins, name, avatar
        { null, null, "12,tr,80,1,Ada,3", 12, "tr", 80, "Ada", 3 },
        { 20, null, "12,tr,80,1,Ada,3", 20, "tr", 80, "Ada", 3 },
        { null, 500, "0,en,0,1,Bo,1", 0, "en", 0, "Bo", 1 },
        { 5, null, "5,en,300,1,Cy,2", 5, "en", 300, "Cy", 2 },
        { null, 90, "3,en,-5,1,Di,4", 3, "en", 90, "Di", 4 },
        // A language the game has no texts or content for is not applied; the rest is.
        { null, null, "12,pt,80,1,Ada,3", 12, "en", 80, "Ada", 3 },
        // Read up to the first field that cannot be read; what came before stays applied.
        { null, null, "", 0, "en", 250, null, null },
        { null, null, "abc,tr,80,1,Ada,3", 0, "en", 250, null, null },
        { null, null, "12", 12, "en", 250, null, null },
        { null, null, "12,tr,8x,1,Ada,3", 12, "tr", 250, null, null },
        { null, null, "12,tr,80,one,Ada,3", 12, "tr", 80, null, null },
        { null, null, "12,tr,80,1", 12, "tr", 80, null, null },
        { null, null, "12,tr,80,1,Ada,", 12, "tr", 80, "Ada", null },
        { null, null, "12,tr,80,1,Ada,3,7,extra", 12, "tr", 80, "Ada", 3 },
        // A nickname no profile could hold is refused; the avatar after it still applies.
        { null, null, "12,tr,80,1,AVeryLongNicknameIndeed,3", 12, "tr", 80, null, 3 },
        // What a machine with no nickname or no profile writes is not a profile: the editor still asks for one.
        { null, null, "12,tr,80,1,No Name,0", 12, "tr", 80, null, null },
        { null, null, "12,tr,80,1,No Name,4", 12, "tr", 80, null, 4 },
        { null, null, "12,tr,80,1,Ada,0", 12, "tr", 80, "Ada", null },
    };

    [Theory]
    [MemberData(nameof(Restores))]
    public void A_cloud_record_read_at_start_up_is_applied_field_by_field(int? localLevel, int? localCoins, string record,
        int level, string language, int coins, string? name, int? avatar)
    {
        // Local values go into the store before any singleton is touched, as on a device that has
        // been played on.
        if (localLevel is { } l) game.Store.SetInt(StoredSettings.Level, l);
        if (localCoins is { } c) game.Store.SetInt(StoredSettings.Coin, c);

        SignInAndLoad(record);

        var words = GameManager.Instance;
        Assert.Equal(level, words.level);
        // A level of 0 may never have been stored, so a missing key counts as 0 here.
        Assert.Equal(level, game.Store.HasKey(StoredSettings.Level) ? game.Store.GetInt(StoredSettings.Level) : 0);
        // The word is the restored level's, in the restored language's list.
        Assert.Equal($"{language}word{level}".ToUpperInvariant(), words.choosenWord);
        Assert.Equal(language, LanguageManager.Instance._language);
        // The text set has to change along with the language code, otherwise the screen would mix
        // two languages.
        Assert.Equal(StringSetLevel(language), LanguageManager.Instance.levelStr);
        Assert.Equal(coins, CoinManager.Instance.coin);
        // A missing key is told apart from a stored value, because a refused name must leave
        // nothing behind.
        Assert.Equal(name, game.Store.HasKey(StoredSettings.Name) ? game.Store.GetString(StoredSettings.Name) : null);
        Assert.Equal(avatar, game.Store.HasKey(StoredSettings.Avatar) ? game.Store.GetInt(StoredSettings.Avatar) : null);
        // Applying a record never writes the cloud back.
        Assert.Empty(game.GameService.Commits);
    }

    private static string StringSetLevel(string language) => LanguageManager.SetFor(language)!.levelStr;

    [Fact]
    public void The_fields_applied_are_logged_and_a_record_cut_short_says_where_it_stopped()
    {
        SignInAndLoad("12,pt,8x,1,Ada,3");

        // The language is logged as read even though 'pt' is then refused. The list is exact, so
        // it also proves that no field from the coins onwards was applied.
        Assert.Equal(["MyData Level  = 12", "MyData Language  = pt"],
            game.Logged(LogLevel.Error).Where(m => m.StartsWith("MyData", StringComparison.Ordinal)));
        var warnings = game.Logged(LogLevel.Warning).ToList();
        Assert.Contains(warnings, w => w.Contains("'pt' is not one of the game's", StringComparison.Ordinal));
        // Fields are numbered from 0, which makes the coins field 2.
        Assert.Contains(warnings, w => w.Contains("field 2 (coins): '8x' is not an integer", StringComparison.Ordinal));
    }

    [Fact]
    public void A_slot_that_is_not_text_changes_nothing()
    {
        game.Store.SetInt(StoredSettings.Coin, 40);

        // The byte 0xFF cannot occur in valid UTF-8, so decoding fails and the whole slot is
        // refused; nothing is applied from the bytes before it.
        var controller = SignInAndLoad(bytes: [0x31, 0x32, 0xFF, 0xFE, 0x2C]);

        Assert.Equal((0, 40), (GameManager.Instance.level, CoinManager.Instance.coin));
        Assert.Null(controller.loadedData);
        Assert.Contains(game.Logged(LogLevel.Warning), w => w.Contains("not UTF-8", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failed_sign_in_still_lets_the_game_go_on_and_each_change_only_logs()
    {
        game.GameService.SignInSucceeds = false;
        var controller = SignInAndLoad();

        CoinManager.Instance.IncreaseCoin(10, "QuickVideo");
        GameManager.Instance.IncreaseLevel();
        game.Step(3);

        Assert.False(controller.isAuthenticated);
        // Each of the two changes gets only as far as the first trace line, and SignIn stays the
        // sole request, so no slot is opened without an account.
        Assert.Equal(["SaveToCloud", "SaveToCloud"], ControllerLines(controller));
        Assert.Equal(["SignIn"], game.GameService.Requests);
    }

    [Fact]
    public void Offline_a_change_sends_and_logs_nothing()
    {
        var controller = SignInAndLoad();
        game.Reachability.IsReachable = false;
        // Start-up may log lines of its own, so the count is taken after it and only growth
        // matters.
        var before = ControllerLines(controller).Count;

        CoinManager.Instance.IncreaseCoin(10, "QuickVideo");
        game.Step(3);

        Assert.Equal(before, ControllerLines(controller).Count);
        Assert.Empty(game.GameService.Commits);
    }

    [Fact]
    public void Two_changes_in_one_frame_make_two_commits_that_both_carry_the_second_record()
    {
        var controller = SignInAndLoad();

        CoinManager.Instance.IncreaseCoin(10, "QuickVideo");
        CoinManager.Instance.IncreaseCoin(5, "QuickVideo");
        game.Step(4);

        // Both commits hold 250 + 10 + 5 = 265 because the record is built once the slot is open,
        // not when the change happens. By then the second change is already in memory.
        Assert.Equal(["0,en,265,1,No Name,0", "0,en,265,1,No Name,0"], game.GameService.Commits.Select(c => Encoding.UTF8.GetString(c.Data)));
        Assert.False(controller.isProcessing);
        // Both saves reach step 2 before either reaches step 3, which shows that the second does
        // not wait for the first.
        Assert.Equal(["SaveToCloud", "SaveToCloud_2", "SaveToCloud", "SaveToCloud_2", "SaveToCloud_3", "SaveToCloud_4", "SaveToCloud_3", "SaveToCloud_4"],
            ControllerLines(controller).Where(l => l.StartsWith("SaveToCloud", StringComparison.Ordinal)));
    }

    [Fact]
    public void Failures_of_the_service_are_logged_with_the_status_name_and_lose_nothing_locally()
    {
        var controller = SignInAndLoad();
        var full = new GameServiceStatus("StorageFull");

        // Only the next request fails, here the opening of the slot, so the later save can go
        // through.
        game.GameService.FailNext = full;
        CoinManager.Instance.IncreaseCoin(10, "QuickVideo");
        game.Step(3);

        Assert.Contains("Error opening Saved GameStorageFull", game.Logged(LogLevel.Warning));
        // The wallet writes to the local store whatever the cloud does: 250 + 10 = 260.
        Assert.Equal(260, game.Store.GetInt(StoredSettings.Coin));
        // An open failure leaves the busy flag set until the next commit completes.
        Assert.True(controller.isProcessing);

        CoinManager.Instance.IncreaseCoin(1, "QuickVideo");
        game.Step(3);
        Assert.False(controller.isProcessing);
        // Each commit carries the full current state, so the 10 coins whose save failed arrive
        // with the next one: 260 + 1 = 261.
        Assert.Equal("0,en,261,1,No Name,0", Encoding.UTF8.GetString(game.GameService.Data(Slot)));
    }

    [Fact]
    public void Played_time_grows_across_runs_and_goes_with_every_commit()
    {
        game.Store.SetInt(StoredSettings.PlayedSeconds, 100);
        SignInAndLoad();

        game.Step((int)(2.5 * 60));
        CoinManager.Instance.IncreaseCoin(10, "QuickVideo");
        game.Step(3);

        var played = Assert.Single(game.GameService.Commits).Slot.PlayedTime;
        // Start-up takes 6 frames, the wait 150 and the save at most 3, about 2.6 seconds at 60
        // frames a second. Only whole seconds count, so 100 becomes 102.
        Assert.Equal(102, played.TotalSeconds);
        Assert.Equal(102, game.Store.GetInt(StoredSettings.PlayedSeconds));

        // Stored while playing too, not only at commits.
        game.Step(PlayGamesController.PlayedTimeStoreSeconds * 60);
        // The bound leaves out the 2 seconds played before, so the check does not hang on the
        // exact frame of the periodic store.
        Assert.True(game.Store.GetInt(StoredSettings.PlayedSeconds) >= 100 + PlayGamesController.PlayedTimeStoreSeconds);
    }

    /// <summary>
    /// Filters by object name as well as level, so errors logged by other objects do not disturb
    /// the exact comparisons.
    /// </summary>
    private List<string> ControllerLines(PlayGamesController controller) =>
        game.LogEntries.Where(e => e.ObjectName == controller.Name && e.Level == LogLevel.Error).Select(e => e.Message).ToList();
}
