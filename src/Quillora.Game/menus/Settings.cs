/*
 * Drives the settings popup from opening to closing. Awake fills the captions, then Start themes
 * the buttons, applies the stored sound state and starts the grow-in animation. Each tap on the
 * switch changes the counter, updates picture and sound through ApplySwitch and is stored at once,
 * so closing has nothing left to save.
 */
using System.Collections;
using Quillora.Game.Core;
using Quillora.Game.Localisation;
using Quillora.Game.Puzzle;
using Quillora.Game.Services;
using Quillora.Platform.Resources;
using Quillora.Platform.Scenes;
using Quillora.Platform.Timing;
using Quillora.Platform.Tweens;
using Quillora.Platform.UI;

namespace Quillora.Game.Menus;

/// <summary>
/// The settings popup: the sound switch and the language, rate, write-to-us and share buttons,
/// growing into view one after another. The switch is a tap counter stored under "Sound": odd is
/// on, even is off.
/// </summary>
public sealed class Settings : Component
{
    public const string OnSprite = "Textures/on button";
    public const string OffSprite = "Textures/off button";
    public const float GrowSeconds = 0.3f;
    public const float StepSeconds = 0.15f;

    public Label soundText = null!;
    public Label languageText = null!;
    public Label rateUsText = null!;
    public Label supportText = null!;
    public Label shareUsText = null!;
    public GameObject soundToggleObj = null!;
    public GameObject soundFrame = null!;
    public GameObject languageObj = null!;
    public GameObject rateUsObj = null!;
    public GameObject supportObj = null!;
    public GameObject shareUsObj = null!;
    /// <summary>
    /// Even, so with nothing stored the first tap gives 3, which is on.
    /// </summary>
    public int soundInt = 2;

    protected override void Awake()
    {
        var texts = LanguageManager.Instance;
        soundText.Text = texts.soundStr;
        languageText.Text = texts.languageStr;
        rateUsText.Text = texts.rateUsStr;
        supportText.Text = texts.writeUsStr;
        shareUsText.Text = texts.shareStr;
    }

    protected override void Start()
    {
        // The four button rows take the picture of the game's current colour theme; soundFrame is
        // left out, and a row without an Image is skipped.
        var button = SpritePaths.ThemeSprite(GameManager.Instance.gameColor, "YatayButton");
        foreach (var row in new[] { languageObj, rateUsObj, supportObj, shareUsObj })
            if (row.GetComponent<Image>() is { } image) image.Sprite = button;

        var store = StoredSettings.Store;
        // With no stored value, neither the switch picture nor the sound manager is touched, and
        // both stay as they were.
        if (store.HasKey(StoredSettings.Sound))
        {
            soundInt = store.GetInt(StoredSettings.Sound);
            ApplySwitch();
        }
        StartCoroutine(settingsAnim());
    }

    private IEnumerator settingsAnim() =>
        GrowIn.OneAfterAnother(GrowSeconds, StepSeconds, [soundFrame], [languageObj], [rateUsObj], [supportObj], [shareUsObj]);

    /// <summary>The sound switch: one more tap on the counter, applied to the effects and stored.</summary>
    public void soundStateChange()
    {
        // Wraps instead of overflowing; the parity, which is all that counts, still alternates.
        soundInt = unchecked(soundInt + 1);
        ApplySwitch();
        StoredSettings.WriteInt(StoredSettings.Sound, soundInt);
    }

    private void ApplySwitch()
    {
        // Compared with 0 rather than 1 because the remainder of a negative odd number is -1.
        // After 2147483647 (on) the counter wraps to -2147483648 (off), and the next tap gives
        // -2147483647, whose remainder -1 still counts as on.
        var on = soundInt % 2 != 0;
        if (soundToggleObj.GetComponent<Image>() is { } image) image.Sprite = Resources.LoadSprite(on ? OnSprite : OffSprite);
        if (on) SoundManager.Instance.openSounds_();
        else SoundManager.Instance.closeSounds_();
    }

    /// <summary>
    /// Captions are read only in Awake, so this popup closes instead of staying open with texts of
    /// the previous language; reopening it reads them afresh.
    /// </summary>
    public void openLanguageScene()
    {
        Popups.Open(World, MainMenuLanguageController.LanguagePopUp);
        close_();
    }

    public void rate_Us()
    {
        Links.Open(BuildSettings.Current.StorePageAddress);
        close_();
    }

    /// <summary>
    /// Unlike the language and rate buttons, this one and share() leave the popup open.
    /// </summary>
    public void send_Email() => Links.Open(Links.SupportMail(BuildSettings.Current));

    public void share()
    {
        var settings = BuildSettings.Current;
        Links.OpenAppOrWeb(Links.Share(settings), Links.ShareOnTheWeb(settings));
    }

    public string MyEscapeURL(string url) => Links.EscapeUrl(url);

    public void close_() => GameObject.Destroy();
}
