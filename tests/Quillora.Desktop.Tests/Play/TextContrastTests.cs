using System.Text.Json;
using Quillora.Desktop.Tests.Support;
using Quillora.Game.Core;
using Quillora.Platform.Storage;

namespace Quillora.Desktop.Tests.Play;

/// <summary>
/// Every text the built game draws, read from its own screenshots: the contrast between a label's
/// colour and the pixels just beyond its letters must reach 4.5:1, or 3:1 for large text. The level
/// screen is measured in each of the four colour themes, with a hinted (gold) letter and the Turkish
/// İ on a tile; the main menu once.
/// </summary>
public sealed class TextContrastTests : IDisposable
{
    private const float NormalRatio = 4.5f;
    private const float LargeRatio = 3f;
    private static readonly string[] Themes = ["blue", "green", "orange", "pink"];

    private readonly TempFolder root = new("quillora-contrast-");

    public void Dispose() => root.Dispose();

    [Fact]
    public void Every_text_stands_out_from_what_is_behind_it_in_every_theme()
    {
        // Level 2 in Turkish is KEDİ: its İ lies on a tile, and a hint turns one letter gold.
        var data = Path.Combine(root.Path, "data");
        var store = new FileKeyValueStore(data);
        store.SetString(StoredSettings.Language, "tr");
        store.SetInt(StoredSettings.Level, 1);
        store.SetInt(StoredSettings.Coin, 99_999);
        store.SetString(StoredSettings.Name, "Ada");
        store.SetInt(StoredSettings.Avatar, 3);
        store.SetInt(StoredSettings.FirstLogin, 1);
        store.SetString(StoredSettings.CheckDate, DateTime.Now.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture));
        store.Flush();

        using var game = GameProcess.Start(["--drive", "--offline", "--seed", "1", "--screen", "GameScene", "--data-dir", data], display: null);
        var faults = new List<string>();
        var seen = new HashSet<string>();
        var menuMeasured = false;
        for (var round = 0; round < 40 && seen.Count < Themes.Length; round++)
        {
            game.SendOk("step 1.5");
            var theme = Theme(game.SendOk("dump"));
            if (seen.Add(theme))
            {
                game.SendOk("tap Canvas/HintButton");
                game.SendOk("step 1.5");
                Measure(game, $"GameScene ({theme})", faults);
            }

            // Back to the main menu and into a new level screen, which draws its theme anew.
            game.SendOk("key Escape");
            game.SendOk("step 1");
            if (!menuMeasured)
            {
                Measure(game, "MainMenu", faults);
                menuMeasured = true;
            }
            game.SendOk("tap PlayButton");
        }

        Assert.Equal(Themes, seen.Order(StringComparer.Ordinal));
        Assert.True(faults.Count == 0, $"{faults.Count} texts lack contrast:\n" + string.Join('\n', faults));
    }

    private static string Theme(JsonElement dump)
    {
        var sprite = Dump.Find(dump, "Canvas/Background").GetProperty("sprite").GetString()!;
        return Themes.Single(t => sprite == $"Textures/{t}Background");
    }

    private void Measure(GameProcess game, string where, List<string> faults)
    {
        var file = Path.Combine(root.Path, where.Replace(' ', '-') + ".png");
        game.SendOk("shot " + file);
        var shot = Picture.Load(file);
        var dump = game.SendOk("dump");
        foreach (var obj in dump.GetProperty("objects").EnumerateArray())
            Walk(obj, obj.GetProperty("name").GetString()!, shot, where, faults);
    }

    private static void Walk(JsonElement obj, string path, Picture shot, string where, List<string> faults)
    {
        if (!obj.GetProperty("active").GetBoolean()) return;
        if (obj.TryGetProperty("text", out var text) && text.GetString() is { Length: > 0 } letters
            && obj.GetProperty("color")[3].GetSingle() >= 0.99f)
        {
            var size = obj.GetProperty("fontSize").GetSingle();
            var large = size >= 48 || (obj.GetProperty("bold").GetBoolean() && size >= 38);
            var needed = large ? LargeRatio : NormalRatio;
            if (TextContrast.Measure(shot, obj) is { } ratio && ratio < needed)
                faults.Add($"{where}: {path} \"{letters}\" at {size}: {ratio:0.00}:1, needs {needed}:1");
        }
        foreach (var child in obj.GetProperty("children").EnumerateArray())
            Walk(child, path + "/" + child.GetProperty("name").GetString(), shot, where, faults);
    }
}
