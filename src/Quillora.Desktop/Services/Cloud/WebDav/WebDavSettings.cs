using System.Net;
using System.Text.Json;

namespace Quillora.Desktop.Services.Cloud.WebDav;

/// <summary>
/// The WebDAV server a player chose in cloud.json:
/// <c>{"webdav": {"url": "https://HOST/FOLDER/", "user": "NAME", "passwordFile": "PATH"}}</c>.
/// Plain http is accepted only for a loopback server; credentials never ride in the address.
/// </summary>
internal sealed record WebDavSettings(Uri Folder, string User, string PasswordFile)
{
    public const string Section = "webdav";

    /// <summary>The settings in <paramref name="section"/>, or null with the reason they cannot be used.</summary>
    public static WebDavSettings? Parse(JsonElement section, string dataFolder, out string? problem)
    {
        problem = null;
        if (section.ValueKind != JsonValueKind.Object)
            return Refuse("\"webdav\" must be an object with \"url\", \"user\" and \"passwordFile\"", out problem);
        var url = Text(section, "url");
        var user = Text(section, "user");
        var passwordFile = Text(section, "passwordFile");
        if (url == null || user == null || passwordFile == null)
            return Refuse("\"webdav\" needs \"url\", \"user\" and \"passwordFile\"", out problem);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var folder) || folder.Scheme is not ("https" or "http"))
            return Refuse("the WebDAV address must be an https:// address", out problem);
        if (folder.UserInfo.Length > 0)
            return Refuse("the WebDAV address must not hold a user name or password; give them as \"user\" and \"passwordFile\"", out problem);
        if (folder.Scheme == "http" && !IsLoopback(folder))
            return Refuse($"plain http:// is only accepted for this machine's own address; use https://{folder.Authority}{folder.AbsolutePath}", out problem);
        if (folder.Query.Length > 0 || folder.Fragment.Length > 0)
            return Refuse("the WebDAV address must be a folder, with no query or fragment", out problem);
        if (!folder.AbsolutePath.EndsWith('/')) folder = new Uri(folder.AbsoluteUri + "/");
        var path = Path.GetFullPath(Path.Combine(dataFolder, CloudFolderSettings.ExpandHome(passwordFile)));
        return new WebDavSettings(folder, user, path);
    }

    private static bool IsLoopback(Uri uri) =>
        uri.IsLoopback || (IPAddress.TryParse(uri.DnsSafeHost, out var address) && IPAddress.IsLoopback(address));

    /// <summary>The property's text; null when it is missing, empty, not a string, or not usable text (a lone surrogate escape, a null character).</summary>
    private static string? Text(JsonElement section, string property)
    {
        if (!section.TryGetProperty(property, out var value) || value.ValueKind != JsonValueKind.String) return null;
        try
        {
            return value.GetString() is { Length: > 0 } text && !text.Contains('\0', StringComparison.Ordinal) ? text : null;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    private static WebDavSettings? Refuse(string why, out string? problem)
    {
        problem = why;
        return null;
    }
}
