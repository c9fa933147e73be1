using Quillora.Game.Core;
using Quillora.Game.Localisation;
using Quillora.Platform.Scenes;
using Quillora.Platform.Services;

namespace Quillora.Game.Services;

/// <summary>
/// Keeps one series of six reminders booked, counted from the last time the texts were set, in the
/// current language. Every rebooking withdraws whatever is still pending first.
/// </summary>
public sealed class LocalNotf : SingletonComponent<LocalNotf>
{
    public const string ChannelId = "channel_id";

    /// <summary>High importance: level 4 of the 0–5 scale.</summary>
    public static readonly NotificationChannel Channel = new(ChannelId, "Default Channel", "Generic notifications", 4);

    /// <summary>Hours after booking at which the six reminders fire, in booking order.</summary>
    public static readonly IReadOnlyList<int> FireAfterHours = [2, 16, 24, 48, 72, 144];

    protected override void Start() => World.KeepAlive(GameObject);

    /// <summary>Cancels every pending reminder and books the series again from now.</summary>
    public void setNotf()
    {
        // A platform without local notifications books nothing.
        var service = World.Services.TryGet<INotificationService>();
        if (service == null) return;
        var clock = World.Services.TryGet<ILocalClock>() ?? SystemLocalClock.Instance;
        var texts = LanguageManager.Instance;

        service.CancelAllScheduled();
        service.RegisterChannel(Channel);
        (string Title, string Text)[] reminders =
        [
            (texts.Notf_Title_1, texts.Notf_Text_1),
            (texts.Notf_Title_2, texts.Notf_Text_2),
            (texts.Notf_Title_3, texts.Notf_Text_3),
            (texts.Notf_Title_4, texts.Notf_Text_4),
            (texts.Notf_Title_5, texts.Notf_Text_5),
            (texts.Notf_Title_5, texts.Notf_Text_5),
        ];
        for (var i = 0; i < reminders.Length; i++)
        {
            var fireTime = clock.Now.AddHours(FireAfterHours[i]);
            service.Send(new ScheduledNotification(reminders[i].Title, reminders[i].Text, fireTime, ChannelId));
        }
    }
}
