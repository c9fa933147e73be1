using Quillora.Game;
using Quillora.Game.Localisation;
using Quillora.Platform.Scenes;
using Quillora.Platform.Services;
using Quillora.Platform.Timing;
using Quillora.Testing.Game;

namespace Quillora.Desktop.Tests.Support;

/// <summary>
/// The game's managers over a given notification service, a memory store and a clock at 20:00:
/// enough for the string table to book its reminders as it does at every start-up.
/// </summary>
internal sealed class ReminderGame : IDisposable
{
    public static readonly DateTime Evening = FakeServices.Evening;

    private readonly TempFolder assets = new("quillora-reminder-game-");

    public ReminderGame(INotificationService notifications, ManualLocalClock clock, MemoryKeyValueStore? store = null)
    {
        foreach (var code in LanguageManager.LanguageCodes) assets.Write("Contents/Words-" + code, $"{code}word:definition\n");
        Store = store ?? new MemoryKeyValueStore();
        var services = new FakeServices { Store = Store, Clock = clock, Random = new SeededRandom(5) }.Services;
        World = GameWorld.Create(services with { Notifications = notifications }, assets.Path);
    }

    public World World { get; }
    public MemoryKeyValueStore Store { get; }

    /// <summary>Brings the string table up, which books the series.</summary>
    public LanguageManager Start()
    {
        World.MakeCurrent();
        return LanguageManager.Instance;
    }

    public void Dispose() => assets.Dispose();
}
