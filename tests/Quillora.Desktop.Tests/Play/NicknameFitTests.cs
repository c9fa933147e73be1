using Quillora.Desktop.Host;
using Quillora.Desktop.Tests.Support;
using Quillora.Game.Core;
using Quillora.Game.Localisation;
using Quillora.Game.Menus;
using Quillora.Platform.Logging;
using Quillora.Platform.Scenes;
using Quillora.Platform.Storage;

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
        TextFitTests.Collect(misfits, "MainMenu", [world.Find("Canvas")!]);

        var editor = Popups.Open<ProfileEdit>(world, StartGame.ProfileEditTemplate);
        world.Step(1f / 60);
        Assert.Equal(WidestNickname, editor.myNameText.Text);
        TextFitTests.Collect(misfits, "MainMenu + ProfileEdit", [editor.GameObject]);

        Assert.True(misfits.Count == 0, $"labels that overflow in '{language}':\n" + string.Join('\n', misfits));
    }

    private World MainMenu(string language)
    {
        var store = new MemoryKeyValueStore();
        store.SetString(StoredSettings.Language, language);
        store.SetString(StoredSettings.Name, WidestNickname);
        store.SetInt(StoredSettings.Avatar, 3);
        store.SetInt(StoredSettings.Level, 99_998);
        var world = TextFitTests.OpenWorld(store, new FontTextMeasurer(fonts));
        Assert.Equal("MainMenu", world.ActiveScreen);
        Assert.Equal(language, LanguageManager.Instance._language);
        return world;
    }
}
