/*
 * Checks how BuildSettings.Current reads its settings resource: the shipped one must be complete
 * and hold links that LinkSchemes accepts, while a broken or missing one is reported as an error
 * in the log instead of an exception. Each test creates its TestGame first, because Current reads
 * from the running game.
 */
using Quillora.Game.Services;
using Quillora.Game.Tests.Support;
using Quillora.Platform.Logging;
using Quillora.Platform.Services;

namespace Quillora.Game.Tests.Services;

public sealed class BuildSettingsTests
{
    [Fact]
    public void The_shipped_settings_hold_every_value_and_their_links_are_ones_the_opener_takes()
    {
        using var game = new TestGame(assetsRoot: LevelFixture.AssetsRoot);

        var settings = BuildSettings.Current;

        Assert.All(new[] { settings.RewardedVideoAdUnitId, settings.StorePageAddress, settings.SupportEmailAddress, settings.PhotoSharingAccountName },
            v => Assert.False(string.IsNullOrWhiteSpace(v)));
        Assert.StartsWith("https://", settings.StorePageAddress, StringComparison.Ordinal);
        Assert.True(LinkSchemes.IsAllowed(settings.StorePageAddress));
        Assert.True(LinkSchemes.IsAllowed(Links.SupportMail(settings)));
        Assert.True(LinkSchemes.IsAllowed("instagram://user?username=" + settings.PhotoSharingAccountName));
        // A second read hands back the same object, so a settings file has to be in place before
        // the first read.
        Assert.Same(settings, BuildSettings.Current);
    }

    /// <summary>
    /// The cases are cut-off JSON, a root that is not an object, a value of the wrong type and a
    /// misspelt key. Unknown keys are refused, so a typing error shows up in the log instead of
    /// leaving a setting silently blank.
    /// </summary>
    [Theory]
    [InlineData("{ \"storePageAddress\": ", "malformed JSON")]
    [InlineData("[\"https://x.example\"]", "must be a JSON object")]
    [InlineData("{ \"storePageAddress\": 7 }", "'storePageAddress' must be a string")]
    [InlineData("{ \"storePageAdress\": \"https://x.example\" }", "unknown setting 'storePageAdress'")]
    public void A_broken_settings_file_is_logged_with_the_reason_and_turns_videos_and_links_off(string content, string reason)
    {
        using var game = new TestGame();
        game.WriteText(BuildSettings.ResourcePath, content);

        var settings = BuildSettings.Current;

        Assert.Same(BuildSettings.Empty, settings);
        var logged = Assert.Single(game.Logged(LogLevel.Error));
        Assert.StartsWith(BuildSettings.ResourcePath + ": ", logged, StringComparison.Ordinal);
        Assert.Contains(reason, logged, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_settings_file_is_logged_once()
    {
        using var game = new TestGame();

        _ = BuildSettings.Current;
        _ = BuildSettings.Current;

        Assert.Contains(game.Logged(LogLevel.Error), m => m.Contains("build settings missing", StringComparison.Ordinal));
        // Two reads may leave only one message that starts with the resource path; other errors in
        // the log are not counted.
        Assert.Single(game.Logged(LogLevel.Error), m => m.StartsWith(BuildSettings.ResourcePath, StringComparison.Ordinal));
    }
}
