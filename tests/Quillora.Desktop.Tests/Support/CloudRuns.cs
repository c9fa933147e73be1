using System.Text.Json;
using Quillora.Game.Core;
using Quillora.Game.Puzzle;

namespace Quillora.Desktop.Tests.Support;

/// <summary>
/// What the two-machine cloud runs play in drive mode, whichever backend carries the record: the
/// first machine's start, the wait for the main menu, and what the main menu's header shows.
/// </summary>
internal static class CloudRuns
{
    /// <summary>The record <see cref="PlayFirstStart"/> leaves: level index 2, English, 150 coins, "Ada" with avatar 5.</summary>
    public const string FirstStartRecord = "2,en,150,1,Ada,5";

    /// <summary>
    /// From the main menu of a fresh install: English, a profile ("Ada", avatar 5), the tutorial
    /// closed, two levels solved by typing and one hint bought, ending on level 3 with 150 coins.
    /// </summary>
    public static void PlayFirstStart(GameProcess game)
    {
        var words = LevelContent.Parse(File.ReadAllText(Path.Combine(GameProcess.BuiltAssets, LevelContent.PathFor("en"))), "en").Levels;
        game.SendOk("step 1.5");
        game.SendOk("tap Canvas/LanguagePopUp(Clone)/Panel/English");
        game.SendOk("step 1.5");
        game.SendOk("tap Canvas/ProfileEdit(Clone)/Panel/AvatarGrid/Avatar(Clone)[5]");
        game.SendOk("tap Canvas/ProfileEdit(Clone)/Panel/NameInput");
        game.SendOk("type Ada");
        game.SendOk("frames 2");
        game.SendOk("tap Canvas/ProfileEdit(Clone)/Panel/SaveButton");
        game.SendOk("step 3");
        game.SendOk("tap Canvas/PlayButton");
        game.SendOk("step 2");
        game.SendOk("tap Canvas/Tutorial_1/Bubble/OkButton");
        game.SendOk("step 1");
        for (var level = 0; level < 2; level++)
        {
            game.SendOk("type " + words[level].Word.ToLowerInvariant());
            game.SendOk("step 3");
            game.SendOk("tap Canvas/CongratsPage(Clone)/Panel/NextLevelButton");
            game.SendOk("step 2");
        }
        game.SendOk("tap Canvas/HintButton");
        game.SendOk("step 2");
    }

    /// <summary>Steps until the loading screen has handed over to the main menu, and dumps it.</summary>
    public static JsonElement WaitForMainMenu(GameProcess game, TimeSpan settle)
    {
        game.StepUntil("step 0.5", d => d.GetProperty("screen").GetString() == GameManager.MainMenuName, () => "the loading screen to hand over", settle, onAnswer: true);
        return game.SendOk("dump");
    }

    /// <summary>The play button's level, the nickname and the avatar sprite the main menu shows.</summary>
    public static (string? Level, string? Name, string? Avatar) Header(JsonElement dump) =>
        (Dump.Text(dump, "Canvas/PlayButton/StartGameText"), Dump.Text(dump, "Canvas/ProfileButton/NameMainMenu"),
         Dump.Find(dump, "Canvas/ProfileButton/WhiteCircle").GetProperty("sprite").GetString());
}
