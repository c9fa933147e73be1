/*
 * Drives small worlds by hand with Step and checks when component callbacks run, and how
 * activation, reparenting, screen switches and destruction affect the object tree. The callback
 * tests give their Probe components one list, to which each callback appends its tag and step
 * name. Comparing the whole list catches missing and extra calls as well as a wrong order. Each
 * test builds its own World, so no state passes between them.
 */
using Quillora.Platform.Scenes;
using Quillora.Platform.Timing;

namespace Quillora.Platform.Tests.Scenes;

public sealed class LifecycleTests
{
    private const float Frame = 1f / 60;

    /// <summary>Writes every step it receives into a shared journal.</summary>
    private class Probe : Component
    {
        /// <summary>
        /// A probe that is not handed the test's list writes to a private one, and those entries
        /// are invisible to the assertions.
        /// </summary>
        public List<string> Journal { get; set; } = [];
        public string Tag { get; set; } = "";
        public Action<Probe>? OnAwake { get; set; }

        /// <summary>
        /// The entry is written before the hook runs, so whatever the hook adds comes after this
        /// probe's own Awake in the journal.
        /// </summary>
        protected internal override void Awake() { Journal.Add(Tag + ".Awake"); OnAwake?.Invoke(this); }
        protected internal override void Start() => Journal.Add(Tag + ".Start");
        protected internal override void Update() => Journal.Add(Tag + ".Update");
        protected internal override void OnDestroy() => Journal.Add(Tag + ".OnDestroy");
    }

    /// <summary>
    /// A separate type lets GetComponent tell the added probe from the one that added it.
    /// </summary>
    private sealed class OtherProbe : Probe;

    [Fact]
    public void Steps_run_in_order_and_a_component_added_in_a_creation_step_is_initialised()
    {
        var world = new World(new SeededRandom(1));
        var journal = new List<string>();
        var obj = new GameObject("A", world);
        var a = new Probe { Journal = journal, Tag = "a" };
        // The hook has to be in place before Attach, because Attach runs Awake at once.
        a.OnAwake = p => p.GameObject.AddComponent<OtherProbe>().Journal = journal;
        obj.Attach(a, runAwake: true);
        // The added component woke inside a's creation step with the default journal, then joined ours.
        var b = obj.GetComponent<OtherProbe>()!;
        // Set before the first Step, so Start and later entries carry the tag.
        b.Tag = "b";

        world.Step(Frame);
        world.Step(Frame);
        obj.Destroy();

        // b.Awake is absent because it went to b's default list. Both Starts come before the first
        // Update, and the second frame starts nothing again.
        Assert.Equal(["a.Awake", "a.Start", "b.Start", "a.Update", "b.Update", "a.Update", "b.Update", "a.OnDestroy", "b.OnDestroy"], journal);
    }

    [Fact]
    public void A_component_added_during_an_update_starts_before_the_next_frame_updates()
    {
        var world = new World(new SeededRandom(1));
        var journal = new List<string>();
        var host = new GameObject("Host", world);
        var adder = new AddingProbe { Journal = journal, Tag = "a" };
        host.Attach(adder, runAwake: true);

        world.Step(Frame);
        world.Step(Frame);

        // n wakes at once inside a's first Update but gets no Update in that frame. Its Start
        // comes before a's second Update; the journal alone does not show on which side of the
        // frame boundary it ran.
        Assert.Equal(["a.Awake", "a.Start", "a.Update", "n.Awake", "n.Start", "a.Update", "n.Update"], journal);
    }

    private sealed class AddingProbe : Probe
    {
        private bool added;

        protected internal override void Update()
        {
            base.Update();
            // Without this guard the second frame would attach another probe and add entries to
            // the journal.
            if (added) return;
            added = true;
            var n = new Probe { Journal = Journal, Tag = "n" };
            GameObject.Attach(n, runAwake: true);
        }
    }

    [Fact]
    public void Inactive_objects_wake_on_first_activation_and_skip_frames_while_inactive()
    {
        var world = new World(new SeededRandom(1));
        var journal = new List<string>();
        var parent = new GameObject("P", world);
        // Only the parent is switched off. The child's own flag stays on, so the test covers
        // inactivity inherited from above.
        parent.SetActive(false);
        var child = new GameObject("C", world);
        child.SetParent(parent);
        // Even with runAwake true, Awake waits here, because the object is not active in the tree.
        child.Attach(new Probe { Journal = journal, Tag = "c" }, runAwake: true);

        world.Step(Frame);
        Assert.Empty(journal);

        parent.SetActive(true);
        world.Step(Frame);
        Assert.Equal(["c.Awake", "c.Start", "c.Update"], journal);
    }

    /// <summary>
    /// A component that could not start waits; after frames at rest, each way of letting it start
    /// makes it start before the next frame's updates (or, made possible during an update, in that frame).
    /// </summary>
    [Theory]
    [InlineData("parent activated", "c.Start c.Update")]
    [InlineData("component enabled", "c.Start c.Update")]
    [InlineData("moved under an active parent", "c.Start c.Update")]
    [InlineData("enabled in another's update", "c.Start")]
    [InlineData("left alone", "")]
    public void A_waiting_component_starts_once_something_lets_it(string change, string expected)
    {
        var world = new World(new SeededRandom(1));
        var journal = new List<string>();
        var hidden = new GameObject("Hidden", world);
        hidden.SetActive(false);
        var holder = new GameObject("Holder", world);
        holder.SetParent(hidden);
        var waiting = new Probe { Journal = journal, Tag = "c" };
        holder.Attach(waiting, runAwake: true);
        // Woken but not yet started: the component itself is switched off.
        if (change is "component enabled" or "enabled in another's update")
        {
            // Activating the parent lets Awake run, and disabling the component before any Step
            // then keeps Start from running. In the other cases the parent stays hidden, so Awake
            // is still pending too.
            hidden.SetActive(true);
            waiting.Enabled = false;
        }
        var trigger = new GameObject("Trigger", world).AddComponent<RunOnce>();
        // Idle frames make sure the component is still picked up after it has been passed over
        // several times, not just in the frame after its creation.
        for (var i = 0; i < 3; i++) world.Step(Frame);
        // Drops the Awake written during the setup of the two enabling cases.
        journal.Clear();

        // "left alone" matches no case on purpose: it shows that nothing starts without a change.
        switch (change)
        {
            case "parent activated": hidden.SetActive(true); break;
            case "component enabled": waiting.Enabled = true; break;
            case "moved under an active parent": holder.SetParent(new GameObject("Shown", world)); break;
            // The lambda runs inside the Step below, in the middle of the updates. The component
            // then starts in that frame but gets no Update, hence "c.Start" alone.
            case "enabled in another's update": trigger.Action = () => waiting.Enabled = true; break;
        }
        world.Step(Frame);

        // Awake entries are filtered out because they appear only where the parent was hidden
        // until now, and this test is about Start and Update.
        Assert.Equal(expected, string.Join(' ', journal.Where(e => !e.EndsWith(".Awake", StringComparison.Ordinal))));
    }

    private sealed class RunOnce : Component
    {
        public Action? Action { get; set; }

        protected internal override void Update()
        {
            Action?.Invoke();
            // Cleared after the call, so later frames do nothing.
            Action = null;
        }
    }

    [Fact]
    public void Screen_switch_happens_at_end_of_frame_and_keeps_only_kept_alive_objects()
    {
        var world = new World(new SeededRandom(1));
        var loader = new ListLoader();
        world.ScreenLoader = loader;
        // Builds the screen immediately: its object can be found below without a Step in between.
        world.LoadScreenNow("One");
        var manager = new GameObject("Manager", world);
        // The manager is marked to outlive the switch, while the popup built by the loader is not.
        // The two IsDestroyed checks below compare them.
        World.KeepAlive(manager);
        var popup = world.Find("One-object")!;
        var switcher = popup.AddComponent<SwitchOnUpdate>();
        switcher.Target = "Two";

        world.Step(Frame);

        Assert.True(switcher.SawOwnScreenAfterRequest);
        Assert.True(popup.IsDestroyed);
        Assert.False(manager.IsDestroyed);
        Assert.NotNull(world.Find("Two-object"));
        Assert.Equal("Two", world.ActiveScreen);
    }

    [Fact]
    public void A_missing_screen_is_logged_and_the_current_screen_stays()
    {
        var world = new World(new SeededRandom(1)) { ScreenLoader = new ListLoader() };
        world.LoadScreenNow("One");
        // The loader's Exists answers false for this name, so the request must leave the active
        // screen and its object alone.
        world.LoadScreen("Nowhere");
        world.Step(Frame);
        Assert.Equal("One", world.ActiveScreen);
        Assert.NotNull(world.Find("One-object"));
    }

    private sealed class SwitchOnUpdate : Component
    {
        public string Target { get; set; } = "";
        public bool SawOwnScreenAfterRequest { get; private set; }

        protected internal override void Update()
        {
            World.LoadScreen(Target);
            // Looks for the old screen's object right after the request. Finding it proves that
            // LoadScreen only schedules the switch, so code later in the same Update can still use
            // its screen.
            SawOwnScreenAfterRequest = World.Find("One-object") != null;
        }
    }

    private sealed class ListLoader : IScreenLoader
    {
        public bool Exists(string screenName) => screenName is "One" or "Two";

        /// <summary>
        /// The new object is discarded here because constructing it with the world is enough to
        /// register it. Screen "One" yields "One-object", the name the tests search for.
        /// </summary>
        public void Build(string screenName, World world) => _ = new GameObject(screenName + "-object", world);
    }

    [Theory]
    [InlineData(true, 150f, 250f, 1f)]
    [InlineData(false, 400f, 700f, 2f)]
    public void Reparenting_keeps_or_drops_the_world_position(bool keep, float expectedX, float expectedY, float expectedScale)
    {
        var world = new World(new SeededRandom(1));
        var a = new GameObject("A", world) { LocalPosition = new(100, 200, 0), LocalScale = new(2, 2, 1) };
        var b = new GameObject("B", world) { LocalPosition = new(150, 250, 0) };
        var child = new GameObject("Child", world) { LocalPosition = new(150, 250, 0) };

        // With keep, the child stays at (150, 250) with world scale 1. Without it, the local
        // values stay and are read inside A, which sits at (100, 200) with scale 2: x = 100 + 2 *
        // 150 = 400, y = 200 + 2 * 250 = 700, scale 2.
        child.SetParent(a, keep);

        Assert.Equal(expectedX, child.Position.X, 3);
        Assert.Equal(expectedY, child.Position.Y, 3);
        Assert.Equal(expectedScale, child.WorldScale.X, 3);
        Assert.Same(a, child.Parent);
        // The child has left the top level, so B, created just before it, is now the last root.
        Assert.Equal(b, world.Roots[^1]);
        if (!keep) Assert.Equal(new System.Numerics.Vector3(150, 250, 0), child.LocalPosition);
    }

    /// <summary>An object's answer to "am I active in the tree?" follows every change above it, however often it was asked before.</summary>
    [Theory]
    [InlineData("grandparent hidden", false)]
    [InlineData("grandparent hidden and shown again", true)]
    [InlineData("parent moved under a hidden object", false)]
    [InlineData("parent moved from under a hidden object", true)]
    [InlineData("grandparent destroyed", false)]
    [InlineData("a sibling hidden", true)]
    public void Activity_in_the_tree_follows_changes_above(string change, bool expected)
    {
        var world = new World(new SeededRandom(1));
        var grandparent = new GameObject("G", world);
        var parent = new GameObject("P", world);
        parent.SetParent(grandparent);
        var child = new GameObject("C", world);
        child.SetParent(parent);
        var sibling = new GameObject("S", world);
        sibling.SetParent(parent);
        var hidden = new GameObject("H", world);
        hidden.SetActive(false);
        // This case has to begin under the hidden object, so that the later move turns the answer
        // from false to true.
        if (change == "parent moved from under a hidden object") parent.SetParent(hidden);
        // Asked once before the change, so an answer remembered from here would show up as a wrong
        // result at the end.
        _ = child.ActiveInHierarchy;

        switch (change)
        {
            case "grandparent hidden": grandparent.SetActive(false); break;
            case "grandparent hidden and shown again":
                grandparent.SetActive(false);
                // Asked again while hidden, so a remembered false would fail the check after the
                // object is shown again.
                _ = child.ActiveInHierarchy;
                grandparent.SetActive(true);
                break;
            case "parent moved under a hidden object": parent.SetParent(hidden); break;
            case "parent moved from under a hidden object": parent.SetParent(grandparent); break;
            case "grandparent destroyed": grandparent.Destroy(); break;
            // The control case: hiding an object beside the child must not change the child's
            // answer.
            case "a sibling hidden": sibling.SetActive(false); break;
        }

        Assert.Equal(expected, child.ActiveInHierarchy);
    }

    [Fact]
    public void Destroying_an_object_takes_its_children_and_they_are_no_longer_found()
    {
        var world = new World(new SeededRandom(1));
        var journal = new List<string>();
        var parent = new GameObject("Parent", world);
        var child = new GameObject("Child", world);
        child.SetParent(parent);
        child.Attach(new Probe { Journal = journal, Tag = "c" }, runAwake: true);

        parent.Destroy();
        // A frame after the destruction gives a leftover Start or Update the chance to show itself
        // in the journal.
        world.Step(Frame);

        Assert.True(child.IsDestroyed);
        Assert.Null(world.Find("Child"));
        Assert.Null(world.FindObjectOfType<Probe>());
        // There is no Start because no frame ran before the destruction. OnDestroy still runs for
        // a component that woke but never started.
        Assert.Equal(["c.Awake", "c.OnDestroy"], journal);
    }

    [Fact]
    public void A_destroyed_object_moved_to_the_top_stays_out_of_the_tree()
    {
        var world = new World(new SeededRandom(1));
        var parent = new GameObject("Parent", world);
        var child = new GameObject("Child", world);
        child.SetParent(parent);
        var root = new GameObject("Root", world);

        child.Destroy();
        root.Destroy();
        // These three calls try to put destroyed objects back, once among siblings, once under a
        // parent and once at the top level. None of them may add an entry to Children or Roots.
        child.SetAsLastSibling();
        child.SetParent(parent);
        root.SetAsLastSibling();

        Assert.Empty(parent.Children);
        Assert.Equal([parent], world.Roots);
    }
}
