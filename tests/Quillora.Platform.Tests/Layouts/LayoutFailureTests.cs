using Quillora.Platform.Layouts;
using Quillora.Platform.Logging;
using Quillora.Platform.Resources;
using Quillora.Platform.Scenes;
using Quillora.Platform.Tests.Resources;

namespace Quillora.Platform.Tests.Layouts;

/// <summary>Every fault a layout file can have stops the load with the file and object path, and leaves the old screen whole.</summary>
public sealed class LayoutFailureTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each case, so each gets its own folder and a
    /// Bad.json from one case cannot reach another.
    /// </summary>
    private readonly AssetFolder assets = new();

    /// <summary>
    /// Writes the files the cases refer to by path. Renaming one here turns the cases that use it
    /// into "missing" faults, which then fail on the message text.
    /// </summary>
    public LayoutFailureTests()
    {
        // The screen that must survive. Its one root and its component give the tests something to
        // compare before and after the failed load.
        assets.Write("Scenes/Good.json", """{ "objects": [ { "name": "Old", "components": [ { "type": "Recorder", "label": "old" } ] } ] }""");
        assets.Write("Textures/ok.png", MediaFiles.Png(4, 4));
        // A PNG's signature and IHDR chunk take 33 bytes, so 30 bytes end inside the header
        // chunk's checksum. The file exists and starts like a PNG, which makes it damaged rather
        // than missing.
        assets.Write("Textures/damaged.png", MediaFiles.Png(4, 4)[..30]);
        // The fault sits on a child, so the message has to give the path inside the template
        // (Broken/Inner) as well as the place in the screen that uses it.
        assets.Write("Prefabs/Broken.json", """{ "objects": [ { "name": "Broken", "children": [ { "name": "Inner", "components": [ { "type": "Nope" } ] } ] } ] }""");
        // FieldKinds on the root and Recorder on a child let the override cases aim at both:
        // "FieldKinds.cuont" has no object path and means the root, "Caption/Recorder.label" goes
        // one level down.
        assets.Write("Prefabs/Row.json", """{ "objects": [ { "name": "Row", "components": [ { "type": "FieldKinds" } ], "children": [ { "name": "Caption", "components": [ { "type": "Recorder" } ] } ] } ] }""");
        // The child uses the very template it is part of, so expanding it without a check for this
        // would never end.
        assets.Write("Prefabs/Loop.json", """{ "objects": [ { "name": "Loop", "children": [ { "name": "Again", "template": "Prefabs/Loop" } ] } ] }""");
    }

    /// <summary>A screen "Canvas" (with Operations) holding "Panel", a use of the template Row with the given extra properties.</summary>
    private static string RowUse(string properties) => $$"""
        { "objects": [ { "name": "Canvas", "components": [ { "type": "Operations" } ], "children": [
            { "name": "Panel", "template": "Prefabs/Row"{{(properties.Length > 0 ? ", " + properties : "")}} } ] } ] }
        """;

    public void Dispose() => assets.Dispose();

    /// <summary>A screen "Canvas" (with Operations) holding "Panel" (with the given components) and "Target" (with a Recorder).</summary>
    private static string Panel(string components) => $$"""
        { "objects": [ { "name": "Canvas", "components": [ { "type": "Operations" } ], "children": [
            { "name": "Panel", "components": [ {{components}} ] },
            { "name": "Target", "components": [ { "type": "Recorder" } ] } ] } ] }
        """;

    /// <summary>
    /// Puts one operation into the OnFire list of an Emitter on Panel. That is why the wiring cases
    /// expect the path Canvas/Panel, and the index in "Emitter.OnFire[0]" where the message names
    /// the list.
    /// </summary>
    private static string Wire(string operation) =>
        Panel($$"""{ "type": "Emitter", "OnFire": [ {{operation}} ] }""");

    /// <summary>
    /// Misspellings such as 'GridLayot', 'cuont' and 'postion' are the faults under test, so
    /// correcting one breaks its case. The object path is null where the fault concerns the file as
    /// a whole, such as malformed JSON. Indexes count from 0 and the first of a name has none: the
    /// second "Cell" under "Grid" is "Grid/Cell[1]", while "Canvas/Target[1]" resolves to nothing
    /// because Canvas holds only one Target. A fault below a template's root is reported at the
    /// child, as in "Canvas/Panel/Caption".
    /// </summary>
    public static TheoryData<string, string, string?, string> Faults() => new()
    {
        // case, file content, object path in the message, what the message says
        { "unknown component", Panel("""{ "type": "GridLayot" }"""), "Canvas/Panel", "unknown component 'GridLayot'" },
        { "ambiguous component", Panel("""{ "type": "Twin" }"""), "Canvas/Panel", "ambiguous component 'Twin'" },
        { "component without type", Panel("""{ "count": 1 }"""), "Canvas/Panel", "needs a \"type\"" },
        { "unknown field", Panel("""{ "type": "FieldKinds", "cuont": 3 }"""), "Canvas/Panel", "unknown field 'cuont' on FieldKinds" },
        { "field in the wrong case", Panel("""{ "type": "FieldKinds", "Count": 3 }"""), "Canvas/Panel", "(did you mean 'count'?)" },
        { "read-only property", Panel("""{ "type": "FieldKinds", "ReadOnlyValue": 3 }"""), "Canvas/Panel", "'ReadOnlyValue' on FieldKinds is read-only" },
        { "readonly field", Panel("""{ "type": "FieldKinds", "fixedValue": 3 }"""), "Canvas/Panel", "'fixedValue' on FieldKinds is read-only" },
        { "duplicate field", Panel("""{ "type": "FieldKinds", "count": 3, "count": 4 }"""), "Canvas/Panel", "duplicate property 'count'" },
        { "int given a string", Panel("""{ "type": "FieldKinds", "count": "three" }"""), "Canvas/Panel", "FieldKinds.count: expected an integer, got the string \"three\"" },
        { "int given a fraction", Panel("""{ "type": "FieldKinds", "count": 2.5 }"""), "Canvas/Panel", "FieldKinds.count: expected an integer, got the number 2.5" },
        { "bool given a number", Panel("""{ "type": "FieldKinds", "flag": 1 }"""), "Canvas/Panel", "FieldKinds.flag: expected true or false" },
        { "number too large for a float", Panel("""{ "type": "FieldKinds", "speed": 1e300 }"""), "Canvas/Panel", "FieldKinds.speed: expected a number, got the number 1e300" },
        { "null for a number", Panel("""{ "type": "FieldKinds", "speed": null }"""), "Canvas/Panel", "FieldKinds.speed: expected a number, got null" },
        { "enum by an unknown name", Panel("""{ "type": "FieldKinds", "mood": "Angry" }"""), "Canvas/Panel", "FieldKinds.mood: expected one of Calm, Excited" },
        { "enum by number", Panel("""{ "type": "FieldKinds", "mood": "1" }"""), "Canvas/Panel", "FieldKinds.mood: expected one of Calm, Excited" },
        { "bad colour", Panel("""{ "type": "FieldKinds", "tint": "#12345" }"""), "Canvas/Panel", "FieldKinds.tint: expected a colour" },
        { "short vector", Panel("""{ "type": "FieldKinds", "offset": [1] }"""), "Canvas/Panel", "FieldKinds.offset: expected [x, y]" },
        { "list item of the wrong kind", Panel("""{ "type": "FieldKinds", "numbers": [1, "two"] }"""), "Canvas/Panel", "FieldKinds.numbers[1]: expected an integer" },
        { "list given a single value", Panel("""{ "type": "FieldKinds", "names": "solo" }"""), "Canvas/Panel", "FieldKinds.names: expected an array of string" },
        { "sprite outside the assets", Panel("""{ "type": "FieldKinds", "icon": "../Textures/ok" }"""), "Canvas/Panel", "FieldKinds.icon: invalid sprite path" },
        { "missing text", Panel("""{ "type": "FieldKinds", "words": "Contents/nope" }"""), "Canvas/Panel", "FieldKinds.words: missing text 'Contents/nope'" },
        { "missing template", Panel("""{ "type": "FieldKinds", "cellTemplate": "Prefabs/Nope" }"""), "Canvas/Panel", "FieldKinds.cellTemplate: missing template 'Prefabs/Nope'" },
        { "broken template", Panel("""{ "type": "FieldKinds", "cellTemplate": "Prefabs/Broken" }"""), "Canvas/Panel",
            "template 'Prefabs/Broken' is invalid: Prefabs/Broken.json: Broken/Inner: unknown component 'Nope'" },
        { "unresolved reference", Panel("""{ "type": "FieldKinds", "other": { "ref": "Canvas/Nowhere" } }"""), "Canvas/Panel", "FieldKinds.other: unresolved reference 'Canvas/Nowhere'" },
        { "reference past the last of a name", Panel("""{ "type": "FieldKinds", "other": { "ref": "Canvas/Target[1]" } }"""), "Canvas/Panel", "unresolved reference 'Canvas/Target[1]'" },
        { "reference to an object without the component", Panel("""{ "type": "FieldKinds", "recorder": { "ref": "Canvas" } }"""), "Canvas/Panel", "FieldKinds.recorder: 'Canvas' has no component Recorder" },
        { "reference as a plain string", Panel("""{ "type": "FieldKinds", "other": "Canvas/Target" }"""), "Canvas/Panel", "FieldKinds.other: expected a reference" },
        { "unknown operation", Wire("""{ "target": "Canvas", "component": "Operations", "method": "openMenuu" }"""), "Canvas/Panel", "Emitter.OnFire[0]: unknown operation 'Operations.openMenuu'" },
        { "operation given a string for an int", Wire("""{ "target": "Canvas", "component": "Operations", "method": "pick", "arg": "three" }"""), "Canvas/Panel",
            "operation 'Operations.pick' takes (int); the layout gives a string" },
        { "operation missing its argument", Wire("""{ "target": "Canvas", "component": "Operations", "method": "say" }"""), "Canvas/Panel", "takes (string); the layout gives no argument" },
        { "operation given an object it cannot take", Wire("""{ "target": "Canvas", "component": "Operations", "method": "poke", "arg": { "ref": "Canvas/Panel" } }"""), "Canvas/Panel",
            "takes (Recorder); the layout gives an object" },
        { "operation that cannot take the event's value", Panel("""{ "type": "TextBox", "OnEndEdit": [ { "target": "Canvas", "component": "Operations", "method": "pick" } ] }"""),
            "Canvas/Panel", "TextBox.OnEndEdit[0]: operation 'Operations.pick' takes (int); the layout gives no argument (the event passes its string value)" },
        { "operation argument of another kind", Wire("""{ "target": "Canvas", "component": "Operations", "method": "pick", "arg": true }"""), "Canvas/Panel", "\"arg\" must be a string, an int or" },
        { "operation on a component the target lacks", Wire("""{ "target": "Canvas/Target", "component": "Operations", "method": "openMenu" }"""), "Canvas/Panel", "'Canvas/Target' has no component 'Operations'" },
        { "operation on an unresolved target", Wire("""{ "target": "Canvas/Gone", "component": "Operations", "method": "openMenu" }"""), "Canvas/Panel", "Emitter.OnFire[0]: unresolved reference 'Canvas/Gone'" },
        { "operation without a method", Wire("""{ "target": "Canvas", "component": "Operations" }"""), "Canvas/Panel", "needs \"target\", \"component\" and \"method\"" },
        { "unknown object property", """{ "objects": [ { "name": "Canvas", "postion": [1, 2] } ] }""", "Canvas", "unknown object property 'postion'" },
        { "object without a name", """{ "objects": [ { "name": "Canvas", "children": [ { "active": true } ] } ] }""", "Canvas/(object 0)", "needs a non-empty \"name\"" },
        { "bad position", """{ "objects": [ { "name": "Canvas", "position": [1, "2"] } ] }""", "Canvas", "\"position\" must be [x, y] or [x, y, z]" },
        { "siblings of one name told apart", """{ "objects": [ { "name": "Grid", "children": [ { "name": "Cell" }, { "name": "Cell", "components": [ { "type": "Nope" } ] } ] } ] }""",
            "Grid/Cell[1]", "unknown component 'Nope'" },
        { "missing nested template", RowUse("").Replace("Prefabs/Row", "Prefabs/Nope", StringComparison.Ordinal), "Canvas/Panel",
            "missing template 'Prefabs/Nope'" },
        { "broken nested template", RowUse("").Replace("Prefabs/Row", "Prefabs/Broken", StringComparison.Ordinal), "Canvas/Panel",
            "template 'Prefabs/Broken' is invalid: Prefabs/Broken.json: Broken/Inner: unknown component 'Nope'" },
        { "template used inside itself", RowUse("").Replace("Prefabs/Row", "Prefabs/Loop", StringComparison.Ordinal), "Canvas/Panel", "Prefabs/Loop.json: the template is used inside itself" },
        { "unknown property of a template use", RowUse("\"components\": []"), "Canvas/Panel", "unknown property 'components' of a template use" },
        { "override of an unknown object", RowUse(""" "overrides": { "Title/Recorder.label": "x" }"""), "Canvas/Panel", "override 'Title/Recorder.label': the template has no object 'Title'" },
        { "override of a missing component", RowUse(""" "overrides": { "Caption/Label.Text": "x" }"""), "Canvas/Panel/Caption", "'Canvas/Panel/Caption' has no component 'Label'" },
        { "override without a field", RowUse(""" "overrides": { "Caption/Recorder": "x" }"""), "Canvas/Panel", "must be written \"path/Component.field\"" },
        { "override of an unknown field", RowUse(""" "overrides": { "FieldKinds.cuont": 3 }"""), "Canvas/Panel", "unknown field 'cuont' on FieldKinds" },
        { "override of the wrong kind", RowUse(""" "overrides": { "Caption/Recorder.label": 3 }"""), "Canvas/Panel/Caption", "Recorder.label: expected a string, got the number 3" },
        { "override reference outside the file", RowUse(""" "overrides": { "FieldKinds.other": { "ref": "Row/Caption" } }"""), "Canvas/Panel",
            "FieldKinds.other: unresolved reference 'Row/Caption'" },
        { "required reference left out", Panel("""{ "type": "Needs", "Icon": "Textures/ok" }"""), "Canvas/Panel",
            "Needs.target: required reference not set" },
        { "required property left out", Panel("""{ "type": "Needs", "target": { "ref": "Canvas" } }"""), "Canvas/Panel", "Needs.Icon: required reference not set" },
        { "required reference set to null", Panel("""{ "type": "Needs", "target": null, "Icon": "Textures/ok" }"""), "Canvas/Panel", "Needs.target: required reference not set" },
        { "malformed JSON", "{ \"objects\": [\n  { \"name\": \"Canvas\",\n    \"active\": tru }\n] }", null, "malformed JSON at line 3, position" },
        { "no objects array", """{ "object": [] }""", null, "unknown top-level property 'object'" },
        { "not an object", "[1, 2]", null, "must be a JSON object" },
    };

    public static TheoryData<string, string, string, string> LenientAssets() => new()
    {
        { "missing sprite", """{ "type": "FieldKinds", "icon": "Textures/nope" }""", "FieldKinds.icon: sprite 'Textures/nope' is missing", "placeholder" },
        { "missing sprite in a list", """{ "type": "FieldKinds", "sprites": ["Textures/ok", "Textures/nope"] }""", "FieldKinds.sprites[1]: sprite 'Textures/nope' is missing", "placeholder" },
        { "damaged sprite", """{ "type": "FieldKinds", "icon": "Textures/damaged" }""", "FieldKinds.icon: sprite 'Textures/damaged' is damaged: the file is truncated", "placeholder" },
        { "missing sound", """{ "type": "FieldKinds", "sound": "Sounds/nope" }""", "FieldKinds.sound: sound 'Sounds/nope' is missing", "silent" },
        { "damaged sound", """{ "type": "FieldKinds", "sound": "Sounds/damaged" }""", "FieldKinds.sound: sound 'Sounds/damaged' is damaged", "silent" },
    };

    [Theory, MemberData(nameof(LenientAssets))]
    public void A_missing_or_damaged_sprite_or_sound_is_logged_with_file_and_object_and_the_screen_still_builds(string fault, string component, string logged, string stands)
    {
        // Only 16 bytes: the RIFF header announces 36 more, but the data ends right after the "fmt
        // " chunk name, before that chunk's size.
        assets.Write("Sounds/damaged.wav", "RIFF\u0024\0\0\0WAVEfmt "u8.ToArray());
        assets.Write("Scenes/Lenient.json", Panel(component));
        var world = assets.NewWorld();
        // Must be open before the load, because the error is logged while the screen is being
        // built.
        using var log = Log.Capture();

        world.LoadScreenNow("Lenient");

        var kinds = world.Find("Panel")!.GetComponent<FieldKinds>()!;
        // Takes whichever field the row filled: icon, else sound, else the last list item. For
        // ["Textures/ok", "Textures/nope"] that is the missing one; the first item is a good
        // sprite and would fail the check below.
        var standIn = (object?)kinds.icon ?? (object?)kinds.sound ?? kinds.sprites[^1];
        Assert.True(standIn is Sprite { IsPlaceholder: true } or AudioClip { IsSilent: true }, fault);
        // The assertion above already ensures a placeholder sprite or a silent clip, so "not a
        // Sprite" here can only mean the silent clip.
        Assert.Equal(stands, standIn is Sprite ? "placeholder" : "silent");
        // The match covers the start of the message, so file, object path, field and reason must
        // come in this order, while wording after them may change. Other errors in the log do not
        // matter.
        Assert.Contains(log.At(LogLevel.Error), e => e.Message.StartsWith("Scenes/Lenient.json: Canvas/Panel: " + logged, StringComparison.Ordinal));
    }

    /// <summary>
    /// Runs each row of Faults against a world that already shows a good screen, then checks the
    /// message first and the untouched world after it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void A_faulty_screen_fails_loudly_and_the_old_screen_stays(string fault, string content, string? objectPath, string expected)
    {
        assets.Write("Scenes/Bad.json", content);
        var world = assets.NewWorld();
        world.LoadScreenNow("Good");
        var old = Assert.Single(world.Roots);
        // Copied into a list before the failing load, so the later comparison is with the state of
        // this moment.
        var oldComponents = world.LiveComponents.ToList();

        // Assert.Throws accepts exactly LayoutException, so a raw JSON or file exception that
        // escaped the loader would fail the case.
        var error = Assert.Throws<LayoutException>(() => world.LoadScreenNow("Bad"));

        // The ": " after the path makes the match strict: with "Canvas/Panel" expected, a message
        // for "Canvas/Panel/Caption" does not pass.
        var prefix = objectPath == null ? "Scenes/Bad.json: " : $"Scenes/Bad.json: {objectPath}: ";
        Assert.StartsWith(prefix, error.Message, StringComparison.Ordinal);
        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
        // Needed beside the prefix: for a fault of the whole file the prefix would also fit a
        // message that goes on with an object path, and only this shows that ObjectPath is null.
        Assert.Equal(("Scenes/Bad.json", objectPath), (error.File, error.ObjectPath));
        // Nothing of the faulty file was made, nothing of the old screen went.
        Assert.Same(old, Assert.Single(world.Roots));
        // The root could still be listed and yet be marked destroyed, so the flag is checked as
        // well.
        Assert.False(old.IsDestroyed, fault);
        // Compares items and order, so a component left over from the faulty screen or one lost
        // from the old screen both fail.
        Assert.Equal(oldComponents, world.LiveComponents.ToList());
        Assert.Equal("Good", world.ActiveScreen);
    }

    /// <summary>
    /// Covers the deferred way in: LoadScreen only asks for the screen and the load happens within
    /// Step, where no caller waits for an exception. The fault must then show up in the log and in
    /// DamagedFile.
    /// </summary>
    [Fact]
    public void A_faulty_screen_requested_during_a_frame_is_logged_and_reported_until_a_screen_is_shown_and_keeps_the_old_screen()
    {
        assets.Write("Scenes/Bad.json", Panel("""{ "type": "GridLayot" }"""));
        var world = assets.NewWorld();
        world.LoadScreenNow("Good");
        var old = world.Roots[0];
        using var log = Log.Capture();

        // This call must not throw, although the file is already faulty; the load runs in the step
        // that follows.
        world.LoadScreen("Bad");
        world.Step(1f / 60);

        Assert.Same(old, Assert.Single(world.Roots));
        Assert.Equal("Good", world.ActiveScreen);
        // Holds the file as a path relative to the assets, in the same form as
        // LayoutException.File.
        Assert.Equal("Scenes/Bad.json", world.DamagedFile?.File);
        Assert.Contains("unknown component 'GridLayot'", world.DamagedFile!.Reason, StringComparison.Ordinal);
        Assert.Contains(log.At(LogLevel.Error), e => e.Message.Contains("Scenes/Bad.json", StringComparison.Ordinal));
        // A further frame with no request pending: the report must outlast the frame that failed,
        // and the old screen must not be torn down late.
        world.Step(1f / 60);
        Assert.False(old.IsDestroyed);
        Assert.NotNull(world.DamagedFile);

        // A successful load is what clears the report. Good is loaded afresh here, so the old root
        // is not checked any more after this point.
        world.LoadScreen("Good");
        world.Step(1f / 60);
        Assert.Null(world.DamagedFile);
    }
}
