using System.Numerics;
using System.Text.Json;
using Quillora.Desktop.Tests.Support;
using Quillora.Game.Core;
using Quillora.Game.Puzzle;
using Quillora.Platform.Storage;

namespace Quillora.Desktop.Tests.Play;

/// <summary>
/// The shipped game's first start in a real window on a private Xvfb display, with a fresh data
/// folder: the language picker, the profile editor, the main menu, a level and the way back, and
/// Escape quitting; then a second start. Drive mode only moves the clock and reads the object
/// tree; every click, key and letter comes from xdotool.
/// </summary>
public sealed class FirstStartPlayTests : IDisposable
{
    private const string Picker = "Canvas/LanguagePopUp(Clone)";
    private const string Editor = "Canvas/ProfileEdit(Clone)";
    private const string NameInput = Editor + "/Panel/NameInput";

    private static readonly TimeSpan Settle = TimeSpan.FromSeconds(30);

    private readonly string data = Path.Combine(Path.GetTempPath(), "quillora-first-start-" + Guid.NewGuid().ToString("N"));
    private XServer? x;
    private GameProcess? game;

    public void Dispose()
    {
        game?.Dispose();
        x?.Dispose();
        try { Directory.Delete(data, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    [SkippableFact]
    public void First_start_chooses_turkish_makes_a_profile_plays_level_1_and_escape_quits_with_everything_stored()
    {
        XServer.RequireTools();
        x = XServer.Start();
        game = Launch();
        var window = x.FindWindow("Quillora");

        StepUntil("step 0.5", d => d.GetProperty("screen").GetString() == GameManager.MainMenuName, "the loading screen to hand over");
        // The picker comes first and cannot be closed; the editor waits beneath it.
        var dump = StepUntil("step 0.5", d => AtRest(d, Picker + "/Panel/Spanish", 400), "the picker's buttons to slide in");
        Assert.Equal("MainMenu", dump.GetProperty("screen").GetString());
        Assert.False(Active(Dump.Find(dump, Picker + "/Panel/CloseButton")), "the first-run picker shows its close button");
        Assert.Equal("Türkçe", Dump.Text(dump, Picker + "/Panel/Turkish/Text"));

        x.ClickCanvas(window, Dump.Centre(dump, Picker + "/Panel/Turkish"));
        dump = StepUntil("frames 2", d => Dump.Child(Dump.Find(d, "Canvas"), "LanguagePopUp(Clone)") == null, "the picker to close after a click on Türkçe");
        Assert.Equal("Kaydet", Dump.Text(dump, Editor + "/Panel/SaveButton/Text"));
        Assert.Equal("İsim gir...", Dump.Text(dump, NameInput + "/Placeholder"));
        Assert.Single(Dump.Find(dump, "Canvas").GetProperty("children").EnumerateArray(), c => c.GetProperty("name").GetString() == "ProfileEdit(Clone)");

        var avatars = Dump.Find(dump, Editor + "/Panel/AvatarGrid").GetProperty("children").EnumerateArray().ToArray();
        x.ClickCanvas(window, Dump.Centre(avatars[5]));
        x.ClickCanvas(window, Dump.Centre(dump, NameInput));
        StepUntil("frames 2", d => Dump.Find(d, Editor + "/Panel/MyAvatar").GetProperty("sprite").GetString() == Profile.AvatarPath(5),
            "the large picture to show avatar 5");
        x.XDoTool("type", "--delay", "60", "Ada");
        dump = StepUntil("frames 2", d => Dump.Text(d, NameInput + "/Text") == "Ada", "the nickname field to read Ada");

        x.ClickCanvas(window, Dump.Centre(dump, Editor + "/Panel/SaveButton"));
        dump = StepUntil("frames 2", d => Active(Dump.Find(d, Editor + "/SavingPage")), "the saving page");
        game.SendOk("step 2.5");
        dump = game.SendOk("dump");
        Assert.Null(Dump.Child(Dump.Find(dump, "Canvas"), "ProfileEdit(Clone)"));
        Assert.Equal(Profile.AvatarPath(5), Dump.Find(dump, "Canvas/ProfileButton/WhiteCircle").GetProperty("sprite").GetString());
        Assert.Equal("Ada", Dump.Text(dump, "Canvas/ProfileButton/NameMainMenu"));
        Assert.Equal("SEVİYE 1", Dump.Text(dump, "Canvas/PlayButton/StartGameText"));

        x.ClickCanvas(window, Dump.Centre(dump, "Canvas/PlayButton"));
        dump = StepUntil("frames 2", d => d.GetProperty("screen").GetString() == GameManager.GameSceneName, "the level screen after Play");
        Assert.Equal("SEVİYE 1", Dump.Text(dump, "Canvas/LevelText"));

        x.PointAt(window, new Vector2(360, 100));
        x.XDoTool("key", "Escape");
        dump = StepUntil("frames 2", d => d.GetProperty("screen").GetString() == GameManager.MainMenuName, "the main menu after Escape");
        Assert.Equal("Ada", Dump.Text(dump, "Canvas/ProfileButton/NameMainMenu"));

        x.XDoTool("key", "Escape");
        WaitForExitWhileStepping();
        Assert.Equal(0, game.ExitCode);
        game.Dispose();
        game = null;

        var store = new FileKeyValueStore(data);
        Assert.Equal(("tr", "Ada", 5), (store.GetString(StoredSettings.Language), store.GetString(StoredSettings.Name), store.GetInt(StoredSettings.Avatar)));

        // The second start opens the main menu after the loading screen, with the same profile and language.
        game = Launch();
        StepUntil("step 0.5", d => d.GetProperty("screen").GetString() == GameManager.MainMenuName, "the loading screen to hand over");
        game.SendOk("step 1");
        dump = game.SendOk("dump");
        Assert.Equal("MainMenu", dump.GetProperty("screen").GetString());
        var popups = Dump.Find(dump, "Canvas").GetProperty("children").EnumerateArray().Select(c => c.GetProperty("name").GetString());
        Assert.DoesNotContain("LanguagePopUp(Clone)", popups);
        Assert.DoesNotContain("ProfileEdit(Clone)", popups);
        Assert.Equal(Profile.AvatarPath(5), Dump.Find(dump, "Canvas/ProfileButton/WhiteCircle").GetProperty("sprite").GetString());
        Assert.Equal(("Ada", "SEVİYE 1", "Ayarlar"),
            (Dump.Text(dump, "Canvas/ProfileButton/NameMainMenu"), Dump.Text(dump, "Canvas/PlayButton/StartGameText"), Dump.Text(dump, "Canvas/SettingsButton/OptionsText")));
        game.SendOk("quit");
        Assert.True(game.WaitForExit(GameProcess.ReadTimeout), "the game did not end after quit\n" + game.StderrTail());
        Assert.Equal(0, game.ExitCode);
    }

    private GameProcess Launch()
    {
        var process = GameProcess.Start(["--drive", "--offline", "--seed", "5", "--data-dir", data], x!.Display,
            new Dictionary<string, string> { ["LANG"] = "en_US.UTF-8" });
        process.SendOk("step 0.1");
        return process;
    }

    /// <summary>Escape on the main menu ends the game; frames are stepped until the process is gone.</summary>
    private void WaitForExitWhileStepping()
    {
        var deadline = DateTime.UtcNow + Settle;
        while (!game!.HasExited)
        {
            try { game.Send("frames 2"); }
            // The game closed its input or output on its way out; a real hang fails the wait below.
            catch (Exception e) when (e is InvalidOperationException or TimeoutException) { break; }
            Assert.True(DateTime.UtcNow < deadline, "the game did not end after Escape on the main menu\n" + game.StderrTail());
        }
        Assert.True(game.WaitForExit(GameProcess.ReadTimeout), "the game did not end after Escape on the main menu\n" + game.StderrTail());
    }

    private static bool Active(JsonElement obj) => obj.GetProperty("active").GetBoolean();

    /// <summary>True for an active object centred on the canvas at its full width: its slide-in is over.</summary>
    private static bool AtRest(JsonElement dump, string path, float width) =>
        Active(Dump.Find(dump, path)) && Math.Abs(Dump.Centre(dump, path).X - 360) < 0.5f && Dump.Find(dump, path).GetProperty("rect")[2].GetSingle() >= width - 0.5f;
    private JsonElement StepUntil(string step, Func<JsonElement, bool> done, string what) =>
        game!.StepUntil(step, done, () => what, Settle);
}
