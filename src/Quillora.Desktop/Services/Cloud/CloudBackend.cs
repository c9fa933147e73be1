using System.Text.Json;
using Quillora.Desktop.Services.Cloud.WebDav;
using Quillora.Platform.Logging;
using Quillora.Platform.Scenes;
using Quillora.Platform.Services;
using Quillora.Platform.Storage;

namespace Quillora.Desktop.Services.Cloud;

/// <summary>
/// Picks the game service from cloud.json: a "webdav" section chooses the WebDAV server, anything
/// else the folder (which <c>--cloud-dir</c> always chooses). WebDAV settings that cannot be used
/// are logged with the reason and leave the player signed out: the game plays on locally.
/// </summary>
internal static class CloudBackend
{
    public static IGameService Open(string dataFolder, string? commandLineFolder, World world)
    {
        if (commandLineFolder == null && WebDavSection(dataFolder) is { } section)
        {
            var settings = WebDavSettings.Parse(section, dataFolder, out var problem);
            var password = settings == null ? null : PasswordFile.Read(settings.PasswordFile, out problem);
            if (settings == null || password == null)
            {
                Log.Error($"Cloud save on WebDAV is off: {problem}.");
                return new NoGameService(world);
            }
            Log.Info($"Cloud save on WebDAV at {settings.Folder} as {settings.User}.");
            return new WebDavGameService(settings.Folder, new WebDavClient(settings.User, password), world.Post);
        }
        return new FolderGameService(CloudFolderSettings.Resolve(dataFolder, commandLineFolder), world.Post);
    }

    private static JsonElement? WebDavSection(string dataFolder)
    {
        try
        {
            var bytes = DataFiles.ReadSettingsFile(Path.Combine(dataFolder, CloudFolderSettings.SettingsFileName));
            if (bytes == null) return null;
            using var doc = JsonDocument.Parse(bytes);
            return doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty(WebDavSettings.Section, out var section)
                ? section.Clone()
                : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            return null;
        }
    }
}
