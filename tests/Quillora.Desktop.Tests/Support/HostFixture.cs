using System.Numerics;
using System.Text.Json;

namespace Quillora.Desktop.Tests.Support;

/// <summary>
/// A throw-away assets folder (the game's fonts, one sprite and two small screens) and a data folder
/// for one run of the game. The test screen is called GameScene so the level manager on it answers
/// the back key by opening MainMenu, and Escape on MainMenu ends the game.
/// </summary>
internal sealed class HostFixture : IDisposable
{
    public const string Sprite = "Textures/blueButton";

    // Canvas 720×1280, positions relative to the parent's centre, y up. Top-left canvas rectangles:
    // Name [60, 290, 600, 100], AddA [210, 180, 300, 120], Sprite [52, 612, 256, 256],
    // HalfBar [440, 690, 200, 100], Caption [60, 840, 600, 100], Pie [260, 940, 200, 200].
    public const string GameScreen = """
        { "objects": [
          { "name": "GameManager", "components": [ { "type": "GameManager" } ] },
          { "name": "Canvas", "position": [360, 640], "size": [720, 1280],
            "components": [ { "type": "Image", "Color": "#204080FF" } ],
            "children": [
              { "name": "Name", "position": [0, 300], "size": [600, 100],
                "components": [ { "type": "Label", "Text": "" },
                                { "type": "InputField", "TextLabel": { "ref": "Canvas/Name" } } ] },
              { "name": "AddA", "position": [0, 400], "size": [300, 120],
                "components": [ { "type": "Image", "Color": "#E0C020FF" },
                                { "type": "Button", "OnClick": [
                                    { "target": "Canvas/Name", "component": "InputField", "method": "Type", "arg": "a" } ] } ] },
              { "name": "Sprite", "position": [-180, -100], "size": [256, 256],
                "components": [ { "type": "Image", "Sprite": "Textures/blueButton", "RaycastTarget": false } ] },
              { "name": "HalfBar", "position": [180, -100], "size": [200, 100],
                "components": [ { "type": "Image", "Color": "#20C040FF", "FillMethod": "Horizontal", "FillAmount": 0.5, "RaycastTarget": false } ] },
              { "name": "Caption", "position": [0, -250], "size": [600, 100],
                "components": [ { "type": "Label", "Text": "Quillora", "FontSize": 60, "Color": "#FFFFFFFF" } ] },
              { "name": "Pie", "position": [0, -400], "size": [200, 200],
                "components": [ { "type": "Image", "Color": "#C02040FF", "FillMethod": "Radial360", "FillAmount": 0.5, "RaycastTarget": false } ] }
            ] }
        ] }
        """;

    public const string MainMenu = """
        { "objects": [
          { "name": "Canvas", "position": [360, 640], "size": [720, 1280],
            "components": [ { "type": "Image", "Color": "#402020FF" } ],
            "children": [
              { "name": "Title", "size": [600, 100], "components": [ { "type": "Label", "Text": "Menu" } ] } ] }
        ] }
        """;

    public HostFixture()
    {
        Directory.CreateDirectory(Assets);
        Directory.CreateDirectory(Data);
        CopyFolder(Path.Combine(GameProcess.BuiltAssets, "Fonts"), Path.Combine(Assets, "Fonts"));
        Directory.CreateDirectory(Path.Combine(Assets, "Textures"));
        File.Copy(Path.Combine(GameProcess.BuiltAssets, Sprite + ".png"), Path.Combine(Assets, Sprite + ".png"));
        WriteScreen("GameScene", GameScreen);
        WriteScreen("MainMenu", MainMenu);
    }

    public string Root { get; } = Path.Combine(Path.GetTempPath(), "quillora-host-" + Guid.NewGuid().ToString("N"));
    public string Assets => Path.Combine(Root, "assets");
    public string Data => Path.Combine(Root, "data");

    public void WriteScreen(string name, string json)
    {
        Directory.CreateDirectory(Path.Combine(Assets, "Scenes"));
        File.WriteAllText(Path.Combine(Assets, "Scenes", name + ".json"), json);
    }

    /// <summary>The window size the game will open with, through its remembered settings.</summary>
    public void RememberWindow(int width, int height) =>
        File.WriteAllText(Path.Combine(Data, "window.json"), $$"""{"Width":{{width}},"Height":{{height}},"FullScreen":false}""");

    public string[] DriveArgs(string screen = "GameScene") =>
        ["--drive", "--offline", "--seed", "7", "--screen", screen, "--data-dir", Data, "--assets", Assets];

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>Reading a drive-mode dump.</summary>
internal static class Dump
{
    /// <summary>The object at a slash-joined path of names in a dump's tree.</summary>
    public static JsonElement Find(JsonElement dump, string path)
    {
        var level = dump.GetProperty("objects");
        JsonElement found = default;
        foreach (var name in path.Split('/'))
        {
            found = level.EnumerateArray().FirstOrDefault(o => o.GetProperty("name").GetString() == name);
            Assert.True(found.ValueKind == JsonValueKind.Object, $"no '{name}' of '{path}' in the dump: {dump}");
            level = found.GetProperty("children");
        }
        return found;
    }

    public static string? Text(JsonElement dump, string path) => Find(dump, path).GetProperty("text").GetString();

    /// <summary>The child of a dumped object by name, or null.</summary>
    public static JsonElement? Child(JsonElement obj, string name)
    {
        foreach (var c in obj.GetProperty("children").EnumerateArray())
            if (c.GetProperty("name").GetString() == name) return c;
        return null;
    }

    /// <summary>The centre of a dumped object's rectangle, canvas units, top-left origin.</summary>
    public static Vector2 Centre(JsonElement obj)
    {
        var r = obj.GetProperty("rect");
        return new Vector2(r[0].GetSingle() + r[2].GetSingle() / 2, r[1].GetSingle() + r[3].GetSingle() / 2);
    }

    /// <summary>The centre of an object's rectangle, canvas units, top-left origin.</summary>
    public static Vector2 Centre(JsonElement dump, string path) => Centre(Find(dump, path));
}
