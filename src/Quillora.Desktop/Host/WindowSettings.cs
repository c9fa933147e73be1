using System.Text.Json;
using Quillora.Platform.Logging;
using Quillora.Platform.Storage;

namespace Quillora.Desktop.Host;

/// <summary>The window's size and mode, remembered between runs in the data folder.</summary>
internal sealed record WindowSettings(int Width, int Height, bool FullScreen)
{
    private const string FileName = "window.json";

    /// <summary>A portrait window that fits a 1080p screen with room for panels and title bar.</summary>
    public static readonly WindowSettings Default = new(540, 960, false);

    public static WindowSettings Load(string dataFolder)
    {
        var path = Path.Combine(dataFolder, FileName);
        try
        {
            var bytes = DataFiles.ReadSettingsFile(path);
            if (bytes == null) return Default;
            var s = JsonSerializer.Deserialize<WindowSettings>(bytes);
            if (s == null || s.Width < 200 || s.Height < 200 || s.Width > 16384 || s.Height > 16384) return Default;
            return s;
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            Log.Warning($"Window settings at {path} unreadable, using defaults: {e.Message}");
            return Default;
        }
    }

    public void Save(string dataFolder)
    {
        var path = Path.Combine(dataFolder, FileName);
        try
        {
            var temp = path + ".tmp";
            using (var stream = DataFiles.CreateTemporary(temp)) JsonSerializer.Serialize(stream, this);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not save window settings to {path}: {e.Message}");
        }
    }
}
