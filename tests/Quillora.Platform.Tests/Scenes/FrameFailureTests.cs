/*
 * Checks that an exception thrown by game code does not stop a World: it reaches the StepFailed
 * event under a step name, goes to the error log, and other components go on updating. Sources
 * pairs a step name with an action that makes that kind of code throw, and the theory runs the
 * pair in a fresh world holding a ThrowingProbe and a Steady. Time moves only through calls to
 * Step. A second test repeats one failure for 60 frames to separate what is logged from what is
 * counted.
 */
using System.Collections;
using Quillora.Platform.Logging;
using Quillora.Platform.Scenes;
using Quillora.Platform.Timing;
using Quillora.Platform.Tweens;
using Quillora.Platform.UI;

namespace Quillora.Platform.Tests.Scenes;

/// <summary>Game code that throws in the frame loop is logged and raised as an event, and the game goes on.</summary>
public sealed class FrameFailureTests
{
    private const float Frame = 1f / 60;

    public sealed class ThrowingProbe : Component
    {
        /// <summary>
        /// Null matches no step, so a probe does nothing harmful until a test names the step that
        /// must throw.
        /// </summary>
        public string? Throws;
        public int Updates;

        protected internal override void Awake() => Fail("Awake");
        protected internal override void Start() => Fail("Start");

        protected internal override void Update()
        {
            // Counted before the throw, so failed updates are included in the total.
            Updates++;
            Fail("Update");
        }

        protected internal override void OnDestroy() => Fail("OnDestroy");

        private void Fail(string step)
        {
            if (Throws == step) throw new InvalidOperationException(step + " broke");
        }
    }

    private sealed class Steady : Component
    {
        public int Updates;

        protected internal override void Update() => Updates++;
    }

    private static (World World, List<StepFailure> Failures) NewWorld()
    {
        var world = new World(new SeededRandom(1));
        var failures = new List<StepFailure>();
        world.StepFailed += failures.Add;
        return (world, failures);
    }

    public static TheoryData<string, Action<World, ThrowingProbe>> Sources() => new()
    {
        // step as the event names it, how the test makes that code throw
        { "Awake", (w, f) =>
            {
                var late = new GameObject("Late", w);
                // Adding a component to an active object would run Awake before Throws could be
                // set. Hiding the object first holds Awake back until SetActive(true).
                late.SetActive(false);
                late.AddComponent<ThrowingProbe>().Throws = "Awake";
                late.SetActive(true);
            } },
        { "Start", (w, f) => { f.Throws = "Start"; w.Step(Frame); } },
        { "Update", (w, f) => { f.Throws = "Update"; w.Step(Frame); } },
        { "OnDestroy", (w, f) => { f.Throws = "OnDestroy"; f.DestroySelf(); } },
        { "delayed call", (w, f) => { f.Invoke(() => throw new InvalidOperationException("call broke"), 0f); w.Step(Frame); } },
        { "routine", (w, f) => { f.StartCoroutine(Throwing()); w.Step(Frame); } },
        { "routine wait", (w, f) => { f.StartCoroutine(WaitingOn(() => throw new InvalidOperationException("wait broke"))); w.Step(Frame); } },
        { "tween completion", (w, f) => { f.GameObject.TweenScale(2f, 0f).OnComplete(() => throw new InvalidOperationException("done broke")); w.Step(Frame); } },
        { "click listener", (w, f) => { var click = new ClickEvent(); click.AddListener(() => throw new InvalidOperationException("tap broke")); w.MakeCurrent(); click.Invoke(); } },
        { "posted call", (w, f) => { w.Post(() => throw new InvalidOperationException("post broke")); w.Step(Frame); } },
    };

    private static IEnumerator Throwing()
    {
        // Yielding first puts the throw in a later resume, not in the routine's opening stretch.
        yield return null;
        throw new InvalidOperationException("routine broke");
    }

    private static IEnumerator WaitingOn(Func<bool> condition)
    {
        // The exception comes from evaluating the condition, outside the iterator's own body,
        // which is why it has its own step name.
        yield return new WaitUntil(condition);
    }

    [Theory]
    [MemberData(nameof(Sources))]
    public void Each_kind_of_failure_is_logged_raised_with_its_step_and_the_frame_goes_on(string step, Action<World, ThrowingProbe> fail)
    {
        var (world, failures) = NewWorld();
        var obj = new GameObject("Holder", world);
        var faulty = obj.AddComponent<ThrowingProbe>();
        var steady = new GameObject("Other", world).AddComponent<Steady>();
        using var log = Log.Capture();

        fail(world, faulty);
        // One more frame gives delayed failures time to surface and shows that the loop still runs
        // after them.
        world.Step(Frame);

        // Picked by step because a probe set to fail in Update throws again in the extra frame.
        // First itself fails the test if the step was not reported.
        var failure = failures.First(f => f.Step == step);
        Assert.IsType<InvalidOperationException>(failure.Exception);
        if (step is not ("tween completion" or "click listener" or "posted call")) Assert.IsType<ThrowingProbe>(failure.Component);
        Assert.Contains(log.At(LogLevel.Error), e => e.Message.Contains(step + " failed", StringComparison.Ordinal));
        Assert.True(steady.Updates > 0);
    }

    [Fact]
    public void An_update_that_throws_every_frame_is_logged_once_and_then_counted()
    {
        var (world, failures) = NewWorld();
        var faulty = new GameObject("Holder", world).AddComponent<ThrowingProbe>();
        faulty.Throws = "Update";
        using var log = Log.Capture();

        for (var i = 0; i < 60; i++) world.Step(Frame);

        Assert.Single(log.At(LogLevel.Error));
        Assert.Equal(60, faulty.UpdateFailures);
        // The event is raised for all 60 failures with Count running from 1 to 60, although the
        // log holds a single entry.
        Assert.Equal(Enumerable.Range(1, 60), failures.Select(f => f.Count));
        Assert.Equal(60, faulty.Updates);
    }
}
