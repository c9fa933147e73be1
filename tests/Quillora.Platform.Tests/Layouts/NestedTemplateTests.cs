/*
 * Checks templates nested in screens and in other templates: what a use may override, where its
 * references lead and when its components wake. The constructor writes two templates, Card
 * containing Row, and creates a world with a journal registered. Each test then adds a screen that
 * uses them, loads it, and compares the copies through their fields, the journal entries and the
 * operations their events call.
 */
using System.Numerics;
using Quillora.Platform.Layouts;
using Quillora.Platform.Scenes;
using Quillora.Platform.Tests.Resources;

namespace Quillora.Platform.Tests.Layouts;

/// <summary>Templates used inside a screen or another template, with their fields overridden.</summary>
public sealed class NestedTemplateTests : IDisposable
{
    private readonly AssetFolder assets = new();
    private readonly World world;
    /// <summary>
    /// The world's Recorders add to this same list, so it shows the wake order across all loads and
    /// copies in a test.
    /// </summary>
    private readonly Journal journal = [];

    public NestedTemplateTests()
    {
        // A row whose fields and event point inside itself.
        assets.Write("Prefabs/Row.json", """
            { "objects": [ { "name": "Row", "position": [1, 2], "size": [100, 20],
                "components": [
                  { "type": "FieldKinds", "count": 1, "title": "row", "other": { "ref": "Row/Caption" } },
                  { "type": "Emitter", "OnFire": [ { "target": "Row", "component": "Operations", "method": "openMenu" } ] },
                  { "type": "Operations" } ],
                "children": [ { "name": "Caption", "position": [0, 5], "components": [ { "type": "Recorder", "label": "caption" } ] } ] } ] }
            """);
        // A card holding a row: a template used inside a template, referred to from outside it.
        assets.Write("Prefabs/Card.json", """
            { "objects": [ { "name": "Card",
                "components": [ { "type": "Recorder", "label": "card", "peer": { "ref": "Card/Row/Caption" } } ],
                "children": [ { "name": "Row", "template": "Prefabs/Row", "position": [0, -10],
                                "overrides": { "Caption/Recorder.label": "card caption" } } ] } ] }
            """);
        world = assets.NewWorld();
        // Registered before any test loads a screen, as Recorders write their entries during the
        // load.
        world.Services.Set(journal);
    }

    public void Dispose() => assets.Dispose();

    [Fact]
    public void Each_use_is_a_whole_copy_with_its_own_name_placement_and_overrides()
    {
        // An override key names a component and field on the template's root, or starts with a
        // path to reach a child, as in "Caption/Recorder.label". References in override values are
        // full paths from the screen's root.
        assets.Write("Scenes/Menu.json", """
            { "objects": [ { "name": "Canvas", "components": [ { "type": "Operations" } ], "children": [
                { "name": "First", "template": "Prefabs/Row" },
                { "name": "Second", "template": "Prefabs/Row", "position": [0, 50], "size": [200, 40],
                  "overrides": {
                    "FieldKinds.count": 2,
                    "FieldKinds.recorder": { "ref": "Canvas/First/Caption" },
                    "Emitter.OnFire": [ { "target": "Canvas", "component": "Operations", "method": "say", "arg": "second" } ],
                    "Caption/Recorder.label": "second caption" } } ] } ] }
            """);

        world.LoadScreenNow("Menu");

        var canvas = world.Find("Canvas")!;
        var (first, second) = (canvas.Find("First")!, canvas.Find("Second")!);
        Assert.Equal(["First", "Second"], canvas.Children.Select(c => c.Name));
        // The use's placement replaces the root's; what it leaves out comes from the template.
        Assert.Equal((new Vector3(1, 2, 0), new Vector2(100, 20)), (first.LocalPosition, first.Size));
        Assert.Equal((new Vector3(0, 50, 0), new Vector2(200, 40)), (second.LocalPosition, second.Size));
        // Moving and resizing the use leaves the local positions of its children as the template
        // has them.
        Assert.Equal(new Vector3(0, 5, 0), second.Find("Caption")!.LocalPosition);

        // References inside the template point into each copy; overrides resolve in the screen.
        var (a, b) = (first.GetComponent<FieldKinds>()!, second.GetComponent<FieldKinds>()!);
        // Overrides work field by field: the second copy's count becomes 2, but its title still
        // comes from the template.
        Assert.Equal((1, "row", 2, "row"), (a.count, a.title, b.count, b.title));
        Assert.Same(first.Find("Caption"), a.other);
        Assert.Same(second.Find("Caption"), b.other);
        // This override crosses from the second copy into the first, which a path local to the
        // template could not express.
        Assert.Same(first.Find("Caption")!.GetComponent<Recorder>(), b.recorder);
        // The label is already "second caption" during Awake, so overrides are applied before any
        // component wakes.
        Assert.Equal(["caption.Awake peer=none", "second caption.Awake peer=none"], journal);

        // An overridden event calls only the new operations; the other copy keeps the template's.
        first.GetComponent<Emitter>()!.OnFire.Invoke();
        second.GetComponent<Emitter>()!.OnFire.Invoke();
        Assert.Equal(["openMenu"], first.GetComponent<Operations>()!.Calls);
        Assert.Empty(second.GetComponent<Operations>()!.Calls);
        Assert.Equal(["say second"], canvas.GetComponent<Operations>()!.Calls);
    }

    [Fact]
    public void A_template_inside_a_template_keeps_its_references_in_every_copy_and_wakes_in_file_order()
    {
        // This key passes through both templates. Card already sets the same label to "card
        // caption", and the outermost override wins.
        assets.Write("Scenes/Deck.json", """
            { "objects": [ { "name": "Deck", "children": [
                { "name": "Left", "template": "Prefabs/Card" },
                { "name": "Right", "template": "Prefabs/Card", "overrides": { "Row/Caption/Recorder.label": "right caption" } } ] } ] }
            """);

        world.LoadScreenNow("Deck");
        // Instantiating from code wakes the copy within the call, which adds the last pair of
        // journal entries.
        var copied = assets.Layouts.LoadTemplate("Prefabs/Card").Instantiate(world, parent: null);

        // Each copy wakes parent first, then child, and its peer's final label is visible even
        // though that peer wakes later.
        Assert.Equal([
            "card.Awake peer=Caption:card caption", "card caption.Awake peer=none",
            "card.Awake peer=Caption:right caption", "right caption.Awake peer=none",
            "card.Awake peer=Caption:card caption", "card caption.Awake peer=none"], journal);
        foreach (var card in new[] { world.Find("Deck")!.Find("Left")!, world.Find("Deck")!.Find("Right")!, copied })
        {
            var row = card.Find("Row")!;
            // The template's path says "Card/Row/Caption", but the copies are named Left, Right
            // and Card(Clone). The path is resolved by the template's own names, so renaming a
            // copy does not break it.
            Assert.Same(row.Find("Caption")!.GetComponent<Recorder>(), card.GetComponent<Recorder>()!.peer);
            Assert.Same(row.Find("Caption"), row.GetComponent<FieldKinds>()!.other);
            row.GetComponent<Emitter>()!.OnFire.Invoke();
            // The event reaches the Operations of its own row exactly once; wiring shared between
            // copies would show extra calls here.
            Assert.Equal(["openMenu"], row.GetComponent<Operations>()!.Calls);
        }
        Assert.Equal("Card(Clone)", copied.Name);
        // The placement Card gives its row replaces the (1, 2) written in Row itself.
        Assert.Equal(new Vector3(0, -10, 0), copied.Find("Row")!.LocalPosition);
    }
}
