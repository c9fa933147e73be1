namespace Quillora.Desktop.Host;

/// <summary>
/// Decides when the window runs its next step and how much game time it covers. Frames never come
/// faster than the display refreshes, even where vsync is not honoured. Once nothing drawn has
/// changed for a moment the game steps at a low rate (input still wakes it at once, see the host);
/// with the window unfocused or minimised, a few steps a second. Each step covers the real time
/// since the last, cut into pieces no longer than <see cref="LongestPiece"/>, so timers and videos
/// keep real time at every rate.
/// </summary>
internal sealed class FramePacer
{
    /// <summary>Used when the display does not report its refresh rate.</summary>
    public const int DefaultRefreshRate = 60;

    /// <summary>Steps a second while nothing drawn changes: the longest a timed change waits to show.</summary>
    public const double RestRate = 20;

    /// <summary>Steps a second with the window unfocused or minimised.</summary>
    public const double BackgroundRate = 4;

    /// <summary>Seconds without a change before the game slows down to <see cref="RestRate"/>.</summary>
    public const double RestAfter = 0.5;

    /// <summary>The most game time one world step covers; a longer step is cut into pieces.</summary>
    public const float LongestPiece = 0.1f;

    /// <summary>
    /// The most game time one step catches up: a longer gap (the process was stopped, the computer
    /// slept) is not replayed.
    /// </summary>
    public const double LongestCatchUp = 1.0;

    private double frameInterval = 1.0 / DefaultRefreshRate;
    private double? scheduled;
    private double? lastStep;
    private double lastChange;

    /// <summary>Follows the display; null or a nonsense rate means 60.</summary>
    public void SetRefreshRate(int? rate) => frameInterval = 1.0 / (rate is > 0 and <= 1000 ? rate.Value : DefaultRefreshRate);

    /// <summary>
    /// The span in which the next step falls, in the clock's seconds: not before
    /// <c>Earliest</c>; at <c>Latest</c> at the latest, earlier when input arrives.
    /// </summary>
    public (double Earliest, double Latest) NextStep(double now, bool background)
    {
        if (scheduled is not { } last) return (now, now);
        var earliest = last + frameInterval;
        if (background) return (earliest, last + 1.0 / BackgroundRate);
        var resting = now - lastChange >= RestAfter;
        return (earliest, resting ? last + 1.0 / RestRate : earliest);
    }

    /// <summary>Starts a step at <paramref name="now"/>; returns the game time it covers.</summary>
    public double BeginStep(double now)
    {
        var elapsed = lastStep is { } previous ? Math.Clamp(now - previous, 0, LongestCatchUp) : 0;
        lastStep = now;
        // Keep to the frame grid while steps follow at the frame rate, so sleeping past a deadline
        // by a fraction of a millisecond does not slow the rate down; start a new grid otherwise.
        var onGrid = scheduled is { } grid && now >= grid + frameInterval && now < grid + 2 * frameInterval;
        scheduled = onGrid ? scheduled + frameInterval : now;
        return elapsed;
    }

    /// <summary>Ends the step: <paramref name="changed"/> when it drew something new.</summary>
    public void EndStep(double now, bool changed)
    {
        if (changed) lastChange = now;
    }

    /// <summary>The pieces a step of <paramref name="elapsed"/> seconds is run as, each at most <see cref="LongestPiece"/>.</summary>
    public static int Pieces(double elapsed) => Math.Max(1, (int)Math.Ceiling(elapsed / LongestPiece - 1e-9));
}
