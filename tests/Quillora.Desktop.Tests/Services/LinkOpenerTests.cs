/*
 * Tests which links OsLinkOpener passes to the system and how it starts the opener. No process
 * runs: Opener replaces the start with a delegate that records the ProcessStartInfo and returns a
 * set answer, and a second delegate says whether an app scheme has a handler. The outcomes differ
 * in their traces: an opened link leaves a start and no warning, a refused one a warning and no
 * start, and an app link without a handler leaves neither.
 */
using System.ComponentModel;
using System.Diagnostics;
using Quillora.Desktop.Services;
using Quillora.Platform.Logging;

namespace Quillora.Desktop.Tests.Services;

public sealed class LinkOpenerTests
{
    /// <summary>
    /// xUnit makes a new instance for each case, so the list starts empty and holds one case's
    /// starts.
    /// </summary>
    private readonly List<ProcessStartInfo> started = [];

    private OsLinkOpener Opener(bool starts = true, bool appSchemesHandled = true) => new(info =>
    {
        started.Add(info);
        return starts;
    }, _ => appSchemesHandled);

    [Theory]
    [InlineData("https://store.quillora.example/apps/quillora")]
    [InlineData("HTTPS://store.quillora.example/")]
    [InlineData("mailto:support@quillora.example?subject=")]
    [InlineData("mailto:support@quillora.example?subject= ")]
    [InlineData("whatsapp://send?text=https%3a%2f%2fstore.quillora.example%2fapps")]
    [InlineData("instagram://user?username=quillora.game")]
    public void The_game_s_links_are_handed_to_the_system_opener_as_one_argument(string url)
    {
        using var log = Log.Capture();

        Assert.True(Opener().Open(url));

        var info = Assert.Single(started);
        if (OperatingSystem.IsWindows())
        {
            Assert.Equal((url, true), (info.FileName, info.UseShellExecute));
        }
        else
        {
            Assert.Equal(OperatingSystem.IsMacOS() ? "open" : "xdg-open", info.FileName);
            Assert.False(info.UseShellExecute);
            // A single list item keeps the URL whole, including the trailing space in one of the
            // cases, which a plain command string could lose.
            Assert.Equal([url], info.ArgumentList);
            Assert.Empty(info.Arguments);
        }
        Assert.Empty(log.Entries);
    }

    [Theory]
    [InlineData("http://store.quillora.example/")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://files.quillora.example/")]
    [InlineData("smb://share/x")]
    [InlineData("mailto:")]
    [InlineData("https:///no-host")]
    [InlineData("store.quillora.example/apps")]
    [InlineData("--help")]
    [InlineData("")]
    [InlineData("https://store.quillora.example/\n--version")]
    [InlineData("mailto:a@quillora.example\0?subject=")]
    public void Every_other_link_is_refused_and_logged_without_starting_anything(string url)
    {
        using var log = Log.Capture();

        // The last two cases begin like accepted links, so the control character inside them is
        // what must cause the refusal.
        Assert.False(Opener().Open(url));

        Assert.Empty(started);
        Assert.Single(log.At(LogLevel.Warning));
    }

    [Fact]
    public void A_machine_without_an_opener_reports_false_and_logs()
    {
        using var log = Log.Capture();
        var opener = new OsLinkOpener(_ => throw new Win32Exception(2, "No such file or directory"));

        Assert.False(opener.Open("https://store.quillora.example/"));
        // Two ways of failing are covered, a start that throws and one that returns false; each
        // adds a warning, which gives the 2 below.
        Assert.False(Opener(starts: false).Open("https://store.quillora.example/"));

        Assert.Equal(2, log.At(LogLevel.Warning).Count);
    }

    [Theory]
    [InlineData("whatsapp://send?text=x", false)]
    [InlineData("instagram://user?username=quillora.game", false)]
    [InlineData("https://store.quillora.example/", true)]
    [InlineData("mailto:support@quillora.example?subject=", true)]
    public void An_app_link_with_no_registered_application_is_not_handed_over_so_the_caller_can_fall_back(string url, bool opens)
    {
        using var log = Log.Capture();

        // The missing handler matters for whatsapp and instagram here; https and mailto are opened
        // although the delegate answers false.
        Assert.Equal(opens, Opener(appSchemesHandled: false).Open(url));

        Assert.Equal(opens ? 1 : 0, started.Count);
        Assert.Empty(log.At(LogLevel.Warning));
    }

    [Theory]
    [InlineData(false, false, "xdg-open")]
    [InlineData(false, true, "open")]
    public void Unix_desktops_use_their_opener_command_with_an_argument_list(bool windows, bool macOS, string command)
    {
        // The platform is passed in, so both commands can be checked on any system.
        var info = OsLinkOpener.StartInfoFor("mailto:x@quillora.example?subject= ", windows, macOS);

        Assert.Equal((command, false), (info.FileName, info.UseShellExecute));
        Assert.Equal(["mailto:x@quillora.example?subject= "], info.ArgumentList);
    }
}
