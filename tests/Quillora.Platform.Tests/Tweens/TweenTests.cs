/*
 * Checks tweens of position, scale, size and colour by stepping a World at sixty frames a second.
 * A tween spends its first frame capturing its start value, so one of a second completes on frame
 * 61 and is half-way on frame 31; the frame counts in these tests follow from that. OutQuad
 * repeats the default easing so that positions in between can be computed. The rest covers what
 * ends a tween: completion, Kill, a newer tween of the same property, an exception, or the
 * destruction of its object.
 */
using System.Collections;
using System.Numerics;
using Quillora.Platform.Scenes;
using Quillora.Platform.Timing;
using Quillora.Platform.Tweens;

namespace Quillora.Platform.Tests.Tweens;

public sealed class TweenTests
{
    private const float Frame = 1f / 60;

    /// <summary>
    /// Fast at first, then slowing: a quarter of the time gives 0.4375 of the way and half the time
    /// gives 0.75.
    /// </summary>
    private static float OutQuad(float t) => 1 - (1 - t) * (1 - t);

    private static void Run(World world, int frames)
    {
        for (var i = 0; i < frames; i++) world.Step(Frame);
    }

    public static TheoryData<string> Kinds => new() { "position", "height", "local", "scale", "size" };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_tween_kind_follows_the_default_easing_at_exact_times(string kind)
    {
        var world = new World(new SeededRandom(1));
        // A moved and scaled parent makes world and local values differ, so a tween that mixed
        // them up would miss its target. With a local position of zero, the child starts at (10,
        // 20) in the world.
        var parent = new GameObject("Parent", world) { LocalPosition = new(10, 20, 0), LocalScale = new(2, 2, 1) };
        var obj = new GameObject("Obj", world) { Size = new(100, 50) };
        obj.SetParent(parent, worldPositionStays: false);
        Func<float> read = kind switch
        {
            "position" => () => obj.Position.X,
            "height" => () => obj.Position.Y,
            "local" => () => obj.LocalPosition.X,
            "scale" => () => obj.LocalScale.X,
            _ => () => obj.Size.X,
        };
        var from = read();
        var to = kind switch { "position" => 410f, "height" => 620f, "local" => 300f, "scale" => 3f, _ => 400f };
        // A switch expression cannot stand alone as a statement, so its result is discarded.
        _ = kind switch
        {
            "position" => obj.TweenPosition(new Vector3(410, obj.Position.Y, 0), 1f),
            "height" => obj.TweenHeight(620, 1f),
            "local" => obj.TweenLocalPosition(new Vector3(300, 0, 0), 1f),
            "scale" => obj.TweenScale(3f, 1f),
            _ => obj.TweenSize(new Vector2(400, 50), 1f),
        };

        world.Step(Frame); // the tween's first frame only captures where it starts
        Assert.Equal(from, read(), 3);
        Run(world, 15);
        // Sixteen steps have run, of which 15 count as time. For "position" that gives 10 + 400 *
        // 0.4375 = 185.
        Assert.Equal(from + (to - from) * OutQuad(0.25f), read(), 2);
        Run(world, 15);
        Assert.Equal(from + (to - from) * OutQuad(0.5f), read(), 2);
        Run(world, 30);
        Assert.Equal(to, read(), 3);
    }

    [Fact]
    public void Colour_tween_reaches_its_end_and_a_new_tween_of_a_slot_replaces_the_old()
    {
        var world = new World(new SeededRandom(1));
        var obj = new GameObject("Obj", world);
        var holder = obj.AddComponent<ColorHolder>();
        holder.TweenColor(() => holder.Value, c => holder.Value = c, Color.Black, 1f);
        Run(world, 31);
        // Red falls from 1 to 0, so half-way through it stands at 1 - 0.75 = 0.25.
        Assert.Equal(1 - OutQuad(0.5f), holder.Value.R, 2);

        var first = obj.TweenLocalPosition(new Vector3(100, 0, 0), 1f);
        var second = obj.TweenLocalPosition(new Vector3(-100, 0, 0), 0.5f);
        // Long enough for the first tween to have completed too, had it lived, so its IsComplete
        // being false comes from the replacement and not from lack of time.
        Run(world, 61);
        Assert.True(first.IsKilled);
        Assert.False(first.IsComplete);
        Assert.True(second.IsComplete);
        Assert.Equal(-100, obj.LocalPosition.X, 3);
        Assert.Equal(Color.Black, holder.Value);
    }

    [Fact]
    public void A_tween_whose_value_cannot_be_read_or_set_stops_with_one_error_and_the_frames_go_on()
    {
        var world = new World(new SeededRandom(1));
        var obj = new GameObject("Obj", world);
        var holder = obj.AddComponent<ColorHolder>();
        using var capture = Logging.Log.Capture();
        var unreadable = holder.TweenColor(() => throw new InvalidOperationException("gone"), c => holder.Value = c, Color.Black, 1f);
        // A second holder on the same object keeps the two colour tweens apart, so neither
        // replaces the other.
        var unsettable = obj.AddComponent<ColorHolder>().TweenColor(() => Color.White, _ => throw new InvalidOperationException("gone"), Color.Black, 1f);

        Run(world, 70);

        Assert.True(unreadable.IsKilled);
        Assert.True(unsettable.IsKilled);
        // The getter failed before there was a value to set, so the colour is still the initial
        // white.
        Assert.Equal(Color.White, holder.Value);
        // Over 70 frames there is one error for each tween, which shows that a failed tween is not
        // tried again in the next frame.
        Assert.Equal(2, capture.At(Logging.LogLevel.Error).Count);
    }

    private sealed class ColorHolder : Component
    {
        public Color Value { get; set; } = Color.White;
    }

    [Fact]
    public void A_shake_after_a_move_ends_where_the_move_ended()
    {
        var world = new World(new SeededRandom(5));
        var obj = new GameObject("Obj", world) { LocalPosition = new(300, 400, 0) };

        var move = obj.TweenPosition(new Vector3(500, 400, 0), 1f);
        // Both tweens write the position, yet the move must survive while the shake waits out its
        // delay. The shake may take over only when it begins.
        var shake = obj.TweenShakePosition(0.5f, 20f).SetDelay(1f);
        Run(world, 31);
        Assert.True(move.IsAlive);
        Assert.Equal(300 + 200 * OutQuad(0.5f), obj.Position.X, 2);
        Run(world, 60);

        Assert.True(move.IsComplete);
        Assert.True(shake.IsComplete);
        // The shake returns to the point it captured when its delay ended. Captured at the call
        // instead, that point would be 300 and the object would jump back.
        Assert.Equal(new Vector3(500, 400, 0), obj.Position);
    }

    /// <summary>
    /// The five kinds each appear once as the running tween and once as the one taking over.
    /// </summary>
    public static TheoryData<string, string> PositionWriters() => new()
    {
        // the running tween, the one started half-way through it: all write the position, so the second takes over
        { "position", "shake" },
        { "local", "path" },
        { "path", "height" },
        { "height", "position" },
        { "shake", "local" },
    };

    [Theory]
    [MemberData(nameof(PositionWriters))]
    public void Every_tween_that_writes_the_position_takes_over_from_the_running_one(string first, string second)
    {
        var world = new World(new SeededRandom(5));
        var obj = new GameObject("Obj", world) { LocalPosition = new(300, 400, 0) };
        Tween Start(string kind) => kind switch
        {
            "position" => obj.TweenPosition(new Vector3(600, 400, 0), 1f),
            "local" => obj.TweenLocalPosition(new Vector3(600, 500, 0), 1f),
            "path" => obj.TweenPath([new Vector3(400, 600, 0), new Vector3(600, 400, 0)], 1f),
            "height" => obj.TweenHeight(800, 1f),
            _ => obj.TweenShakePosition(1f, 30f),
        };
        var running = Start(first);
        Run(world, 30);

        var taking = Start(second);
        // Scale is a different property, so this tween must neither end the position tween nor be
        // ended by it.
        var scale = obj.TweenScale(2f, 2f);
        Run(world, 2);

        Assert.True(running.IsKilled, $"{first} still runs after {second} started");
        Assert.True(taking.IsAlive && scale.IsAlive);
    }

    [Fact]
    public void A_killed_tween_stops_where_it_is_and_ends_the_wait_on_it()
    {
        var world = new World(new SeededRandom(5));
        var obj = new GameObject("Obj", world) { LocalPosition = new(0, 0, 0) };
        var waiter = obj.AddComponent<ColorHolder>();
        var move = obj.TweenLocalPosition(new Vector3(100, 0, 0), 1f);
        var resumed = false;
        waiter.StartCoroutine(WaitThen(move, () => resumed = true));
        // Half-way in time the object is at about 75, which is the middle of the range checked
        // below.
        Run(world, 31);

        move.Kill();
        var stoppedAt = obj.LocalPosition;
        Run(world, 60);

        Assert.True(move.IsKilled);
        Assert.Equal(stoppedAt, obj.LocalPosition);
        Assert.InRange(stoppedAt.X, 70f, 80f);
        // The wait ends on a kill as well as on completion; otherwise a routine waiting on a
        // killed tween would hang for good.
        Assert.True(resumed);
    }

    private static IEnumerator WaitThen(Tween tween, Action then)
    {
        yield return tween.WaitForCompletion();
        then();
    }

    [Fact]
    public void Shake_moves_around_and_ends_where_it_started()
    {
        var world = new World(new SeededRandom(5));
        var obj = new GameObject("Obj", world) { LocalPosition = new(300, 400, 0) };
        obj.TweenShakePosition(0.5f, 20f, vibrato: 10, randomness: 90f);
        var maxDistance = 0f;
        // One frame to capture the start and 30 for the half second, so the shake is over when the
        // loop ends.
        for (var i = 0; i < 31; i++)
        {
            world.Step(Frame);
            maxDistance = Math.Max(maxDistance, Vector3.Distance(obj.Position, new Vector3(300, 400, 0)));
        }
        // The lower limit proves that the object really moved. The upper one is the strength of 20
        // with a little room for rounding.
        Assert.InRange(maxDistance, 5f, 20.001f);
        Assert.Equal(new Vector3(300, 400, 0), obj.Position);
    }

    [Fact]
    public void Path_passes_through_its_points_and_ends_on_the_last()
    {
        var points = new[] { new Vector3(0, 0, 0), new Vector3(100, 200, 0), new Vector3(300, 0, 0), new Vector3(400, 100, 0) };
        var curve = CatmullRom.Sample(points, 10);
        // Four points make three segments of 10 samples each, plus the final point: 31. Point i
        // therefore sits at index i * 10.
        Assert.Equal(31, curve.Length);
        for (var i = 0; i < points.Length; i++) Assert.Equal(points[i], curve[i * 10]);

        var world = new World(new SeededRandom(1));
        var obj = new GameObject("Coin", world);
        // The first point is left out because the object already stands there; the path runs from
        // its current position.
        var tween = obj.TweenPath(points[1..], 1f);
        var closest = new float[3];
        Array.Fill(closest, float.MaxValue);
        for (var f = 0; f < 61; f++)
        {
            world.Step(Frame);
            for (var p = 0; p < 3; p++) closest[p] = Math.Min(closest[p], Vector3.Distance(obj.Position, points[p + 1]));
        }
        Assert.True(tween.IsComplete);
        Assert.Equal(points[^1], obj.Position);
        // Frames rarely land exactly on a point, so the closest approach is measured and a gap
        // below 15 is accepted.
        Assert.All(closest, d => Assert.True(d < 15f, $"path missed a point by {d}"));
    }

    [Fact]
    public void A_routine_waits_for_a_tween_and_tweens_die_silently_with_their_object()
    {
        var world = new World(new SeededRandom(1));
        var obj = new GameObject("Obj", world);
        var runner = obj.AddComponent<Waiter>();
        long doneAt = -1;
        IEnumerator Body()
        {
            yield return obj.TweenScale(2f, 0.5f).WaitForCompletion();
            doneAt = world.Clock.FrameCount;
        }
        runner.StartCoroutine(Body());
        Run(world, 40);
        // The tween ends in frame 31's tween step; routines resume before tweens, so on frame 32.
        Assert.Equal(32, doneAt);

        var doomed = new GameObject("Doomed", world);
        var completed = false;
        doomed.TweenLocalPosition(new Vector3(50, 0, 0), 1f).OnComplete(() => completed = true);
        Run(world, 10);
        doomed.Destroy();
        // These 60 frames would have carried the tween past its end, so the callback not running
        // is due to the destroyed object.
        Run(world, 60);
        Assert.False(completed);
        Assert.Equal(0, world.Tweens.RunningCount);
    }

    private sealed class Waiter : Component;
}
