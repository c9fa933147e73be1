using System.Collections;
using System.Numerics;
using Quillora.Game.Core;
using Quillora.Game.Menus;
using Quillora.Game.Puzzle;
using Quillora.Platform.Resources;
using Quillora.Platform.Scenes;
using Quillora.Platform.Services;
using Quillora.Platform.Timing;
using Quillora.Platform.Tweens;
using Quillora.Platform.UI;

namespace Quillora.Game.Localisation;

/// <summary>
/// The language picker: seven buttons that slide in from the left one after another; a tap makes
/// that language the game's. On a first run it has no close button, and the button of the
/// machine's own language is marked (nothing is chosen for the player); later the language in use
/// is marked.
/// </summary>
public sealed class LanguageScene : Component
{
    public const string FrameSprite = "Textures/LanguageFrame";
    public const string MarkedFrameSprite = "Textures/LanguageFrameMarked";

    public GameObject exitObj = null!;
    public float animTime = 1.0f;
    public float waitTime = 0.7f;
    public GameObject englishObj = null!;
    public GameObject turkceObj = null!;
    public GameObject italyancaObj = null!;
    public GameObject almancaObj = null!;
    public GameObject fransızcaObj = null!;
    public GameObject ruscaObj = null!;
    public GameObject ispanyolcaObj = null!;

    private Vector3 englishVector;
    private Vector3 turkceVector;
    private Vector3 italyancaVector;
    private Vector3 almancaVector;
    private Vector3 fransızcaVector;
    private Vector3 ruscaVector;
    private Vector3 ispanyolcaVector;

    protected override void Awake()
    {
        var store = StoredSettings.Store;
        var stored = store.HasKey(StoredSettings.Language);
        var marked = stored ? store.GetString(StoredSettings.Language) : World.Services.TryGet<ISystemLanguage>()?.Code;
        var frame = Resources.LoadSprite(FrameSprite);
        foreach (var (button, code) in Buttons())
        {
            if (button.GetComponent<Image>() is not { } image) continue;
            image.Sprite = code == marked ? Resources.LoadSprite(MarkedFrameSprite) : frame;
        }
        if (!stored) exitObj.SetActive(false);
    }

    /// <summary>The buttons with the codes they pass, in slide order.</summary>
    private (GameObject Button, string Code)[] Buttons() =>
    [
        (englishObj, "en"), (almancaObj, "de"), (fransızcaObj, "fr"), (italyancaObj, "it"),
        (ruscaObj, "ru"), (turkceObj, "tr"), (ispanyolcaObj, "es"),
    ];

    protected override void Start() => runThatShit();

    /// <summary>Records where the buttons rest, moves them out to the left and starts the slide-in.</summary>
    public void runThatShit()
    {
        englishVector = englishObj.LocalPosition;
        turkceVector = turkceObj.LocalPosition;
        italyancaVector = italyancaObj.LocalPosition;
        almancaVector = almancaObj.LocalPosition;
        fransızcaVector = fransızcaObj.LocalPosition;
        ruscaVector = ruscaObj.LocalPosition;
        ispanyolcaVector = ispanyolcaObj.LocalPosition;

        MoveLeft(englishObj, 2000);
        MoveLeft(turkceObj, 2000);
        MoveLeft(italyancaObj, 2000);
        MoveLeft(almancaObj, 3000);
        MoveLeft(fransızcaObj, 3000);
        MoveLeft(ruscaObj, 3000);
        MoveLeft(ispanyolcaObj, 3000);

        StartCoroutine(startAnimation());
    }

    private static void MoveLeft(GameObject button, float by) => button.LocalPosition -= new Vector3(by, 0, 0);

    public IEnumerator startAnimation()
    {
        foreach (var (button, _) in Buttons()) button.SetActive(true);
        Slide(englishObj, englishVector);
        yield return new WaitForSeconds(waitTime);
        Slide(almancaObj, almancaVector);
        yield return new WaitForSeconds(waitTime);
        Slide(fransızcaObj, fransızcaVector);
        yield return new WaitForSeconds(waitTime);
        Slide(italyancaObj, italyancaVector);
        yield return new WaitForSeconds(waitTime);
        Slide(ruscaObj, ruscaVector);
        yield return new WaitForSeconds(waitTime);
        Slide(turkceObj, turkceVector);
        yield return new WaitForSeconds(waitTime);
        Slide(ispanyolcaObj, ispanyolcaVector);
    }

    private void Slide(GameObject button, Vector3 rest) => button.TweenLocalPosition(rest, animTime);

    /// <summary>
    /// Makes <paramref name="language"/> the game's language: stores it, switches the texts, the
    /// reminders and the level content, and re-texts the main menu beneath. While no complete
    /// profile is stored the one profile editor is shown in the new language: the open one is
    /// re-texted, or one is opened.
    /// </summary>
    public void chooseLanguage(string language)
    {
        StoredSettings.WriteString(StoredSettings.Language, language);
        LanguageManager.Instance.setLanguage(language);
        GameManager.Instance.readAllLines_FromFile();
        World.FindObjectOfType<MainMenuLanguageController>()?.setTexts();
        if (!Profile.IsComplete(StoredSettings.Store))
        {
            var editor = World.FindObjectOfType<ProfileEdit>();
            if (editor != null)
            {
                editor.setTexts();
                editor.nameInput.Focus();
            }
            else Popups.Open(World, StartGame.ProfileEditTemplate);
        }
        close();
    }

    public void close() => GameObject.Destroy();
}
