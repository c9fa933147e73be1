using Quillora.Desktop.Host;
using Quillora.Platform.Logging;
using Quillora.Platform.Storage;

namespace Quillora.Desktop;

internal static class Program
{
    /// <summary>The exit code of a run whose last progress could not be saved.</summary>
    public const int ExitProgressLost = 3;

    private static int Main(string[] args)
    {
        var (options, error) = LaunchOptions.Parse(args);
        if (options == null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(LaunchOptions.Usage);
            return 2;
        }
        var dataFolder = DataFolder.Resolve(options.DataDir);
        using var logFile = Log.UseDataFolder(dataFolder);
        try
        {
            using var game = new QuilloraGame(options, dataFolder);
            game.Run();
            return game.ProgressLost ? ExitProgressLost : 0;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"The game stopped: {e}");
            return 1;
        }
    }
}
