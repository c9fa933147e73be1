/*
 * Checks the series of six reminders that is booked when LanguageManager first comes up and again
 * when the player picks a language. Reading LanguageManager.Instance is what sets the booking off,
 * so the stored language and the clock have to be set beforehand. Each booking first cancels the
 * previous series, and all fire times count from the moment of booking, with TestGame.Evening
 * (20:00) as the base.
 */
using Quillora.Game.Core;
using Quillora.Game.Localisation;
using Quillora.Game.Services;
using Quillora.Game.Tests.Support;
using Quillora.Platform.Services;

namespace Quillora.Game.Tests.Services;

public sealed class LocalNotfTests : IDisposable
{
    private readonly TestGame game = new(seed: 61);

    public LocalNotfTests()
    {
        foreach (var code in LanguageManager.LanguageCodes) game.WithLevels(code, 2);
    }

    public void Dispose() => game.Dispose();

    [Fact]
    public void A_start_up_at_20_00_books_six_reminders_after_cancelling_and_registering_the_channel()
    {
        _ = LanguageManager.Instance;

        // Counted from 20:00 the reminders fall 2, 16, 24, 48, 72 and 144 hours later.
        var day = TestGame.Evening.Date;
        var en = StringSets.En;
        Assert.Equal(
        [
            new ScheduledNotification(en.Notf_Title_1, en.Notf_Text_1, day.AddHours(22), "channel_id"),
            new ScheduledNotification(en.Notf_Title_2, en.Notf_Text_2, day.AddDays(1).AddHours(12), "channel_id"),
            new ScheduledNotification(en.Notf_Title_3, en.Notf_Text_3, day.AddDays(1).AddHours(20), "channel_id"),
            new ScheduledNotification(en.Notf_Title_4, en.Notf_Text_4, day.AddDays(2).AddHours(20), "channel_id"),
            new ScheduledNotification(en.Notf_Title_5, en.Notf_Text_5, day.AddDays(3).AddHours(20), "channel_id"),
            new ScheduledNotification(en.Notf_Title_5, en.Notf_Text_5, day.AddDays(6).AddHours(20), "channel_id"),
        ], game.Notifications.Scheduled);
        // Cancelling comes first; done after booking, it would withdraw the new series too.
        Assert.Equal(["cancel", "channel channel_id"], game.Notifications.Calls.Take(2));
        Assert.Equal(new NotificationChannel("channel_id", "Default Channel", "Generic notifications", 4),
            game.Notifications.Channels["channel_id"]);
    }

    [Fact]
    public void A_second_start_up_an_hour_later_withdraws_the_first_series_and_counts_from_itself()
    {
        _ = LanguageManager.Instance;

        // Sharing the reopened store and the same notification service makes this a second launch
        // on one device, with the first series still pending.
        using var second = new TestGame(seed: 62, store: game.Store.Reopened(), notifications: game.Notifications);
        second.WithLevels("en", 2);
        second.Clock.Now = TestGame.Evening.AddHours(1);
        _ = LanguageManager.Instance;

        Assert.Equal(6, game.Notifications.Scheduled.Count);
        // The second launch is at 21:00, so the first reminder is due 1 + 2 = 3 hours after
        // Evening and the last 1 + 144 = 145. A count of 6, not 12, shows that the old series is
        // gone.
        Assert.Equal(TestGame.Evening.AddHours(3), game.Notifications.Scheduled[0].FireTime);
        Assert.Equal(TestGame.Evening.AddHours(145), game.Notifications.Scheduled[5].FireTime);
    }

    [Fact]
    public void A_language_choice_rebooks_in_the_new_language_from_the_moment_of_the_choice()
    {
        var texts = LanguageManager.Instance;
        game.Clock.Advance(TimeSpan.FromMinutes(30));

        texts.setLanguage("ru");

        var first = game.Notifications.Scheduled[0];
        Assert.Equal(StringSets.Ru.Notf_Text_1, first.Text);
        // 30 minutes of waiting plus the 2-hour offset make 150 minutes.
        Assert.Equal(TestGame.Evening.AddMinutes(150), first.FireTime);
        Assert.Equal(6, game.Notifications.Scheduled.Count);
    }

    [Theory]
    [InlineData("en")]
    [InlineData("tr")]
    [InlineData("it")]
    [InlineData("de")]
    [InlineData("fr")]
    [InlineData("ru")]
    [InlineData("es")]
    public void In_every_language_reminders_five_and_six_repeat_the_same_title_and_text(string code)
    {
        // Stored before the first read of Instance, which picks the language and books at once.
        game.Store.SetString(StoredSettings.Language, code);
        _ = LanguageManager.Instance;

        var s = game.Notifications.Scheduled;
        Assert.Equal((s[4].Title, s[4].Text), (s[5].Title, s[5].Text));
        Assert.Equal(LanguageManager.SetFor(code)!.Notf_Title_5, s[5].Title);
    }

    [Fact]
    public void Without_a_notification_service_nothing_is_booked_and_nothing_fails()
    {
        using var bare = new TestGame(seed: 63, withNotificationService: false);
        bare.WithLevels("en", 2);

        var texts = LanguageManager.Instance;

        // The texts still load, so a missing service does not stop the rest of start-up.
        // IsManagerActive stays true as well, so it says nothing about whether reminders can be
        // booked.
        Assert.Equal("LEVEL", texts.levelStr);
        Assert.True(LocalNotf.IsManagerActive());
        Assert.Empty(bare.Notifications.Calls);
    }
}
