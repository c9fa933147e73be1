using System.Numerics;
using System.Text.Json;
using Quillora.Desktop.Drive;
using Quillora.Platform.Scenes;
using Quillora.Platform.Timing;
using Quillora.Platform.UI;

namespace Quillora.Desktop.Tests.Drive;

/// <summary>A host with no window: frames step the world by 1/60 s, shots and mode changes are recorded.</summary>
internal sealed class FakeDriveHost : IDriveHost
{
    public FakeDriveHost()
    {
        World = new World(new SeededRandom(3));
        HitTester.Install(World);
        Session = new DriveSession(this, Output);
    }

    public World World { get; }
    public DriveSession Session { get; }
    public StringWriter Output { get; } = new();
    public int FramesRun { get; private set; }
    public List<string> Shots { get; } = [];
    public string? ShotError { get; set; }
    public int FullScreenToggles { get; private set; }
    public bool QuitCalled { get; private set; }

    public void RunFrame()
    {
        FramesRun++;
        World.Step(DriveSession.FrameSeconds);
    }

    public string? Screenshot(string file)
    {
        Shots.Add(file);
        return ShotError;
    }

    public string Art => "normal";

    public void ToggleFullScreen() => FullScreenToggles++;

    /// <summary>What <see cref="Quit"/> answers: why the last save failed, or null.</summary>
    public string? SaveError { get; set; }

    public string? Quit()
    {
        QuitCalled = true;
        return SaveError;
    }

    /// <summary>Runs one command and parses its answer, which must be one line of JSON.</summary>
    public JsonElement Run(string command)
    {
        var line = Session.Execute(command);
        Assert.DoesNotContain('\n', line);
        using var doc = JsonDocument.Parse(line);
        return doc.RootElement.Clone();
    }

    public JsonElement RunOk(string command)
    {
        var answer = Run(command);
        Assert.True(answer.GetProperty("ok").GetBoolean(), $"'{command}' failed: {answer}");
        return answer;
    }

    /// <summary>An object at a world centre (canvas units, y up) with a rectangle size.</summary>
    public GameObject Node(string name, GameObject? parent, float x, float y, float w, float h)
    {
        var obj = new GameObject(name, World);
        if (parent != null) obj.SetParent(parent, worldPositionStays: false);
        obj.Position = new Vector3(x, y, 0);
        obj.Size = new Vector2(w, h);
        return obj;
    }

    /// <summary>An image with a button that adds <paramref name="label"/> to <paramref name="clicks"/>.</summary>
    public Button Button(string name, GameObject? parent, float x, float y, float w, float h, List<string> clicks, string? label = null)
    {
        var obj = Node(name, parent, x, y, w, h);
        obj.AddComponent<Image>();
        var button = obj.AddComponent<Button>();
        button.OnClick.AddListener(() => clicks.Add(label ?? name));
        return button;
    }
}
