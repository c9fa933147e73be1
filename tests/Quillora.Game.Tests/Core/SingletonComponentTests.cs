/*
 * Pins down how a singleton manager is found, created, registered and forgotten. ProbeManager does
 * little but count the framework's calls, while GameManager serves as the case whose creation step
 * skips the base. Reading Instance can search for a live manager or make one, whereas
 * IsManagerActive only reports the registration. That registration is shared by the whole class,
 * so every test starts from a fresh TestGame.
 */
using Quillora.Game.Core;
using Quillora.Game.Puzzle;
using Quillora.Game.Tests.Support;
using Quillora.Platform.Scenes;

namespace Quillora.Game.Tests.Core;

/// <summary>A manager that only uses the base's steps, counting what the framework calls.</summary>
public sealed class ProbeManager : SingletonComponent<ProbeManager>
{
    /// <summary>
    /// Goes up once for each creation step, so 1 after the first Instance shows that the step ran
    /// once.
    /// </summary>
    public int awakes;
    public int updates;

    protected override void Awake()
    {
        awakes++;
        // The base step does the registering; a manager that leaves it out stays unregistered
        // until Instance is read.
        base.Awake();
    }

    protected override void Update() => updates++;
}

public sealed class SingletonComponentTests : IDisposable
{
    private readonly TestGame game = new(seed: 11);

    public void Dispose() => game.Dispose();

    [Fact]
    public void Instance_with_no_object_makes_one_named_after_the_class_and_keeps_returning_it()
    {
        var first = ProbeManager.Instance;

        Assert.Equal("_ProbeManager", first.GameObject.Name);
        Assert.Equal(1, first.awakes);
        Assert.Same(first, ProbeManager.Instance);
        // A second read of Instance must not have added another manager to the world.
        Assert.Single(game.World.FindObjectsOfType<ProbeManager>());
        Assert.True(ProbeManager.IsManagerActive());
    }

    [Fact]
    public void Instance_adds_the_manager_to_an_existing_object_of_that_name()
    {
        var existing = new GameObject("_ProbeManager", game.World);

        var manager = ProbeManager.Instance;

        Assert.Same(existing, manager.GameObject);
        // Reusing the object must leave one root of that name, not a second beside it.
        Assert.Single(game.World.Roots, r => r.Name == "_ProbeManager");
    }

    [Fact]
    public void Instance_takes_a_live_manager_before_making_one()
    {
        var placed = new GameObject("Placed", game.World).AddComponent<ProbeManager>();

        Assert.Same(placed, ProbeManager.Instance);
        Assert.Null(game.World.Find("_ProbeManager"));
    }

    /// <summary>
    /// Case 0 destroys the registered manager and case 1 the other one.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Two_objects_of_one_class_both_live_and_destroying_either_clears_the_registration(int destroyed)
    {
        var a = new GameObject("A", game.World).AddComponent<ProbeManager>();
        var b = new GameObject("B", game.World).AddComponent<ProbeManager>();
        // The first one created keeps the registration; creating b does not take it over.
        Assert.Same(a, ProbeManager.Instance);

        game.Step(3);
        Assert.Equal(3, a.updates);
        Assert.Equal(3, b.updates);
        Assert.False(b.IsDestroyed);

        var (gone, stays) = destroyed == 0 ? (a, b) : (b, a);
        gone.GameObject.Destroy();

        // Holds in case 1 too, where the destroyed b was not the registered one. This must be
        // checked before Instance is read, since that read registers the survivor again.
        Assert.False(ProbeManager.IsManagerActive());
        Assert.Same(stays, ProbeManager.Instance);
    }

    [Fact]
    public void A_placed_manager_that_skips_the_base_creation_step_is_not_registered_until_asked_for()
    {
        var placed = new GameObject("GameManager", game.World).AddComponent<GameManager>();

        Assert.False(GameManager.IsManagerActive());
        // Instance finds the placed object by searching and registers it, which is why the same
        // check gives true on the next line.
        Assert.Same(placed, GameManager.Instance);
        Assert.True(GameManager.IsManagerActive());

        placed.GameObject.Destroy();
        Assert.False(GameManager.IsManagerActive());
    }

    [Fact]
    public void A_manager_of_an_earlier_world_is_not_handed_out_in_a_new_one()
    {
        var old = ProbeManager.Instance;

        // The old manager is not destroyed here; making a second game is enough for its
        // registration to stop counting.
        using var next = new TestGame(seed: 12);
        Assert.False(ProbeManager.IsManagerActive());
        var fresh = ProbeManager.Instance;

        Assert.NotSame(old, fresh);
        Assert.Same(next.World, fresh.World);
    }

    [Fact]
    public void Managers_are_never_ready_so_a_routine_waiting_for_activation_does_not_resume_until_the_flag_is_set()
    {
        var manager = ProbeManager.Instance;
        var resumed = false;
        manager.StartCoroutine(WaitThen(manager, () => resumed = true));

        // Ten frames pass without the flag changing, so the routine is waiting for the flag and
        // not for a number of frames.
        game.Step(10);
        Assert.False(manager.IsReady());
        Assert.False(resumed);

        manager.isReady = true;
        game.Step();
        Assert.True(resumed);
    }

    private static System.Collections.IEnumerator WaitThen(ProbeManager manager, Action then)
    {
        // Yields the manager's own wait as a nested routine, so the action runs only after that
        // wait has ended.
        yield return manager.WaitForActivation();
        then();
    }
}
