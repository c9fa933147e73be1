namespace Quillora.Platform.Timing;

/// <summary>Game time as the frame loop advances it; nothing else moves it.</summary>
public sealed class FrameClock
{
    /// <summary>Duration of the last frame in seconds.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Seconds since the world started, summed frame by frame.</summary>
    public double Time { get; private set; }

    public long FrameCount { get; private set; }

    internal void Advance(float seconds)
    {
        if (seconds < 0 || float.IsNaN(seconds)) seconds = 0;
        DeltaTime = seconds;
        Time += seconds;
        FrameCount++;
    }
}
