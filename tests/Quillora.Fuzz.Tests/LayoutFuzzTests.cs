/*
 * Feeds arbitrary, mutated and once-failing layout files to the layout loader and accepts two
 * outcomes: the file loads, or a LayoutException names an expected file. A case writes its bytes
 * over a fixed path in a temporary assets folder, loads them through a new LayoutLibrary inside
 * Bounded.Run, which hands back any exception, and gives that to AssertDefined. Near builds the
 * mutation generators from seed texts, with Harvest supplying names and values that fit the
 * format. A load that succeeds goes on through Exercise, except in the test over the game's own
 * files, which only reads and checks. The cases of a test share the folder and its paths, so they
 * must run one after another.
 */
using System.Text;
using System.Text.Json;
using CsCheck;
using Quillora.Fuzz.Tests.Support;
using Quillora.Game;
using Quillora.Platform.Layouts;
using Quillora.Platform.Logging;
using Quillora.Platform.Resources;
using Quillora.Platform.Scenes;
using Quillora.Platform.Timing;
using Quillora.Platform.UI;

namespace Quillora.Fuzz.Tests;

/// <summary>
/// Screen and template files, whatever their bytes, load whole or stop with a layout error that
/// names the file; a screen that loads also survives copies of its templates, frames and taps.
/// </summary>
public sealed class LayoutFuzzTests : IDisposable
{
    /// <summary>
    /// The screen is loaded by its bare name, "Fuzz", while errors name this whole relative path,
    /// so the folder, the name and the extension must stay in step with the LoadScreenNow and
    /// Validate calls.
    /// </summary>
    private const string ScreenFile = "Scenes/Fuzz.json";
    /// <summary>
    /// The path as layouts and LoadTemplate give it, without an extension. It is also one of
    /// LayoutValues, so a mutated file can name the template under test, itself included.
    /// </summary>
    private const string TemplatePath = "Fuzz/Template";
    private const string TemplateFile = TemplatePath + ".json";
    /// <summary>
    /// Holds the intact Cell text during the fuzzing. Mutated templates go to TemplateFile instead,
    /// so a "cell" field that names Prefabs/Cell still finds a good file.
    /// </summary>
    private const string CellFile = "Prefabs/Cell.json";

    /// <summary>
    /// Built from this test assembly, so that layouts can name FzFields and FzOperations. The test
    /// over the shipped files uses GameWorld.Components in its place.
    /// </summary>
    private static readonly ComponentTypes Components = new(typeof(FzFields).Assembly);

    /// <summary>
    /// xUnit makes a new instance of the class for each test and each theory row, so tests do not
    /// share this folder; only the cases within one test do.
    /// </summary>
    private readonly TempFolder assets = new("quillora-fuzz-layouts-");

    /// <summary>
    /// Puts in place the files that the seeds name as Textures/ok, Sounds/ok, Contents/ok and
    /// Prefabs/Cell. A new path in a seed needs its file written here too, or
    /// The_seed_files_load_whole no longer starts from a complete set.
    /// </summary>
    public LayoutFuzzTests()
    {
        assets.Write("Textures/ok.png", MediaFiles.Png(4, 4));
        assets.Write("Sounds/ok.wav", MediaFiles.Wav());
        assets.Write("Contents/ok.txt", "cat:pet\n"u8.ToArray());
        assets.Write(CellFile, Encoding.UTF8.GetBytes(Cell));
    }

    public void Dispose() => assets.Dispose();

    /// <summary>A screen that sets a field of every kind, wires operations and names a template.</summary>
    private const string Screen = """
        { "objects": [
          { "name": "Canvas", "size": [720, 1280], "components": [
              { "type": "FzOperations" },
              { "type": "GridLayout", "Columns": 3, "Spacing": [4, 4], "PaddingLeft": 10, "PaddingTop": 5, "ChildAlignment": "UpperCenter" } ],
            "children": [
              { "name": "Tile", "size": [100, 100], "components": [
                  { "type": "Image", "Sprite": "Textures/ok", "Color": "#FF8800", "FillAmount": 0.5, "FillMethod": "None", "PreserveAspect": true },
                  { "type": "Button", "OnClick": [
                      { "target": "Canvas", "component": "FzOperations", "method": "pick", "arg": 2 },
                      { "target": "Canvas", "component": "FzOperations", "method": "openMenu" } ] } ] },
              { "name": "Tile", "active": false, "position": [10, -20.5], "scale": [1, 1, 1], "components": [ { "type": "Image" } ] },
              { "name": "Label", "components": [ { "type": "Label", "Text": "héllo İ", "Color": "#000000CC", "Alignment": "MiddleLeft" } ] },
              { "name": "Field", "components": [ { "type": "InputField", "CharacterLimit": 8, "Text": "abc", "TextLabel": { "ref": "Canvas/Label" } } ] },
              { "name": "Row", "components": [ { "type": "RowLayout", "Spacing": 2.5, "ChildSize": [10, 10] } ],
                "children": [ { "name": "A" }, { "name": "B", "position": [1, 2, 3] } ] },
              { "name": "Sound", "components": [ { "type": "AudioSource", "Clip": "Sounds/ok", "Volume": 0.5, "Mute": false } ] },
              { "name": "Kinds", "components": [ { "type": "FzFields", "flag": true, "count": -3, "big": 9007199254740993, "speed": 1.5,
                  "ratio": 0.25, "title": "t", "align": "LowerRight", "tint": "#11223344", "offset": [1, 2], "target": [1, 2, 3], "maybe": null,
                  "icon": "Textures/ok", "sound": "Sounds/ok", "words": "Contents/ok", "cell": "Prefabs/Cell",
                  "other": { "ref": "Canvas/Tile[1]" }, "label": { "ref": "Canvas/Label" }, "numbers": [1, 2, 3], "names": ["a", "b"],
                  "objects": [ { "ref": "Canvas" }, { "ref": "Canvas/Row/A" } ], "labels": [ { "ref": "Canvas/Label" } ],
                  "sprites": ["Textures/ok"], "Level": 2,
                  "OnPing": [
                    { "target": "Canvas", "component": "FzOperations", "method": "say", "arg": "hi" },
                    { "target": "Canvas", "component": "FzOperations", "method": "point", "arg": { "ref": "Canvas/Row" } } ] } ] } ] },
          { "name": "Overlay", "components": [ { "type": "Image", "RaycastTarget": false } ] } ] }
        """;

    /// <summary>A template with an image, a wired button and a child label.</summary>
    private const string Cell = """
        { "objects": [ { "name": "Cell", "size": [80, 80], "components": [
            { "type": "Image", "Sprite": "Textures/ok" },
            { "type": "FzOperations" },
            { "type": "Button", "OnClick": [ { "target": "Cell", "component": "FzOperations", "method": "poke", "arg": { "ref": "Cell/Letter" } } ] },
            { "type": "FzFields", "cell": "Prefabs/Cell", "label": { "ref": "Cell/Letter" }, "count": 4 } ],
          "children": [ { "name": "Letter", "components": [ { "type": "Label", "Text": "A" } ] } ] } ] }
        """;

    /// <summary>
    /// Extra property names for the tree edits. "Count" differs only in case from the FzFields
    /// field count, and ReadOnlyValue is a property without a setter. The last three entries carry
    /// their own quotes and escapes, unlike the bare names before them: an unpaired surrogate, an
    /// empty name and a name with a NUL in it.
    /// </summary>
    private static readonly string[] LayoutKeys =
    [
        "name", "active", "position", "scale", "size", "components", "children", "objects", "type", "ref", "target", "component", "method", "arg",
        "Count", "ReadOnlyValue", "\"\\ud800\"", "\"\"", "\"a\\u0000\"",
    ];

    /// <summary>
    /// Replacement values, each written as JSON text, so strings bring their own quotes. Several
    /// sit at a numeric edge: index 2147483648 is one more than an int holds, 1e400 is beyond a
    /// double, and 3.4e38 is just under the largest float, so adding two of them overflows.
    /// Chain(100) nests 100 arrays and 100 objects around an empty array, 201 JSON levels in all,
    /// and Chain(130) makes 261.
    /// </summary>
    private static readonly string[] LayoutValues =
    [
        "\"Textures/missing\"", "\"../Textures/ok\"", "\"/absolute/ok\"", "\"Textures\\\\ok\"", "\"C:x\"", "\"Textures/ok.png\"", "\"Textures\"",
        "\"Textures/\"", "\"Textures/./ok\"", "\"Textures/ok\\u0000\"", "\"Scenes/Fuzz\"", "\"" + TemplatePath + "\"", "\"Sounds/ok\"", "\"Contents/ok.txt\"",
        "\"Textures/ok\"", "\"Prefabs/Cell\"", "\"#FFFFFF\"", "\"#12345\"", "\"# 12345\"", "\"#GGGGGG\"", "\"#-1234567\"", "\"MiddleCenter\"", "\"None\"",
        "\"Image\"", "\"FzFields\"", "\"Label\"", "\"FzOperations\"", "\"Quillora.Fuzz.Tests.FzFields\"", "\"pick\"", "\"say\"", "\"point\"", "\"poke\"",
        "\"Canvas\"", "\"Canvas/Tile[1]\"", "\"Canvas/Tile[2147483648]\"", "\"Canvas/Tile[-1]\"", "\"Canvas/Tile[]\"", "\"[0]\"",
        "{ \"ref\": \"Canvas\" }", "{ \"ref\": \"Canvas/Label\" }", "{ \"ref\": \"Canvas/Tile[99999999999]\" }", "{ \"ref\": \"\" }", "{ \"ref\": \"/\" }",
        "{ \"ref\": \"Canvas//Label\" }", "{ \"ref\": \"\\ud800\" }", "{ \"ref\": \"Canvas\", \"x\": 1 }", "{ \"ref\": 1 }",
        "{ \"type\": \"Image\" }", "{ \"type\": \"FzFields\", \"count\": 1e400 }", "{ \"type\": \"\\ud800\" }", "{ \"type\": \"GridLayout\", \"Columns\": 0 }",
        "{ \"type\": \"GridLayout\", \"Columns\": -2147483648, \"Spacing\": [3.4e38, -3.4e38] }", "{ \"type\": \"RowLayout\", \"Spacing\": -3.4e38 }",
        "{ \"type\": \"InputField\", \"CharacterLimit\": -5, \"Text\": \"\\ud800\\ud800\" }",
        "{ \"name\": \"N\" }", "{ \"name\": \"\\ud800\" }", "{ \"name\": \"a/b\" }", "{ \"name\": \"Canvas\", \"children\": [ { \"name\": \"Canvas\" } ] }",
        "[ { \"target\": \"Canvas\", \"component\": \"FzOperations\", \"method\": \"say\", \"arg\": \"\\ud800\" } ]",
        "[ { \"target\": \"Canvas\", \"component\": \"FzOperations\", \"method\": \"pick\", \"arg\": 1e400 } ]",
        "[ { \"target\": \"\\ud800\", \"component\": \"\\udc00\", \"method\": \"\\ud800\" } ]",
        Chain(100), Chain(130), "[3.4e38, 3.4e38]", "[-3.4e38, 3.4e38, 1e-45]",
    ];

    /// <summary>Objects nested <paramref name="depth"/> deep through their children.</summary>
    private static string Chain(int depth) =>
        string.Concat(Enumerable.Repeat("[ { \"name\": \"n\", \"children\": ", depth)) + "[]" + string.Concat(Enumerable.Repeat(" } ]", depth));

    /// <summary>The seeds with byte edits or tree edits, half and half.</summary>
    private static Gen<byte[]> Near(params string[] seeds)
    {
        // The seeds' own words go in beside the fixed lists, so an edit can put a well-formed
        // value where another kind belongs, such as a sound path in a sprite field. Such files get
        // past the JSON reader and reach the checks behind it.
        var (keys, values) = Harvest(seeds);
        // The byte edits work on the encoded seeds and can break the UTF-8 or the JSON itself. The
        // tree edits work on the seeds as text and need seeds that parse.
        return Gen.OneOf(
            Mutations.Of([.. seeds.Select(Encoding.UTF8.GetBytes)]),
            JsonMutations.Of(seeds, [.. LayoutKeys, .. keys], [.. JsonMutations.CommonValues, .. LayoutValues, .. values]));
    }

    /// <summary>The property names and string values of the seeds, as JSON text, to mutate with.</summary>
    private static (List<string> Keys, List<string> Values) Harvest(IEnumerable<string> seeds)
    {
        // Sets, because names such as "type" and "name" recur all over a seed. Ordinal comparison
        // keeps apart names that differ only in case, such as "Text" and "text".
        var keys = new HashSet<string>(StringComparer.Ordinal);
        var values = new HashSet<string>(StringComparer.Ordinal);
        // Goes down through objects and arrays and collects into the two sets above. Numbers,
        // booleans and nulls match no case and are passed over.
        void Walk(JsonElement e)
        {
            switch (e.ValueKind)
            {
                case JsonValueKind.Object:
                    // The name is stored decoded and without quotes, as most of LayoutKeys are,
                    // whereas string values below are stored as raw text.
                    foreach (var p in e.EnumerateObject()) { keys.Add(p.Name); Walk(p.Value); }
                    break;
                case JsonValueKind.Array:
                    foreach (var item in e.EnumerateArray()) Walk(item);
                    break;
                case JsonValueKind.String:
                    // Raw text keeps the quotes and escapes, so the value can stand in a JSON
                    // document as it is, like the entries of LayoutValues.
                    values.Add(e.GetRawText());
                    break;
            }
        }
        foreach (var seed in seeds)
        {
            // A seed that is not valid JSON throws here, before a single case has run. Names and
            // raw texts are copied out as strings, so they remain usable after the document is
            // disposed.
            using var doc = JsonDocument.Parse(seed);
            Walk(doc.RootElement);
        }
        // Sorting makes the lists depend only on which texts the seeds hold, not on the order in
        // which they were met.
        return ([.. keys.Order(StringComparer.Ordinal)], [.. values.Order(StringComparer.Ordinal)]);
    }

    /// <summary>
    /// Gives each load a world of its own, wired to the store under test, so objects and services
    /// from one case do not reach the next.
    /// </summary>
    private static World NewWorld(LayoutLibrary store)
    {
        // A fixed seed gives each case the same random sequence, so a printed input can be run
        // again under the same conditions.
        var world = new World(new SeededRandom(1));
        // The store's own ResourceStore is registered, so components that ask the world for assets
        // read the same folder as the layout loader.
        world.Services.Set(store.Assets);
        world.Services.Set(store);
        world.ScreenLoader = new LayoutScreenLoader(store);
        return world;
    }

    /// <summary>Loads the bytes as a screen, copies the templates its fields name, runs two frames and taps every button.</summary>
    private Exception? LoadScreen(byte[] bytes)
    {
        // Overwrites the file of the case before. The new library on the next line then reads
        // these bytes and cannot answer from anything an earlier library kept.
        assets.Write(ScreenFile, bytes);
        var store = new LayoutLibrary(new ResourceStore(assets.Path), Components);
        using var log = Log.Capture();
        // World creation, loading and exercise all run inside, so an exception from any of them
        // comes back as the result and is judged by the caller. Null means that all of it went
        // through.
        return Bounded.Run(() =>
        {
            var world = NewWorld(store);
            world.LoadScreenNow("Fuzz");
            Exercise(world);
        }, "loading the screen");
    }

    /// <summary>Loads the bytes as a template and makes two copies of it, one at the root and one inside the other.</summary>
    private Exception? LoadTemplate(byte[] bytes)
    {
        assets.Write(TemplateFile, bytes);
        var store = new LayoutLibrary(new ResourceStore(assets.Path), Components);
        using var log = Log.Capture();
        return Bounded.Run(() =>
        {
            // Loading comes before the world is made, so a template that is refused ends here
            // without a copy having been started.
            var template = store.LoadTemplate(TemplatePath);
            var world = NewWorld(store);
            var first = template.Instantiate(world, parent: null);
            // The second copy takes the overload with a position and goes under the first, so a
            // template is also built inside an instance of itself.
            template.Instantiate(world, new System.Numerics.Vector3(5, 5, 0), first);
            Exercise(world);
        }, "loading the template");
    }

    /// <summary>
    /// Works on whatever was loaded, so it must cope with worlds that hold no FzFields or buttons
    /// at all; the loops then do nothing and only the two frames run.
    /// </summary>
    private static void Exercise(World world)
    {
        // The list is fixed before copying starts, because a copy may bring FzFields with a cell
        // of its own. The Cell seed names Prefabs/Cell in itself: its two copies give two entries
        // here, two more cells are built, and the four FzFields that result are not gone through
        // again. Without the snapshot each round could feed the next.
        foreach (var fields in world.FindObjectsOfType<FzFields>().ToList())
            if (fields.cell != null && !fields.IsDestroyed) fields.cell.Instantiate(world, fields.GameObject);
        // One frame runs before the taps, so the components have been stepped once when their
        // operations are called; the second frame then runs on whatever the taps changed.
        world.Step(1f / 60);
        foreach (var button in world.FindObjectsOfType<Button>()) button.Click();
        // No button raises OnPing, so it is invoked directly. This is what runs the "say" and
        // "point" operations that the Screen seed wires to it.
        foreach (var fields in world.FindObjectsOfType<FzFields>()) fields.OnPing.Invoke();
        world.Step(1f / 60);
    }

    /// <summary>Passes for no error, or a layout error whose message starts with one of <paramref name="files"/>.</summary>
    private static void AssertDefined(Exception? error, byte[] input, params string[] files)
    {
        if (error == null) return;
        // All parts must hold: the exception type, a file that is set and listed, and a message
        // that opens with that same file. With only Scenes/Fuzz.json listed, an error that names
        // Prefabs/Cell.json fails, even though it is a layout error.
        if (error is LayoutException { File: { } file } && files.Contains(file) && error.Message.StartsWith(file + ": ", StringComparison.Ordinal)) return;
        // The full hex can be pasted into an InlineData row of the theory at the end of the class
        // to keep the input as a regression case.
        Assert.Fail($"{error.GetType().Name}: {error.Message}\ninput: {Hex.Preview(input)}\nhex: {Hex.Of(input)}\n{error}");
    }

    /// <summary>
    /// Guards the mutation tests. If a seed itself were refused, nearly all its mutations would be
    /// refused too, and those tests would pass without ever building a world.
    /// </summary>
    [Fact]
    public void The_seed_files_load_whole()
    {
        Assert.Null(LoadScreen(Encoding.UTF8.GetBytes(Screen)));
        Assert.Null(LoadTemplate(Encoding.UTF8.GetBytes(Cell)));
    }

    [Fact]
    public void Arbitrary_bytes_as_a_screen_or_a_template_give_a_layout_error_naming_the_file()
    {
        // The boolean picks the loader, so about half the cases go each way. One thread is
        // required, since cases overwrite the same file and a parallel one could load another's
        // bytes.
        Gen.Select(Mutations.Bytes(1024), Gen.Bool).Sample((bytes, asTemplate) =>
        {
            // Only the file just written is accepted here, a tighter list than the mutation tests
            // use.
            if (asTemplate) AssertDefined(LoadTemplate(bytes), bytes, TemplateFile);
            else AssertDefined(LoadScreen(bytes), bytes, ScreenFile);
        }, iter: FuzzRun.Iterations(3000), threads: 1, print: t => Hex.Of(t.Item1));
    }

    [Fact]
    public void Mutated_screens_load_or_give_a_layout_error_naming_the_file()
    {
        // Mutations can put in the paths of the template and the cell, so an error that names
        // either of those files is accepted beside one that names the screen.
        Near(Screen).Sample(bytes => AssertDefined(LoadScreen(bytes), bytes, ScreenFile, TemplateFile, CellFile),
            iter: FuzzRun.Iterations(10_000), threads: 1, print: Hex.Of);
    }

    [Fact]
    public void Mutated_templates_load_or_give_a_layout_error_naming_the_file()
    {
        // Screen serves as a second seed because it has two root objects, Canvas and Overlay,
        // where Cell has one, and uses many more field kinds. The template loader thus meets
        // shapes that edits of Cell alone would rarely reach.
        Near(Cell, Screen).Sample(bytes => AssertDefined(LoadTemplate(bytes), bytes, TemplateFile, ScreenFile, CellFile),
            iter: FuzzRun.Iterations(6000), threads: 1, print: Hex.Of);
    }

    [Fact]
    public void Damaged_images_and_sounds_named_by_a_screen_give_a_layout_error_naming_the_screen()
    {
        // The screen stays the same and valid in each case; only the two media files it names
        // vary. A refusal must therefore come from the media, yet has to name the screen, since
        // that is the one file accepted below.
        var screen = Encoding.UTF8.GetBytes("""
            { "objects": [ { "name": "A", "components": [
                { "type": "Image", "Sprite": "Textures/fz" }, { "type": "AudioSource", "Clip": "Sounds/fz" } ] } ] }
            """);
        Gen.Select(Mutations.Of([MediaFiles.Png(3, 2)]), Mutations.Of([MediaFiles.Wav(0.01)])).Sample((png, wav) =>
        {
            // Both files must be written before the screen is loaded, as it names them without
            // their extensions.
            assets.Write("Textures/fz.png", png);
            assets.Write("Sounds/fz.wav", wav);
            // An edit may leave both files readable, and then no error is the right outcome. The
            // two byte arrays are joined only for the failure report; the case printout shows them
            // apart.
            AssertDefined(LoadScreen(screen), [.. png, .. wav], ScreenFile);
            // Outside a layout the same files give a placeholder or silence, never an exception.
            var store = new ResourceStore(assets.Path);
            using var log = Log.Capture();
            Assert.Null(Bounded.Run(() =>
            {
                // The returned sprite and clip are dropped, because the check is only that neither
                // call throws.
                store.LoadSprite("Textures/fz");
                store.LoadClip("Sounds/fz");
            }, "loading the image and sound"));
        }, iter: FuzzRun.Iterations(2000), threads: 1, print: t => Hex.Of(t.Item1) + " / " + Hex.Of(t.Item2));
    }

    [Fact]
    public void The_games_own_screens_and_templates_mutated_load_or_give_a_layout_error_naming_the_file()
    {
        string[] folders = ["Scenes", "Prefabs"];
        // A folder that does not exist is skipped instead of throwing. The ordinal sort gives the
        // seeds a stable order, whatever order the file system lists them in.
        var shipped = folders
            .Select(d => Path.Combine(Repo.Assets, d)).Where(Directory.Exists)
            .SelectMany(d => Directory.GetFiles(d, "*.json", SearchOption.AllDirectories)).Order(StringComparer.Ordinal)
            .Select(File.ReadAllText).ToArray();
        // Stops a wrong assets path from passing unnoticed, since without seeds there would be
        // nothing to mutate.
        Assert.NotEmpty(shipped);

        // The shipped assets seen through links, with the layout folders copied so the fuzzed files stay in the copy.
        using var mirror = new TempFolder("quillora-fuzz-game-layouts-");
        // Goes through folders only, so files lying directly in the assets root are not in the
        // mirror. Relative paths keep subfolders: Prefabs/a/b.json lands at the same place in the
        // copy.
        foreach (var dir in Directory.GetDirectories(Repo.Assets))
        {
            var name = Path.GetFileName(dir);
            if (name is "Scenes" or "Prefabs")
                foreach (var file in Directory.GetFiles(dir, "*.json", SearchOption.AllDirectories))
                    mirror.Write(Path.Combine(name, Path.GetRelativePath(dir, file)), File.ReadAllBytes(file));
            else
                Directory.CreateSymbolicLink(mirror[name], dir);
        }

        // Shipped screens and templates are mixed as seeds, so each input is written under both
        // names and checked by both paths. Either name is accepted from either check, as one file
        // can come to name the other; an error that names a shipped file fails.
        Near(shipped).Sample(bytes =>
        {
            mirror.Write(ScreenFile, bytes);
            mirror.Write(TemplateFile, bytes);
            var store = new LayoutLibrary(new ResourceStore(mirror.Path), GameWorld.Components);
            using var log = Log.Capture();
            // Reading and checking only: building runs the game's own components, which need a running game.
            AssertDefined(Bounded.Run(() => new LayoutScreenLoader(store).Validate("Fuzz"), "checking the screen"),
                bytes, ScreenFile, TemplateFile);
            // The braces matter: they make the lambda return nothing, so Bounded.Run gives back
            // just the exception. As a bare expression it would return the template and could bind
            // to the form that yields a result and an error together, as the nickname tests use
            // it.
            AssertDefined(Bounded.Run(() => { store.LoadTemplate(TemplatePath); }, "checking the template"),
                bytes, ScreenFile, TemplateFile);
        }, iter: FuzzRun.Iterations(5000), threads: 1, print: Hex.Of);
    }

    /// <summary>Inputs the fuzzing found, as hex; the long ones cut down to the object that shows the fault.</summary>
    [Theory]
    // Bytes that are not UTF-8 inside strings: the JSON reader accepts them and reading the string threw.
    [InlineData("a lone surrogate written as UTF-8 in an object name", true,
        "7B20226F626A65637473223A205B207B20226E616D65223A2022EDA08043656C6C222C202273697A65223A205B38302C2038305D2C2022636F6D706F6E656E7473223A205B0A202020207B202274797065223A2022496D616765222C2022537072697465223A202254657874757265732F6F6B22207D2C0A202020207B202274797065223A2022467A4F7065726174696F6E7322207D2C0A202020207B202274797065223A2022427574746F6E222C20224F6E436C69636B223A205B207B2022746172676574223A202243656C6C222C2022636F6D706F6E656E74223A2022467A4F7065726174696F6E73222C20226D6574686F64223A2022706F6B65222C2022617267223A207B2022726566223A202243656C6C2F4C657474657222207D207D205D207D2C0A202020207B202274797065223A2022467A4669656C6473222C202263656C6C223A2022507265666162732F43656C6C222C20226C6162656C223A207B2022726566223A202243656C6C2F4C657474657222207D2C2022636F756E74223A2034207D205D2C0A2020226368696C6472656E223A205B207B20226E616D65223A20224C6574746572222C2022636F6D706F6E656E7473223A205B207B202274797065223A20224C6162656C222C202254657874223A20224122207D205D207D205D207D205D207D")]
    [InlineData("a stray byte in a component type", false,
        "7B226F626A65637473223A5B7B226E616D65223A2241222C22636F6D706F6E656E7473223A5B7B2274797065223A22426F74BF6F726443656C6C227D5D7D5D7D")]
    [InlineData("a stray byte in an operation's target", false,
        "7B226F626A65637473223A5B7B226E616D65223A2243616E766173222C22636F6D706F6E656E7473223A5B7B2274797065223A22467A4F7065726174696F6E73227D2C7B2274797065223A22427574746F6E222C224F6E436C69636B223A5B7B22746172676574223A2243616E7661FF73222C22636F6D706F6E656E74223A22467A4F7065726174696F6E73222C226D6574686F64223A227069636B222C22617267223A327D5D7D5D7D5D7D")]
    // Unpaired surrogate escapes: valid JSON, but no string can be read from them.
    [InlineData("an unpaired high surrogate as a field name", true,
        "7B226F626A65637473223A5B7B226E616D65223A2243656C6C222C2273697A65223A5B38302C38305D2C22636F6D706F6E656E7473223A5B7B2274797065223A22496D616765222C22537072697465223A2254657874757265732F6F6B227D2C7B2274797065223A22427574746F6E222C224F6E436C69636B223A5B7B22746172676574223A2243656C6C222C22636F6D706F6E656E74223A22467A4F7065726174696F6E73222C226D6574686F64223A22706F6B65222C22617267223A7B22726566223A2243656C6C2F4C6574746572227D7D5D2C225C7564383030223A7B202278223A2031207D7D2C7B2274797065223A22467A4669656C6473222C2263656C6C223A22507265666162732F43656C6C222C226C6162656C223A7B22726566223A2243656C6C2F4C6574746572227D2C22636F756E74223A347D5D2C226368696C6472656E223A5B7B226E616D65223A224C6574746572222C22636F6D706F6E656E7473223A5B7B2274797065223A224C6162656C222C2254657874223A2241227D5D7D5D7D5D7D")]
    [InlineData("an unpaired high surrogate as a field name, in a shipped template", false,
        "7B226F626A65637473223A5B7B226E616D65223A22436F696E222C2273697A65223A5B39362C39365D2C22636F6D706F6E656E7473223A5B7B2274797065223A22496D616765222C22537072697465223A2254657874757265732F636F696E222C2252617963617374546172676574223A66616C73652C225072657365727665417370656374223A747275652C225C7564383030223A2253746172735F526174655573227D5D7D5D7D")]
    [InlineData("an unpaired low surrogate inside \"type\"", true,
        "7B20226F626A65637473223A205B207B20226E616D65223A202243656C6C222C202273697A65223A205B38302C2038305D2C2022636F6D706F6E656E7473223A205B0A202020207B202274797065223A2022496D616765222C2022537072697465223A202254657874757265732F6F6B22207D2C0A202020207B202274797065223A2022467A4F7065726174696F6E7322207D2C0A202020207B202274795C75646330307065223A2022427574746F6E222C20224F6E436C69636B223A205B207B2022746172676574223A202243656C6C222C2022636F6D706F6E656E74223A2022467A4F7065726174696F6E73222C20226D6574686F64223A2022706F6B65222C2022617267223A207B2022726566223A202243656C6C2F4C657474657222207D207D205D207D2C0A202020207B202274797065223A2022467A4669656C6473222C202263656C6C223A2022507265666162732F43656C6C222C20226C6162656C223A207B2022726566223A202243656C6C2F4C657474657222207D2C2022636F756E74223A2034207D205D2C0A2020226368696C6472656E223A205B207B20226E616D65223A20224C6574746572222C2022636F6D706F6E656E7473223A205B207B202274797065223A20224C6162656C222C202254657874223A20224122207D205D207D205D207D205D207D")]
    [InlineData("an unpaired low surrogate in an operation's property name", false,
        "7B226F626A65637473223A5B7B226E616D65223A2243616E766173222C22636F6D706F6E656E7473223A5B7B2274797065223A22467A4F7065726174696F6E73227D2C7B2274797065223A22427574746F6E222C224F6E436C69636B223A5B7B22746172676574223A2243616E766173222C225C7564633030636F6D706F6E656E74223A22467A4F7065726174696F6E73222C226D6574686F64223A227069636B222C22617267223A327D5D7D5D7D5D7D")]
    [InlineData("an unpaired low surrogate as a component type", false,
        "7B226F626A65637473223A5B7B226E616D65223A2254696C65222C22636F6D706F6E656E7473223A5B7B2274797065223A225C7564633030227D5D7D5D7D")]
    public void Found_inputs_give_a_layout_error_naming_the_file(string fault, bool asTemplate, string hex)
    {
        var bytes = Hex.Bytes(hex);
        var error = asTemplate ? LoadTemplate(bytes) : LoadScreen(bytes);
        AssertDefined(error, bytes, asTemplate ? TemplateFile : ScreenFile);
        // AssertDefined lets a null error through, but these inputs must be refused. IsType fails
        // on null, so an input that begins to load is reported here.
        var layout = Assert.IsType<LayoutException>(error);
        // Checks the reason as well, so that a refusal on other grounds, such as a missing file,
        // does not count. A null Detail makes the condition null, which Assert.True treats as a
        // failure.
        Assert.True(layout.Detail?.Contains("is not valid text", StringComparison.Ordinal), $"{fault}: {layout.Message}");
    }
}
