/*
 * Sends command lines to a drive session on a fake host and checks the JSON answers together with
 * what the host and its world recorded. Taps, clicks, keys and typed text only wait for the next
 * frame, so tests of their effect send them first, then "frames" or "step", and look at the clicks
 * or the recorder last. Objects are placed by their world centre with y up, while commands and the
 * dump use canvas coordinates from the top-left of a 720 by 1280 canvas.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Quillora.Desktop.Drive;
using Quillora.Desktop.Tests.Support;
using Quillora.Platform;
using Quillora.Platform.Input;
using Quillora.Platform.Layouts;
using Quillora.Platform.Resources;
using Quillora.Platform.Scenes;
using Quillora.Platform.UI;

namespace Quillora.Desktop.Tests.Drive;

/// <summary>Drive mode's commands against a windowless host: answers, errors, the clock, paths, input and the dump.</summary>
public sealed class DriveSessionTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the frame count, the recorded
    /// shots and the click list start empty for every theory row.
    /// </summary>
    private readonly FakeDriveHost host = new();
    private readonly List<string> clicks = [];

    /// <summary>Records what each frame saw: its length and the keys that went down in it.</summary>
    private sealed class FrameRecorder : Component
    {
        public List<float> Deltas { get; } = [];
        public List<string> Keys { get; } = [];
        /// <summary>
        /// The default of -1 can't match, because at least one delta has been recorded when it is
        /// compared.
        /// </summary>
        public int QuitAtFrame { get; set; } = -1;

        protected override void Update()
        {
            Deltas.Add(World.Clock.DeltaTime);
            // The delta is added before the keys are read, so frame numbers start at 1: Escape
            // going down in the first frame is recorded as "1:Escape".
            foreach (var key in Enum.GetValues<InputKey>())
                if (World.Input.GetKeyDown(key)) Keys.Add($"{Deltas.Count}:{key}");
            if (Deltas.Count == QuitAtFrame) World.Quit();
        }
    }

    private FrameRecorder Recorder() => host.Node("Recorder", null, 0, 0, 0, 0).AddComponent<FrameRecorder>();

    /// <summary>
    /// Each row holds a command, whether it is accepted, and the start of the error otherwise. The
    /// paths refer to the Panel, Hidden, Inner and Play objects built by the test that uses the
    /// rows. Several refused rows are texts that ordinary .NET parsing would accept: "1" and
    /// "Escape,Enter" as enum values, NaN and Infinity as floats. "step 1e9" is a valid number too,
    /// but is refused for its size. The last row is refused because no fixed clock is registered in
    /// that test.
    /// </summary>
    public static TheoryData<string, bool, string?> Commands() => new()
    {
        { "dump", true, null },
        { "step 0.5", true, null },
        { "frames 3", true, null },
        { "type hello", true, null },
        { "key Escape", true, null },
        { "key F11", true, null },
        { "tap Play", true, null },
        { "click 10 20", true, null },
        { "shot out.png", true, null },
        { "quit", true, null },
        { "jump 3", false, "unknown command 'jump'" },
        { "Dump", false, "unknown command 'Dump'" },
        { "tap", false, "tap needs an object path" },
        { "tap Nowhere", false, "no object at 'Nowhere'" },
        { "tap Panel/Missing", false, "no object at 'Panel/Missing'" },
        { "tap Play[1]", false, "no object at 'Play[1]'" },
        { "tap Panel/", false, "no object at 'Panel/'" },
        { "tap Panel/Hidden", false, "'Panel/Hidden' is not active" },
        { "tap Panel/Hidden/Inner", false, "'Panel/Hidden/Inner' is not active" },
        { "click 10", false, "click needs canvas coordinates X Y" },
        { "click 1 2 3", false, "click needs canvas coordinates X Y" },
        { "click a b", false, "click needs canvas coordinates X Y" },
        { "click NaN 5", false, "click needs canvas coordinates X Y" },
        { "click 5 Infinity", false, "click needs canvas coordinates X Y" },
        { "key", false, "unknown key ''" },
        { "key Tab", false, "unknown key 'Tab'" },
        { "key 1", false, "unknown key '1'" },
        { "key Escape,Enter", false, "unknown key 'Escape,Enter'" },
        { "step", false, "step needs a number of seconds" },
        { "step abc", false, "step needs a number of seconds" },
        { "step -1", false, "step needs a number of seconds" },
        { "step NaN", false, "step needs a number of seconds" },
        { "step 1e9", false, "step needs a number of seconds" },
        { "frames", false, "frames needs a whole number" },
        { "frames 1.5", false, "frames needs a whole number" },
        { "frames -2", false, "frames needs a whole number" },
        { "shot", false, "shot needs a file name" },
        { "clock", true, null },
        { "clock +1d", false, "clock can move only a clock fixed with --clock" },
    };

    /// <summary>
    /// A null result marks a refused command. The accepted rows start at 09:00 on 31 December, so
    /// +15h lands exactly on midnight of the new year. The last row asks for far more days than a
    /// DateTime can hold and must come back as an ordinary error.
    /// </summary>
    [Theory]
    [InlineData("clock", "2026-12-31T09:00:00")]
    [InlineData("clock +1d", "2027-01-01T09:00:00")]
    [InlineData("clock +15h", "2027-01-01T00:00:00")]
    [InlineData("clock +30m", "2026-12-31T09:30:00")]
    [InlineData("clock +45s", "2026-12-31T09:00:45")]
    [InlineData("clock +0d", "2026-12-31T09:00:00")]
    [InlineData("clock -1d", null)]
    [InlineData("clock 1d", null)]
    [InlineData("clock +d", null)]
    [InlineData("clock +1.5d", null)]
    [InlineData("clock +1w", null)]
    [InlineData("clock + 1d", null)]
    [InlineData("clock +99999999999d", null)]
    public void Clock_answers_the_fixed_local_time_and_moves_it_forward_only(string command, string? after)
    {
        // The clock must be registered before the command runs, since without a fixed one even a
        // well-formed step is refused.
        var clock = new Quillora.Platform.Services.ManualLocalClock(new DateTime(2026, 12, 31, 9, 0, 0, DateTimeKind.Local));
        host.World.Services.Set<Quillora.Platform.Services.ILocalClock>(clock);

        var answer = host.Run(command);

        Assert.Equal(after != null, answer.GetProperty("ok").GetBoolean());
        // After a refusal the clock must still show its starting time.
        var expected = after ?? "2026-12-31T09:00:00";
        // The invariant culture matters because ":" in a format string stands for the culture's
        // own time separator.
        Assert.Equal(expected, clock.Now.ToString("yyyy-MM-dd'T'HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture));
        if (after != null) Assert.Equal(after, answer.GetProperty("clock").GetString());
        else Assert.StartsWith("clock needs a step forward", answer.GetProperty("error").GetString());
        // Moving the local clock must not advance the game by a frame.
        Assert.Equal(0, host.FramesRun);
    }

    [Theory]
    [MemberData(nameof(Commands))]
    public void Every_command_answers_one_json_line_and_a_refused_one_says_why_and_does_nothing(string command, bool ok, string? error)
    {
        // This size and centre make the panel cover the whole canvas.
        var panel = host.Node("Panel", null, 360, 640, 720, 1280);
        var hidden = host.Node("Hidden", panel, 100, 100, 50, 50);
        host.Node("Inner", hidden, 100, 100, 10, 10);
        // Only Hidden is switched off, so the Inner row shows that a tap also refuses an object
        // whose parent is inactive.
        hidden.SetActive(false);
        host.Button("Play", null, 360, 640, 200, 100, clicks);
        var recorder = Recorder();

        var answer = host.Run(command);

        Assert.Equal(ok, answer.GetProperty("ok").GetBoolean());
        if (ok)
        {
            // For accepted commands only the absence of an error is checked here; their effects
            // are covered by the tests below.
            Assert.False(answer.TryGetProperty("error", out _), answer.ToString());
            return;
        }
        // A refusal carries these two properties and nothing else; sorting the names keeps the
        // check independent of their order.
        Assert.Equal(["error", "ok"], answer.EnumerateObject().Select(p => p.Name).Order(StringComparer.Ordinal));
        Assert.StartsWith(error!, answer.GetProperty("error").GetString());
        Assert.Equal(0, host.FramesRun);
        // Input takes effect in a frame, so one is run here: anything a refused command had queued
        // would now show up as a click or a key.
        host.RunFrame();
        Assert.Empty(clicks);
        Assert.Empty(recorder.Keys);
        Assert.Equal(0, host.FullScreenToggles);
        Assert.Empty(host.Shots);
        Assert.False(host.QuitCalled);
    }

    /// <summary>
    /// The frame count is seconds times 60, so 0.5 gives 30 and 0.1 gives 6. Zero is accepted and
    /// runs no frame.
    /// </summary>
    [Theory]
    [InlineData("step 0.5", 30)]
    [InlineData("step 1", 60)]
    [InlineData("step 0.1", 6)]
    [InlineData("step 0", 0)]
    [InlineData("frames 7", 7)]
    [InlineData("frames 0", 0)]
    public void Step_and_frames_advance_the_clock_in_whole_frames_of_one_sixtieth(string command, int frames)
    {
        var recorder = Recorder();

        var answer = host.RunOk(command);

        Assert.Equal(frames, host.FramesRun);
        Assert.Equal(frames, answer.GetProperty("frame").GetInt64());
        Assert.Equal(frames, host.World.Clock.FrameCount);
        Assert.Equal(frames / 60.0, answer.GetProperty("time").GetDouble(), 6);
        // Every frame gets exactly the same length, whatever the step asked for. With zero frames
        // the list is empty and this passes trivially.
        Assert.All(recorder.Deltas, d => Assert.Equal(1f / 60, d));
        Assert.True(answer.TryGetProperty("screen", out _));
        // The quit property is present only once the game has asked to quit.
        Assert.False(answer.TryGetProperty("quit", out _));
    }

    [Fact]
    public void Steps_add_up_and_a_quit_request_ends_the_step_early_and_is_reported()
    {
        var recorder = Recorder();
        // The first step uses up 30 frames, so the quit comes in the 15th frame of the second
        // step, which would otherwise run 600.
        recorder.QuitAtFrame = 45;

        host.RunOk("step 0.5");
        var answer = host.RunOk("step 10");

        Assert.Equal(45, host.FramesRun);
        Assert.True(answer.GetProperty("quit").GetBoolean());
        // 45 frames of one sixtieth make 0.75 seconds.
        Assert.Equal(0.75, answer.GetProperty("time").GetDouble(), 6);
        // Once quit is requested, later frame commands are still answered but the frame number
        // stays at 45.
        Assert.Equal(45, host.RunOk("frames 5").GetProperty("frame").GetInt64());
    }

    [Fact]
    public void Input_commands_take_effect_in_the_next_frame_only()
    {
        host.Button("Play", null, 360, 640, 200, 100, clicks);
        var recorder = Recorder();

        host.RunOk("tap Play");
        host.RunOk("key Escape");
        // Both commands have been answered, but no frame has run, so the game has seen nothing
        // yet.
        Assert.Empty(clicks);
        Assert.Empty(recorder.Keys);

        // Two frames are run so that input repeated in the second would show as another click or
        // as "2:Escape".
        host.RunOk("frames 2");
        Assert.Equal(["Play"], clicks);
        Assert.Equal(["1:Escape"], recorder.Keys);
    }

    [Fact]
    public void F11_toggles_full_screen_at_once_and_never_reaches_the_game()
    {
        var recorder = Recorder();

        host.RunOk("key F11");
        // The frame gives the recorder a chance to see a key, which makes the empty list below
        // meaningful.
        host.RunOk("frames 1");

        Assert.Equal(1, host.FullScreenToggles);
        Assert.Empty(recorder.Keys);
    }

    /// <summary>
    /// The first name is looked for at any depth and the topmost match wins, so "Cell" finds the
    /// one in Row, which comes after Board's own cells. An index on that first name counts down
    /// from the top: Popup[1] is the lower popup. Further names are direct children counted in
    /// child order from 0, and no index means 0. "(Clone)" is simply part of the name.
    /// </summary>
    [Theory]
    [InlineData("Board/Cell", "cell 0")]
    [InlineData("Board/Cell[0]", "cell 0")]
    [InlineData("Board/Cell[2]", "cell 2")]
    [InlineData("Board/Row/Cell", "row cell")]
    [InlineData("Cell", "row cell")]
    [InlineData("Popup/Ok", "top ok")]
    [InlineData("Ok", "top ok")]
    [InlineData("Popup[1]/Ok", "lower ok")]
    [InlineData("Board/Cell(Clone)[1]", "clone 1")]
    public void A_path_names_children_by_index_and_its_first_name_picks_the_topmost_match(string path, string tapped)
    {
        var board = host.Node("Board", null, 360, 640, 720, 1280);
        // None of the buttons overlap, so the recorded label tells which object the path led to.
        for (var i = 0; i < 3; i++) host.Button("Cell", board, 100 + 100 * i, 1000, 80, 80, clicks, $"cell {i}");
        for (var i = 0; i < 2; i++) host.Button("Cell(Clone)", board, 100 + 100 * i, 800, 80, 80, clicks, $"clone {i}");
        var row = host.Node("Row", board, 360, 600, 720, 100);
        host.Button("Cell", row, 600, 600, 80, 80, clicks, "row cell");
        var lower = host.Node("Popup", null, 360, 640, 720, 1280);
        host.Button("Ok", lower, 200, 300, 100, 60, clicks, "lower ok");
        // Created after the first Popup, this one lies on top of it.
        var upper = host.Node("Popup", null, 360, 640, 720, 1280);
        host.Button("Ok", upper, 500, 300, 100, 60, clicks, "top ok");

        host.RunOk("tap " + path);
        host.RunOk("frames 1");

        Assert.Equal([tapped], clicks);
    }

    [Fact]
    public void A_path_skips_destroyed_objects()
    {
        var board = host.Node("Board", null, 360, 640, 720, 1280);
        var cells = Enumerable.Range(0, 3).Select(i => host.Button("Cell", board, 100 + 100 * i, 1000, 80, 80, clicks, $"cell {i}")).ToArray();
        // Indexes count live objects only: with the middle cell gone, Cell[1] is the former third
        // cell and Cell[2] no longer exists.
        cells[1].GameObject.Destroy();

        host.RunOk("tap Board/Cell[1]");
        host.RunOk("frames 1");

        Assert.Equal(["cell 2"], clicks);
        Assert.Equal("no object at 'Board/Cell[2]'", host.Run("tap Board/Cell[2]").GetProperty("error").GetString());
    }

    /// <summary>
    /// A canvas y of 1180 is world y 1280 - 1180 = 100, where "bottom" sits. The last row clicks
    /// the empty middle of the canvas and must hit nothing.
    /// </summary>
    [Theory]
    [InlineData(100, 100, "top")]
    [InlineData(100, 1180, "bottom")]
    [InlineData(620, 100, "right")]
    [InlineData(360, 640, null)]
    public void Click_takes_canvas_coordinates_from_the_top_left(float x, float y, string? tapped)
    {
        // World positions are y up: "top" sits 100 units below the canvas's top edge.
        host.Button("Top", null, 100, 1180, 80, 80, clicks, "top");
        host.Button("Bottom", null, 100, 100, 80, 80, clicks, "bottom");
        host.Button("Right", null, 620, 1180, 80, 80, clicks, "right");

        host.RunOk(FormattableString.Invariant($"click {x} {y}"));
        host.RunOk("frames 1");

        Assert.Equal(tapped == null ? [] : [tapped], clicks);
    }

    [Fact]
    public void Typed_text_and_editing_keys_reach_the_focused_text_field()
    {
        var field = host.Node("Name", null, 360, 640, 400, 80);
        var label = field.AddComponent<Label>();
        var input = field.AddComponent<InputField>();
        input.TextLabel = label;
        var recorder = Recorder();

        // The tap and the text share one frame, so the field must take focus before it receives
        // the typing. The double space checks that the text is passed on unchanged.
        host.RunOk("tap Name");
        host.RunOk("type ab  cd");
        host.RunOk("frames 1");
        Assert.Equal("ab  cd", input.Text);

        // These three also share a frame and apply in order: Backspace removes the "d", Enter ends
        // the editing, and the "x" comes too late for the field.
        host.RunOk("key Backspace");
        host.RunOk("key Enter");
        host.RunOk("type x");
        host.RunOk("frames 1");

        Assert.Equal("ab  c", input.Text);
        Assert.Equal("ab  c", Dump.Text(host.RunOk("dump"), "Name"));
        Assert.False(input.IsFocused);
        // The unused "x" stays available as typed text for the rest of the game.
        Assert.Equal("x", host.World.Input.TypedText);
        // Backspace and Enter went to the focused field and must not also appear as key presses to
        // other components.
        Assert.Empty(recorder.Keys);
    }

    [Fact]
    public void Shot_passes_the_file_name_whole_and_reports_the_host_s_error()
    {
        // The name contains a space, so everything after the command word has to count as the file
        // name.
        host.RunOk("shot shots/first try.png");
        host.ShotError = "could not write x.png: disk full";
        var failed = host.Run("shot x.png");

        Assert.Equal(["shots/first try.png", "x.png"], host.Shots);
        Assert.False(failed.GetProperty("ok").GetBoolean());
        Assert.Equal("could not write x.png: disk full", failed.GetProperty("error").GetString());
    }

    [Fact]
    public void Dump_lists_live_objects_in_draw_order_with_top_left_canvas_rectangles_and_their_ui_state()
    {
        var canvas = host.Node("Canvas", null, 360, 640, 720, 1280);
        canvas.AddComponent<Image>().Sprite = new Sprite("Textures/background", 64, 64);
        // The top edge is 1280 - (1180 + 40) = 60. The accents, line break and quotes in its text
        // must survive the JSON answer.
        var title = host.Node("Title", canvas, 360, 1180, 400, 80);
        // Two lines of 36 do not fit 80 units of height; the caption fits.
        title.AddComponent<Label>().Text = "Héllo, Ünal\n\"İyi\"";
        var caption = host.Node("Caption", canvas, 360, 1100, 400, 80).AddComponent<Label>();
        caption.Text = "OK";
        caption.BestFit = true;
        // Best fit tries the maximum first; one line at 40 fits the height of 80, so the dump
        // reports 40.
        caption.MaxFontSize = 40;
        caption.Bold = true;
        caption.Color = Color.White;
        var play = host.Node("Play", canvas, 200, 300, 100, 50);
        // The scale doubles 100 by 50 to 200 by 100, giving left 200 - 100 = 100 and top 1280 -
        // (300 + 50) = 930.
        play.LocalScale = new Vector3(2, 2, 1);
        var image = play.AddComponent<Image>();
        image.Color = new Color(1f, 0.5f, 0f);
        image.FillAmount = 0.25f;
        // The dump reports the tint with the disabled state applied, so the image's 1, 0.5, 0 is
        // expected as 0.78, 0.39, 0 with alpha 0.5.
        play.AddComponent<Button>().Interactable = false;
        // Play's scale applies to its child too, so the badge is 20 by 20. Being inactive, it is
        // still listed, unlike the destroyed object below.
        var badge = host.Node("Badge", play, 240, 320, 10, 10);
        badge.SetActive(false);
        host.Node("Gone", canvas, 0, 0, 5, 5).Destroy();
        // World y 0 is the canvas's bottom edge, hence the expected y of 1280.
        host.Node("Overlay", null, 0, 0, 0, 0);

        var dump = host.RunOk("dump");

        var expected = JsonNode.Parse("""
            { "ok": true, "screen": null, "art": "normal", "objects": [
              { "name": "Canvas", "active": true, "rect": [0, 0, 720, 1280], "sprite": "Textures/background",
                "tint": [1, 1, 1, 1], "fill": 1, "children": [
                { "name": "Title", "active": true, "rect": [160, 60, 400, 80], "text": "Héllo, Ünal\n\"İyi\"", "fits": false,
                  "fontSize": 36, "bold": false, "color": [0, 0, 0, 1], "children": [] },
                { "name": "Caption", "active": true, "rect": [160, 140, 400, 80], "text": "OK", "fits": true, "fontSize": 40,
                  "bold": true, "color": [1, 1, 1, 1], "children": [] },
                { "name": "Play", "active": true, "rect": [100, 930, 200, 100], "tint": [0.78, 0.39, 0, 0.5], "fill": 0.25,
                  "interactable": false, "children": [
                  { "name": "Badge", "active": false, "rect": [230, 950, 20, 20], "children": [] } ] } ] },
              { "name": "Overlay", "active": true, "rect": [0, 1280, 0, 0], "children": [] } ] }
            """);
        Assert.True(JsonNode.DeepEquals(expected, JsonNode.Parse(dump.GetRawText())), dump.ToString());
    }

    [Fact]
    public void Commands_read_from_a_stream_are_answered_in_order_and_blank_lines_are_skipped()
    {
        host.Session.StartReading(new StringReader("frames 2\n\n   \n  step 0.5  \nbogus\n"));

        var deadline = DateTime.UtcNow.AddSeconds(10);
        // Input is read separately from being run, so the test pumps until the session reports the
        // end. The deadline turns a hang into a failed assertion.
        while (!host.Session.InputEnded && DateTime.UtcNow < deadline)
        {
            host.Session.Pump();
            Thread.Sleep(5);
        }

        Assert.True(host.Session.InputEnded);
        var answers = host.Output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        Assert.Equal(3, answers.Length);
        Assert.Equal(2, answers[0].GetProperty("frame").GetInt64());
        // The 2 frames of the first command plus 30 for half a second; the spaces around the
        // command are ignored.
        Assert.Equal(32, answers[1].GetProperty("frame").GetInt64());
        Assert.Equal("unknown command 'bogus'", answers[2].GetProperty("error").GetString());
    }

    /// <summary>Screens by name; "Broken" fails its check as a damaged screen file does.</summary>
    private sealed class Screens : IScreenLoader
    {
        public bool Exists(string screenName) => true;

        public void Validate(string screenName)
        {
            // The path and the reason given here reappear in the error text the test expects.
            if (screenName == "Broken") throw new LayoutException("Scenes/Broken.json", null, "malformed JSON at line 1");
        }

        /// <summary>
        /// Loading "Menu" creates "MenuRoot", which the test later taps.
        /// </summary>
        public void Build(string screenName, World world) => _ = new GameObject(screenName + "Root", world);
    }

    [Fact]
    public void A_screen_that_cannot_be_shown_fails_every_later_answer_until_a_screen_is_shown()
    {
        host.World.ScreenLoader = new Screens();
        host.World.LoadScreenNow("Menu");
        const string Error = "damaged game file Scenes/Broken.json: malformed JSON at line 1";

        host.World.LoadScreen("Broken");
        var step = host.Run("step 0.1");
        Assert.Equal((false, Error), (step.GetProperty("ok").GetBoolean(), step.GetProperty("error").GetString()));
        // The failed load leaves the previous screen in place.
        Assert.Equal("Menu", step.GetProperty("screen").GetString());
        // MenuRoot exists, so the error for its tap can only come from the damaged screen.
        foreach (var command in new[] { "dump", "frames 1", "shot broken.png", "tap MenuRoot" })
            Assert.Equal(Error, host.Run(command).GetProperty("error").GetString());
        // The commands still ran: the picture of the damaged screen was taken.
        Assert.Equal(["broken.png"], host.Shots);

        // Showing a good screen clears the error.
        host.World.LoadScreen("Menu");
        Assert.True(host.Run("frames 1").GetProperty("ok").GetBoolean());
        Assert.True(host.Run("dump").GetProperty("ok").GetBoolean());
    }

    [Fact]
    public void A_quit_whose_last_save_fails_answers_why()
    {
        // A failed save must not keep the game open: quit still goes through, and the answer
        // carries the reason.
        host.SaveError = "progress could not be saved to /data/prefs.json: No space left on device";

        var answer = host.Run("quit");

        Assert.True(host.QuitCalled);
        Assert.Equal((false, host.SaveError), (answer.GetProperty("ok").GetBoolean(), answer.GetProperty("error").GetString()));
    }
}
