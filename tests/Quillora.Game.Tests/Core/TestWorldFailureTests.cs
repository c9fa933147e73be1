/*
 * Makes a component throw from Awake to check how the test world reports failures. By default the
 * error surfaces at once as an UnexpectedStepFailure; with ExpectsFailures set it is collected in
 * Failures and the game keeps running.
 */
using Quillora.Game.Tests.Support;
using Quillora.Platform.Scenes;

namespace Quillora.Game.Tests.Core;

/// <summary>The tests' world turns game code that throws in the frame loop into a failed test, unless the test expects it.</summary>
public sealed class TestWorldFailureTests : IDisposable
{
    private readonly TestGame game = new();

    public void Dispose() => game.Dispose();

    private sealed class ThrowsOnAwake : Component
    {
        protected override void Awake() => throw new InvalidOperationException("no board");
    }

    [Fact]
    public void A_throwing_awake_fails_a_test_that_did_not_expect_it()
    {
        // The throw comes out of AddComponent itself, as Awake runs inside that call and no frame
        // is needed.
        var error = Assert.Throws<UnexpectedStepFailure>(() => new GameObject("Broken", game.World).AddComponent<ThrowsOnAwake>());

        Assert.Equal("Awake", error.Failure.Step);
        Assert.Equal("no board", error.InnerException!.Message);
        Assert.Contains("ThrowsOnAwake.Awake failed", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_test_that_expects_failures_sees_them_and_the_game_goes_on()
    {
        // Has to be set before the component is added, or the failure would already end the test
        // there.
        game.ExpectsFailures = true;

        new GameObject("Broken", game.World).AddComponent<ThrowsOnAwake>();
        game.Step(2);

        // Still a single entry after two frames, so the failed step is not run again.
        Assert.Equal("Awake", Assert.Single(game.Failures).Step);
    }
}
