/*
 * Checks the settings popup: its labels, the staged entry of its rows, their colour, the sound
 * switch and what each button leads to. Open() shows the main menu and puts the popup over it, and
 * can hold back the frame in which the popup sets itself up, so that a test can look at or change
 * it before then. Tests that tap the screen first wait a second for the rows to grow in. Sound
 * results are read from the shared SoundManager and from the stored counter.
 */
using System.Numerics;
using Quillora.Game.Core;
using Quillora.Game.Localisation;
using Quillora.Game.Menus;
using Quillora.Game.Puzzle;
using Quillora.Game.Tests.Support;
using Quillora.Platform.UI;

namespace Quillora.Game.Tests.Menus;

/// <summary>The shipped settings popup opened from the main menu's settings button.</summary>
public sealed class SettingsPopupTests : IDisposable
{
    private readonly GameFixture game = new(seed: 31);

    /// <summary>
    /// A name and an avatar are stored because the menu opens the profile editor by itself over an
    /// incomplete profile, which would get in the way of the popup.
    /// </summary>
    public SettingsPopupTests()
    {
        game.Store.SetString(StoredSettings.Language, "en");
        game.Store.SetString(StoredSettings.Name, "Ada");
        game.Store.SetInt(StoredSettings.Avatar, 2);
    }

    public void Dispose() => game.Dispose();

    /// <summary>Opens the popup over the main menu as its button does; with <paramref name="setUp"/> false its set-up waits for the next frame.</summary>
    private Settings Open(bool setUp = true)
    {
        game.OpenScreen("MainMenu");
        game.Frames(1);
        var settings = Popups.Open(game.World, OpenSettings.SettingsTemplate).GetComponent<Settings>()!;
        if (setUp) game.Frames(1);
        return settings;
    }

    private static string SwitchSprite(Settings s) => s.soundToggleObj.GetComponent<Image>()!.Sprite!.Path;

    private static float Volume => SoundManager.Instance.click.Volume;

    [Fact]
    public void The_labels_speak_the_current_language_and_the_rows_grow_in_one_after_another()
    {
        // This replaces the constructor's "en" before the menu opens. The labels are then compared
        // before the set-up frame, so they must already be filled when the popup is created.
        game.Store.SetString(StoredSettings.Language, "de");
        var settings = Open(setUp: false);
        var texts = LanguageManager.Instance;
        Assert.Equal(
            [texts.soundStr, texts.languageStr, texts.rateUsStr, texts.writeUsStr, texts.shareStr],
            new[] { settings.soundText, settings.languageText, settings.rateUsText, settings.supportText, settings.shareUsText }.Select(l => l.Text));

        var rows = new[] { settings.soundFrame, settings.languageObj, settings.rateUsObj, settings.supportObj, settings.shareUsObj };
        Assert.All(rows, r => Assert.False(r.ActiveSelf));
        var opened = game.Time;
        var shownAt = new double?[5];
        var fullAt = new double?[5];
        for (var frame = 0; frame <= 70; frame++)
        {
            game.Frames(1);
            for (var i = 0; i < 5; i++)
            {
                // The ??= keeps the first time at which the condition held and stays null until
                // then. A row that never appears leaves null, and reading its Value below fails
                // the test.
                shownAt[i] ??= rows[i].ActiveSelf ? game.Time - opened : null;
                fullAt[i] ??= rows[i].LocalScale == Vector3.One ? game.Time - opened : null;
            }
        }
        // Row 2, for example, appears at 0.30 + 0.017 = 0.317 s and is full size at 0.30 + 0.30 +
        // 0.033 = 0.633 s. The tolerance of 0.02 s is a little more than one frame. The last row
        // is full at about 0.93 s, well inside the 71 recorded frames.
        for (var i = 0; i < 5; i++)
        {
            // The set-up runs in the first frame after opening, so every time is one frame later.
            Assert.Equal(0.15 * i + 1 / 60.0, shownAt[i]!.Value, 0.02);
            Assert.Equal(0.15 * i + 0.3 + 2 / 60.0, fullAt[i]!.Value, 0.02);
        }
    }

    [Fact]
    public void The_four_buttons_wear_the_colour_the_level_screen_last_drew()
    {
        // Set before Open(), because the set-up frame picks the button pictures from this colour.
        GameManager.Instance.gameColor = "pink";
        var settings = Open();

        Assert.All(new[] { settings.languageObj, settings.rateUsObj, settings.supportObj, settings.shareUsObj },
            row => Assert.Equal("Textures/pinkYatayButton", row.GetComponent<Image>()!.Sprite!.Path));
    }

    /// <summary>
    /// A stored count replaces the starting counter, so 7 goes to 8 on the first tap. With nothing
    /// stored the volume stays at 1.0 until a tap sets it to 0.9 or 0, while a stored odd count
    /// gives 0.9 at once. Negative counts follow the same rule: -3 is odd and on, -2 is even and
    /// off.
    /// </summary>
    public static TheoryData<int?, int, string, float, int[], string[], float[]> SoundCases() => new()
    {
        // stored "Sound" (null: none), the counter the popup starts from, then after set-up: switch, volume; then per tap: stored counter, switch, volume
        { null, 2, "Textures/on button", 1.0f, [3, 4], ["Textures/on button", "Textures/off button"], [0.9f, 0f] },
        { 7, 2, "Textures/on button", 0.9f, [8], ["Textures/off button"], [0f] },
        { 4, 2, "Textures/off button", 0f, [5], ["Textures/on button"], [0.9f] },
        { -3, 2, "Textures/on button", 0.9f, [-2], ["Textures/off button"], [0f] },
        // The shipped popup starts its counter at 1, so on a fresh install the switch shows on and one tap mutes.
        { null, 1, "Textures/on button", 1.0f, [2, 3], ["Textures/off button", "Textures/on button"], [0f, 0.9f] },
    };

    [Theory]
    [MemberData(nameof(SoundCases))]
    public void The_sound_switch_counts_taps_odd_on_even_off_and_stores_the_count(
        int? stored, int startCounter, string shown, float volume, int[] counters, string[] sprites, float[] volumes)
    {
        if (stored is { } s) game.Store.SetInt(StoredSettings.Sound, s);
        var settings = Open(setUp: false);
        // The counter has to be replaced before the next frame, since the set-up in that frame
        // works from it.
        settings.soundInt = startCounter;
        game.Frames(1);
        Assert.Equal((shown, volume), (SwitchSprite(settings), Volume));

        for (var i = 0; i < counters.Length; i++)
        {
            settings.soundStateChange();
            Assert.Equal((counters[i], sprites[i], volumes[i]), (game.Store.GetInt(StoredSettings.Sound), SwitchSprite(settings), Volume));
            // Volume reads only the click player, so the two word sounds are checked here to show
            // that a tap reaches them too.
            Assert.All([SoundManager.Instance.correctWord, SoundManager.Instance.wrongWord], p => Assert.Equal(volumes[i], p.Volume));
        }
    }

    [Fact]
    public void The_shipped_switch_is_tapped_on_screen()
    {
        var settings = Open();
        // The last row reaches full size after about 0.93 s, so a second is enough for the switch
        // to be in place for a tap.
        game.Step(1f);

        game.Tap(settings.soundToggleObj);

        // The counter starts at 1 and the tap makes it 2, an even number, which means off.
        Assert.Equal(2, game.Store.GetInt(StoredSettings.Sound));
        Assert.Equal(0f, Volume);
    }

    [Theory]
    [InlineData("RateButton", "https://store.quillora.example/apps/quillora", false)]
    [InlineData("SupportButton", "mailto:support@quillora.example?subject=", true)]
    [InlineData("ShareButton", "whatsapp://send?text=https%3a%2f%2fstore.quillora.example%2fapps%2fquillora", true)]
    public void Rate_closes_the_popup_while_write_to_us_and_share_leave_it_open(string button, string link, bool staysOpen)
    {
        var settings = Open();
        game.Step(1f);

        // The button is looked up inside the popup, so an object of the same name elsewhere on the
        // screen cannot be tapped instead.
        game.Tap(game.Find("SettingsPopUp(Clone)").Find("Panel/" + button)!);

        Assert.Equal([link], game.Links.Opened);
        Assert.Equal(staysOpen, !settings.IsDestroyed);
    }

    [Fact]
    public void The_language_button_leaves_the_picker_open_with_its_close_button_and_closes_the_settings()
    {
        var settings = Open();
        game.Step(1f);

        game.Tap(settings.languageObj);

        Assert.True(settings.IsDestroyed);
        var picker = game.Find("LanguagePopUp(Clone)").GetComponent<LanguageScene>()!;
        Assert.True(picker.exitObj.ActiveSelf);
    }
}
