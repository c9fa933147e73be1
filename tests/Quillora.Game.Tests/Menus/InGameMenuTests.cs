/*
 * Opens the in-game menu over a running level and checks its captions, the staggered growth of its
 * buttons and where each button leads; the last test opens the no-connection notice directly. The
 * constructor leaves a level without tutorial one second old, and OpenMenu taps the menu button
 * and returns the popup's component. Tests keep that component, because they ask it for
 * IsDestroyed after the menu has closed. The buttons appear over 0.6 s, so a test must let time
 * pass before it taps one.
 */
using System.Numerics;
using Quillora.Game.Localisation;
using Quillora.Game.Menus;
using Quillora.Game.Services;
using Quillora.Game.Tests.Support;
using Quillora.Platform.Logging;
using Quillora.Platform.Scenes;
using Quillora.Platform.UI;

namespace Quillora.Game.Tests.Menus;

public sealed class InGameMenuTests : IDisposable
{
    private readonly LevelFixture level = new(seed: 13);

    public InGameMenuTests()
    {
        level.WithoutTutorial().OpenLevel();
        level.Step(1f);
    }

    public void Dispose() => level.Dispose();

    private MenuScript OpenMenu()
    {
        level.Tap("MenuButton");
        return level.Find("MenuPopUp(Clone)").GetComponent<MenuScript>()!;
    }

    private static string Caption(GameObject button) => button.GetChild(0).GetComponent<Label>()!.Text;

    [Fact]
    public void The_menu_button_opens_the_menu_with_captions_from_the_string_table_growing_in_one_after_another()
    {
        // The language is switched before the menu opens; the texts compared below are then the
        // Turkish ones.
        LanguageManager.Instance._language = "tr";
        LanguageManager.Instance.setAllStrings();
        var texts = LanguageManager.Instance;

        var menu = OpenMenu();
        var opened = level.Time;

        // The last child of the canvas lies over all its siblings.
        Assert.Same(level.Find("Canvas").Children[^1], menu.GameObject);
        Assert.Equal(
            [texts.mainMenuStr, texts.rateUsStr, texts.likeThisLevel, texts.unlikeThisLevel, texts.okStr],
            new[] { menu.mainMenuObj, menu.rateUsObj, menu.likeObj, menu.unlikeObj, menu.okButtonObj }.Select(Caption));
        Assert.False(menu.thanksForFeedBackObj.ActiveSelf);

        var buttons = new[] { menu.mainMenuObj, menu.rateUsObj, menu.likeObj, menu.unlikeObj, menu.closeObj };
        var shownAt = new double?[5];
        var fullAt = new double?[5];
        // Samples before stepping, so the first button can be seen at time 0. The 61 samples reach
        // 1 s, past the last button's full size at 0.6 + 0.3 = 0.9 s.
        for (var frame = 0; frame <= 60; frame++)
        {
            for (var i = 0; i < 5; i++)
            {
                if (shownAt[i] == null && buttons[i].ActiveSelf) shownAt[i] = level.Time - opened;
                if (fullAt[i] == null && buttons[i].LocalScale == Vector3.One) fullAt[i] = level.Time - opened;
            }
            level.Frames(1);
        }
        for (var i = 0; i < 5; i++)
        {
            // The close button, for example, has i = 4 and is due at 0.15 * 4 = 0.6 s.
            Assert.Equal(0.15 * i, shownAt[i]!.Value, 0.02);
            // A tween's first frame only takes its start value, so full size comes a frame after 0.3 s.
            Assert.Equal(0.15 * i + 0.3, fullAt[i]!.Value, 0.02);
        }
    }

    [Theory]
    [InlineData("LikeButton", MenuScript.LikeText)]
    [InlineData("UnlikeButton", MenuScript.UnlikeText)]
    public void Feedback_swaps_the_buttons_for_the_english_thank_you_in_every_language_and_ok_closes(string button, string thanks)
    {
        // With Russian texts loaded, a translated thank-you would differ from the English
        // constants.
        LanguageManager.Instance._language = "ru";
        LanguageManager.Instance.setAllStrings();
        var menu = OpenMenu();
        level.Step(1f);

        level.Tap(button);

        Assert.False(menu.popUpObj.ActiveSelf);
        Assert.True(menu.thanksForFeedBackObj.ActiveSelf);
        Assert.Equal(thanks, menu.thanksForFeedBackText.Text);
        // Liking or unliking a level stays inside the game; no link is opened.
        Assert.Empty(level.Links.Opened);

        level.Tap(menu.okButtonObj);
        Assert.True(menu.IsDestroyed);
    }

    [Fact]
    public void Rate_us_opens_the_store_page_and_closes_the_menu_even_when_nothing_can_open_it()
    {
        // Without a handler the address lands in Refused instead of Opened, which shows both that
        // it was tried and that the failure does not keep the menu open.
        level.Links.HasHandler = false;
        var menu = OpenMenu();
        level.Step(1f);

        level.Tap(menu.rateUsObj);

        Assert.Equal([BuildSettings.Current.StorePageAddress], level.Links.Refused);
        Assert.True(menu.IsDestroyed);
    }

    [Fact]
    public void The_main_menu_button_leads_to_the_main_menu()
    {
        var menu = OpenMenu();
        level.Step(1f);

        level.Tap(menu.mainMenuObj);

        Assert.Equal("MainMenu", level.World.ActiveScreen);
        // Changing the screen takes the popup down with it.
        Assert.True(menu.IsDestroyed);
    }

    [Fact]
    public void The_close_button_works_while_it_is_still_growing()
    {
        var menu = OpenMenu();
        // 0.7 s falls between the close button's appearance at 0.6 s and its full size at 0.9 s,
        // so its tween is still running.
        level.Step(0.7f);
        Assert.True(menu.closeObj.ActiveSelf);
        Assert.True(menu.closeObj.LocalScale.X < 1f);

        level.Tap(menu.closeObj);
        // Running on for a second gives a leftover tween or routine time to touch the destroyed
        // button; the last assertion looks for the error that would log.
        level.Step(1f);

        Assert.True(menu.IsDestroyed);
        Assert.Null(level.TryFind("MenuPopUp(Clone)"));
        Assert.DoesNotContain(level.Logged(LogLevel.Error), m => m.Contains("failed", StringComparison.Ordinal));
    }

    [Fact]
    public void The_no_connection_notice_shows_its_text_and_closes_with_ok()
    {
        var notice = Quillora.Game.Core.Popups.Open<CheckInternetConnection>(level.World, "Prefabs/CheckInternetConnection");
        var texts = LanguageManager.Instance;

        // The notice takes both texts from the language manager, including the OK caption it
        // shares with the menu.
        Assert.Equal((texts.checkInternetText, texts.okStr), (notice.checkInternetText.Text, notice.okBttnText.Text));
        level.Tap("OkButton");
        Assert.True(notice.IsDestroyed);
    }
}
