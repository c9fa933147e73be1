using System.Text.Json;
using Quillora.Platform.Logging;
using Quillora.Platform.Storage;

namespace Quillora.Desktop.Services.Cloud;

/// <summary>
/// Where the folder-backed game service keeps its slots: <c>--cloud-dir DIR</c>, else
/// <c>{"cloudDir": "DIR"}</c> in cloud.json in the data folder, else cloud/ in the data folder.
/// A relative folder is taken from the data folder.
/// </summary>
internal static class CloudFolderSettings
{
    public const string SettingsFileName = "cloud.json";
    public const string DefaultFolderName = "cloud";

    public static string Resolve(string dataFolder, string? commandLineFolder)
    {
        var chosen = commandLineFolder ?? ReadSetting(dataFolder) ?? DefaultFolderName;
        return Path.GetFullPath(Path.Combine(dataFolder, Environment.ExpandEnvironmentVariables(ExpandHome(chosen))));
    }

    internal static string ExpandHome(string folder) =>
        folder == "~" || folder.StartsWith("~/", StringComparison.Ordinal)
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), folder.Length > 2 ? folder[2..] : "")
            : folder;

    /// <summary>The setting's folder; null when the file is absent, and null (logged) when it cannot be used.</summary>
    internal static string? ReadSetting(string dataFolder)
    {
        var path = Path.Combine(dataFolder, SettingsFileName);
        try
        {
            var bytes = DataFiles.ReadSettingsFile(path);
            if (bytes == null) return null;
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("cloudDir", out var value)
                && value.ValueKind == JsonValueKind.String
                && value.GetString() is { Length: > 0 } folder
                && !folder.Contains('\0', StringComparison.Ordinal))
                return folder;
            Log.Warning($"{path}: expected {{\"cloudDir\": \"FOLDER\"}}; the cloud folder stays {DefaultFolderName}/ in the data folder.");
            return null;
        }
        // A string holding a lone surrogate escape parses but cannot be read as text.
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException)
        {
            Log.Warning($"{path} unreadable, the cloud folder stays {DefaultFolderName}/ in the data folder: {e.Message}");
            return null;
        }
    }
}
