/*
 * Enters the main menu with different stored settings and checks the labels, the popups that open
 * by themselves, the profile header and where each button leads. Settings must be stored before
 * OpenScreen, because entry reads the language, level and profile. StoreProfile writes a complete
 * set, which keeps the picker and the editor closed so that the buttons beneath can be tapped. The
 * fixture is the level one because one test plays a level through and comes back. Link tests read
 * what was opened from the fixture or from a replacement opener.
 */
using Quillora.Game.Core;
using Quillora.Game.Localisation;
using Quillora.Game.Menus;
using Quillora.Game.Puzzle;
using Quillora.Game.Services;
using Quillora.Game.Tests.Support;
using Quillora.Platform.Input;
using Quillora.Platform.Scenes;
using Quillora.Platform.Services;
using Quillora.Platform.UI;

namespace Quillora.Game.Tests.Menus;

/// <summary>The shipped main menu: its labels, the popups due on entry, its buttons and links.</summary>
public sealed class MainMenuTests : IDisposable
{
    private const string MainMenu = "MainMenu";
    private readonly LevelFixture game = new(seed: 21);

    public void Dispose() => game.Dispose();

    /// <summary>
    /// The order must match the expected texts in the entry test, which compares the two lists
    /// position by position.
    /// </summary>
    private static readonly string[] Labels =
        ["StartGameText", "OptionsText", "ScoreText_MainMenu", "RankText_MainMenu", "SendLevelsText__", "FollowUsText__", "LeaderboardText__", "ShareText__", "RateUs__"];

    private string Text(string name) => game.Find(name).GetComponent<Label>()!.Text;

    /// <summary>
    /// Identifies the picture by its sprite path, which ends in the avatar's number.
    /// </summary>
    private string HeaderAvatar => game.Find(ProfileHeader.AvatarName).GetComponent<Image>()!.Sprite!.Path;

    /// <summary>
    /// Stores English, too: a missing language alone would bring up the picker.
    /// </summary>
    private void StoreProfile(string name = "Ada", int avatar = 7)
    {
        game.Store.SetString(StoredSettings.Language, "en");
        game.Store.SetString(StoredSettings.Name, name);
        game.Store.SetInt(StoredSettings.Avatar, avatar);
    }

    /// <summary>
    /// The stored level counts from zero and doubles as the score: 41 stored gives level 42 to play
    /// and a score of 41.
    /// </summary>
    [Theory]
    [InlineData("en", 0, "LEVEL 1", "Score : 0", "Lang : EN")]
    [InlineData("tr", 41, "SEVİYE 42", "Skor : 41", "Lang : TR")]
    [InlineData("ru", 9, "УРОВЕНЬ 10", "Счет : 9", "Lang : RU")]
    public void Entry_fills_every_label_in_the_stored_language_with_the_level_to_play(string language, int level, string play, string score, string rank)
    {
        StoreProfile();
        // Must follow StoreProfile, which has just stored "en".
        game.Store.SetString(StoredSettings.Language, language);
        game.Store.SetInt(StoredSettings.Level, level);

        game.OpenScreen(MainMenu);

        var texts = LanguageManager.Instance;
        Assert.Equal(
            [play, texts.settingsStr, score, rank, texts.SendLevelsText__, texts.FollowUsText__, texts.LeaderboardText__, texts.ShareText__, texts.RateUs__],
            Labels.Select(Text));
        // Most expected texts come from the manager itself, so this line ties them to the stored
        // language.
        Assert.Equal(LanguageManager.SetFor(language)!.settingsStr, texts.settingsStr);
    }

    /// <summary>
    /// The header needs both halves of the profile: with only the name or only the avatar stored it
    /// shows avatar0 and the placeholder name, and the editor opens.
    /// </summary>
    public static TheoryData<string, bool, bool, string, string> EntryCases() => new()
    {
        // stored keys ("L" language, "N" name Ada, "A" avatar 7), picker opens, editor opens, header avatar, header name
        { "", true, true, "avatar0", Profile.NoName },
        { "L", false, true, "avatar0", Profile.NoName },
        { "LN", false, true, "avatar0", Profile.NoName },
        { "LA", false, true, "avatar0", Profile.NoName },
        { "LNA", false, false, "avatar7", "Ada" },
    };

    [Theory]
    [MemberData(nameof(EntryCases))]
    public void Entry_opens_the_picker_while_no_language_is_stored_and_the_editor_while_the_profile_is_incomplete(
        string stored, bool picker, bool editor, string avatar, string name)
    {
        // Keys that are not listed are left absent, not stored empty.
        if (stored.Contains('L')) game.Store.SetString(StoredSettings.Language, "en");
        if (stored.Contains('N')) game.Store.SetString(StoredSettings.Name, "Ada");
        if (stored.Contains('A')) game.Store.SetInt(StoredSettings.Avatar, 7);

        game.OpenScreen(MainMenu);
        game.Frames(1);

        Assert.Equal(picker, game.TryFind("LanguagePopUp(Clone)") != null);
        Assert.Equal(editor ? 1 : 0, game.World.FindObjectsOfType<ProfileEdit>().Count);
        Assert.Equal("Textures/MainMenu/Avatars/" + avatar, HeaderAvatar);
        Assert.Equal(name, Text(ProfileHeader.NicknameName));
        // On a first run the picker lies on top: the player chooses the language before the profile.
        if (picker) Assert.Equal("LanguagePopUp(Clone)", game.Find("Canvas").Children[^1].Name);
    }

    /// <summary>
    /// 16 and -1 lie one step outside the range at either end; int.MaxValue stands far beyond it.
    /// </summary>
    [Theory]
    [InlineData(16)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void A_stored_avatar_outside_0_to_15_shows_avatar_0_and_stays_stored(int stored)
    {
        StoreProfile(avatar: stored);

        game.OpenScreen(MainMenu);

        Assert.Equal("Textures/MainMenu/Avatars/avatar0", HeaderAvatar);
        // The fallback affects only what is shown. The key still counts as present, so the profile
        // is complete and no editor opens.
        Assert.Equal(stored, game.Store.GetInt(StoredSettings.Avatar));
        Assert.Empty(game.World.FindObjectsOfType<ProfileEdit>());
    }

    [Fact]
    public void Play_opens_the_level_and_the_way_back_shows_the_new_level_then_escape_quits()
    {
        StoreProfile();
        // Only the first word is played; the others leave levels to go on to.
        game.WithoutTutorial().UseWords("CAT", "DOG", "EMU");
        game.OpenScreen(MainMenu);
        game.Frames(1);

        game.Tap("PlayButton");
        Assert.Equal(GameManager.GameSceneName, game.World.ActiveScreen);
        game.Step(1.5f);
        game.TapLetters("CAT");
        // Solving the level is what raises the stored level from 0 to 1, so the test waits for the
        // congratulations page before leaving.
        game.StepUntil(() => game.TryFind("CongratsPage(Clone)") != null);

        // Escape depends on the screen: in a level it returns to the menu, and in the menu it asks
        // to quit. The check between the two presses keeps them apart.
        game.Press(InputKey.Escape);
        Assert.Equal(MainMenu, game.World.ActiveScreen);
        Assert.Equal(("LEVEL 2", "Score : 1"), (Text("StartGameText"), Text("ScoreText_MainMenu")));
        Assert.False(game.World.QuitRequested);

        game.Press(InputKey.Escape);
        Assert.True(game.World.QuitRequested);
    }

    [Fact]
    public void The_settings_button_clicks_and_opens_the_settings_on_top_and_the_profile_button_opens_the_editor()
    {
        StoreProfile();
        game.OpenScreen(MainMenu);
        game.Frames(1);

        game.Tap("SettingsButton");
        Assert.Equal(["Sounds/click"], game.Played);
        Assert.Equal("SettingsPopUp(Clone)", game.Find("Canvas").Children[^1].Name);
        // The popup is closed through its component and given a frame to go before the profile
        // button beneath is tapped.
        game.Find("SettingsPopUp(Clone)").GetComponent<Settings>()!.close_();
        game.Frames(1);

        game.Tap("ProfileButton");
        var editor = Assert.Single(game.World.FindObjectsOfType<ProfileEdit>());
        Assert.Equal(System.Numerics.Vector3.One, editor.GameObject.LocalPosition);
    }

    [Fact]
    public void The_leaderboard_label_is_no_button()
    {
        StoreProfile();
        game.OpenScreen(MainMenu);

        // Walks from the label up to the root, because a Button on a parent would make the label
        // clickable as well.
        for (var o = game.Find("LeaderboardText__"); o != null; o = o.Parent)
            Assert.Null(o.GetComponent<Button>());
    }

    /// <summary>A desktop with a browser and a mail program but neither the messenger nor the photo app.</summary>
    private sealed class WebOnlyLinkOpener : ILinkOpener
    {
        public List<string> Opened { get; } = [];

        public bool Open(string url)
        {
            // Returning false for the two app schemes is what sends the caller to the web page.
            // Refused links are not recorded, so Opened ends up holding the fallback only.
            if (!LinkSchemes.IsAllowed(url) || url.StartsWith("whatsapp:", StringComparison.Ordinal) || url.StartsWith("instagram:", StringComparison.Ordinal)) return false;
            Opened.Add(url);
            return true;
        }
    }

    private const string Store = "https://store.quillora.example/apps/quillora";
    /// <summary>
    /// The store address as it appears inside a query: each colon becomes %3a and each slash %2f,
    /// in lower-case hex.
    /// </summary>
    private const string EscapedStore = "https%3a%2f%2fstore.quillora.example%2fapps%2fquillora";

    /// <summary>
    /// Mail and rating have one link whatever is installed; following and sharing try the app first
    /// and differ between the two rows.
    /// </summary>
    [Theory]
    [InlineData("SendLevelsButton", true, "mailto:support@quillora.example?subject= ")]
    [InlineData("SendLevelsButton", false, "mailto:support@quillora.example?subject= ")]
    [InlineData("FollowButton", true, "instagram://user?username=quillora.game")]
    [InlineData("FollowButton", false, "https://www.instagram.com/quillora.game/")]
    [InlineData("ShareButton", true, "whatsapp://send?text=" + EscapedStore)]
    [InlineData("ShareButton", false, "https://api.whatsapp.com/send?text=" + EscapedStore)]
    [InlineData("RateButton", true, Store)]
    [InlineData("RateButton", false, Store)]
    public void Each_link_button_opens_its_link_and_app_links_fall_back_to_their_web_page(string button, bool appsInstalled, string opened)
    {
        var webOnly = new WebOnlyLinkOpener();
        // The replacement goes in before the screen opens; otherwise the fixture's own opener,
        // which accepts app links, stays in use.
        if (!appsInstalled) game.World.Services.Set<ILinkOpener>(webOnly);
        StoreProfile();
        game.OpenScreen(MainMenu);
        game.Frames(1);
        // The expected links are built from the constant, so a different configured address fails
        // here with a clear cause.
        Assert.Equal(Store, BuildSettings.Current.StorePageAddress);

        game.Tap(button);

        // The list must hold exactly one link, so opening both the app and the web page would
        // fail.
        Assert.Equal([opened], appsInstalled ? game.Links.Opened : webOnly.Opened);
        Assert.Equal(MainMenu, game.World.ActiveScreen);
    }

    /// <summary>
    /// A literal plus becomes %2b while a space becomes %20, so the two stay distinct. Characters
    /// outside ASCII are escaped byte by byte: é is two UTF-8 bytes and gives %c3%a9.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("a b", "a%20b")]
    [InlineData("a+b", "a%2bb")]
    [InlineData(Store, EscapedStore)]
    [InlineData("Letters-1.2_~*()", "Letters-1.2_~*()")]
    [InlineData("@&;:<>=?\"'/\\!#%+$,{}|^[]`", "%40%26%3b%3a%3c%3e%3d%3f%22%27%2f%5c%21%23%25%2b%24%2c%7b%7d%7c%5e%5b%5d%60")]
    [InlineData("é\tЖ", "%c3%a9%09%d0%96")]
    public void MyEscapeURL_escapes_utf8_bytes_in_lower_case_hex_and_spaces_as_percent_20(string url, string escaped)
    {
        StoreProfile();
        game.OpenScreen(MainMenu);

        // MyEscapeURL is an instance method of a component on the menu, which is why the screen is
        // opened for a plain string test.
        Assert.Equal(escaped, game.World.FindObjectOfType<OtherButtons>()!.MyEscapeURL(url));
    }
}
