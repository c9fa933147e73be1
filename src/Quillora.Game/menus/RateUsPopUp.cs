using Quillora.Game.Core;
using Quillora.Game.Localisation;
using Quillora.Game.Services;
using Quillora.Platform.Resources;
using Quillora.Platform.Scenes;
using Quillora.Platform.Tweens;
using Quillora.Platform.UI;

namespace Quillora.Game.Menus;

/// <summary>
/// The rating popup. The player picks a number of stars; only the last star of the row counts as a
/// full rating, which leads to the store page, and any lower rating leads to an e-mail to support.
/// Confirming stores "RateUs", after which the popup is never offered again.
/// </summary>
public sealed class RateUsPopUp : Component
{
    public const string StarsName = "Stars_RateUs";
    public const string OkButtonName = "OkBttnRateUs";
    public const string StarFull = "Textures/starFull";
    public const string StarEmpty = "Textures/starEmpty";

    public Label wannaRateUsText = null!;
    public Label rateUsByClickingStarsText = null!;
    public Label changingText = null!;
    public Label okText = null!;

    /// <summary>True while the last chosen rating is full (and before any choice).</summary>
    public bool starBooleans = true;

    protected override void Awake()
    {
        var texts = LanguageManager.Instance;
        wannaRateUsText.Text = texts.wannaRateUsStr;
        rateUsByClickingStarsText.Text = texts.rateUsByClickingStarsStr;
        changingText.Text = texts.changingStr;
        okText.Text = texts.okStr;
    }

    /// <summary>A star button: fills the stars up to the clicked one and empties the rest.</summary>
    public void clickStars(GameObject star)
    {
        // The OK button is hidden until the first choice; it shows and grows in now.
        if (Part(OkButtonName) is { } ok)
        {
            ok.SetActive(true);
            ok.TweenScale(1f, 0.3f);
        }

        var stars = Part(StarsName);
        if (stars == null) return;
        var full = Resources.LoadSprite(StarFull);
        var empty = Resources.LoadSprite(StarEmpty);
        var beforeClicked = true;
        var emptied = 0;
        for (var i = 0; i < stars.ChildCount; i++)
        {
            var child = stars.GetChild(i);
            var image = child.GetComponent<Image>();
            if (child.Name == star.Name)
            {
                if (image != null) image.Sprite = full;
                beforeClicked = false;
            }
            if (beforeClicked)
            {
                if (image != null) image.Sprite = full;
            }
            else if (child.Name != star.Name)
            {
                if (image != null) image.Sprite = empty;
                emptied++;
            }
        }

        var texts = LanguageManager.Instance;
        starBooleans = emptied == 0;
        changingText.Text = starBooleans ? texts.changingStr3 : texts.changingStr2;
    }

    /// <summary>Confirms the rating: stores "RateUs" first, then opens the store page or the support e-mail.</summary>
    public void clickOK()
    {
        StoredSettings.WriteInt(StoredSettings.RateUs, 1);
        var settings = BuildSettings.Current;
        Links.Open(starBooleans ? settings.StorePageAddress : Links.SupportMail(settings));
        GameObject.Destroy();
    }

    /// <summary>The close control: leaves without storing anything; the offer comes back at the next tenth level.</summary>
    public void close() => GameObject.Destroy();

    // Parts are looked up inside this popup (hidden ones included), never elsewhere on the screen.
    private GameObject? Part(string name) => FindIn(GameObject, name);

    private static GameObject? FindIn(GameObject obj, string name)
    {
        foreach (var child in obj.Children)
        {
            if (child.IsDestroyed) continue;
            if (child.Name == name) return child;
            if (FindIn(child, name) is { } found) return found;
        }
        return null;
    }
}
