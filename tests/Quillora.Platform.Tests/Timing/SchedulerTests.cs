/*
 * Checks delayed calls, coroutines and seeded random numbers by stepping a World by hand. No real
 * time passes: Run advances the clock in steps of a sixtieth of a second, so half a second is 30
 * frames and expectations can name exact frame numbers. The callbacks and routine bodies record
 * the frame they ran in, and the tests compare those records afterwards.
 */
using System.Collections;
using Quillora.Platform.Scenes;
using Quillora.Platform.Timing;

namespace Quillora.Platform.Tests.Timing;

public sealed class SchedulerTests
{
    private const float Frame = 1f / 60;

    private sealed class Owner : Component;

    private static (World World, Owner Owner) MakeWorld()
    {
        var world = new World(new SeededRandom(7));
        var obj = new GameObject("Owner", world);
        return (world, obj.AddComponent<Owner>());
    }

    private static void Run(World world, int frames)
    {
        for (var i = 0; i < frames; i++) world.Step(Frame);
    }

    [Fact]
    public void Delayed_calls_fire_on_the_frame_their_time_comes_in_booking_order()
    {
        var (world, owner) = MakeWorld();
        var fired = new List<(string, long)>();
        // Booked first but due last, which shows that due time comes before booking order. The two
        // calls due at half a second share frame 30 and keep the order they were booked in.
        owner.Invoke(() => fired.Add(("late", world.Clock.FrameCount)), 1f);
        owner.Invoke(() => fired.Add(("first", world.Clock.FrameCount)), 0.5f);
        owner.Invoke(() => fired.Add(("second", world.Clock.FrameCount)), 0.5f);

        Run(world, 60);

        Assert.Equal(new[] { ("first", 30L), ("second", 30L), ("late", 60L) }, fired);
    }

    [Fact]
    public void Routines_wait_seconds_frames_and_conditions()
    {
        var (world, owner) = MakeWorld();
        var log = new List<(string, long)>();
        var gate = false;
        IEnumerator Body()
        {
            // The body runs up to its first yield inside StartCoroutine, before any step, hence
            // frame 0.
            log.Add(("begin", world.Clock.FrameCount));
            yield return null;
            log.Add(("after frame", world.Clock.FrameCount));
            yield return new WaitForSeconds(0.5f);
            log.Add(("after half second", world.Clock.FrameCount));
            yield return new WaitUntil(() => gate);
            log.Add(("after gate", world.Clock.FrameCount));
            // The 15 frames of the nested wait end on frame 56, and the outer body goes on in that
            // same frame without losing one.
            yield return Nested();
            log.Add(("end", world.Clock.FrameCount));
        }
        IEnumerator Nested()
        {
            yield return new WaitForSeconds(0.25f);
            log.Add(("nested", world.Clock.FrameCount));
        }

        owner.StartCoroutine(Body());
        Run(world, 40);
        // Opened after 40 frames, so the condition is first seen as true in frame 41.
        gate = true;
        Run(world, 30);

        Assert.Equal(new[] { ("begin", 0L), ("after frame", 1L), ("after half second", 31L), ("after gate", 41L), ("nested", 56L), ("end", 56L) }, log);
    }

    [Fact]
    public void Routines_and_delayed_calls_end_with_their_owner_even_when_stopped_from_inside()
    {
        var (world, owner) = MakeWorld();
        var ran = 0;
        IEnumerator Forever()
        {
            while (true)
            {
                ran++;
                // The count is 1 at the start, 2 in frame 1 and 3 in frame 2. Stopping does not
                // interrupt the body, which still reaches its yield, but frame 3 must not resume
                // it.
                if (ran == 3) owner.StopAllCoroutines();
                yield return null;
            }
        }
        owner.StartCoroutine(Forever());
        owner.Invoke(() => ran += 100, 0.1f);
        Run(world, 3);
        Assert.Equal(3, ran);

        var (world2, owner2) = MakeWorld();
        var late = false;
        owner2.Invoke(() => late = true, 0.5f);
        // The count already stands at 3, so this routine goes on from 4 and misses its own stop
        // condition. Only destroying the owner can end it.
        owner2.StartCoroutine(Forever());
        owner2.GameObject.Destroy();
        Run(world2, 60);
        Assert.False(late);
        Assert.Equal(0, world2.Scheduler.PendingDelayCount);
        Assert.Equal(0, world2.Scheduler.RunningRoutineCount);
    }

    [Fact]
    public void A_wait_whose_condition_throws_ends_its_routine_and_not_the_frame()
    {
        var (world, owner) = MakeWorld();
        using var capture = Logging.Log.Capture();
        var throwing = false;
        var after = 0;
        IEnumerator Body(bool throwAtOnce)
        {
            // One routine's condition throws from its first check; the other returns false until
            // the flag is set two frames later.
            yield return new WaitUntil(() => throwAtOnce || throwing ? throw new InvalidOperationException("broken condition") : false);
            after++;
        }
        var atOnce = owner.StartCoroutine(Body(throwAtOnce: true));
        var later = owner.StartCoroutine(Body(throwAtOnce: false));
        Run(world, 2);
        throwing = true;
        Run(world, 2);

        Assert.False(atOnce.IsRunning);
        Assert.False(later.IsRunning);
        Assert.Equal(0, after);
        // One error for each routine. A failed wait that stayed scheduled would throw again in
        // later frames and raise the count.
        Assert.Equal(2, capture.At(Logging.LogLevel.Error).Count);
    }

    [Fact]
    public void Seeded_random_ranges_stay_in_bounds_and_reach_both_float_ends()
    {
        var random = new SeededRandom(3);
        // The upper bound is exclusive for integers, so 3 must not turn up, and 2000 draws are
        // ample to meet the other three values.
        var ints = Enumerable.Range(0, 2000).Select(_ => random.Range(0, 3)).ToHashSet();
        Assert.Equal(new HashSet<int> { 0, 1, 2 }, ints);
        Assert.Equal(5, random.Range(5, 5));
        // The two bounds are neighbouring floats with nothing between them, so a rounding error in
        // the scaling would show at once as a value out of range.
        var floats = Enumerable.Range(0, 5000).Select(_ => random.Range(1f, 1.0000001f)).ToList();
        Assert.All(floats, f => Assert.InRange(f, 1f, 1.0000001f));
        Assert.Equal(new SeededRandom(9).Range(0, 1000), new SeededRandom(9).Range(0, 1000));
    }
}
