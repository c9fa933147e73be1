using System.Text;
using Quillora.Desktop.Host;
using Quillora.Desktop.Tests.Support;
using Quillora.Game;
using Quillora.Game.Core;
using Quillora.Game.Economy;
using Quillora.Game.Localisation;
using Quillora.Game.Puzzle;
using Quillora.Platform.Layouts;
using Quillora.Platform.Resources;
using Quillora.Platform.Scenes;
using Quillora.Platform.Storage;
using Quillora.Platform.Timing;
using Quillora.Platform.UI;
using Quillora.Testing.Game;

namespace Quillora.Desktop.Tests.Play;

/// <summary>
/// Every screen under assets/Scenes and every template under assets/Prefabs, in every language, measured
/// with the game's own fonts: each label's text must fit its box at the size it is drawn. New layouts are
/// walked as soon as they exist; each template is opened over each screen the way popups open.
/// </summary>
public sealed class TextFitTests
{
    // A nickname as long as the profile editor takes, and the coins of a long-time player.
    private const string Nickname = "Alexandra Müller";
    private const int Coins = 99_999;
    private const float SettleSeconds = 6f;

    public static TheoryData<string> Languages() => [.. LanguageManager.LanguageCodes];

    private static string Assets => GameProcess.BuiltAssets;

    private static IEnumerable<string> LayoutNames(string folder) =>
        Directory.GetFiles(Path.Combine(Assets, folder), "*.json").Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal)!;

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_label_of_every_screen_and_popup_fits_its_box(string language)
    {
        var store = new MemoryKeyValueStore();
        store.SetString(StoredSettings.Language, language);
        store.SetString(StoredSettings.Name, Nickname);
        store.SetInt(StoredSettings.Avatar, 3);
        store.SetInt(StoredSettings.Coin, Coins);
        store.SetInt(StoredSettings.Level, LongestDefinitionLevel(language));
        using var fonts = new FontLibrary(Path.Combine(Assets, "Fonts"));
        var world = OpenWorld(store, new FontTextMeasurer(fonts));

        var misfits = new List<string>();
        foreach (var screen in LayoutNames("Scenes").Where(s => s != GameRuntime.StartScreenName))
        {
            Show(world, screen);
            Collect(misfits, screen, world.Roots);
            if (world.FindObjectOfType<GameController>() is { } board)
            {
                // The longest definition a content line may have, of the language's own words.
                var definition = board.definitionText;
                var longest = definition.Text;
                definition.Text = LongestAllowed(longest);
                Collect(misfits, screen + $" (a definition of {definition.Text.Length} characters)", [definition.GameObject]);
                definition.Text = longest;
                // The cards that replace the board when there is no word to play.
                board.showAllWordsSolved();
                Collect(misfits, screen + " (all words solved)", world.Roots);
                board.showContentError();
                Collect(misfits, screen + " (content error)", world.Roots);
                Show(world, screen);
            }
            foreach (var template in LayoutNames("Prefabs"))
            {
                var popup = Popups.Open(world, "Prefabs/" + template);
                Step(world, SettleSeconds);
                if (!popup.IsDestroyed) Collect(misfits, $"{screen} + {template}", [popup]);
                foreach (var root in world.Roots.Where(r => r.Name.EndsWith("(Clone)", StringComparison.Ordinal)).ToList()) root.Destroy();
                if (!popup.IsDestroyed) popup.Destroy();
                Step(world, 0.1f);
                if (world.ActiveScreen != screen) Show(world, screen);
            }
        }

        Assert.True(misfits.Count == 0, $"{misfits.Count} labels do not fit in '{language}':\n" + string.Join('\n', misfits));

    }

    /// <summary>The game's world on the shipped assets, with in-memory services and the real fonts' measure, on its start screen.</summary>
    internal static World OpenWorld(MemoryKeyValueStore store, ITextMeasurer measurer)
    {
        // The built-in video client, so the video clip's own texts are measured too.
        var services = new FakeServices { Store = store }.Services with { RewardedVideo = w => new BuiltInVideoClient(w) };
        var world = GameWorld.Create(services, Assets);
        world.Services.Set(measurer);
        world.LoadScreenNow(GameRuntime.StartScreenName);
        // Straight to the main menu; the loading screen is measured with the other screens.
        world.FindObjectOfType<Game.Core.StartScreen>()!.nextScreen = "MainMenu";
        Step(world, 1f);
        return world;
    }

    private static void Show(World world, string screen)
    {
        world.LoadScreen(screen);
        // The loading screen hands over to the main menu once its bar is full, 5 s in.
        Step(world, screen == "Loading" ? 1f : SettleSeconds);
        Assert.Equal(screen, world.ActiveScreen);
    }

    private static void Step(World world, float seconds)
    {
        for (var i = 0; i < (int)(seconds * 60); i++) world.Step(1f / 60);
    }

    /// <summary>Every label with a text under <paramref name="roots"/>, shown or not, that overflows its box.</summary>
    internal static void Collect(List<string> misfits, string where, IEnumerable<GameObject> roots)
    {
        foreach (var root in roots)
            foreach (var (obj, path) in Walk(root, root.Name))
            {
                var label = obj.GetComponent<Label>();
                if (label == null || label.Text.Length == 0 || label.Fits) continue;
                // The same label seen again in another state of its screen is reported once.
                if (misfits.Any(m => m.Contains($": {path} \"{label.Text}\" at", StringComparison.Ordinal))) continue;
                misfits.Add($"{where}: {path} \"{label.Text}\" at {label.FittedFontSize} in {obj.Size.X}x{obj.Size.Y}");
            }
    }

    private static IEnumerable<(GameObject, string)> Walk(GameObject obj, string path)
    {
        if (obj.IsDestroyed) yield break;
        yield return (obj, path);
        foreach (var child in obj.Children.ToList())
            foreach (var found in Walk(child, path + "/" + child.Name))
                yield return found;
    }

    /// <summary>Words of <paramref name="definition"/> repeated up to the longest definition a content line may have.</summary>
    private static string LongestAllowed(string definition)
    {
        var text = new StringBuilder(definition);
        var words = definition.Split(' ');
        for (var i = 0; text.Length + 1 + words[i % words.Length].Length <= LevelContent.MaxDefinitionLength; i++)
            text.Append(' ').Append(words[i % words.Length]);
        return text.ToString();
    }

    /// <summary>The level index whose definition is the longest of the language's shipped list.</summary>
    private static int LongestDefinitionLevel(string language)
    {
        var text = File.ReadAllText(Path.Combine(Assets, LevelContent.PathFor(language)), Encoding.UTF8);
        var levels = LevelContent.Parse(text, language).Levels;
        return levels.Select((l, i) => (l.Definition.Length, i)).Max().i;
    }
}
