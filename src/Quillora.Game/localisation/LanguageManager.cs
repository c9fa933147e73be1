/*
 * Holds the game's current language code and its texts as plain fields that other components read
 * through the singleton. Two paths change them: loadLanguage at start-up takes the stored code,
 * and setLanguage takes a code chosen while the game runs. Both put the code in _language first
 * and then call setAllStrings, which looks up a StringSet, copies it field by field and rebooks
 * the reminders. Nothing here notifies screens: a label that copied a field keeps the old text
 * until its owner reads the field again, as LanguageScene.chooseLanguage arranges for the main
 * menu and the profile editor.
 */
using Quillora.Game.Core;
using Quillora.Game.Puzzle;
using Quillora.Game.Services;
using Quillora.Platform.Scenes;

namespace Quillora.Game.Localisation;

/// <summary>
/// The string table: the current language code and one text field per purpose, in that language.
/// Screens copy the field they need when they are built. The texts of each language live in
/// <see cref="StringSets"/>.
/// </summary>
public sealed class LanguageManager : SingletonComponent<LanguageManager>
{
    /// <summary>
    /// Static, so it is ready before the field initialisers of an instance read it. The English
    /// texts also serve as the fallback: if the stored code is unknown at start-up, apply does not
    /// run and these stay.
    /// </summary>
    private static readonly StringSet initial = StringSets.En;

    /// <summary>The seven languages the game ships texts and content for.</summary>
    public static readonly IReadOnlyList<string> LanguageCodes = ["en", "tr", "it", "de", "fr", "ru", "es"];

    /// <summary>
    /// Assigning this alone changes no text; setAllStrings must follow. VideoClip reads the code
    /// directly, so an unknown code gives its English default there, while this table keeps the
    /// texts it already held.
    /// </summary>
    public string _language = "en";
    public string levelStr = initial.levelStr;
    public string soundStr = initial.soundStr;
    public string languageStr = initial.languageStr;
    public string rateUsStr = initial.rateUsStr;
    public string writeUsStr = initial.writeUsStr;
    public string shareStr = initial.shareStr;
    public string tutorialStr = initial.tutorialStr;
    public string okStr = initial.okStr;
    public string settingsStr = initial.settingsStr;
    public string scoreText = initial.scoreText;
    /// <summary>
    /// Matches the starting code "en" and has the form setAllStrings builds later; it is put
    /// together from the code, not taken from a StringSet.
    /// </summary>
    public string rankText = "Lang : EN";
    public string SendLevelsText__ = initial.SendLevelsText__;
    public string FollowUsText__ = initial.FollowUsText__;
    public string LeaderboardText__ = initial.LeaderboardText__;
    public string ShareText__ = initial.ShareText__;
    public string RateUs__ = initial.RateUs__;
    public string mainMenuStr = initial.mainMenuStr;
    public string likeThisLevel = initial.likeThisLevel;
    public string unlikeThisLevel = initial.unlikeThisLevel;
    public string wannaRateUsStr = initial.wannaRateUsStr;
    public string rateUsByClickingStarsStr = initial.rateUsByClickingStarsStr;
    public string changingStr = initial.changingStr;
    public string changingStr2 = initial.changingStr2;
    public string changingStr3 = initial.changingStr3;
    public string Notf_Title_1 = initial.Notf_Title_1;
    public string Notf_Text_1 = initial.Notf_Text_1;
    public string Notf_Title_2 = initial.Notf_Title_2;
    public string Notf_Text_2 = "Relax with a good puzzle and an impressive view.";
    public string Notf_Title_3 = initial.Notf_Title_3;
    public string Notf_Text_3 = initial.Notf_Text_3;
    public string Notf_Title_4 = initial.Notf_Title_4;
    public string Notf_Text_4 = initial.Notf_Text_4;
    public string Notf_Title_5 = initial.Notf_Title_5;
    public string Notf_Text_5 = initial.Notf_Text_5;
    public string DailyBonusText_Language = initial.DailyBonusText_Language;
    public string takeRewardText_Language = initial.takeRewardText_Language;
    /// <summary>
    /// QuicVideo copies this and the next two fields in its Awake, so a popup already open keeps
    /// its wording after a switch.
    /// </summary>
    public string quicVideo_WatchText = initial.quicVideo_WatchText;
    public string quicVideo_NoText = initial.quicVideo_NoText;
    public string quicVideo_ExplanationText = initial.quicVideo_ExplanationText;
    public string savingProfileText = initial.savingProfileText;
    public string loadingStr = initial.loadingStr;
    public string _nameText = initial._nameText;
    public string _yourNameText = initial._yourNameText;
    public string _enterNameText = initial._enterNameText;
    public string saveBttnText = initial.saveBttnText;
    public string warningText1 = initial.warningText1;
    public string warningText2 = initial.warningText2;
    public string congratsText = initial.congratsText;
    /// <summary>
    /// The name starts with a dotless ı (U+0131), as in StringSet; typed with an ordinary i it is a
    /// different identifier and does not compile.
    /// </summary>
    public string ınfoText = initial.ınfoText;
    public string saveFailedTitle = initial.saveFailedTitle;
    public string saveFailedText = initial.saveFailedText;
    public string damagedFileTitle = initial.damagedFileTitle;
    public string damagedFileText = initial.damagedFileText;
    public string checkInternetText = "Check your internet connection...";

    protected override void Awake()
    {
        // The language code and texts live in this component's fields, so they last only as long
        // as its object does.
        World.KeepAlive(GameObject);
        loadLanguage();
    }

    /// <summary>Takes the stored language (any value, unchecked), fills the texts and parses its content file.</summary>
    public void loadLanguage()
    {
        var store = StoredSettings.Store;
        // With no stored key the code stays "en", and nothing is written back.
        if (store.HasKey(StoredSettings.Language)) _language = store.GetString(StoredSettings.Language);
        setAllStrings();
        // Runs after _language is settled. setLanguage has no such call, which is why
        // chooseLanguage makes it right after switching.
        GameManager.Instance.readAllLines_FromFile();
    }

    /// <summary>Switches to a language: stores it, writes the cloud record and rewrites the texts; the caller reloads the content.</summary>
    public void setLanguage(string lng)
    {
        // Set first because setAllStrings takes no argument and reads this field. The code is kept
        // and stored even when SetFor does not know it.
        _language = lng;
        StoredSettings.WriteString(StoredSettings.Language, lng);
        // Called after the field and the setting hold the new code, so a reader of either finds
        // the new language.
        PlayGamesController.Instance.saveGameData();
        setAllStrings();
    }

    /// <summary>
    /// Rewrites every text for the current language (an unknown code, compared exactly, changes none)
    /// and rebooks the reminders with the texts now held.
    /// </summary>
    public void setAllStrings()
    {
        // Null for a code such as "pt" or "EN": after German, the German texts and "Lang : DE"
        // stay, though _language holds the new code.
        var set = SetFor(_language);
        if (set != null)
        {
            apply(set);
            // Invariant casing turns "it" into "Lang : IT" on every machine; Turkish culture rules
            // would give "İT".
            rankText = "Lang : " + _language.ToUpperInvariant();
        }
        // Outside the if, so reminders are rebooked for an unknown code too, and after apply, so
        // they carry the new wording.
        LocalNotf.Instance.setNotf();
    }

    /// <summary>The texts of a language code, or null when the code is not one of the seven.</summary>
    public static StringSet? SetFor(string code) => code switch
    {
        "en" => StringSets.En,
        "de" => StringSets.De,
        "fr" => StringSets.Fr,
        "it" => StringSets.It,
        "ru" => StringSets.Ru,
        "tr" => StringSets.Tr,
        "es" => StringSets.Es,
        _ => null,
    };

    /// <summary>
    /// Copies by hand, so a new text needs a field, a StringSet member and a line here; without the
    /// line it compiles but keeps its earlier language after a switch.
    /// </summary>
    private void apply(StringSet set)
    {
        levelStr = set.levelStr;
        soundStr = set.soundStr;
        languageStr = set.languageStr;
        rateUsStr = set.rateUsStr;
        writeUsStr = set.writeUsStr;
        shareStr = set.shareStr;
        tutorialStr = set.tutorialStr;
        okStr = set.okStr;
        settingsStr = set.settingsStr;
        scoreText = set.scoreText;
        SendLevelsText__ = set.SendLevelsText__;
        FollowUsText__ = set.FollowUsText__;
        LeaderboardText__ = set.LeaderboardText__;
        ShareText__ = set.ShareText__;
        RateUs__ = set.RateUs__;
        mainMenuStr = set.mainMenuStr;
        likeThisLevel = set.likeThisLevel;
        unlikeThisLevel = set.unlikeThisLevel;
        wannaRateUsStr = set.wannaRateUsStr;
        rateUsByClickingStarsStr = set.rateUsByClickingStarsStr;
        changingStr = set.changingStr;
        changingStr2 = set.changingStr2;
        changingStr3 = set.changingStr3;
        // The reminder titles and texts must be replaced before setAllStrings reaches setNotf, or
        // the bookings would keep the previous language.
        Notf_Title_1 = set.Notf_Title_1;
        Notf_Text_1 = set.Notf_Text_1;
        Notf_Title_2 = set.Notf_Title_2;
        Notf_Text_2 = set.Notf_Text_2;
        Notf_Title_3 = set.Notf_Title_3;
        Notf_Text_3 = set.Notf_Text_3;
        Notf_Title_4 = set.Notf_Title_4;
        Notf_Text_4 = set.Notf_Text_4;
        Notf_Title_5 = set.Notf_Title_5;
        Notf_Text_5 = set.Notf_Text_5;
        DailyBonusText_Language = set.DailyBonusText_Language;
        takeRewardText_Language = set.takeRewardText_Language;
        quicVideo_WatchText = set.quicVideo_WatchText;
        quicVideo_NoText = set.quicVideo_NoText;
        quicVideo_ExplanationText = set.quicVideo_ExplanationText;
        savingProfileText = set.savingProfileText;
        loadingStr = set.loadingStr;
        _nameText = set._nameText;
        _yourNameText = set._yourNameText;
        _enterNameText = set._enterNameText;
        saveBttnText = set.saveBttnText;
        warningText1 = set.warningText1;
        warningText2 = set.warningText2;
        congratsText = set.congratsText;
        ınfoText = set.ınfoText;
        saveFailedTitle = set.saveFailedTitle;
        saveFailedText = set.saveFailedText;
        damagedFileTitle = set.damagedFileTitle;
        damagedFileText = set.damagedFileText;
    }
}
