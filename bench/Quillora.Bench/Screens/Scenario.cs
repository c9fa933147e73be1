using System.Globalization;
using Quillora.Game.Core;

namespace Quillora.Bench.Screens;

/// <summary>How a timed screen moves while it is timed.</summary>
internal enum Motion
{
    /// <summary>Nothing moves: one recorded frame stands for every timed one, and it must allocate nothing.</summary>
    Rest,

    /// <summary>An animation that repeats for as long as the screen is shown (recorded over one cycle after the settling frames).</summary>
    Loop,

    /// <summary>An animation that starts with the last command and ends: timed from its first frame to the one it comes to rest on.</summary>
    Transient,
}

/// <summary>
/// One screen or popup to time: a store to start from, the screen the game opens first and the
/// drive-mode commands that lead from there to what is timed. The same commands run in the
/// headless world that records the draw calls for the bare program and in the game's window.
/// </summary>
internal sealed record Scenario(string Figure, string Screen, IReadOnlyDictionary<string, object> Store, string[] Commands, Motion Motion, int LoopFrames = 0, int? MaxFrames = null, bool? AtRest = null)
{
    /// <summary>Whether the scenario is a screen at rest, which must allocate nothing per frame (a blinking caret counts as rest).</summary>
    public bool CountsAsRest => AtRest ?? Motion == Motion.Rest;

    /// <summary>The local time both sides run at, so the daily check gives the same answer.</summary>
    public static readonly DateTime Clock = new(2026, 12, 31, 9, 0, 0, DateTimeKind.Local);

    public static string ClockOption => Clock.ToString("yyyy-MM-dd'T'HH:mm", CultureInfo.InvariantCulture);

    public const int Seed = 5;

    /// <summary>Frames that let any screen's or popup's opening tweens end (the language picker's take 5.2 s).</summary>
    private const string Settle = "frames 400";

    public const string MainMenu = "MainMenu";
    public const string GameScene = "GameScene";

    private const string SettingsPopup = "Canvas/SettingsPopUp(Clone)";
    private const string Bonus = "Canvas/DailyBonus(Clone)";

    /// <summary>A returning player: language, profile and today's daily check stored, the tutorial seen, coins for hints.</summary>
    private static Dictionary<string, object> Player(params (string Key, object Value)[] changes)
    {
        var store = new Dictionary<string, object>
        {
            [StoredSettings.FirstLogin] = 1,
            [StoredSettings.Language] = "en",
            [StoredSettings.Name] = "Ada",
            [StoredSettings.Avatar] = 5,
            [StoredSettings.Coin] = 200,
            [StoredSettings.Level] = 2,
            [StoredSettings.DayOfYear] = Clock.DayOfYear,
            [StoredSettings.CheckDate] = Clock.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture),
            [StoredSettings.RateUs] = 1,
        };
        foreach (var (key, value) in changes)
        {
            if (value is null) store.Remove(key);
            else store[key] = value;
        }
        return store;
    }

    /// <summary>The player whose last daily check was yesterday: the main menu opens on the daily bonus.</summary>
    private static Dictionary<string, object> BonusDue() =>
        Player((StoredSettings.DayOfYear, Clock.AddDays(-1).DayOfYear),
            (StoredSettings.CheckDate, Clock.AddDays(-1).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)));

    /// <summary>
    /// A popup at rest, and while it opens: <paramref name="open"/> leads to it and ends with the tap
    /// that opens it, <paramref name="close"/> closes it again. The opening timed is the second in the
    /// run, so the code it runs has run once; drive mode's frames are not drawn, so its text sizes are
    /// still drawn for the first time when it is timed.
    /// </summary>
    private static IEnumerable<Scenario> Popup(string name, string screen, Dictionary<string, object> store, string[] open, string close)
    {
        yield return new Scenario($"{name} at rest", screen, store, ["frames 2", .. open, Settle], Motion.Rest);
        yield return new Scenario($"{name} opening", screen, store, ["frames 2", .. open, Settle, close, Settle, .. open, "frames 1"], Motion.Transient);
    }

    public static IReadOnlyList<Scenario> All { get; } =
    [
        new("main menu at rest", MainMenu, Player(), [Settle], Motion.Rest),
        .. Popup("settings", MainMenu, Player(), ["frames 120", "tap Canvas/SettingsButton"], $"tap {SettingsPopup}/Panel/CloseButton"),
        .. Popup("language picker (from the settings)", MainMenu, Player(), ["frames 120", "tap Canvas/SettingsButton", "frames 120",
            $"tap {SettingsPopup}/Panel/LanguageButton"], "tap Canvas/LanguagePopUp(Clone)/Panel/CloseButton"),
        // The editor opens at once, with its name field focused: its caret blinks once a second.
        new("profile editor at rest (its caret blinking)", MainMenu, Player(), ["frames 120", "tap Canvas/ProfileButton", Settle], Motion.Loop, LoopFrames: 60, AtRest: true),
        new("profile editor saving (its bar filling, then closing)", MainMenu, Player(),
            ["frames 120", "tap Canvas/ProfileButton", Settle, "tap Canvas/ProfileEdit(Clone)/Panel/SaveButton", "frames 1"], Motion.Transient),
        new("daily bonus, boxes pulsing until one is chosen", MainMenu, BonusDue(), [Settle], Motion.Loop, LoopFrames: 108),
        new("daily bonus at rest on its reward", MainMenu, BonusDue(), [Settle, $"tap {Bonus}/Frame/Box2", Settle], Motion.Rest),
        new("daily bonus opening its box", MainMenu, BonusDue(), [Settle, $"tap {Bonus}/Frame/Box2", "frames 1"], Motion.Transient),
        // The 30th coin leaves 0.87 s after the take; all 30 fly until the first lands at 1 s and
        // are removed together when the last has (1.87 s): the timed frames start at 0.9 s.
        new("daily bonus with 30 coins in flight", MainMenu, BonusDue(),
            [Settle, $"tap {Bonus}/Frame/Box2", Settle, $"tap {Bonus}/Frame/TakeReward", "frames 54"], Motion.Transient, MaxFrames: 58),
        .. Popup("in-game menu", GameScene, Player(), ["frames 200", "tap Canvas/MenuButton"], "tap Canvas/MenuPopUp(Clone)/Panel/CloseButton"),
        .. Popup("video offer (a hint without the coins)", GameScene, Player((StoredSettings.Coin, 0)), ["frames 200", "tap Canvas/HintButton"],
            "tap Canvas/QuickVideo(Clone)/Panel/Buttons/NoButton"),
        new("rate-us popup at rest (level 11)", GameScene, Player((StoredSettings.Level, 10), (StoredSettings.RateUs, null!)), [Settle], Motion.Rest),
        new("rate-us popup, a star chosen and OK growing in", GameScene, Player((StoredSettings.Level, 10), (StoredSettings.RateUs, null!)),
            [Settle, "tap Canvas/RateUsPopUp(Clone)/Panel/Stars_RateUs/Star4", "frames 1"], Motion.Transient),
    ];
}
