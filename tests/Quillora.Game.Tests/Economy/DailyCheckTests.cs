using System.Globalization;
using Quillora.Game.Core;
using Quillora.Game.Economy;
using Quillora.Game.Tests.Support;
using Quillora.Platform.Storage;

namespace Quillora.Game.Tests.Economy;

/// <summary>The date manager's daily check, over starts of the game that share one store.</summary>
public sealed class DailyCheckTests
{
    private readonly MemoryKeyValueStore store = new();

    private static DateTime At(string date) =>
        DateTime.ParseExact(date, "yyyy-MM-dd", CultureInfo.InvariantCulture).AddHours(9);

    /// <summary>One start of the game on <paramref name="date"/>: whether the bonus came due.</summary>
    private bool StartOn(string date, Action<GameFixture>? then = null)
    {
        using var game = new GameFixture(store: store);
        game.Clock.Now = At(date);
        game.BootGame();
        game.Frames(1);
        var due = CheckDateManager.Instance.show;
        then?.Invoke(game);
        return due;
    }

    private (int Day, string Date) Stored() =>
        (store.GetInt(StoredSettings.DayOfYear), store.GetString(StoredSettings.CheckDate));

    [Fact]
    public void The_first_start_ever_records_the_date_and_shows_nothing()
    {
        store.SetInt(StoredSettings.RateUs2, 1);

        Assert.False(StartOn("2026-03-14"));

        Assert.Equal((73, "2026-03-14"), Stored());
        Assert.False(store.HasKey(StoredSettings.RateUs2));
    }

    [Theory]
    // dates of consecutive starts from a fresh store; "due" for each start ("-" never due: the first)
    [InlineData("2026-12-30 2026-12-31 2027-01-01", "- due due")]
    [InlineData("2026-03-14 2026-03-14 2026-03-15", "- no due")]
    // The same day number a year later (day 73 both times) is a new date.
    [InlineData("2026-03-14 2027-03-14", "- due")]
    // A clock set back to an earlier date counts as a new date too.
    [InlineData("2026-03-14 2026-03-10 2026-03-14", "- due due")]
    // Leap year: 31 December is day 366, then day 1.
    [InlineData("2028-12-31 2029-01-01 2029-01-01", "- due no")]
    public void The_bonus_is_due_on_each_start_whose_local_date_differs_from_the_last_check(string starts, string expected)
    {
        var dates = starts.Split(' ');

        var due = dates.Select(d => StartOn(d) ? "due" : "no").ToArray();

        due[0] = due[0] == "no" ? "-" : due[0];
        Assert.Equal(expected, string.Join(' ', due));
        Assert.Equal((At(dates[^1]).DayOfYear, dates[^1]), Stored());
    }

    [Theory]
    // A store from before the date was kept holds only the day number, which is compared as it was.
    [InlineData(73, null, "2027-03-14", false)]
    [InlineData(72, null, "2027-03-14", true)]
    // An unreadable stored date falls back to the day number.
    [InlineData(73, "14/03/2026", "2027-03-14", false)]
    [InlineData(70, "", "2027-03-14", true)]
    public void A_store_without_a_readable_date_compares_the_day_of_the_year(int storedDay, string? storedDate, string today, bool due)
    {
        store.SetInt(StoredSettings.DayOfYear, storedDay);
        if (storedDate != null) store.SetString(StoredSettings.CheckDate, storedDate);

        Assert.Equal(due, StartOn(today));

        Assert.Equal((At(today).DayOfYear, today), Stored());
    }

    [Fact]
    public void A_new_date_deletes_the_rating_reminder_key_and_the_same_date_keeps_it()
    {
        StartOn("2026-03-14");
        store.SetInt(StoredSettings.RateUs2, 1);
        StartOn("2026-03-14");
        Assert.True(store.HasKey(StoredSettings.RateUs2));

        StartOn("2026-03-15");
        Assert.False(store.HasKey(StoredSettings.RateUs2));
    }

    [Fact]
    public void A_manager_asked_before_its_first_frame_checks_once_and_keeps_the_bonus_due()
    {
        StartOn("2026-03-14");
        using var game = new GameFixture(store: store);
        game.Clock.Now = At("2026-03-15");
        game.World.LoadScreenNow("GameScene");
        var dates = CheckDateManager.Instance;
        dates.checkForNewDay();
        Assert.True(dates.show);

        game.Frames(2);

        Assert.True(dates.show);
    }

    [Fact]
    public void A_run_that_crosses_midnight_checks_again_when_the_main_menu_is_entered()
    {
        StartOn("2026-03-14");

        StartOn("2026-03-14", game =>
        {
            Assert.False(CheckDateManager.Instance.show);
            game.OpenScreen("GameScene");
            game.Clock.Advance(TimeSpan.FromDays(1));
            game.OpenScreen("MainMenu");
            game.Frames(1);

            Assert.True(CheckDateManager.Instance.show);
            Assert.Equal((74, "2026-03-15"), Stored());
        });
    }
}
