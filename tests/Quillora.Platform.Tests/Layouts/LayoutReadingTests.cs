/*
 * Exercises the reading of JSON screen files into live objects: field values, references, event
 * wiring, creation order, screen switches and missing files. Each test first writes its files into
 * a temporary asset folder, then asks that folder for a world and loads a screen by name, so the
 * files must exist before the load. The checks then read the built objects, the calls recorded by
 * the test components, or the journal the components write to while they wake and start.
 */
using System.Numerics;
using Quillora.Platform.Layouts;
using Quillora.Platform.Scenes;
using Quillora.Platform.Tests.Resources;

namespace Quillora.Platform.Tests.Layouts;

public sealed class LayoutReadingTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of this class for each test, so tests never share files, and
    /// Dispose runs after each one.
    /// </summary>
    private readonly AssetFolder assets = new();


    public void Dispose() => assets.Dispose();

    [Fact]
    public void Objects_and_every_kind_of_field_value_are_read()
    {
        assets.Write("Textures/icon.png", MediaFiles.Png(6, 9));
        assets.Write("Textures/other.png", MediaFiles.Png(2, 2));
        assets.Write("Sounds/click.wav", MediaFiles.Wav(0.5));
        assets.Write("Contents/Words-en", "apple");
        assets.Write("Prefabs/Cell.json", """{ "objects": [ { "name": "Cell" } ] }""");
        // The values are picked to separate the field kinds: 5000000000 does not fit an int,
        // "maybe" is an explicit null over a field that starts at 7, and "Level" and "Enabled" are
        // properties rather than fields. "Holder" is also referred to from its own component and
        // child paths.
        assets.Write("Scenes/Kinds.json", """
            // Comments and trailing commas are allowed in hand-written files.
            { "objects": [
              { "name": "Holder", "position": [360, 640], "scale": [2, 3], "size": [720, 1280],
                "components": [ { "type": "FieldKinds",
                  "flag": true, "count": -4, "big": 5000000000, "speed": 1.5, "ratio": 0.25, "title": "Ünïcode ß",
                  "mood": "Excited", "tint": "#FF800040", "offset": [1.5, -2], "target": [1, 2, 3], "maybe": null,
                  "icon": "Textures/icon", "sound": "Sounds/click", "words": "Contents/Words-en", "cellTemplate": "Prefabs/Cell",
                  "other": { "ref": "Holder/Second" }, "recorder": { "ref": "Holder/First" },
                  "numbers": [3, 1, 2], "names": ["a", "b"], "objects": [{ "ref": "Holder/First" }, { "ref": "Holder" }],
                  "recorders": [{ "ref": "Holder/Second" }, { "ref": "Holder/First" }], "sprites": ["Textures/other", "Textures/icon"],
                  "Level": 7.5, "Enabled": false,
                } ],
                "children": [
                  { "name": "First", "position": [10, 20, -1], "components": [ { "type": "Recorder", "label": "first" } ] },
                  { "name": "Second", "active": false, "components": [ { "type": "Recorder", "label": "second" } ] },
                ] }
            ] }
            """);
        var world = assets.NewWorld();

        // The load finishes inside this call, so the objects can be checked without stepping the
        // world.
        world.LoadScreenNow("Kinds");

        var holder = Assert.Single(world.Roots);
        var first = holder.Find("First")!;
        var second = holder.GetChild(1);
        // Two-number vectors are completed per field: position gets Z 0, while scale gets Z 1 so
        // that depth is not flattened.
        Assert.Equal(("Holder", new Vector3(360, 640, 0), new Vector3(2, 3, 1), new Vector2(720, 1280)),
            (holder.Name, holder.LocalPosition, holder.LocalScale, holder.Size));
        // The child's offset is scaled by its parent before being added: 360 + 10 × 2 = 380, 640 +
        // 20 × 3 = 700, and 0 - 1 × 1 = -1.
        Assert.Equal(new Vector3(380, 700, -1), first.Position);
        Assert.False(second.ActiveSelf);

        var k = holder.GetComponent<FieldKinds>()!;
        Assert.Equal((true, -4, 5000000000L, 1.5f, 0.25, "Ünïcode ß", Mood.Excited), (k.flag, k.count, k.big, k.speed, k.ratio, k.title, k.mood));
        Assert.Equal("#FF800040", k.tint.ToHex());
        Assert.Equal((new Vector2(1.5f, -2), new Vector3(1, 2, 3), (int?)null), (k.offset, k.target, k.maybe));
        Assert.Equal((6, 9), (k.icon!.Width, k.icon.Height));
        Assert.Equal((0.5, "apple", "Prefabs/Cell"), (k.sound!.Duration, k.words!.Text, k.cellTemplate!.Path));
        // The same "ref" form serves objects and components; the field's type decides. Here
        // "Holder/Second" yields the object itself, and below "Holder/First" yields the Recorder
        // on that object.
        Assert.Same(second, k.other);
        Assert.Same(first.GetComponent<Recorder>(), k.recorder);
        Assert.Equal([3, 1, 2], k.numbers);
        Assert.Equal(["a", "b"], k.names);
        // References keep the order of the file, and a path may name the object that holds the
        // component.
        Assert.Equal([first, holder], k.objects);
        Assert.Equal([second.GetComponent<Recorder>()!, first.GetComponent<Recorder>()!], k.recorders);
        Assert.Equal(["Textures/other", "Textures/icon"], k.sprites.Select(s => s.Path));
        // The store hands out one sprite per path, so loading it again gives the very instance the
        // layout assigned.
        Assert.Same(assets.Store.LoadSprite("Textures/icon"), k.icon);
        Assert.Equal((7.5f, false), (k.Level, k.Enabled));
    }

    [Fact]
    public void Only_not_nullable_references_the_layout_can_set_are_required()
    {
        assets.Write("Textures/icon.png", MediaFiles.Png(2, 2));
        // Only "target" and "Icon" are given. The load has to succeed although "optional", "note"
        // and "Made" are absent.
        assets.Write("Scenes/Needs.json", """
            { "objects": [ { "name": "Holder", "components": [ { "type": "Needs", "target": { "ref": "Holder" }, "Icon": "Textures/icon" } ] } ] }
            """);
        var world = assets.NewWorld();

        world.LoadScreenNow("Needs");

        var needs = world.FindObjectOfType<Needs>()!;
        Assert.Same(needs.GameObject, needs.target);
        // A nullable reference, a string with a default and a member only the code sets stay as they were.
        Assert.Equal((null, "", null), (needs.optional, needs.note, (Recorder?)needs.Made));
    }

    [Fact]
    public void Wired_operations_run_on_the_event_with_no_string_int_or_object_argument()
    {
        // The operation's parameter type decides how "arg" is read: "point" and "poke" get the
        // same reference, but one takes the object and the other its Recorder. The index in
        // "Item[1]" counts from zero among siblings of the same name, so it means the second Item.
        assets.Write("Scenes/Menu.json", """
            { "objects": [ { "name": "Canvas", "components": [ { "type": "Operations" } ], "children": [
              { "name": "MenuButton", "components": [ { "type": "Emitter",
                "OnFire": [
                  { "target": "Canvas", "component": "Operations", "method": "openMenu" },
                  { "target": "Canvas", "component": "Operations", "method": "pick", "arg": 3 },
                  { "target": "Canvas", "component": "Operations", "method": "say", "arg": "hello" },
                  { "target": "Canvas", "component": "Operations", "method": "point", "arg": { "ref": "Canvas/Row/Item[1]" } },
                  { "target": "Canvas", "component": "Operations", "method": "poke", "arg": { "ref": "Canvas/Row/Item[1]" } }
                ],
                "onLateFire": [ { "target": "Canvas/Row/Item", "component": "Recorder", "method": "DestroySelf" } ] } ] },
              { "name": "Row", "children": [
                { "name": "Item", "components": [ { "type": "Recorder", "label": "first" } ] },
                { "name": "Item", "components": [ { "type": "Recorder", "label": "second" } ] } ] }
            ] } ] }
            """);
        var world = assets.NewWorld();
        world.LoadScreenNow("Menu");
        var canvas = world.Roots[0];
        var ops = canvas.GetComponent<Operations>()!;
        var emitter = canvas.Find("MenuButton")!.GetComponent<Emitter>()!;

        // Loading only attaches the operations; none may run until the event is invoked.
        Assert.Empty(ops.Calls);
        emitter.OnFire.Invoke();

        // Operations run in the order they are listed. Both Items share a name, so it is the label
        // "second" that proves the index was followed.
        Assert.Equal(["openMenu", "pick 3", "say hello", "point Item", "poke Item:second"], ops.Calls);

        // A null event field is created; a method of the Component base is an operation too.
        var firstItem = canvas.Find("Row/Item")!;
        emitter.onLateFire!.Invoke();
        // The path "Canvas/Row/Item" has no index and selects the first Item. Its Recorder is gone
        // right after the call, with no frame in between, and the sibling's must remain.
        Assert.Null(firstItem.GetComponent<Recorder>());
        Assert.NotNull(canvas.Find("Row")!.GetChild(1).GetComponent<Recorder>());
    }

    [Fact]
    public void An_event_with_a_value_passes_it_to_an_operation_that_takes_it()
    {
        // The three entries cover the ways a value event can be wired: no "arg" passes the event's
        // own value on, a written "arg" takes its place, and an operation without parameters
        // ignores it.
        assets.Write("Scenes/Nick.json", """
            { "objects": [ { "name": "Popup", "components": [ { "type": "Operations" } ], "children": [
              { "name": "Input", "components": [ { "type": "TextBox", "OnEndEdit": [
                  { "target": "Popup", "component": "Operations", "method": "say" },
                  { "target": "Popup", "component": "Operations", "method": "say", "arg": "fixed" },
                  { "target": "Popup", "component": "Operations", "method": "openMenu" } ] } ] } ] } ] }
            """);
        var world = assets.NewWorld();
        world.LoadScreenNow("Nick");

        world.Roots[0].Find("Input")!.GetComponent<TextBox>()!.OnEndEdit.Invoke("Ayşe");

        Assert.Equal(["say Ayşe", "say fixed", "openMenu"], world.Roots[0].GetComponent<Operations>()!.Calls);
    }

    [Fact]
    public void Creation_steps_run_in_file_order_inside_the_load_with_references_already_set()
    {
        // The object "A" carries two Recorders, so B's reference to it also shows which one is
        // chosen: the first, "a1". "Sleeper" is inactive but can still be referred to.
        assets.Write("Scenes/Order.json", """
            { "objects": [
              { "name": "A", "components": [
                  { "type": "Recorder", "label": "a1", "peer": { "ref": "B" } },
                  { "type": "Recorder", "label": "a2" } ],
                "children": [
                  { "name": "Child", "components": [ { "type": "Recorder", "label": "child", "peer": { "ref": "A/Sleeper" } } ] },
                  { "name": "Sleeper", "active": false, "components": [ { "type": "Recorder", "label": "sleeper" } ] } ] },
              { "name": "B", "components": [ { "type": "Recorder", "label": "b", "peer": { "ref": "A" } } ] }
            ] }
            """);
        var world = assets.NewWorld();
        var journal = new Journal();
        // The journal must be registered before the load, because Recorder looks it up while
        // waking and writes nothing when there is none.
        world.Services.Set(journal);

        world.LoadScreenNow("Order");

        // A peer's fields are set before any creation step, even for an object later in the file.
        Assert.Equal(["a1.Awake peer=B:b", "a2.Awake peer=none", "child.Awake peer=Sleeper:sleeper", "b.Awake peer=A:a1"], journal);
        journal.Clear();
        // Start is held back until the first frame, after all the Awake calls of the load. The
        // inactive Sleeper gets neither.
        world.Step(1f / 60);
        Assert.Equal(["a1.Start", "a2.Start", "child.Start", "b.Start"], journal);
        journal.Clear();
        // Activating an object wakes it within this call, while its Start is not run yet, so the
        // journal holds a single entry.
        world.Roots[0].Find("Sleeper")!.SetActive(true);
        Assert.Equal(["sleeper.Awake peer=none"], journal);
    }

    [Fact]
    public void A_screen_switch_builds_the_new_file_at_the_end_of_the_frame_and_reads_each_file_once()
    {
        assets.Write("Scenes/One.json", """{ "objects": [ { "name": "First" } ] }""");
        assets.Write("Scenes/Two.json", """{ "objects": [ { "name": "Second" }, { "name": "Third" } ] }""");
        var world = assets.NewWorld();
        world.LoadScreenNow("One");
        var first = world.Roots[0];

        // This only requests the switch; the old root stays in place until the step below
        // completes the frame.
        world.LoadScreen("Two");
        Assert.Same(first, Assert.Single(world.Roots));
        world.Step(1f / 60);

        Assert.True(first.IsDestroyed);
        Assert.Equal(["Second", "Third"], world.Roots.Select(r => r.Name));
        // The parsed file is kept: a second load does not read the disk again.
        assets.Delete("Scenes/One.json");
        // Exists looks at the disk even though the parsed file is still held, which confirms that
        // the file is really gone.
        Assert.False(new LayoutScreenLoader(assets.Layouts).Exists("One"));
        // Broken text is put in its place so that any second read would fail to parse instead of
        // passing unnoticed.
        assets.Write("Scenes/One.json", "{ this is no longer valid");
        world.LoadScreenNow("One");
        Assert.Equal("First", Assert.Single(world.Roots).Name);
    }

    [Fact]
    public void A_missing_screen_is_logged_and_the_world_stays()
    {
        assets.Write("Scenes/One.json", """{ "objects": [ { "name": "First" } ] }""");
        var world = assets.NewWorld();
        world.LoadScreenNow("One");
        // Capturing has to begin before the failing loads, since their log entries are what is
        // counted.
        using var log = Logging.Log.Capture();

        world.LoadScreenNow("Nope");
        // From the Scenes folder this path would lead back to the existing One.json, yet it must
        // be refused like an unknown name.
        world.LoadScreenNow("../Scenes/One");

        Assert.Equal("First", Assert.Single(world.Roots).Name);
        // Two failed loads give two errors, and neither throws nor removes the current roots.
        Assert.Equal(2, log.At(Logging.LogLevel.Error).Count);
    }
}
