using System.Globalization;
using Quillora.Game.Core;
using Quillora.Game.Economy;
using Quillora.Game.Localisation;
using Quillora.Game.Puzzle;
using Quillora.Platform.Logging;
using Quillora.Platform.Scenes;
using Quillora.Platform.UI;

namespace Quillora.Game.Menus;

/// <summary>
/// The main menu's labels, in the current language, and the popups due when the menu is entered:
/// the language picker while no language is stored. The daily bonus, once the game has one, opens
/// from this component's before-first-frame step when due, so it lies over the other entry popups.
/// </summary>
public sealed class MainMenuLanguageController : Component
{
    public const string LanguagePopUp = "Prefabs/LanguagePopUp";
    public const string DailyBonusTemplate = "Prefabs/DailyBonus";

    protected override void Awake()
    {
        if (!StoredSettings.Store.HasKey(StoredSettings.Language)) Popups.Open(World, LanguagePopUp);
        setTexts();
    }

    protected override void Start()
    {
        // A run left open past midnight gets the new day's check when the menu is entered again.
        var dates = CheckDateManager.Instance;
        dates.checkForNewDay();
        if (dates.show) Popups.Open(World, DailyBonusTemplate);
    }

    /// <summary>Fills every label of the menu from the string table and the level manager.</summary>
    public void setTexts()
    {
        var texts = LanguageManager.Instance;
        var level = GameManager.Instance.level;
        SetLabel("StartGameText", texts.levelStr + " " + GameManager.ShownNumber(level));
        SetLabel("OptionsText", texts.settingsStr);
        SetLabel("ScoreText_MainMenu", texts.scoreText + level.ToString(CultureInfo.InvariantCulture));
        SetLabel("RankText_MainMenu", texts.rankText);
        SetLabel("SendLevelsText__", texts.SendLevelsText__);
        SetLabel("FollowUsText__", texts.FollowUsText__);
        SetLabel("LeaderboardText__", texts.LeaderboardText__);
        SetLabel("ShareText__", texts.ShareText__);
        SetLabel("RateUs__", texts.RateUs__);
    }

    private void SetLabel(string objectName, string text)
    {
        var label = World.Find(objectName)?.GetComponent<Label>();
        if (label == null) Log.Warning($"Main menu: no label '{objectName}'.", Name);
        else label.Text = text;
    }
}
