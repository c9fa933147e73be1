/*
 * Loads one menu screen from JSON and checks that images, labels, grids, buttons and audio sources
 * receive the file's values and act on them. The constructor writes the textures, the sound and
 * Scenes/Menu.json; each test then makes a world and calls LoadScreenNow("Menu"), which builds the
 * Canvas tree as the first root. Button wiring is observed through the Operations component on the
 * Canvas, whose Calls list records what was invoked, and through a recording audio output.
 * Services a test needs are set on the world before the screen is loaded.
 */
using System.Numerics;
using Quillora.Platform.Audio;
using Quillora.Platform.Input;
using Quillora.Platform.Layouts;
using Quillora.Platform.Logging;
using Quillora.Platform.Tests.Resources;
using Quillora.Platform.UI;

namespace Quillora.Platform.Tests.Layouts;

/// <summary>The framework's own components read from a screen file, as the game's screens use them.</summary>
public sealed class UiLayoutTests : IDisposable
{
    private readonly AssetFolder assets = new();

    public UiLayoutTests()
    {
        // The 120 by 48 pixels differ from the button's 240 by 96 size in the layout, so a test
        // can tell the sprite's own size from the object's.
        assets.Write("Textures/blueButton.png", MediaFiles.Png(120, 48));
        assets.Write("Textures/panel.png", MediaFiles.Png(10, 10));
        assets.Write("Sounds/click.wav", MediaFiles.Wav(0.1));
        // Wired calls name their target by object path, component type and method, with an
        // optional argument. Both grid children are called Cell, so the index in
        // Canvas/Grid/Cell[1] is needed to pick the second one, labelled c1.
        assets.Write("Scenes/Menu.json", """
            { "objects": [ { "name": "Canvas", "position": [360, 640], "size": [720, 1280],
                "components": [ { "type": "Image", "Sprite": "Textures/panel", "Color": "#102030", "FillMethod": "Radial360", "FillAmount": 0.5 },
                                { "type": "Operations" },
                                { "type": "AudioSource", "Clip": "Sounds/click", "Volume": 0.25 } ],
                "children": [
                  { "name": "Title", "position": [0, 500], "size": [600, 100],
                    "components": [ { "type": "Label", "Text": "Günaydın", "FontSize": 48, "Color": "#FFFFFF", "Alignment": "MiddleCenter" } ] },
                  { "name": "PlayButton", "position": [0, -400], "size": [240, 96],
                    "components": [
                      { "type": "Image", "Sprite": "Textures/blueButton" },
                      { "type": "Button", "OnClick": [
                          { "target": "Canvas", "component": "Operations", "method": "pick", "arg": 3 },
                          { "target": "Canvas", "component": "Operations", "method": "say", "arg": "play" },
                          { "target": "Canvas", "component": "Operations", "method": "poke", "arg": { "ref": "Canvas/Grid/Cell[1]" } },
                          { "target": "Canvas", "component": "AudioSource", "method": "Play" } ] } ] },
                  { "name": "LockedButton", "position": [0, -550], "size": [240, 96],
                    "components": [ { "type": "Button", "Interactable": false, "TargetGraphic": { "ref": "Canvas/PlayButton" },
                                      "OnClick": [ { "target": "Canvas", "component": "Operations", "method": "openMenu" } ] } ] },
                  { "name": "Grid", "size": [400, 200],
                    "components": [ { "type": "GridLayout", "CellSize": [80, 80], "Spacing": [4, 4] } ],
                    "children": [ { "name": "Cell", "components": [ { "type": "Recorder", "label": "c0" } ] },
                                  { "name": "Cell", "components": [ { "type": "Recorder", "label": "c1" } ] } ] }
                ] } ] }
            """);
    }

    public void Dispose() => assets.Dispose();

    [Fact]
    public void Images_labels_layouts_and_players_take_their_values_from_the_file()
    {
        var world = assets.NewWorld();
        world.LoadScreenNow("Menu");
        var canvas = world.Roots[0];

        var background = canvas.GetComponent<Image>()!;
        // A colour given with six digits is read as opaque, so #102030 comes back as #102030FF.
        Assert.Equal(("Textures/panel", "#102030FF", FillMethod.Radial360, 0.5f),
            (background.Sprite!.Path, background.Color.ToHex(), background.FillMethod, background.FillAmount));
        var buttonSprite = canvas.Find("PlayButton")!.GetComponent<Image>()!.Sprite!;
        Assert.Equal((120, 48), (buttonSprite.Width, buttonSprite.Height));
        var title = canvas.Find("Title")!.GetComponent<Label>()!;
        // The accented and dotless letters in the title survive only if the file is read as UTF-8.
        Assert.Equal(("Günaydın", 48f, "#FFFFFFFF"), (title.Text, title.FontSize, title.Color.ToHex()));
        Assert.Equal(new Vector2(80, 80), canvas.Find("Grid")!.GetComponent<GridLayout>()!.CellSize);
        var player = canvas.GetComponent<AudioSource>()!;
        Assert.Equal(("Sounds/click", 0.25f), (player.Clip!.Path, player.Volume));
    }

    [Fact]
    public void A_tap_on_a_button_runs_its_wired_operations_and_an_untappable_one_runs_none()
    {
        var world = assets.NewWorld();
        var sound = new RecordingAudioOutput();
        // Takes the place of real playback, so the test can read which clip was played and at what
        // volume.
        world.Services.Set<IAudioOutput>(sound);
        HitTester.Install(world);
        world.LoadScreenNow("Menu");
        var canvas = world.Roots[0];
        var ops = canvas.GetComponent<Operations>()!;

        // PlayButton's centre: canvas (360, 640) plus its local (0, -400).
        world.Input.Enqueue(InputEvent.TapAt(new Vector2(360, 240)));
        // The tap is only queued until the world steps; the hit test and the button's calls happen
        // during this step.
        world.Step(1f / 60);
        // The calls run in the order the file lists them, and the object reference arrives as the
        // cell itself, not as its path.
        Assert.Equal(["pick 3", "say play", "poke Cell:c1"], ops.Calls);
        // The fourth wired call goes to the AudioSource, so it appears here with that component's
        // volume and not in ops.Calls.
        Assert.Equal([("Sounds/click", 0.25f)], sound.Played);

        canvas.Find("PlayButton")!.GetComponent<Button>()!.OnClick.Invoke();
        // Invoking the event directly runs the wiring again without a tap: three recorded
        // operations from before plus three now. The audio call is not counted in this list.
        Assert.Equal(6, ops.Calls.Count);

        var locked = canvas.Find("LockedButton")!.GetComponent<Button>()!;
        // With Interactable false, Click reports that nothing was done and openMenu is not called.
        Assert.False(locked.Click());
        Assert.DoesNotContain("openMenu", ops.Calls);
        // The file refers to the PlayButton object, but the field holds a graphic, so the
        // reference is resolved to that object's Image.
        Assert.Same(canvas.Find("PlayButton")!.GetComponent<Image>(), locked.TargetGraphic);
    }

    [Fact]
    public void A_screen_with_a_missing_sprite_draws_a_placeholder_and_names_the_file_and_object()
    {
        // Deleted before the first load, since the store keeps sprites it has already loaded.
        assets.Delete("Textures/blueButton.png");
        var world = assets.NewWorld();
        using var log = Log.Capture();

        world.LoadScreenNow("Menu");

        Assert.True(world.Find("PlayButton")!.GetComponent<Image>()!.Sprite!.IsPlaceholder);
        // Exactly one error is expected, and it leads from the layout file through the object path
        // and field to the absent file. The screen still loads.
        Assert.Equal(
            "Scenes/Menu.json: Canvas/PlayButton: Image.Sprite: sprite 'Textures/blueButton' is missing (no Textures/blueButton.png in the assets); drawing a placeholder.",
            Assert.Single(log.At(LogLevel.Error)).Message);
    }
}
