/*
 * Runs the start-up checks, then the game, and turns each outcome into an exit code. Help goes to
 * standard output and failures to standard error, both before any log or window is opened.
 */
using Quillora.Desktop.Host;
using Quillora.Platform.Logging;

namespace Quillora.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        switch (Startup.Check(args, StartupEnvironment.Current))
        {
            case StartupResult.Help help:
                Console.Out.Write(help.Text);
                return ExitCode.Ok;
            case StartupResult.Failure failure:
                Console.Error.WriteLine(failure.Message);
                return failure.ExitCode;
            case StartupResult.Run run:
                return Run(run.Options, run.DataFolder);
            default:
                throw new InvalidOperationException("unknown start-up result");
        }
    }

    private static int Run(LaunchOptions options, string dataFolder)
    {
        SoundLibraries.Quiet();
        // Opened outside the try so the log is still in place when the handlers below write to it.
        using var logFile = Log.UseDataFolder(dataFolder, options.Verbose);
        try
        {
            using var game = new QuilloraGame(options, dataFolder);
            game.Run();
            // The result is read before the using disposes the game.
            return game.ProgressLost ? ExitCode.ProgressLost : ExitCode.Ok;
        }
        catch (NoDisplayException e)
        {
            Console.Error.WriteLine(e.Message);
            return ExitCode.NoDisplay;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Running out of memory is not caught here and ends the process unhandled.
            Log.Error($"The game stopped: {e}");
            return ExitCode.Stopped;
        }
    }
}
