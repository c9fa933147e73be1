/*
 * Drives the language picker from its slide-in to the effects of a choice on the store, texts,
 * level file, reminders, cloud record and profile editor. FirstRun leaves the language key unset,
 * so the menu opens the picker by itself; LaterRun stores a language, and a profile if asked, and
 * then opens the picker by hand. Both must write their settings before the screen opens, because
 * entry acts on them. Buttons lists the seven buttons in the order in which they slide in, and the
 * timing test relies on that order.
 */
using System.Numerics;
using Quillora.Game.Core;
using Quillora.Game.Localisation;
using Quillora.Game.Menus;
using Quillora.Game.Puzzle;
using Quillora.Game.Tests.Support;
using Quillora.Platform.Logging;
using Quillora.Platform.Scenes;
using Quillora.Platform.Services;
using Quillora.Platform.UI;

namespace Quillora.Game.Tests.Localisation;

/// <summary>The shipped language picker on the main menu: first run, a later change, the slide-in.</summary>
public sealed class LanguagePickerTests : IDisposable
{
    private readonly GameFixture game = new(seed: 41);

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Looked up afresh on each use, so a test that checks the picker after it closes must keep the
    /// component in a variable first.
    /// </summary>
    private LanguageScene Picker => game.Find("LanguagePopUp(Clone)").GetComponent<LanguageScene>()!;

    /// <summary>
    /// The position in this list is also the slide-in rank: entry i starts moving at 0.7 * i
    /// seconds. Reordering it would break the expected captions, offsets and times.
    /// </summary>
    private static IEnumerable<(GameObject Button, string Code)> Buttons(LanguageScene p) =>
    [
        (p.englishObj, "en"), (p.almancaObj, "de"), (p.fransızcaObj, "fr"), (p.italyancaObj, "it"),
        (p.ruscaObj, "ru"), (p.turkceObj, "tr"), (p.ispanyolcaObj, "es"),
    ];

    /// <summary>
    /// The sprite path is what tells a marked button from an unmarked one.
    /// </summary>
    private static string Frame(GameObject button) => button.GetComponent<Image>()!.Sprite!.Path;

    /// <summary>
    /// Relies on the label being the button's first child.
    /// </summary>
    private static string Caption(GameObject button) => button.GetChild(0).GetComponent<Label>()!.Text;

    private void FirstRun(string? machine = "en")
    {
        // The machine's language must be in place before the menu opens, because the picker
        // appears on entry and marks its button from it.
        game.World.Services.Set<ISystemLanguage>(new FixedSystemLanguage(machine));
        game.OpenScreen("MainMenu");
    }

    private void LaterRun(string language = "en", bool profile = true)
    {
        game.Store.SetString(StoredSettings.Language, language);
        // Name and avatar are both needed for a complete profile; without them the menu opens the
        // profile editor on entry.
        if (profile)
        {
            game.Store.SetString(StoredSettings.Name, "Ada");
            game.Store.SetInt(StoredSettings.Avatar, 3);
        }
        game.OpenScreen("MainMenu");
        // One frame lets the menu finish its entry. With a language stored it opens no picker of
        // its own, so the next line does.
        game.Frames(1);
        Popups.Open(game.World, MainMenuLanguageController.LanguagePopUp);
    }

    [Theory]
    [InlineData("tr", "tr")]
    [InlineData("ru", "ru")]
    [InlineData("ja", null)]
    [InlineData(null, null)]
    public void A_first_run_hides_the_close_button_and_marks_the_machine_s_language_without_choosing_it(string? machine, string? marked)
    {
        FirstRun(machine);

        var picker = Picker;
        Assert.False(picker.exitObj.ActiveSelf);
        Assert.Equal(["English", "Deutsch", "Français", "Italiano", "Русский", "Türkçe", "Español"], Buttons(picker).Select(b => Caption(b.Button)));
        // When marked is null, as for "ja" or no machine language, no code equals it and all seven
        // buttons must have the plain frame.
        Assert.All(Buttons(picker), b => Assert.Equal(b.Code == marked ? LanguageScene.MarkedFrameSprite : LanguageScene.FrameSprite, Frame(b.Button)));
        Assert.False(game.Store.HasKey(StoredSettings.Language));
        // Even on a Turkish machine the game stays in English until a button is tapped.
        Assert.Equal("en", LanguageManager.Instance._language);
    }

    [Fact]
    public void Opened_later_it_marks_the_language_in_use_and_closing_changes_nothing()
    {
        LaterRun("de");
        // Six seconds outlast the slide-in, whose last button rests at 5.2 s.
        game.Step(6f);
        var picker = Picker;
        Assert.True(picker.exitObj.ActiveSelf);
        Assert.Equal(LanguageScene.MarkedFrameSprite, Frame(picker.almancaObj));
        var cancels = game.Game.Notifications.CancelCount;

        game.Tap(picker.exitObj);

        Assert.True(picker.IsDestroyed);
        Assert.Equal("de", game.Store.GetString(StoredSettings.Language));
        Assert.Equal(cancels, game.Game.Notifications.CancelCount);
    }

    [Fact]
    public void The_buttons_start_out_of_view_and_slide_in_at_0_7_s_steps_coming_to_rest_at_5_2_s()
    {
        LaterRun();
        var picker = Picker;
        // Must be read before the first frame runs, since that frame moves the buttons out of
        // view.
        var rest = Buttons(picker).Select(b => b.Button.LocalPosition).ToArray();
        // Distances to the left of the rest position, in the order of Buttons: 2000 for English,
        // Italian and Turkish, 3000 for the others.
        var offsets = new[] { 2000f, 3000f, 3000f, 2000f, 3000f, 2000f, 3000f };
        game.Frames(1);
        // The time at which the frame just run began, which is zero for the times measured below.
        var begun = game.Time - 1 / 60.0;

        var buttons = Buttons(picker).Select(b => b.Button).ToArray();
        Assert.All(buttons, b => Assert.True(b.ActiveSelf));
        var movedAt = new double?[7];
        var restAt = new double?[7];
        for (var i = 0; i < 7; i++) Assert.Equal(rest[i] - new Vector3(offsets[i], 0, 0), buttons[i].LocalPosition);
        while (game.Time - begun < 6)
        {
            game.Frames(1);
            for (var i = 0; i < 7; i++)
            {
                // While the condition is false this assigns null and is tried again in the next
                // frame; once a time is recorded, ??= keeps it.
                movedAt[i] ??= buttons[i].LocalPosition.X > rest[i].X - offsets[i] ? game.Time - begun : null;
                restAt[i] ??= buttons[i].LocalPosition == rest[i] ? game.Time - begun : null;
            }
        }
        // A slide moves from the frame after it starts and ends a frame after its second.
        for (var i = 0; i < 7; i++)
        {
            Assert.Equal(0.7 * i + 1 / 60.0, movedAt[i]!.Value, 0.02);
            Assert.Equal(0.7 * i + 1.0 + 1 / 60.0, restAt[i]!.Value, 0.02);
        }
        // The seventh button starts at 0.7 * 6 = 4.2 s and slides for one second.
        Assert.Equal(5.2, restAt[6]!.Value, 0.02);
    }

    [Fact]
    public void Choosing_turkish_on_a_first_run_switches_everything_and_keeps_one_editor_now_in_turkish()
    {
        FirstRun("tr");
        game.Frames(1);
        // A first run has no profile either, so the editor already lies under the picker, still in
        // English.
        var editor = Assert.Single(game.World.FindObjectsOfType<ProfileEdit>());
        Assert.Equal(StringSets.En.saveBttnText, editor.saveBttnText.Text);
        game.Type("x");
        Assert.Equal("", editor.nameField);
        // A baseline, so that writes logged during start-up are not taken for the choice's own.
        var cloudWrites = game.Logged(LogLevel.Error).Count(m => m == "SaveToCloud");

        // Nothing blocks a choice while later buttons still slide in.
        game.Step(4.0f);
        // At about 4 s the Spanish button, due at 4.2 s, has not moved, and the Turkish one, which
        // started at 3.5 s, is still sliding when it is tapped.
        Assert.True(Picker.ispanyolcaObj.LocalPosition.X < -1000);
        game.Tap(Picker.turkceObj);

        Assert.Null(game.TryFind("LanguagePopUp(Clone)"));
        Assert.Equal("tr", game.Store.GetString(StoredSettings.Language));
        Assert.Equal("tr", LanguageManager.Instance._language);
        Assert.Equal(cloudWrites + 1, game.Logged(LogLevel.Error).Count(m => m == "SaveToCloud"));
        Assert.Equal(LevelContent.PathFor("tr"), GameManager.Instance.txtAsset!.Path);
        Assert.Equal(StringSets.Tr.Notf_Title_1, game.Game.Notifications.Scheduled[0].Title);
        // The open editor is relabelled in place; a second one, or a replacement, would fail here.
        Assert.Same(editor, Assert.Single(game.World.FindObjectsOfType<ProfileEdit>()));
        Assert.Equal(
            [StringSets.Tr.saveBttnText, StringSets.Tr._nameText, StringSets.Tr._yourNameText, StringSets.Tr._enterNameText, StringSets.Tr.warningText1],
            new[] { editor.saveBttnText, editor._nameText, editor._yourNameText, editor._enterNameText, editor.warningText1 }.Select(l => l.Text));
        // The menu beneath speaks the new language at once instead of after the next visit.
        Assert.Equal("SEVİYE 1", game.Find("StartGameText").GetComponent<Label>()!.Text);
        // Typing under the picker went nowhere; now the editor's field takes it.
        game.Type("Ada");
        Assert.Equal("Ada", editor.nameField);
    }

    [Fact]
    public void Choosing_the_language_in_use_runs_every_step_again()
    {
        LaterRun("ru");
        game.Step(6f);
        var cancels = game.Game.Notifications.CancelCount;
        var cloudWrites = game.Logged(LogLevel.Error).Count(m => m == "SaveToCloud");
        // Each reading of a level file logs a "Level index" line, so one more line means the
        // content was loaded again.
        var reads = game.Logged(LogLevel.Info).Count(m => m.StartsWith("Level index", StringComparison.Ordinal));
        // Overwrites the stored code behind the manager's back, so finding "ru" afterwards proves
        // that the tap wrote it.
        game.Store.SetString(StoredSettings.Language, "stale");

        game.Tap(Picker.ruscaObj);

        Assert.Equal("ru", game.Store.GetString(StoredSettings.Language));
        Assert.Equal(cancels + 1, game.Game.Notifications.CancelCount);
        Assert.Equal(cloudWrites + 1, game.Logged(LogLevel.Error).Count(m => m == "SaveToCloud"));
        Assert.Equal(reads + 1, game.Logged(LogLevel.Info).Count(m => m.StartsWith("Level index", StringComparison.Ordinal)));
        Assert.Empty(game.World.FindObjectsOfType<ProfileEdit>());
    }

    [Fact]
    public void A_choice_with_the_language_stored_but_no_profile_opens_the_editor_in_the_new_language()
    {
        LaterRun("en", profile: false);
        // Entry has already opened an editor because the profile is missing. Removing it ensures
        // that the one found below comes from the choice.
        foreach (var e in game.World.FindObjectsOfType<ProfileEdit>()) e.GameObject.Destroy();
        game.Step(6f);

        game.Tap(Picker.fransızcaObj);
        game.Frames(1);

        var editor = Assert.Single(game.World.FindObjectsOfType<ProfileEdit>());
        Assert.Equal(StringSets.Fr.saveBttnText, editor.saveBttnText.Text);
    }
}
