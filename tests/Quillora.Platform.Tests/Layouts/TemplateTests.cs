/*
 * Checks how a template, a JSON file with one root object, is loaded and turned into live copies
 * in a world. xUnit makes a new instance for each test, so each starts with its own assets folder,
 * world and journal, and with the WordCell template the constructor writes. A test loads a
 * template through assets.Layouts, calls Instantiate on it, then inspects the copy, the world's
 * roots or the journal. The journal collects the Awake lines of the Recorder components, so
 * comparing it shows both which creation steps ran and in what order.
 */
using System.Numerics;
using Quillora.Platform.Layouts;
using Quillora.Platform.Scenes;
using Quillora.Platform.Tests.Resources;

namespace Quillora.Platform.Tests.Layouts;

public sealed class TemplateTests : IDisposable
{
    private readonly AssetFolder assets = new();
    private readonly World world;
    private readonly Journal journal = [];

    public TemplateTests()
    {
        assets.Write("Prefabs/WordCell.json", """
            { "objects": [ { "name": "WordCell", "position": [5, 6], "size": [80, 80],
                "components": [ { "type": "Recorder", "label": "cell", "peer": { "ref": "WordCell/Letter" } },
                                { "type": "FieldKinds", "numbers": [1, 2], "other": { "ref": "WordCell/Letter" } } ],
                "children": [ { "name": "Letter", "position": [0, 10], "components": [ { "type": "Recorder", "label": "letter" } ] } ] } ] }
            """);
        world = assets.NewWorld();
        // Registered before a test makes its first copy, because Awake lines are written while
        // Instantiate runs.
        world.Services.Set(journal);
    }

    public void Dispose() => assets.Dispose();

    [Fact]
    public void A_copy_is_named_after_the_template_and_its_creation_steps_run_inside_the_call()
    {
        var template = assets.Layouts.LoadTemplate("Prefabs/WordCell");

        var copy = template.Instantiate(world, new Vector3(100, 200, 0));

        // The root wakes before its child, yet its line already shows the child's label. Fields
        // and references across the whole copy are therefore filled in before the first Awake.
        Assert.Equal(["cell.Awake peer=Letter:letter", "letter.Awake peer=none"], journal);
        Assert.Equal("WordCell(Clone)", copy.Name);
        Assert.Contains(copy, world.Roots);
        // The position passed in replaces the file's (5, 6), while the child keeps its local
        // offset: (100, 200) plus (0, 10) gives (100, 210).
        Assert.Equal((new Vector3(100, 200, 0), new Vector3(100, 210, 0), new Vector2(80, 80)),
            (copy.Position, copy.Find("Letter")!.Position, copy.Size));
    }

    [Fact]
    public void Each_copy_is_built_from_the_file_with_its_own_references_and_lists()
    {
        var template = assets.Layouts.LoadTemplate("Prefabs/WordCell");
        var grid = new GameObject("Grid", world) { LocalPosition = new Vector3(10, 10, 0) };

        var a = template.Instantiate(world, grid);
        // The first copy is changed before the second is made, so a list or object shared through
        // the template would show up in b.
        a.GetComponent<FieldKinds>()!.numbers.Add(99);
        a.Find("Letter")!.Name = "Renamed";
        var b = template.Instantiate(world, grid);

        Assert.Equal([a, b], grid.Children);
        // Without a position argument the file's own is kept, local to the parent: (10, 10) plus
        // (5, 6) gives (15, 16).
        Assert.Equal(new Vector3(15, 16, 0), b.Position);
        var kinds = b.GetComponent<FieldKinds>()!;
        Assert.Equal([1, 2], kinds.numbers);
        Assert.Same(b.Find("Letter"), kinds.other);
        Assert.Same(b.Find("Letter")!.GetComponent<Recorder>(), b.GetComponent<Recorder>()!.peer);
    }

    [Fact]
    public void A_template_is_read_once_however_many_copies_are_made()
    {
        var template = assets.Layouts.LoadTemplate("Prefabs/WordCell");
        template.Instantiate(world, parent: null);
        // Once the file is broken, a second read could not parse, so the later load and copies
        // succeed only from what is held in memory.
        assets.Write("Prefabs/WordCell.json", "not json any more");

        Assert.Same(template, assets.Layouts.LoadTemplate("Prefabs/WordCell"));
        for (var i = 0; i < 23; i++) template.Instantiate(world, parent: null);

        // One copy from before the file was broken plus 23 after it; a null parent makes each a
        // root of the world.
        Assert.Equal(24, world.Roots.Count(r => r.Name == "WordCell(Clone)"));
    }

    [Fact]
    public void A_copy_under_an_inactive_parent_wakes_when_the_parent_is_shown()
    {
        var popup = new GameObject("Popup", world);
        // The parent must be inactive before the copy is made, otherwise the Awake steps would run
        // inside Instantiate.
        popup.SetActive(false);

        assets.Layouts.LoadTemplate("Prefabs/WordCell").Instantiate(world, new Vector3(1, 2, 0), popup);

        Assert.Empty(journal);
        popup.SetActive(true);
        Assert.Equal(["cell.Awake peer=Letter:letter", "letter.Awake peer=none"], journal);
    }

    [Fact]
    public void A_template_may_name_itself()
    {
        // The template's cellTemplate field names the file being loaded, so a loader that followed
        // such names without noticing the cycle would not finish.
        assets.Write("Prefabs/Node.json", """{ "objects": [ { "name": "Node", "components": [ { "type": "FieldKinds", "cellTemplate": "Prefabs/Node" } ] } ] }""");

        var node = assets.Layouts.LoadTemplate("Prefabs/Node");
        var copy = node.Instantiate(world, parent: null);

        Assert.Same(node, copy.GetComponent<FieldKinds>()!.cellTemplate);
    }

    /// <summary>
    /// The last case hides the unknown field in a child, which shows that loading checks the whole
    /// tree; the message gives the path from the root, Bad/Inner. No copy is made here, so the
    /// errors cannot come from Instantiate.
    /// </summary>
    [Theory]
    [InlineData("""{ "objects": [] }""", "Prefabs/Bad.json: a template has exactly one root object, found 0")]
    [InlineData("""{ "objects": [ { "name": "A" }, { "name": "B" } ] }""", "Prefabs/Bad.json: a template has exactly one root object, found 2")]
    [InlineData("""{ "objects": [ { "name": "Bad", "children": [ { "name": "Inner", "components": [ { "type": "Recorder", "colour": 1 } ] } ] } ] }""",
        "Prefabs/Bad.json: Bad/Inner: unknown field 'colour' on Recorder")]
    public void A_faulty_template_fails_when_loaded(string content, string message)
    {
        assets.Write("Prefabs/Bad.json", content);

        Assert.Equal(message, Assert.Throws<LayoutException>(() => assets.Layouts.LoadTemplate("Prefabs/Bad")).Message);
        Assert.Equal("Prefabs/Missing.json: missing template (file not found)",
            Assert.Throws<LayoutException>(() => assets.Layouts.LoadTemplate("Prefabs/Missing")).Message);
    }

    [Theory]
    [InlineData("{ \"type\": \"Faulty\", \"Value\": 3 }", "Prefabs/Faulty.json: Faulty/Inner: Faulty.Value: value 3 refused")]
    [InlineData("{ \"type\": \"Unbuildable\" }", "Prefabs/Faulty.json: Faulty/Inner: cannot be made")]
    public void A_copy_that_faults_while_built_leaves_nothing_behind(string innerComponent, string message)
    {
        // The file checks out; the fault comes from the component's own code during the build:
        // its setter, or its constructor half-way through making the root.
        assets.Write("Prefabs/Faulty.json", """
            { "objects": [ { "name": "Faulty", "components": [ { "type": "Recorder", "label": "outer" } ],
                "children": [ { "name": "Inner", "components": [ INNER ] } ] } ] }
            """.Replace("INNER", innerComponent, StringComparison.Ordinal));
        var parent = new GameObject("Parent", world);
        var template = assets.Layouts.LoadTemplate("Prefabs/Faulty");
        // Copied to a list before the failing call, so the later comparison is with the earlier
        // state and not with the live collection itself.
        var before = world.LiveComponents.ToList();

        var error = Assert.Throws<LayoutException>(() => template.Instantiate(world, parent));

        Assert.Equal(message, error.Message);
        Assert.Equal([parent], world.Roots);
        Assert.Empty(parent.Children);
        Assert.Equal(before, world.LiveComponents.ToList());
        // The root carries a Recorder of its own, so an empty journal shows that no Awake runs
        // when a later part of the tree fails to build.
        Assert.Empty(journal);
    }
}
