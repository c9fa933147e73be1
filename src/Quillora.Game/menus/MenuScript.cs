/*
 * Runs the menu opened over a level. Awake fills the captions and starts the coroutine that grows
 * the buttons in; after that the public methods answer the buttons. Going to the main menu loads
 * another screen, rating opens the store page and closes the menu, and a like or unlike swaps the
 * button panel for the thanks panel, which stays until close() destroys the whole object.
 */
using System.Collections;
using Quillora.Game.Core;
using Quillora.Game.Localisation;
using Quillora.Game.Puzzle;
using Quillora.Game.Services;
using Quillora.Platform.Scenes;
using Quillora.Platform.Timing;
using Quillora.Platform.Tweens;
using Quillora.Platform.UI;

namespace Quillora.Game.Menus;

/// <summary>
/// The in-game menu: back to the main menu, the store page, or a one-tap like or unlike of the
/// level, answered with a thank-you panel. The feedback is not recorded or sent anywhere.
/// </summary>
public sealed class MenuScript : Component
{
    public const string LikeText = "Thanks for your feedback! We are happy to you like this level!";
    public const string UnlikeText = "Thanks for your feedback! We will check this level and do the needful!";
    public const float GrowSeconds = 0.3f;
    public const float StepSeconds = 0.15f;

    /// <summary>
    /// These references start as null and have to be set before Awake runs, since it reads the
    /// children of the captioned buttons at once.
    /// </summary>
    public GameObject popUpObj = null!;
    public GameObject mainMenuObj = null!;
    public GameObject rateUsObj = null!;
    public GameObject likeObj = null!;
    public GameObject unlikeObj = null!;
    public GameObject closeObj = null!;
    public GameObject thanksForFeedBackObj = null!;
    public GameObject okButtonObj = null!;
    public Label thanksForFeedBackText = null!;

    protected override void Awake()
    {
        var texts = LanguageManager.Instance;
        // The close button gets no caption here; it only takes part in the animation.
        SetCaption(mainMenuObj, texts.mainMenuStr);
        SetCaption(rateUsObj, texts.rateUsStr);
        SetCaption(likeObj, texts.likeThisLevel);
        SetCaption(unlikeObj, texts.unlikeThisLevel);
        SetCaption(okButtonObj, texts.okStr);
        StartCoroutine(settingsAnim());
    }

    // A button's caption is the label of its first child.
    private static void SetCaption(GameObject button, string text)
    {
        // A button without children, or whose first child has no label, is skipped silently and
        // keeps whatever it showed.
        if (button.ChildCount > 0 && button.GetChild(0).GetComponent<Label>() is { } label) label.Text = text;
    }

    private IEnumerator settingsAnim() =>
        GrowIn.OneAfterAnother(GrowSeconds, StepSeconds, [mainMenuObj], [rateUsObj], [likeObj], [unlikeObj], [closeObj]);

    public void goMainMenu() => World.LoadScreen(GameManager.MainMenuName);

    public void rate_Us()
    {
        Links.Open(BuildSettings.Current.StorePageAddress);
        close();
    }

    public void _likeThisLevel() => ShowThanks(LikeText);

    public void _unlikeThisLevel() => ShowThanks(UnlikeText);

    private void ShowThanks(string text)
    {
        // The panel is only hidden, not destroyed, so this component lives on to serve close().
        popUpObj.SetActive(false);
        thanksForFeedBackText.Text = text;
        thanksForFeedBackObj.SetActive(true);
    }

    public void close() => GameObject.Destroy();
}
