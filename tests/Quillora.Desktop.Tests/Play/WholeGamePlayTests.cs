/*
 * Plays the game through two processes that share one data folder, so what the first run stores is
 * what the second must show. The test starts the display, runs FirstDay, reads the store after
 * that process has ended, and hands the coin count to NextDay. Within a run, control loops:
 * StepUntil advances the game until a predicate on the object tree holds, and the next click is
 * aimed with positions from such a dump. The helpers share the display, process and window fields,
 * so the display must exist before Launch, and Launch must finish before a click or a step.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Quillora.Desktop.Tests.Support;
using Quillora.Game.Core;
using Quillora.Game.Menus;
using Quillora.Game.Puzzle;
using Quillora.Platform.Storage;

namespace Quillora.Desktop.Tests.Play;

/// <summary>
/// A fresh install of the shipped game played through every screen in a real window on a private
/// Xvfb display, with real clicks, keys and typing from xdotool: the loading screen, the language
/// picker, the profile editor, the main menu, the tutorial, two levels (one by clicks, one typed),
/// the congratulations page, a hint, the video offer and its clip, the in-game menu, the settings,
/// and on a start the next day the daily bonus with its coin flight; Escape quits each run. Drive
/// mode only moves the clock and reads the object tree.
/// </summary>
public sealed class WholeGamePlayTests : IDisposable
{
    /// <summary>
    /// Slash-separated object paths, matched name by name, so the (Clone) suffix is part of the
    /// match.
    /// </summary>
    private const string Picker = "Canvas/LanguagePopUp(Clone)";
    private const string Editor = "Canvas/ProfileEdit(Clone)";
    private const string Congrats = "Canvas/CongratsPage(Clone)";
    /// <summary>
    /// This constant hides the type of the same name in Quillora.Game.Menus, which is why FirstDay
    /// writes that type with its full namespace.
    /// </summary>
    private const string Settings = "Canvas/SettingsPopUp(Clone)";
    private const string Bonus = "Canvas/DailyBonus(Clone)";
    /// <summary>
    /// The clip is a root object of the tree and not a child of Canvas, so its path starts with its
    /// own name.
    /// </summary>
    private const string Clip = "VideoClip(Clone)";

    /// <summary>
    /// Limits one wait, not a whole run: it is handed to each StepUntil anew, and QuitWithEscape
    /// adds it to the wall clock for its own deadline.
    /// </summary>
    private static readonly TimeSpan Settle = TimeSpan.FromSeconds(40);

    /// <summary>
    /// The random name gives the first launch a folder with no stored state; both launches must use
    /// this same path, or the second day would start as a fresh install.
    /// </summary>
    private readonly string data = Path.Combine(Path.GetTempPath(), "quillora-whole-game-" + Guid.NewGuid().ToString("N"));
    private XServer? x;
    private GameProcess? game;
    /// <summary>
    /// Belongs to the current process and is looked up again by each Launch, since the first run's
    /// window ends with its process.
    /// </summary>
    private string window = "";

    public void Dispose()
    {
        // After a failed assertion the game may still be running, so it goes first, then the
        // display it draws on, then the folder it writes to.
        game?.Dispose();
        x?.Dispose();
        // A folder that cannot be deleted is left behind, so that cleanup does not turn a finished
        // test into a failure.
        try { Directory.Delete(data, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    [SkippableFact]
    public void A_fresh_install_played_through_every_screen_keeps_everything_for_the_next_day()
    {
        XServer.RequireTools();
        var levels = ShippedLevels("en");
        x = XServer.Start();

        FirstDay(levels);

        // The sound switch is a tap counter: even is off.
        var store = new FileKeyValueStore(data);
        // The stored level counts from zero: two solved levels leave 2 here, while the screen
        // reads LEVEL 3.
        Assert.Equal(("tr", "Ada", 5, 2, 0), (store.GetString(StoredSettings.Language), store.GetString(StoredSettings.Name),
            store.GetInt(StoredSettings.Avatar), store.GetInt(StoredSettings.Level), store.GetInt(StoredSettings.Sound) % 2));
        // Taken from the store and not worked out from prices and rewards, so NextDay checks that
        // this very number survives the restart before the bonus is added.
        var coins = store.GetInt(StoredSettings.Coin);

        NextDay(coins);
    }

    private void FirstDay(IReadOnlyList<ContentLevel> levels)
    {
        // NextDay launches with a clock exactly 24 hours later, which also crosses a month and a
        // year boundary.
        game = Launch("2026-12-31T09:00");

        // The loading screen fills its bar, then hands over to the main menu under the first-run picker.
        var dump = game.SendOk("dump");
        Assert.Equal("Loading", dump.GetProperty("screen").GetString());
        Assert.Equal("Loading...", Dump.Text(dump, "Canvas/LoadingText"));
        StepUntil("step 0.5", d => Screen(d) == GameManager.MainMenuName, "the loading screen to hand over");
        // A click aimed at a button that is still sliding would go to a place it has already left,
        // so this waits for full width and a centred position.
        dump = StepUntil("step 0.25", d => AtRest(d, Picker + "/Panel/English", 400), "the picker's buttons to slide in");
        Assert.False(Active(Dump.Find(dump, Picker + "/Panel/CloseButton")), "the first-run picker shows its close button");

        x!.ClickCanvas(window, Dump.Centre(dump, Picker + "/Panel/English"));
        // The dump in which the picker is gone must already hold the profile editor, because the
        // next assertion and the avatar grid are read from it without another wait.
        dump = StepUntil("frames 2", d => !Has(d, Picker), "the picker to close after a click on English");
        Assert.Equal("Save", Dump.Text(dump, Editor + "/Panel/SaveButton/Text"));

        // The profile: an avatar, a typed nickname, saved.
        var avatars = Dump.Find(dump, Editor + "/Panel/AvatarGrid").GetProperty("children").EnumerateArray().ToArray();
        // Children are counted from zero, so index 5 is the sixth picture; the same 5 is expected
        // in the sprite path and later in the store.
        x.ClickCanvas(window, Dump.Centre(avatars[5]));
        StepUntil("frames 2", d => Dump.Find(d, Editor + "/Panel/MyAvatar").GetProperty("sprite").GetString() == Profile.AvatarPath(5),
            "the large picture to show avatar 5");
        // Still uses the dump from before the avatar click: that choice changes a sprite, and the
        // input and Save button are clicked where they already were.
        x.ClickCanvas(window, Dump.Centre(dump, Editor + "/Panel/NameInput"));
        // Lets the game handle the click on the field before the keys arrive; typing sent earlier
        // could miss the input.
        game!.SendOk("frames 2");
        x.XDoTool("type", "--delay", "60", "Ada");
        dump = StepUntil("frames 2", d => Dump.Text(d, Editor + "/Panel/NameInput/Text") == "Ada", "the nickname field to read Ada");
        x.ClickCanvas(window, Dump.Centre(dump, Editor + "/Panel/SaveButton"));
        dump = StepUntil("step 0.25", d => !Has(d, Editor), "the editor to close after Save");
        Assert.Equal(Profile.AvatarPath(5), Dump.Find(dump, "Canvas/ProfileButton/WhiteCircle").GetProperty("sprite").GetString());
        Assert.Equal("Ada", Dump.Text(dump, "Canvas/ProfileButton/NameMainMenu"));
        Assert.Equal("LEVEL 1", Dump.Text(dump, "Canvas/PlayButton/StartGameText"));

        // Play opens level 1 under the tutorial.
        Click(dump, "Canvas/PlayButton");
        dump = StepUntil("step 0.25", d => Screen(d) == GameManager.GameSceneName && Grown(d, "Canvas/Tutorial_1/Bubble/OkButton", 240),
            "the tutorial's OK button on level 1");
        Assert.Equal("LEVEL 1", Dump.Text(dump, "Canvas/LevelText"));
        Assert.Equal(levels[0].Definition, Dump.Text(dump, "Canvas/DefinitionObj/DefinitionText"));
        Click(dump, "Canvas/Tutorial_1/Bubble/OkButton");
        dump = StepUntil("frames 2", d => !Has(d, "Canvas/Tutorial_1"), "the tutorial to close after a click on OK");

        // Level 1 by clicks on its tiles, level 2 typed.
        SpellByClicks(dump, levels[0].Word);
        dump = StepUntil("step 0.25", d => Grown(d, Congrats + "/Panel/NextLevelButton", 300), "the congratulations page of level 1");
        Assert.Equal("Congrats! Ada", Dump.Text(dump, Congrats + "/Panel/CongratsText"));
        Assert.Equal("LEVEL 2", Dump.Text(dump, Congrats + "/Panel/NextLevelButton/Text"));
        Click(dump, Congrats + "/Panel/NextLevelButton");
        dump = StepUntil("step 0.25", d => !Has(d, Congrats) && Dump.Text(d, "Canvas/LevelText") == "LEVEL 2", "level 2 after Next level");
        Assert.Equal(levels[1].Definition, Dump.Text(dump, "Canvas/DefinitionObj/DefinitionText"));
        x.PointAt(window, new Vector2(360, 100));
        // The keys are sent in lower case, so the level is solved only if the game matches them to
        // the word's own letters.
        x.XDoTool("type", "--delay", "80", levels[1].Word.ToLowerInvariant());
        dump = StepUntil("step 0.25", d => Grown(d, Congrats + "/Panel/NextLevelButton", 300), "the congratulations page of level 2");
        Assert.Equal("LEVEL 3", Dump.Text(dump, Congrats + "/Panel/NextLevelButton/Text"));
        Click(dump, Congrats + "/Panel/NextLevelButton");
        dump = StepUntil("step 0.25", d => !Has(d, Congrats) && Dump.Text(d, "Canvas/LevelText") == "LEVEL 3", "level 3 after Next level");

        // A hint places one right letter in the row and costs its price.
        var word = levels[2].Word;
        var coins = Coins(dump);
        Click(dump, "Canvas/HintButton");
        // Level 3 has just opened with an empty row, so exactly one filled slot is the hint's.
        // Letter and price must show in the same dump.
        dump = StepUntil("step 0.25", d => Row(d).Count(c => c.Length > 0) == 1 && Coins(d) == coins - GameController.HintCost,
            "the hint's letter and its price");
        var slots = Row(dump);
        // The hint may fill whichever slot it likes; if that is the third, the index is 2 and the
        // slot must equal word[2].
        var hinted = Array.FindIndex(slots, c => c.Length > 0);
        Assert.Equal(word[hinted].ToString(), slots[hinted]);

        // The video offer plays its clip; closing the end card pays the reward.
        coins = Coins(dump);
        Click(dump, "Canvas/VideoButton");
        dump = StepUntil("step 0.25", d => Has(d, Clip), "the video clip after a click on the video button");
        dump = StepUntil("step 0.5", d => Has(d, Clip + "/EndCard/CloseButton") && Grown(d, Clip + "/EndCard/CloseButton", 300), "the clip's end card");
        Click(dump, Clip + "/EndCard/CloseButton");
        dump = StepUntil("step 0.25", d => !Has(d, Clip) && Coins(d) == coins + GameController.VideoReward, "the clip to close and pay");

        // The in-game menu leads back to the main menu, which offers level 3.
        Click(dump, "Canvas/MenuButton");
        dump = StepUntil("step 0.25", d => Grown(d, "Canvas/MenuPopUp(Clone)/Panel/MainMenuButton", 300), "the in-game menu");
        Click(dump, "Canvas/MenuPopUp(Clone)/Panel/MainMenuButton");
        dump = StepUntil("step 0.25", d => Screen(d) == GameManager.MainMenuName && Has(d, "Canvas/PlayButton"), "the main menu from the in-game menu");
        Assert.Equal("LEVEL 3", Dump.Text(dump, "Canvas/PlayButton/StartGameText"));

        // Settings: the sound switched off, the language changed to Turkish.
        Click(dump, "Canvas/SettingsButton");
        dump = StepUntil("step 0.25", d => Grown(d, Settings + "/Panel/LanguageButton", 400), "the settings popup");
        Assert.Equal(Quillora.Game.Menus.Settings.OnSprite, Dump.Find(dump, Settings + "/Panel/SoundFrame/Switch").GetProperty("sprite").GetString());
        // The switch starts on, which means an odd counter; this single tap makes it even, and the
        // test later finds a remainder of 0 in the store.
        Click(dump, Settings + "/Panel/SoundFrame/Switch");
        dump = StepUntil("frames 2", d => Dump.Find(d, Settings + "/Panel/SoundFrame/Switch").GetProperty("sprite").GetString() == Quillora.Game.Menus.Settings.OffSprite,
            "the sound switch to show off");
        Click(dump, Settings + "/Panel/LanguageButton");
        dump = StepUntil("step 0.25", d => AtRest(d, Picker + "/Panel/Turkish", 400), "the picker from the settings");
        Click(dump, Picker + "/Panel/Turkish");
        dump = StepUntil("step 0.25", d => !Has(d, Picker) && Dump.Text(d, "Canvas/PlayButton/StartGameText") == "SEVİYE 3",
            "the main menu in Turkish");
        // Changing the language may close the settings or leave them open, and both are accepted.
        // An open popup is closed here so that Escape is sent with nothing over the main menu.
        if (Has(dump, Settings))
        {
            Click(dump, Settings + "/Panel/CloseButton");
            dump = StepUntil("step 0.25", d => !Has(d, Settings), "the settings popup to close");
        }
        Assert.Equal("Ayarlar", Dump.Text(dump, "Canvas/SettingsButton/OptionsText"));

        QuitWithEscape();
    }

    private void NextDay(int coins)
    {
        game = Launch("2027-01-01T09:00");
        StepUntil("step 0.5", d => Screen(d) == GameManager.MainMenuName, "the loading screen to hand over");

        // The stored state: profile, language, level and coins, and the day's bonus on top.
        var dump = StepUntil("step 0.25", d => Has(d, Bonus + "/Frame/Box2") && Grown(d, Bonus + "/Frame/Box2", 100), "the daily bonus");
        Assert.False(Has(dump, Picker), "the picker came back on the second start");
        Assert.False(Has(dump, Editor), "the profile editor came back on the second start");
        Assert.Equal(("Ada", "SEVİYE 3", "Ayarlar"), (Dump.Text(dump, "Canvas/ProfileButton/NameMainMenu"),
            Dump.Text(dump, "Canvas/PlayButton/StartGameText"), Dump.Text(dump, "Canvas/SettingsButton/OptionsText")));
        Assert.Equal(Profile.AvatarPath(5), Dump.Find(dump, "Canvas/ProfileButton/WhiteCircle").GetProperty("sprite").GetString());
        // The bonus is on screen but not yet taken, so the counter must still equal the stored
        // number.
        Assert.Equal(coins, Coins(dump));

        // A box opens on its reward; taking it sends the coins flying into the counter.
        Click(dump, Bonus + "/Frame/Box2");
        dump = StepUntil("step 0.25", d => Active(Dump.Find(d, Bonus + "/Frame/TakeReward")) && Grown(d, Bonus + "/Frame/TakeReward", 100),
            "the reward and its take button");
        var shown = Dump.Text(dump, Bonus + "/Frame/RewardText")!;
        Assert.StartsWith("+", shown, StringComparison.Ordinal);
        // NumberStyles.None accepts digits only, so the plus sign is cut off first: "+25" becomes
        // "25" and then 25.
        var reward = int.Parse(shown[1..], NumberStyles.None, CultureInfo.InvariantCulture);
        Click(dump, Bonus + "/Frame/TakeReward");
        var flying = 0;
        // The predicate stores the count as it tests it, and the wait ends at the first dump with
        // a coin, so the later check for more than one judges that dump. The steps are short so
        // that a brief flight is not skipped over.
        StepUntil("frames 3", d => (flying = Math.Max(flying, CountNamed(d, "Coin(Clone)"))) > 0, "coins in flight after the take");
        dump = StepUntil("step 0.25", d => !Has(d, Bonus) && CountNamed(d, "Coin(Clone)") == 0 && Coins(d) == coins + reward,
            () => $"the flight to end with {coins + reward} coins");
        Assert.True(flying > 1, $"only {flying} coin in flight");

        QuitWithEscape();
        // Read after the process has ended, so it proves the reward was saved and not merely
        // displayed.
        Assert.Equal(coins + reward, new FileKeyValueStore(data).GetInt(StoredSettings.Coin));
    }

    /// <summary>
    /// Needs the display in x, and sets both game and window for the helpers. Seed and LANG are
    /// fixed, so neither chance nor the machine's own locale changes what the run shows.
    /// </summary>
    private GameProcess Launch(string clock)
    {
        var process = GameProcess.Start(["--drive", "--seed", "5", "--data-dir", data, "--clock", clock], x!.Display,
            new Dictionary<string, string> { ["LANG"] = "en_US.UTF-8" });
        // Kept very short because FirstDay expects to find the loading screen still up after it;
        // the window is looked up only afterwards.
        process.SendOk("step 0.05");
        game = process;
        window = x.FindWindow("Quillora");
        return process;
    }

    /// <summary>
    /// Clicks one tile per letter, with positions from a single dump taken before the first click.
    /// That dump never shows a tile as spent, so used remembers them: in "ABA" the second A must
    /// come from another tile than the first. A letter with no free tile makes First throw.
    /// </summary>
    private void SpellByClicks(JsonElement dump, string word)
    {
        var cells = Dump.Find(dump, "Canvas/WordGrid").GetProperty("children").EnumerateArray().ToArray();
        var used = new HashSet<int>();
        for (var i = 0; i < word.Length; i++)
        {
            var letter = word[i].ToString();
            var index = Enumerable.Range(0, cells.Length)
                .First(k => !used.Contains(k) && Dump.Child(cells[k], "Text")?.GetProperty("text").GetString() == letter);
            used.Add(index);
            x!.ClickCanvas(window, Dump.Centre(cells[index]));
            // For "ABA" the row must read "A", "AB", then "ABA"; empty slots add nothing to the
            // joined text. The congratulations page also counts as success, since the last letter
            // may open it before the full row is seen.
            var expected = word[..(i + 1)];
            StepUntil("frames 2", d => string.Concat(Row(d)).StartsWith(expected, StringComparison.Ordinal) || Has(d, Congrats),
                () => $"the row to read '{expected}' after a click on '{letter}'");
        }
    }

    /// <summary>
    /// Aims at the centre recorded in the given dump, so the dump must be newer than the object's
    /// last movement.
    /// </summary>
    private void Click(JsonElement dump, string path) => x!.ClickCanvas(window, Dump.Centre(dump, path));

    /// <summary>Escape on the main menu ends the game; frames are stepped until the process is gone.</summary>
    private void QuitWithEscape()
    {
        x!.PointAt(window, new Vector2(360, 100));
        x.XDoTool("key", "Escape");
        // Measured in real time, because the game's own clock moves only with the steps sent to
        // it.
        var deadline = DateTime.UtcNow + Settle;
        while (!game!.HasExited)
        {
            try { game.Send("frames 2"); }
            // The game closed its input or output on its way out; a real hang fails the wait below.
            catch (Exception e) when (e is InvalidOperationException or TimeoutException) { break; }
            Assert.True(DateTime.UtcNow < deadline, "the game did not end after Escape on the main menu\n" + game.StderrTail());
        }
        Assert.True(game.WaitForExit(GameProcess.ReadTimeout), "the game did not end after Escape\n" + game.StderrTail());
        Assert.Equal(0, game.ExitCode);
        game.Dispose();
        // Cleared so that Dispose does not touch an ended process and the next Launch starts from
        // an empty field.
        game = null;
    }

    /// <summary>
    /// Reads the level file from the built assets, so expected words and definitions follow the
    /// content. FirstDay uses the first three entries, so the file must hold at least that many.
    /// </summary>
    private static IReadOnlyList<ContentLevel> ShippedLevels(string language)
    {
        var file = Path.Combine(GameProcess.BuiltAssets, LevelContent.PathFor(language));
        return LevelContent.Parse(File.ReadAllText(file), language).Levels;
    }

    private static string? Screen(JsonElement dump) => dump.GetProperty("screen").GetString();

    private static bool Active(JsonElement obj) => obj.GetProperty("active").GetBoolean();

    /// <summary>True when every name of the path is a live, active object.</summary>
    private static bool Has(JsonElement dump, string path)
    {
        var level = dump.GetProperty("objects");
        foreach (var name in path.Split('/'))
        {
            // Inactive objects are passed over, so a hidden one does not mask an active sibling of
            // the same name. Without a match FirstOrDefault returns a default element whose kind
            // is Undefined, which the next line turns into false. Among active namesakes only the
            // first is searched further.
            var found = level.EnumerateArray().FirstOrDefault(o => o.GetProperty("name").GetString() == name && Active(o));
            if (found.ValueKind != JsonValueKind.Object) return false;
            level = found.GetProperty("children");
        }
        return true;
    }

    /// <summary>
    /// Popups grow to their size, so presence alone does not make a button ready to click. The
    /// third rect value is the width, with half a unit of tolerance: for 300, a width of 299.5
    /// passes. Has runs first, so Find is not asked for a missing object.
    /// </summary>
    private static bool Grown(JsonElement dump, string path, float width) =>
        Has(dump, path) && Dump.Find(dump, path).GetProperty("rect")[2].GetSingle() >= width - 0.5f;

    /// <summary>True for an active object centred on the canvas at its full width: its slide-in is over.</summary>
    private static bool AtRest(JsonElement dump, string path, float width) =>
        Grown(dump, path, width) && Math.Abs(Dump.Centre(dump, path).X - 360) < 0.5f;

    /// <summary>
    /// Accepts plain digits only; a sign or a separator in the counter throws instead of being
    /// misread.
    /// </summary>
    private static int Coins(JsonElement dump) =>
        int.Parse(Dump.Text(dump, "Canvas/CoinFrame/CoinText")!, NumberStyles.None, CultureInfo.InvariantCulture);

    /// <summary>The answer row's slots, empty text for an empty slot.</summary>
    private static string[] Row(JsonElement dump) =>
        [.. Dump.Find(dump, "Canvas/BotGrid").GetProperty("children").EnumerateArray()
            .Select(slot => Dump.Child(slot, "Text")?.GetProperty("text").GetString() ?? "")];

    /// <summary>
    /// Counts at every depth, and descends into inactive objects too, so an active child of a
    /// hidden parent is counted here although Has would not reach it. An empty child list sums to 0
    /// and ends the recursion.
    /// </summary>
    private static int CountNamed(JsonElement dump, string name)
    {
        static int Walk(JsonElement list, string name) =>
            list.EnumerateArray().Sum(o => (o.GetProperty("name").GetString() == name && Active(o) ? 1 : 0) + Walk(o.GetProperty("children"), name));
        return Walk(dump.GetProperty("objects"), name);
    }

    private JsonElement StepUntil(string step, Func<JsonElement, bool> done, string what) =>
        game!.StepUntil(step, done, () => what, Settle);
    private JsonElement StepUntil(string step, Func<JsonElement, bool> done, Func<string> what) =>
        game!.StepUntil(step, done, what, Settle);
}
