/*
 * Checks the way from cloud.json to a working cloud backend: parsing the "webdav" section, reading
 * the password file, and the choice that CloudBackend.Open makes from both. Each test has its own
 * data folder, against which relative paths in the settings are resolved. Refusals come back as
 * null with a message in the out parameter, so the tests look for a telling part of that text. The
 * log capture serves the last test, which also checks that the password is not logged.
 */
using System.Text.Json;
using Quillora.Desktop.Services.Cloud;
using Quillora.Desktop.Services.Cloud.WebDav;
using Quillora.Platform.Logging;
using Quillora.Platform.Services;
using Quillora.Platform.Scenes;
using Quillora.Testing;

namespace Quillora.Desktop.Tests.Services.Cloud;

[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class WebDavSettingsTests : IDisposable
{
    /// <summary>
    /// Written to the password files and then searched for in messages and log entries, where it
    /// must not appear.
    /// </summary>
    private const string Secret = "s3cret-pass";
    private readonly TempFolder data = new("quillora-webdav-settings-");
    private readonly LogCapture log = Log.Capture();

    public void Dispose()
    {
        log.Dispose();
        data.Dispose();
    }

    /// <summary>
    /// The document is not disposed, because the element returned still reads from it.
    /// </summary>
    private static JsonElement Section(string json) => JsonDocument.Parse(json).RootElement;

    [Theory]
    // url => the folder used, or null with a word of the refusal
    [InlineData("https://cloud.example.org/remote.php/dav/files/ada/Quillora", "https://cloud.example.org/remote.php/dav/files/ada/Quillora/", null)]
    [InlineData("http://127.0.0.1:8080/dav/", "http://127.0.0.1:8080/dav/", null)]
    [InlineData("http://localhost/dav/", "http://localhost/dav/", null)]
    [InlineData("http://[::1]:9/q/", "http://[::1]:9/q/", null)]
    [InlineData("http://nas.local/dav/", null, "https://nas.local/dav/")]
    [InlineData("http://192.168.1.5/dav/", null, "plain http://")]
    [InlineData("https://ada:pw@cloud.example.org/dav/", null, "must not hold a user name")]
    [InlineData("ftp://cloud.example.org/", null, "https://")]
    [InlineData("https://cloud.example.org/dav/?x=1", null, "no query")]
    [InlineData("not an address", null, "https://")]
    public void Only_https_or_a_loopback_http_folder_is_accepted(string url, string? folder, string? refusal)
    {
        // The address goes into the JSON as it is, so a new case may not contain quotes or
        // backslashes.
        var settings = WebDavSettings.Parse(Section($"{{\"url\": \"{url}\", \"user\": \"ada\", \"passwordFile\": \"pw\"}}"), data.Path, out var problem);

        // A refused address gives null settings, which matches the null folder of its case. An
        // accepted one must end in a slash, as in the first case, since a relative name resolved
        // against a URL without it would replace the last segment.
        Assert.Equal(folder, settings?.Folder.AbsoluteUri);
        if (refusal != null) Assert.Contains(refusal, problem, StringComparison.Ordinal);
        else Assert.Equal(data["pw"], settings!.PasswordFile);
    }

    [Theory]
    [InlineData("{\"url\": \"https://h/d/\", \"user\": \"ada\"}")]
    [InlineData("{\"url\": \"https://h/d/\", \"passwordFile\": \"pw\"}")]
    [InlineData("\"https://h/d/\"")]
    public void Settings_missing_a_part_are_refused(string json)
    {
        Assert.Null(WebDavSettings.Parse(Section(json), data.Path, out var problem));
        // One message names all three parts whichever is missing, and also when the section is a
        // string and not an object.
        Assert.Contains("\"url\", \"user\" and \"passwordFile\"", problem, StringComparison.Ordinal);
    }

    [Theory]
    // mode of the password file => read, or refused with a word of the reason
    [InlineData(UnixFileMode.UserRead | UnixFileMode.UserWrite, true, null)]
    [InlineData(UnixFileMode.UserRead, true, null)]
    [InlineData(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead, false, "chmod 600")]
    [InlineData(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.OtherRead, false, "chmod 600")]
    public void The_password_is_taken_only_from_a_file_its_owner_alone_may_read(UnixFileMode mode, bool read, string? refusal)
    {
        // The line break is not part of the password: the read must return the text without it.
        var path = data.Write("pw", Secret + "\n");
        // Set explicitly, because the mode of a new file otherwise depends on the umask.
        File.SetUnixFileMode(path, mode);

        var password = PasswordFile.Read(path, out var problem);

        Assert.Equal(read ? Secret : null, password);
        if (refusal != null) Assert.Contains(refusal, problem, StringComparison.Ordinal);
        // The message may be null after a successful read, hence the empty string.
        Assert.DoesNotContain(Secret, problem ?? "", StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(null, "does not exist")]
    [InlineData("", "is empty")]
    [InlineData("\n", "is empty")]
    public void A_missing_or_empty_password_file_is_refused(string? contents, string refusal)
    {
        var path = data["pw"];
        // Null stands for no file at all, while the empty string makes an empty one.
        if (contents != null)
        {
            data.Write("pw", contents);
            // With the mode in order, the contents are the only reason left for a refusal.
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }

        Assert.Null(PasswordFile.Read(path, out var problem));
        Assert.Contains(refusal, problem, StringComparison.Ordinal);
    }

    [Fact]
    public void Cloud_json_chooses_the_backend_and_unusable_WebDAV_settings_leave_the_player_signed_out()
    {
        var world = new World();
        // Without a cloud.json the folder backend is used.
        Assert.IsType<FolderGameService>(CloudBackend.Open(data.Path, null, world));

        data.Write(CloudFolderSettings.SettingsFileName, "{\"webdav\": {\"url\": \"https://h.example/d/\", \"user\": \"ada\", \"passwordFile\": \"pw\"}}");
        var pw = data.Write("pw", Secret);
        File.SetUnixFileMode(pw, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        // Opening the backend needs no server: the type is chosen from the settings and the
        // password file alone.
        Assert.IsType<WebDavGameService>(CloudBackend.Open(data.Path, null, world));
        // The command line's folder wins over the setting.
        Assert.IsType<FolderGameService>(CloudBackend.Open(data.Path, data["elsewhere"], world));

        // Only the scheme changes and the password file stays valid, so the refusal is due to
        // plain http on a host that is not loopback.
        data.Write(CloudFolderSettings.SettingsFileName, "{\"webdav\": {\"url\": \"http://h.example/d/\", \"user\": \"ada\", \"passwordFile\": \"pw\"}}");
        // Refused WebDAV settings do not fall back to the folder backend.
        Assert.IsType<NoGameService>(CloudBackend.Open(data.Path, null, world));
        Assert.Contains(log.At(LogLevel.Error), e => e.Message.StartsWith("Cloud save on WebDAV is off: plain http://", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains(Secret, StringComparison.Ordinal));
    }
}
