using Quillora.Desktop.Host;
using Quillora.Desktop.Tests.Support;
using Quillora.Game;
using Quillora.Game.Core;
using Quillora.Game.Localisation;
using Quillora.Game.Menus;
using Quillora.Platform.Audio;
using Quillora.Platform.Layouts;
using Quillora.Platform.Logging;
using Quillora.Platform.Resources;
using Quillora.Platform.Scenes;
using Quillora.Platform.Services;
using Quillora.Platform.Storage;
using Quillora.Platform.Timing;
using Quillora.Platform.UI;

namespace Quillora.Desktop.Tests.Play;

/// <summary>
/// The places that show what the player made, measured with the game's real fonts in every language:
/// the widest nickname the editor lets through and a five-digit level still fit the main menu's header
/// and play button and the editor's current-name line. (Every label at ordinary values: TextFitTests.)
/// </summary>
public sealed class NicknameFitTests : IDisposable
{
    // Wide letters of every script the game shows, as long as a nickname may be.
    private const string WidestNickname = "ШШШШШШШШWWWWWWWW";

    private readonly LogCapture log = Log.Capture();
    private readonly FontLibrary fonts = new(Path.Combine(GameProcess.BuiltAssets, "Fonts"));

    public void Dispose()
    {
        fonts.Dispose();
        log.Dispose();
    }

    public static TheoryData<string> Languages() => [.. LanguageManager.LanguageCodes];

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_widest_nickname_and_a_high_level_fit_the_main_menu_and_the_editor(string language)
    {
        var world = MainMenu(language);
        var misfits = new List<string>();
        Check(world.Find("Canvas")!, misfits);

        var editor = Popups.Open<ProfileEdit>(world, StartGame.ProfileEditTemplate);
        world.Step(1f / 60);
        Assert.Equal(WidestNickname, editor.myNameText.Text);
        Check(editor.GameObject, misfits);

        Assert.True(misfits.Count == 0, $"labels that overflow in '{language}':\n" + string.Join('\n', misfits));
    }

    /// <summary>Every label with text under <paramref name="root"/>, shown or hidden, that does not fit.</summary>
    private static void Check(GameObject root, List<string> misfits)
    {
        foreach (var label in root.GetComponentsInChildren<Label>(includeInactive: true))
        {
            if (label.Text.Length == 0 || label.Fits) continue;
            misfits.Add($"{label.GameObject.Path}: '{label.Text}' in {label.GameObject.Size} at {label.FittedFontSize}");
        }
    }

    private World MainMenu(string language)
    {
        var store = new MemoryKeyValueStore();
        store.SetString(StoredSettings.Language, language);
        store.SetString(StoredSettings.Name, WidestNickname);
        store.SetInt(StoredSettings.Avatar, 3);
        store.SetInt(StoredSettings.Level, 99_998);
        var world = GameWorld.Create(new GameServices
        {
            Store = store,
            Clock = new ManualLocalClock(new DateTime(2026, 3, 14, 20, 0, 0, DateTimeKind.Local)),
            Random = new SeededRandom(1),
            Reachability = new FixedReachability(false),
            Analytics = new MemoryAnalyticsClient(),
            Links = new MemoryLinkOpener(),
            Notifications = new MemoryNotificationService(),
            Audio = new SilentAudioOutput(),
            SystemLanguage = new FixedSystemLanguage(null),
            RewardedVideo = _ => new ScriptedRewardedVideoClient(),
            GameService = w => new Testing.Services.MemoryGameService(w),
        }, GameProcess.BuiltAssets);
        world.Services.Set<ITextMeasurer>(new FontTextMeasurer(fonts));
        world.LoadScreenNow("Start");
        world.Step(1f / 60);
        world.Step(1f / 60);
        Assert.Equal("MainMenu", world.ActiveScreen);
        Assert.Equal(language, LanguageManager.Instance._language);
        return world;
    }
}
