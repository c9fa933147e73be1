/*
 * Drives FramePacer with invented times in seconds instead of a real clock, so ten seconds of
 * pacing are checked without waiting. NextStep gives the earliest and latest moment for the next
 * step, BeginStep starts it and returns the time to simulate, and EndStep says whether it drew
 * something new.
 */
using Quillora.Desktop.Host;

namespace Quillora.Desktop.Tests.Host;

public sealed class FramePacerTests
{
    /// <summary>
    /// The wait before the next step, after a step at t = 10 s that drew something new
    /// <c>sinceChange</c> seconds before the question is asked.
    /// </summary>
    [Theory]
    [InlineData(60, 0.0, false, 1 / 60.0, 1 / 60.0)]
    [InlineData(144, 0.0, false, 1 / 144.0, 1 / 144.0)]
    [InlineData(null, 0.0, false, 1 / 60.0, 1 / 60.0)]
    [InlineData(0, 0.0, false, 1 / 60.0, 1 / 60.0)]
    [InlineData(60, 0.4, false, 1 / 60.0, 1 / 60.0)]
    [InlineData(60, 0.6, false, 1 / 60.0, 1 / FramePacer.RestRate)]
    [InlineData(60, 0.0, true, 1 / 60.0, 1 / FramePacer.BackgroundRate)]
    public void The_next_step_follows_the_display_and_slows_down_at_rest_and_in_the_background(
        int? refresh, double sinceChange, bool background, double earliest, double latest)
    {
        var pacer = new FramePacer();
        pacer.SetRefreshRate(refresh);
        pacer.BeginStep(10);
        // The time passed here is that of the last change: 0.4 puts it at 9.6 and the deadline
        // stays 1/60 s, while 0.6 puts it at 9.4 and only the latest moment moves out to the rest
        // rate.
        pacer.EndStep(10 - sinceChange, changed: true);

        var (e, l) = pacer.NextStep(10, background);

        Assert.Equal(earliest, e - 10, 9);
        Assert.Equal(latest, l - 10, 9);
    }

    [Theory]
    [InlineData(false, 1 / 60.0)]
    [InlineData(true, 1 / FramePacer.BackgroundRate)]
    public void Game_time_keeps_to_real_time_at_every_rate_in_pieces_of_at_most_a_tenth(bool background, double interval)
    {
        var pacer = new FramePacer();
        var now = 0.0;
        var gameTime = 0.0;
        pacer.BeginStep(now);
        while (now < 10)
        {
            // Sleeping overshoots the deadline a little, as it does on a real system.
            now = pacer.NextStep(now, background).Latest + 0.0007;
            var elapsed = pacer.BeginStep(now);
            pacer.EndStep(now, changed: true);
            var pieces = FramePacer.Pieces(elapsed);
            Assert.True(elapsed / pieces <= FramePacer.LongestPiece + 1e-9);
            gameTime += elapsed;
        }

        Assert.Equal(now, gameTime, 6);
        // The loop stops at the first step at or past 10 s, so it overruns by at most one interval
        // plus the 0.0007 s overshoot.
        Assert.InRange(now - 10, 0, interval + 0.001);
    }

    [Fact]
    public void Frames_keep_the_display_rate_when_each_wake_up_is_late_and_a_long_stop_is_not_replayed()
    {
        var pacer = new FramePacer();
        var now = 0.0;
        var steps = 0;
        pacer.BeginStep(now);
        while (now < 10)
        {
            now = pacer.NextStep(now, background: false).Earliest + 0.0009;
            pacer.BeginStep(now);
            pacer.EndStep(now, changed: true);
            steps++;
        }
        // Ten seconds at 60 Hz are 600 steps. If each 0.9 ms delay pushed the following deadline
        // back, only about 570 would fit.
        Assert.InRange(steps, 598, 601);

        Assert.Equal(FramePacer.LongestCatchUp, pacer.BeginStep(now + 3600));
    }
}
