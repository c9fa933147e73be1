/*
 * Holds one language's texts as plain data, with no lookup or fallback of its own. Each property
 * is required, so an initializer that leaves one out does not compile, and init-only, so a
 * finished set stays as it was built. The menus read the texts under the same names from
 * LanguageManager.Instance and copy them into their labels, so a label already filled keeps its
 * old text until its owner fills it again.
 */
namespace Quillora.Game.Localisation;

/// <summary>Every text of the game in one language; <see cref="LanguageManager"/> copies a set into its fields.</summary>
public sealed class StringSet
{
    /// <summary>
    /// The main menu adds a space and the level number after this word, so it needs no trailing
    /// space.
    /// </summary>
    public required string levelStr { get; init; }
    public required string soundStr { get; init; }
    public required string languageStr { get; init; }
    public required string rateUsStr { get; init; }
    public required string writeUsStr { get; init; }
    public required string shareStr { get; init; }
    public required string tutorialStr { get; init; }
    /// <summary>
    /// Shared by the no-connection notice, the in-game menu, the profile editor and the rating
    /// popup, so a new wording has to suit them all.
    /// </summary>
    public required string okStr { get; init; }
    public required string settingsStr { get; init; }
    /// <summary>
    /// The main menu appends the level with nothing in between: "Score: " and 12 give "Score: 12",
    /// while "Score:" would give "Score:12".
    /// </summary>
    public required string scoreText { get; init; }
    public required string SendLevelsText__ { get; init; }
    public required string FollowUsText__ { get; init; }
    public required string LeaderboardText__ { get; init; }
    public required string ShareText__ { get; init; }
    public required string RateUs__ { get; init; }
    public required string mainMenuStr { get; init; }
    public required string likeThisLevel { get; init; }
    public required string unlikeThisLevel { get; init; }
    public required string wannaRateUsStr { get; init; }
    public required string rateUsByClickingStarsStr { get; init; }
    /// <summary>
    /// The rating popup starts with this line; a click on a star replaces it with changingStr3 for
    /// a full rating or changingStr2 for a lower one.
    /// </summary>
    public required string changingStr { get; init; }
    public required string changingStr2 { get; init; }
    public required string changingStr3 { get; init; }
    public required string Notf_Title_1 { get; init; }
    public required string Notf_Text_1 { get; init; }
    public required string Notf_Title_2 { get; init; }
    public required string Notf_Text_2 { get; init; }
    public required string Notf_Title_3 { get; init; }
    public required string Notf_Text_3 { get; init; }
    public required string Notf_Title_4 { get; init; }
    public required string Notf_Text_4 { get; init; }
    public required string Notf_Title_5 { get; init; }
    public required string Notf_Text_5 { get; init; }
    public required string DailyBonusText_Language { get; init; }
    public required string takeRewardText_Language { get; init; }
    public required string quicVideo_WatchText { get; init; }
    public required string quicVideo_NoText { get; init; }
    public required string quicVideo_ExplanationText { get; init; }
    public required string savingProfileText { get; init; }
    public required string loadingStr { get; init; }
    public required string _nameText { get; init; }
    public required string _yourNameText { get; init; }
    public required string _enterNameText { get; init; }
    public required string saveBttnText { get; init; }
    public required string warningText1 { get; init; }
    public required string warningText2 { get; init; }
    public required string congratsText { get; init; }
    /// <summary>
    /// The first letter is the dotless ı, so code that spells the name with an ordinary i does not
    /// compile.
    /// </summary>
    public required string ınfoText { get; init; }

    /// <summary>Title of the notice shown when progress cannot be saved.</summary>
    public required string saveFailedTitle { get; init; }
    /// <summary>Its text; {0} is the folder the game saves in.</summary>
    public required string saveFailedText { get; init; }
    /// <summary>Title of the screen shown when a file the game cannot do without is missing or damaged.</summary>
    public required string damagedFileTitle { get; init; }
    /// <summary>Its text; {0} is the file.</summary>
    public required string damagedFileText { get; init; }
}
