using System.Text.Json;
using Quillora.Platform.Logging;
using Quillora.Platform.Storage;

namespace Quillora.Desktop.Host;

/// <summary>The window's size and mode, remembered between runs in the data folder.</summary>
internal sealed record WindowSettings(int Width, int Height, bool FullScreen)
{
    private const string FileName = "window.json";

    /// <summary>No size remembered: the first window is sized from the display (<see cref="FitTo"/>).</summary>
    public static readonly WindowSettings Default = new(0, 0, false);

    /// <summary>The smallest window: the canvas at 40 %, where the smallest texts are still about 10 pixels tall.</summary>
    public const int MinWidth = 288, MinHeight = 512;

    /// <summary>The first window's height, as a share of the display's usable height.</summary>
    public const double FirstHeightShare = 0.85;

    /// <summary>Used when the display's usable area is unknown.</summary>
    private static readonly (int Width, int Height) FallbackArea = (1366, 768);

    /// <summary>
    /// The window to open on a display whose usable area (less panels and docks) is
    /// <paramref name="usable"/>: with no size remembered, a portrait 9:16 window
    /// <see cref="FirstHeightShare"/> of its height; a remembered size shrunk to fit it. Never
    /// larger than the area, never smaller than the minimum unless the area is.
    /// </summary>
    public WindowSettings FitTo((int Width, int Height)? usable)
    {
        var (areaWidth, areaHeight) = usable ?? FallbackArea;
        int width, height;
        if (this == Default)
        {
            height = (int)Math.Round(areaHeight * FirstHeightShare);
            width = (int)Math.Round(height * 9 / 16.0);
            if (width > areaWidth)
            {
                width = areaWidth;
                height = (int)Math.Round(width * 16 / 9.0);
            }
        }
        else
        {
            (width, height) = (Width, Height);
        }
        width = Math.Min(Math.Max(width, MinWidth), areaWidth);
        height = Math.Min(Math.Max(height, MinHeight), areaHeight);
        return this with { Width = width, Height = height };
    }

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
