/*
 * Drives the profile editor over the main menu and checks what it stores, logs and shows. A test
 * first puts what it needs into game.Store, then calls Editor(), which opens the menu and returns
 * the one live ProfileEdit, and from there taps, types or calls the editor's methods. Results are
 * read from the store, the editor's own fields, the menu header and the log. Stored values have to
 * be in place before Editor() where a test expects the set-up to show them. A save is followed by
 * about 2.4 seconds of a filling bar before the editor is destroyed, so tests step time to see it
 * close.
 */
using Quillora.Game.Core;
using Quillora.Game.Menus;
using Quillora.Game.Puzzle;
using Quillora.Game.Tests.Support;
using Quillora.Platform.Input;
using Quillora.Platform.Logging;
using Quillora.Platform.UI;

namespace Quillora.Game.Tests.Menus;

/// <summary>The shipped profile editor over the main menu.</summary>
public sealed class ProfileEditTests : IDisposable
{
    private const string AvatarPath = "Textures/MainMenu/Avatars/avatar";
    private readonly GameFixture game = new(seed: 51);

    /// <summary>
    /// The language is stored before a menu opens, so the warning text can be compared with its
    /// literal English wording.
    /// </summary>
    public ProfileEditTests() => game.Store.SetString(StoredSettings.Language, "en");

    public void Dispose() => game.Dispose();

    /// <summary>The main menu with the editor set up: the one opened on entry, else one from the profile button.</summary>
    private ProfileEdit Editor()
    {
        game.OpenScreen("MainMenu");
        game.Frames(1);
        // The menu may open the editor by itself on entry, so the button is tapped only when the
        // first frame has brought none. Opening a second one would make the Assert.Single below
        // fail.
        if (game.World.FindObjectOfType<ProfileEdit>() == null) game.Tap("ProfileButton");
        game.Frames(1);
        return Assert.Single(game.World.FindObjectsOfType<ProfileEdit>());
    }

    /// <summary>
    /// The buttons come in child order, so an index into the array is also an avatar number. The
    /// set-up test checks that order against both the pictures and avatarNum.
    /// </summary>
    private static Image[] AvatarButtons(ProfileEdit editor) =>
        [.. Enumerable.Range(0, editor.gridObj.ChildCount).Select(i => editor.gridObj.GetChild(i).GetComponent<Image>()!)];

    private string HeaderAvatar => game.Find(ProfileHeader.AvatarName).GetComponent<Image>()!.Sprite!.Path;

    private string HeaderName => game.Find(ProfileHeader.NicknameName).GetComponent<Label>()!.Text;

    /// <summary>
    /// The tap puts the focus on the input before the keys arrive. It is also used during a save,
    /// where the same steps must leave the text unchanged.
    /// </summary>
    private void Type(ProfileEdit editor, string text)
    {
        game.Tap(editor.nameInput);
        game.Type(text);
    }

    private IEnumerable<string> Info => game.Logged(LogLevel.Info);

    /// <summary>
    /// With nothing stored the name reads Profile.NoName, but with only an avatar stored it is
    /// empty. The number 42 lies outside the 16 pictures, 0 to 15, and falls back to avatar 0.
    /// </summary>
    [Theory]
    [InlineData(null, null, 0, Profile.NoName)]
    [InlineData("Ada", null, 0, "Ada")]
    [InlineData(null, 7, 7, "")]
    [InlineData("Ada", 9, 9, "Ada")]
    [InlineData("Ada", 42, 0, "Ada")]
    public void The_set_up_shows_what_is_stored_and_makes_16_undimmed_avatar_buttons(string? name, int? avatar, int shownAvatar, string shownName)
    {
        if (name != null) game.Store.SetString(StoredSettings.Name, name);
        if (avatar is { } a) game.Store.SetInt(StoredSettings.Avatar, a);

        var editor = Editor();

        Assert.Equal((AvatarPath + shownAvatar, shownName), (editor.myAvatar.Sprite!.Path, editor.myNameText.Text));
        // The picture shown comes from the store, while avatarNumber holds only a choice made in
        // this visit. It therefore starts at NoAvatar even when an avatar is stored.
        Assert.Equal(ProfileEdit.NoAvatar, editor.avatarNumber);
        var buttons = AvatarButtons(editor);
        Assert.Equal(Enumerable.Range(0, 16).Select(n => AvatarPath + n), buttons.Select(b => b.Sprite!.Path));
        Assert.All(buttons, b => Assert.Equal(1f, b.Color.A));
        Assert.Equal(Enumerable.Range(0, 16), buttons.Select(b => b.GetComponent<AvatarScript>()!.avatarNum));
        Assert.All(buttons, b => Assert.Same(editor, b.GetComponent<AvatarScript>()!.profilEdit_Ref));
    }

    [Fact]
    public void Avatar_3_then_7_leaves_only_7_opaque_and_saving_stores_7()
    {
        var editor = Editor();
        var buttons = AvatarButtons(editor);

        game.Tap(buttons[3]);
        game.Tap(buttons[7]);

        Assert.Equal(7, editor.avatarNumber);
        Assert.Equal(AvatarPath + 7, editor.myAvatar.Sprite!.Path);
        // Dimming touches alpha alone: 100 / 255, about 0.39, for the fifteen others, including
        // button 3, which was the choice a moment before. The next line checks that the colour
        // channels stay at 1.
        for (var i = 0; i < 16; i++) Assert.Equal(i == 7 ? 1f : 100f / 255, buttons[i].Color.A);
        Assert.All(buttons, b => Assert.Equal((1f, 1f, 1f), (b.Color.R, b.Color.G, b.Color.B)));

        game.Tap(editor.GameObject.Find("Panel/SaveButton")!);
        Assert.Equal(7, game.Store.GetInt(StoredSettings.Avatar));
    }

    [Fact]
    public void Avatar_5_and_Ada_saved_show_in_the_header_at_once_and_the_editor_closes_after_2_4_s()
    {
        var editor = Editor();
        game.Tap(AvatarButtons(editor)[5]);
        Type(editor, "Ada");
        // Counted before the save, so that earlier entries with this text do not matter; the end
        // of the test expects exactly one more.
        var cloudWrites = game.Logged(LogLevel.Error).Count(m => m == "SaveToCloud");

        game.Tap(editor.GameObject.Find("Panel/SaveButton")!);

        Assert.Equal((5, "Ada"), (game.Store.GetInt(StoredSettings.Avatar), game.Store.GetString(StoredSettings.Name)));
        Assert.Equal((AvatarPath + 5, "Ada"), (HeaderAvatar, HeaderName));
        Assert.Contains("Avatar : 5", Info);
        Assert.Contains("Name : Ada", Info);
        Assert.DoesNotContain("İsim,Avatar yada Language eksik...", Info);
        Assert.True(editor.savingPage.ActiveSelf);

        // The three steps bracket the closing time: at 2.25 s the bar is not yet full, at 2.35 s
        // the editor still exists, and at 2.45 s it is gone.
        game.Step(2.25f);
        Assert.True(editor.filledImg.FillAmount < 1f);
        game.Step(0.1f);
        Assert.False(editor.IsDestroyed);
        game.Step(0.1f);
        Assert.True(editor.IsDestroyed);
        Assert.Equal(cloudWrites + 1, game.Logged(LogLevel.Error).Count(m => m == "SaveToCloud"));
    }

    [Fact]
    public void Saving_with_nothing_chosen_keeps_the_stored_profile_logs_both_and_still_closes()
    {
        game.Store.SetString(StoredSettings.Name, "Ada");
        game.Store.SetInt(StoredSettings.Avatar, 4);
        var editor = Editor();

        editor.save();

        // Each missing choice logs its own line and skips its own write, which is why the stored 4
        // and "Ada" survive the save.
        Assert.Contains("Avatar seçilmedi...", Info);
        Assert.Contains("İsim yazılmadı...", Info);
        Assert.Equal((4, "Ada"), (game.Store.GetInt(StoredSettings.Avatar), game.Store.GetString(StoredSettings.Name)));
        Assert.Equal((AvatarPath + 4, "Ada"), (HeaderAvatar, HeaderName));
        game.Step(2.45f);
        Assert.True(editor.IsDestroyed);
    }

    [Fact]
    public void A_fresh_save_with_an_avatar_but_no_nickname_shows_no_name_and_the_editor_comes_back_next_visit()
    {
        var editor = Editor();
        game.Tap(AvatarButtons(editor)[2]);

        editor.save();
        game.Step(2.45f);

        Assert.True(editor.IsDestroyed);
        // The name key must stay absent rather than hold an empty text. The header then shows
        // Profile.NoName, although the editor's own label is empty when only an avatar is stored.
        Assert.False(game.Store.HasKey(StoredSettings.Name));
        Assert.Equal((AvatarPath + 2, Profile.NoName), (HeaderAvatar, HeaderName));
        Assert.Contains("İsim,Avatar yada Language eksik...", Info);

        // The profile button is not tapped here, so the single editor found is one the menu opened
        // itself because the profile is still incomplete.
        game.OpenScreen("MainMenu");
        Assert.Single(game.World.FindObjectsOfType<ProfileEdit>());
    }

    [Fact]
    public void Leaving_is_refused_with_a_warning_until_a_profile_is_stored_then_drops_unsaved_choices()
    {
        var editor = Editor();
        var exit = editor.GameObject.Find("Panel/CloseButton")!;

        game.Tap(exit);
        Assert.True(editor.warningPage.ActiveSelf);
        Assert.Equal("Nickname or avatar missing...", editor.warningText1.Text);
        game.Tap(editor.GameObject.Find("WarningPage/Card/OkButton")!);
        Assert.False(editor.warningPage.ActiveSelf);
        Assert.False(editor.IsDestroyed);

        // Writing straight to the store completes the profile without a save, so the exit is now
        // allowed. Avatar 9 is then tapped but not saved, and the stored 1 at the end shows that
        // it was dropped.
        game.Store.SetString(StoredSettings.Name, "Ada");
        game.Store.SetInt(StoredSettings.Avatar, 1);
        game.Tap(AvatarButtons(editor)[9]);
        game.Tap(exit);
        Assert.True(editor.IsDestroyed);
        Assert.Equal(1, game.Store.GetInt(StoredSettings.Avatar));
    }

    [Fact]
    public void While_the_bar_fills_the_editor_takes_no_taps_and_saves_once()
    {
        var editor = Editor();
        var buttons = AvatarButtons(editor);
        game.Tap(buttons[5]);
        Type(editor, "Ada");
        // Enter in the name field starts the save just as the button does.
        game.Press(InputKey.Enter);
        Assert.True(editor.savingPage.ActiveSelf);

        // Every way to change or leave the editor is tried while the bar fills: a button tap, the
        // direct calls and typing. The single "Avatar : 5" line below proves that the second
        // save() did nothing.
        game.Tap(buttons[8]);
        editor.test(9);
        editor._exit();
        editor.save();
        Type(editor, "X");

        Assert.Equal(5, editor.avatarNumber);
        Assert.Equal("Ada", editor.nameField);
        Assert.Single(Info, m => m == "Avatar : 5");
        Assert.False(editor.warningPage.ActiveSelf);
        game.Step(2.45f);
        Assert.True(editor.IsDestroyed);
    }

    // Kept out of attributes, which cannot carry half a surrogate pair.
    public static TheoryData<string, string> Nicknames() => new()
    {
        { "Ada", "Ada" },
        { "Ada, Lovelace", "Ada Lovelace" },
        { "abcdefghijklmnopqrstuvwxyz", "abcdefghijklmnop" },
        { "Анастасия Петровна-Иванова", "Анастасия Петров" },
        { string.Concat(Enumerable.Repeat("e\u0301", 17)), string.Concat(Enumerable.Repeat("e\u0301", 16)) },
        { "Şule\u0007 İz", "Şule İz" },
        // Halves of surrogate pairs would be stored as U+FFFD; whole pairs (an emoji) stay.
        { "Zoë\uDE00\uD83D\uDE00\uD83D", "Zoë\uD83D\uDE00" },
    };

    /// <summary>
    /// Rows are read when the test runs instead of being serialised at discovery, which strings
    /// holding half a surrogate pair might not survive. The limit counts visible characters, not
    /// chars: 17 times "e" with a combining accent is cut to 16 such pairs, which are 32 chars.
    /// </summary>
    [Theory]
    [MemberData(nameof(Nicknames), DisableDiscoveryEnumeration = true)]
    public void The_nickname_takes_16_characters_without_commas_control_characters_or_broken_pairs(string typed, string kept)
    {
        var editor = Editor();

        Type(editor, typed);

        Assert.Equal(kept, editor.nameField);
    }

    [Fact]
    public void The_nickname_field_takes_typing_as_soon_as_the_editor_opens()
    {
        var editor = Editor();

        // There is no tap on the input first, so the text arrives only if the editor takes the
        // focus when it opens.
        game.Type("Ada");

        Assert.Equal("Ada", editor.nameField);
    }

    [Fact]
    public void Pasted_text_is_filtered_like_typing_and_its_line_breaks_do_not_save()
    {
        var editor = Editor();
        game.Tap(editor.nameInput);

        game.World.Input.Enqueue(InputEvent.Pasted("Ada,\nLovelace the first"));
        game.Frames(1);

        // Filtering comes before counting. Without the comma and the line break the text is
        // "AdaLovelace the first", and its first 16 characters end in the space after "the".
        Assert.Equal("AdaLovelace the ", editor.nameField);
        Assert.False(editor.savingPage.ActiveSelf);
        // Backspace removes that last space, so nothing beyond the 16 characters is still held
        // behind the visible text.
        game.Press(InputKey.Backspace);
        Assert.Equal("AdaLovelace the", editor.nameField);
    }
}
