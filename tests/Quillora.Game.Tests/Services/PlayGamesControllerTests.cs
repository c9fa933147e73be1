/*
 * Covers the record PlayGamesController builds for the cloud and the conditions under which a save
 * stops early. The record mixes live values, the level and coins held by their singletons, with
 * the language, name and avatar from the store. A save checks reachability first, then logs its
 * trace line, then needs a signed-in account, so the log shows how far it got.
 */
using System.Globalization;
using Quillora.Game.Core;
using Quillora.Game.Economy;
using Quillora.Game.Localisation;
using Quillora.Game.Puzzle;
using Quillora.Game.Services;
using Quillora.Game.Tests.Support;
using Quillora.Platform.Logging;
using Quillora.Platform.Services;

namespace Quillora.Game.Tests.Services;

public sealed class PlayGamesControllerTests : IDisposable
{
    private readonly TestGame game = new(seed: 71);

    public PlayGamesControllerTests()
    {
        game.WithLevels("en", 50).WithLevels("tr", 50);
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Missing values get defaults: language en, name "No Name", avatar 0. A name stored as an
    /// empty string is not missing and leaves its field empty. The language is written as stored,
    /// even 'pt', for which the game has no texts. The fourth field is 1 in each case.
    /// </summary>
    public static TheoryData<int, string?, int?, string?, int?, string> Records() => new()
    {
        // level, stored language, coins held (null: the wallet's start), stored name, stored avatar, record
        { 41, null, 350, "Ada", 7, "41,en,350,1,Ada,7" },
        { 0, null, null, null, null, "0,en,250,1,No Name,0" },
        { 12, "tr", 80, "Ada", null, "12,tr,80,1,Ada,0" },
        { 3, null, 0, null, 15, "3,en,0,1,No Name,15" },
        { -3, "pt", 5, "", 2, "-3,pt,5,1,,2" },
        // The record has no escaping, so a comma never reaches it from a nickname.
        { 2, null, 10, "A,d,a", 4, "2,en,10,1,Ada,4" },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void The_record_is_six_comma_separated_fields_from_memory_and_the_store(int level, string? language, int? coins, string? name, int? avatar, string record)
    {
        if (language != null) game.Store.SetString(StoredSettings.Language, language);
        if (name != null) game.Store.SetString(StoredSettings.Name, name);
        if (avatar is { } a) game.Store.SetInt(StoredSettings.Avatar, a);
        // The store is filled before the singletons come up; level and coins are then set directly
        // in memory, which shows that the record does not take them from the store.
        _ = LanguageManager.Instance;
        GameManager.Instance.level = level;
        if (coins is { } c) CoinManager.Instance.coin = c;

        // Put back in the finally block, because a culture left behind by a failed assertion could
        // change the results of other tests.
        var saved = CultureInfo.CurrentCulture;
        // A culture whose minus sign is not "-" must not leak into the record.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("sv-SE");
        try
        {
            Assert.Equal(record, PlayGamesController.Instance.buildGameRecord());
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void Saving_while_not_signed_in_logs_SaveToCloud_and_stops()
    {
        _ = LanguageManager.Instance;
        var controller = PlayGamesController.Instance;

        // No frame has been stepped, so the sign-in has not reported yet and the save ends after
        // its one trace line, without raising the busy flag.
        controller.saveGameData();

        var entry = Assert.Single(game.LogEntries, e => e.ObjectName == controller.Name);
        Assert.Equal((LogLevel.Error, "SaveToCloud"), (entry.Level, entry.Message));
        Assert.False(controller.isProcessing);
        Assert.Null(controller.loadedData);
    }

    [Fact]
    public void Saving_while_offline_sends_and_logs_nothing()
    {
        game.World.Services.Set<INetworkReachability>(new FixedReachability(false));
        _ = LanguageManager.Instance;

        GameManager.Instance.IncreaseLevel();

        // Offline the save stops before its trace line, yet the level is still stored locally,
        // going from 0 to 1.
        Assert.DoesNotContain("SaveToCloud", game.Logged(LogLevel.Error));
        Assert.Equal(1, game.Store.GetInt(StoredSettings.Level));
    }

    [Fact]
    public void Before_its_first_frame_the_controller_keeps_itself_alive_and_the_sign_in_reports()
    {
        var controller = PlayGamesController.Instance;
        Assert.False(controller.playGamesAuthenticate);
        Assert.Equal("QuilloraSavedGame", controller.m_saveFileName);

        // One frame is enough for the sign-in to report; before it, merely creating the controller
        // leaves the flag false.
        game.Step();

        Assert.True(controller.playGamesAuthenticate);
        Assert.True(controller.isAuthenticated);
        Assert.True(controller.GameObject.KeepAlive);
    }
}
