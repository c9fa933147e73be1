/*
 * Tallies a soak walk in plain mutable fields, which the code driving the walk raises directly;
 * only the three screen counters have a method here that adds to them. The two Reached properties
 * turn the counters into a verdict on coverage, the wider one resting on the narrower, and
 * ToString puts the numbers into a single report. Nothing is cached or reset, so verdict and
 * report describe the walk up to the moment they are read, and a new walk needs a new instance.
 */
using System.Globalization;
using Quillora.Game.Puzzle;

namespace Quillora.Game.Tests.Soak;

/// <summary>What a soak walk did and reached: counts of inputs, screens, popups and taps on each.</summary>
internal sealed class SoakStats
{
    public long Events;
    public int Reloads;
    public int Escapes;
    public int Restarts;
    public int NextDays;
    public int MissingMainMenu;
    public int Switches;
    public int LevelScreens;
    public int MainMenus;
    public int LoadingScreens;
    public int LevelsSolved;
    public int HintsPaid;
    public int HintsPlaced;
    public int CoinsEarned;
    public int CloudCoinRestores;
    public int PartsClosed;
    public int Tutorials;
    /// <summary>
    /// Frame counts are long: at 60 frames a second an int would overflow after about 414 days of
    /// game time.
    /// </summary>
    public long FramesWithoutBoard;
    public long FramesOffTheLevel;
    public int CongratsPages;
    public int RatingPopups;
    public int VideoPopups;
    public int MenuPopups;
    public int VideoClips;
    public int LanguagePickers;
    public int ProfileEditors;
    public int SettingsPopups;
    public int DailyBonuses;
    public int SaveNotices;
    public int SaveNoticeTaps;
    public int SaveFailures;
    public long OddFrames;
    /// <summary>
    /// Starts at the largest int so that the first count compared with it is lower and replaces it.
    /// If no count is ever taken in, the report shows 2147483647.
    /// </summary>
    public int LowestCoins = int.MaxValue;
    /// <summary>
    /// Taps are counted apart from openings because the Reached properties ask for taps: a page
    /// that opened ten times but took no tap still leaves its verdict false.
    /// </summary>
    public int CongratsTaps;
    public int RatingTaps;
    public int VideoOfferTaps;
    public int MenuTaps;
    public int VideoClipTaps;
    public int PickerTaps;
    public int EditorTaps;
    public int SettingsTaps;
    public int BonusTaps;
    public int MainMenuTaps;
    public int EditorTexts;
    public int Pastes;
    public string Cloud = "";

    /// <summary>
    /// Adds one to at most one counter, by exact name. Null or a screen with another name changes
    /// nothing. It keeps no memory of the previous screen, so call it once per screen change, not
    /// once per frame.
    /// </summary>
    public void CountScreen(string? screen)
    {
        if (screen == GameManager.GameSceneName) LevelScreens++;
        else if (screen == GameManager.MainMenuName) MainMenus++;
        else if (screen == "Loading") LoadingScreens++;
    }

    /// <summary>True when every page of the level screen opened and took a tap on one of its buttons, and the screen was reloaded.</summary>
    public bool ReachedTheLevel =>
        CongratsTaps > 0 && RatingTaps > 0 && VideoOfferTaps > 0 && MenuTaps > 0 && VideoClipTaps > 0 && HintsPlaced > 0 && Reloads > 0;

    /// <summary>True when the menus and popups off the level screen each took taps too, and the game restarted on a new day.</summary>
    public bool ReachedEverything =>
        ReachedTheLevel && PickerTaps > 0 && EditorTaps > 0 && SettingsTaps > 0 && BonusTaps > 0 && MainMenuTaps > 0 && Restarts > 0 && NextDays > 0;

    /// <summary>
    /// Invariant culture keeps the numbers, minus signs included, the same on every machine. A
    /// counter added to the class shows up here only when it is also written into this text.
    /// </summary>
    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture,
            $"{Events} input events, {OddFrames} frames not of 1/60 s, {Restarts} restarts ({NextDays} on a new day), {Reloads} reloads, {Escapes} escapes, {Switches} screen changes, {LoadingScreens} loading screens, {MainMenus} main menus, {LevelScreens} level screens, {FramesOffTheLevel} frames off the level screen, {LevelsSolved} levels solved, {HintsPaid} hints paid, {HintsPlaced} hinted letters, {CoinsEarned} coins earned, {CloudCoinRestores} counts from the cloud, {Tutorials} tutorials, {FramesWithoutBoard} frames on the all-solved card, {PartsClosed} closed parts checked; pages opened (button taps): {CongratsPages} congratulations ({CongratsTaps}), {RatingPopups} rating ({RatingTaps}), {VideoPopups} video offer ({VideoOfferTaps}), {MenuPopups} menu ({MenuTaps}), {VideoClips} video clips ({VideoClipTaps}), {LanguagePickers} language pickers ({PickerTaps}), {ProfileEditors} profile editors ({EditorTaps}, {EditorTexts} nicknames typed, {Pastes} pastes), {SettingsPopups} settings ({SettingsTaps}), {DailyBonuses} daily bonuses ({BonusTaps}), {SaveNotices} save notices ({SaveNoticeTaps}) over {SaveFailures} stretches of failing saves, main menu taps {MainMenuTaps}; lowest coin count {LowestCoins}; cloud: {Cloud}");
}
