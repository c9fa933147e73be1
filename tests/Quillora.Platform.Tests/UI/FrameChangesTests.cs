/*
 * Checks that FrameChanges reports a frame as changed when it would draw something different from
 * the last one it was asked about. Each call to Changed also makes the current frame the one to
 * compare with next, so a second call without a change in between must return false. The tests
 * build a small Screen, take that baseline, alter one thing and ask again.
 */
using System.Numerics;
using Quillora.Platform.Resources;
using Quillora.Platform.Scenes;
using Quillora.Platform.Timing;
using Quillora.Platform.UI;
using static Quillora.Platform.Tests.UI.UiFixture;

namespace Quillora.Platform.Tests.UI;

public sealed class FrameChangesTests
{
    private sealed class Screen
    {
        public Screen()
        {
            World = new World(new SeededRandom(1));
            Panel = UiFixture.Panel(World, "Panel", null, 360, 640, 720, 1280);
            Panel.GetComponent<Image>()!.Sprite = new Sprite("Textures/bg", 720, 1280);
            Badge = UiFixture.Panel(World, "Badge", Panel, 100, 100, 80, 80);
            Label = Node(World, "Caption", Panel, 360, 900, 600, 100).AddComponent<Label>();
            Label.Text = "Level 1";
            World.Step(Frame);
        }

        public World World { get; }
        public GameObject Panel { get; }
        public GameObject Badge { get; }
        public Label Label { get; }
    }

    public static TheoryData<string> Changes => ["text", "same text again", "tint", "move", "scale", "hide", "sprite", "fill", "new object"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void Only_a_frame_that_draws_something_else_counts_as_changed(string change)
    {
        var screen = new Screen();
        var frames = new FrameChanges();
        // The first call has nothing to compare with and counts as changed; the second shows that
        // the first one remembered the frame.
        Assert.True(frames.Changed(screen.World));
        Assert.False(frames.Changed(screen.World));

        var badge = screen.Badge.GetComponent<Image>()!;
        // A label listed in Changes without a case below would alter nothing and fail against this
        // true, so a forgotten case shows up.
        var expected = true;
        switch (change)
        {
            case "text": screen.Label.Text = "Level 2"; break;
            // Builds a separate string object with equal characters, so a comparison by reference
            // would wrongly report a change.
            case "same text again": screen.Label.Text = new string("Level 1".ToCharArray()); expected = false; break;
            case "tint": badge.Color = new Color(1, 0, 0); break;
            case "move": screen.Badge.Position += new Vector3(0.5f, 0, 0); break;
            case "scale": screen.Badge.LocalScale = new Vector3(1.1f, 1.1f, 1); break;
            case "hide": screen.Badge.SetActive(false); break;
            case "sprite": badge.Sprite = new Sprite("Textures/coin", 64, 64); break;
            case "fill": badge.FillMethod = FillMethod.Horizontal; badge.FillAmount = 0.5f; break;
            case "new object": UiFixture.Panel(screen.World, "Extra", screen.Panel, 300, 300, 10, 10); break;
        }
        screen.World.Step(Frame);

        Assert.Equal(expected, frames.Changed(screen.World));
        // The changed frame must have become the new baseline, or one change would be reported on
        // every later frame.
        Assert.False(frames.Changed(screen.World));
    }

    [Fact]
    public void A_forgotten_frame_counts_as_changed_and_still_frames_allocate_nothing()
    {
        var screen = new Screen();
        var frames = new FrameChanges();
        // Settles the baseline and gets first-use allocations over with before the counter is read
        // further down.
        for (var i = 0; i < 3; i++) frames.Changed(screen.World);
        frames.Invalidate();
        // Nothing in the world has changed, so true can come only from Invalidate. This call also
        // takes the frame in again, which the 100 still frames below rely on.
        Assert.True(frames.Changed(screen.World));

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) Assert.False(frames.Changed(screen.World));
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
