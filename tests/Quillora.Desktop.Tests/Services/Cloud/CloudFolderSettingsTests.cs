/*
 * Checks how CloudFolderSettings.Resolve picks the cloud folder from the command line, cloud.json
 * and the default "cloud" in the data folder. Each test gets its own data folder, and the log
 * capture records the warnings that an unusable setting should cause.
 */
using Quillora.Desktop.Services.Cloud;
using Quillora.Platform.Logging;
using Quillora.Testing;

namespace Quillora.Desktop.Tests.Services.Cloud;

public sealed class CloudFolderSettingsTests : IDisposable
{
    private readonly TempFolder data = new("quillora-cloud-settings-");
    private readonly LogCapture log = Log.Capture();

    public void Dispose()
    {
        log.Dispose();
        data.Dispose();
    }

    [Theory]
    // cloud.json (null: none), --cloud-dir (null: none) => the folder, relative to the data folder when not rooted
    [InlineData(null, null, "cloud", false)]
    [InlineData("{\"cloudDir\": \"/srv/sync/quillora\"}", null, "/srv/sync/quillora", false)]
    [InlineData("{\"cloudDir\": \"shared\"}", null, "shared", false)]
    [InlineData("{\"cloudDir\": \"/srv/sync/quillora\"}", "/mnt/other", "/mnt/other", false)]
    [InlineData("{\"cloudDir\": \"\"}", null, "cloud", true)]
    [InlineData("{\"cloudDir\": 7}", null, "cloud", true)]
    [InlineData("not json", null, "cloud", true)]
    public void The_command_line_beats_the_setting_which_beats_the_default(string? setting, string? commandLine, string expected, bool warns)
    {
        if (setting != null) data.Write(CloudFolderSettings.SettingsFileName, setting);

        // Path.Combine drops the data folder when the second part is rooted, so "shared" lands
        // under it and "/srv/sync/quillora" stands alone.
        Assert.Equal(Path.GetFullPath(Path.Combine(data.Path, expected)), CloudFolderSettings.Resolve(data.Path, commandLine));
        // Compared both ways: the usable settings must also stay free of a warning.
        Assert.Equal(warns, log.At(LogLevel.Warning).Any(e => e.Message.Contains("cloud.json", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_folder_under_home_is_written_with_a_tilde()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // The tilde is expanded by Resolve itself, as no shell has seen this argument.
        Assert.Equal(Path.Combine(home, "Sync", "Quillora"), CloudFolderSettings.Resolve(data.Path, "~/Sync/Quillora"));
    }
}
