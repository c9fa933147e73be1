namespace Quillora.Platform.Services.SavedGames;

/// <summary>
/// A request's callback that runs exactly once, on the game thread, whichever comes first: the
/// backend's answer from any thread, or the time limit's failure. Later answers are dropped.
/// </summary>
public sealed class ReportOnce<T>
{
    private readonly Action<Action> postToGameThread;
    private readonly Action<GameServiceStatus, T> callback;
    private int reported;

    public ReportOnce(Action<Action> postToGameThread, Action<GameServiceStatus, T> callback, TimeSpan limit, T onTimeout)
    {
        this.postToGameThread = postToGameThread;
        this.callback = callback;
        if (limit != Timeout.InfiniteTimeSpan)
            _ = Task.Delay(limit).ContinueWith(_ => Report(GameServiceStatus.TimedOut, onTimeout), TaskScheduler.Default);
    }

    /// <summary>True when this answer is the one reported.</summary>
    public bool Report(GameServiceStatus status, T value)
    {
        if (Interlocked.Exchange(ref reported, 1) != 0) return false;
        postToGameThread(() => callback(status, value));
        return true;
    }
}
