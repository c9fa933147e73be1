namespace Quillora.Fuzz.Tests.Support;

/// <summary>Runs one fuzz case on its own task so a hang fails the test instead of stalling the run.</summary>
internal static class Bounded
{
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(5);

    static Bounded()
    {
        // The fuzz threads block while their case runs on the pool; enough threads keep the limit honest.
        ThreadPool.GetMinThreads(out var workers, out var io);
        ThreadPool.SetMinThreads(Math.Max(workers, 64), Math.Max(io, 64));
    }

    /// <summary>The exception <paramref name="work"/> threw, or null; fails if it runs past <see cref="Limit"/>.</summary>
    public static Exception? Run(Action work, string what)
    {
        var task = Task.Run(work);
        try
        {
            if (!task.Wait(Limit)) Assert.Fail($"{what} took more than {Limit.TotalSeconds} s");
            return null;
        }
        catch (AggregateException e) when (e.InnerExceptions.Count == 1)
        {
            return e.InnerException;
        }
    }

    /// <summary>The value <paramref name="work"/> made, or the exception it threw.</summary>
    public static (T? Value, Exception? Error) Run<T>(Func<T> work, string what)
    {
        var value = default(T);
        var error = Run((Action)(() => value = work()), what);
        return (value, error);
    }
}
