/*
 * Checks the offer to rate the game, which appears over a level whose index is a multiple of ten.
 * OpenAt starts such a level and waits for the popup; the tests then tap stars, confirm or close
 * it, and read the stored RateUs key, the star pictures and the links that were opened. Once
 * RateUs is stored the offer stays away, so that key carries the state from one level to the next.
 */
using Quillora.Game.Core;
using Quillora.Game.Localisation;
using Quillora.Game.Menus;
using Quillora.Game.Puzzle;
using Quillora.Game.Services;
using Quillora.Game.Tests.Support;
using Quillora.Platform.Services;
using Quillora.Platform.UI;

namespace Quillora.Game.Tests.Menus;

public sealed class RatingPopupTests : IDisposable
{
    private const string Popup = "RateUsPopUp(Clone)";

    private readonly LevelFixture level = new(seed: 17);

    public void Dispose() => level.Dispose();

    private RateUsPopUp OpenAt(int index)
    {
        // Forty words leave room for the later levels 20 and 30 that one test moves on to.
        level.WithoutTutorial().UseWordAt(index, "OWL", count: 40);
        level.OpenLevel();
        level.Step(0.5f);
        return level.Find(Popup).GetComponent<RateUsPopUp>()!;
    }

    /// <summary>
    /// Any other picture becomes '?', so a wrong sprite fails the comparison instead of passing as
    /// an empty star.
    /// </summary>
    private string Stars => string.Concat(level.Find("Stars_RateUs").Children.Select(
        s => s.GetComponent<Image>()!.Sprite!.Path switch { RateUsPopUp.StarFull => 'F', RateUsPopUp.StarEmpty => 'E', _ => '?' }));

    public static TheoryData<int[], string, bool> Choices() => new()
    {
        // stars clicked in order, stars shown, full rating (store page) or not (support e-mail)
        { [4], "FFFFE", false },
        { [4, 5], "FFFFF", true },
        { [1], "FEEEE", false },
        { [5, 2], "FFEEE", false },
        { [3, 3], "FFFEE", false },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void Only_the_last_of_five_stars_is_a_full_rating_which_leads_to_the_store_page(int[] clicks, string shown, bool full)
    {
        var popup = OpenAt(10);
        var texts = LanguageManager.Instance;
        Assert.Equal(texts.changingStr, popup.changingText.Text);
        Assert.False(level.Find(Popup).Find("Panel/OkBttnRateUs")!.ActiveSelf);

        // The last tap decides: 5 then 2 first fills all five stars, then empties the third to
        // fifth and withdraws the full rating. A second tap on the same star does not clear it.
        foreach (var star in clicks) level.Tap("Star" + star);
        level.Step(0.5f);

        Assert.Equal(shown, Stars);
        Assert.Equal(full, popup.starBooleans);
        Assert.Equal(full ? texts.changingStr3 : texts.changingStr2, popup.changingText.Text);

        level.Tap(RateUsPopUp.OkButtonName);

        var settings = BuildSettings.Current;
        Assert.Equal([full ? settings.StorePageAddress : "mailto:" + settings.SupportEmailAddress + "?subject="], level.Links.Opened);
        Assert.True(popup.IsDestroyed);
    }

    /// <summary>Notes whether "RateUs" was already stored and flushed when a link was handed over.</summary>
    private sealed class StoreWatchingOpener(LevelFixture level, List<string> seen) : ILinkOpener
    {
        public bool Open(string url)
        {
            // The line is written at the moment of the call, so "True 0" means the key existed and
            // no change was waiting to be flushed. Returning false then plays a device on which
            // nothing opens the link.
            seen.Add($"{level.Store.HasKey(StoredSettings.RateUs)} {level.Store.UnflushedChanges}");
            return false;
        }
    }

    [Fact]
    public void Ok_stores_the_rating_before_the_link_opens_and_closes_even_when_nothing_opens_it()
    {
        var seen = new List<string>();
        level.World.Services.Set<ILinkOpener>(new StoreWatchingOpener(level, seen));
        var popup = OpenAt(10);

        // Confirming before any star counts as a full rating.
        popup.clickOK();

        Assert.Equal(["True 0"], seen);
        Assert.Equal(1, level.Store.GetInt(StoredSettings.RateUs));
        Assert.True(popup.IsDestroyed);
    }

    [Fact]
    public void Closed_unrated_the_offer_returns_at_the_next_tenth_level_and_once_confirmed_never_again()
    {
        var popup = OpenAt(10);
        level.Tap(level.Find(Popup).Find("Panel/CloseButton")!);
        Assert.True(popup.IsDestroyed);
        Assert.False(level.Store.HasKey(StoredSettings.RateUs));

        // The level is changed first and chooseContents called after it, so that the contents
        // belong to level 20 when the screen opens.
        GameManager.Instance.level = 20;
        GameManager.Instance.chooseContents();
        level.OpenLevel();
        level.Step(0.5f);
        level.Tap("Star2");
        level.Tap(RateUsPopUp.OkButtonName);

        // Level 20 comes round again after 30, so a level that has already made the offer is
        // covered as well as a new tenth one.
        foreach (var index in new[] { 30, 20 })
        {
            GameManager.Instance.level = index;
            GameManager.Instance.chooseContents();
            level.OpenLevel();
            level.Step(0.5f);
            Assert.Null(level.TryFind(Popup));
        }
        // The one link comes from confirming at level 20; closing the popup at level 10 opened
        // none.
        Assert.Single(level.Links.Opened);
    }
}
