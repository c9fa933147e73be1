namespace Quillora.Platform.Timing;

/// <summary>Something a routine can yield to wait on; the scheduler polls it once a frame.</summary>
public interface IWait
{
    bool KeepWaiting { get; }
}

/// <summary>Waits a number of seconds of game time from the moment it is yielded.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits until the condition holds (checked once a frame, after the per-frame steps).</summary>
public sealed class WaitUntil(Func<bool> condition) : IWait
{
    public bool KeepWaiting => !condition();
}
