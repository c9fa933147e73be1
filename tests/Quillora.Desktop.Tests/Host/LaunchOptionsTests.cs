/*
 * Checks LaunchOptions.Parse, which turns the command line into a pair of options and error. A
 * good line gives options and a null error; a bad one gives null options and the exact message
 * expected.
 */
using Quillora.Desktop.Host;

namespace Quillora.Desktop.Tests.Host;

public sealed class LaunchOptionsTests
{
    [Fact]
    public void Every_option_is_read_and_none_means_the_defaults()
    {
        var (options, error) = LaunchOptions.Parse(
            ["--screen", "GameScene", "--data-dir", "some dir", "--seed", "-12", "--drive", "--offline", "--assets", "art", "--clock", "2026-12-31T09:00", "--cloud-dir", "~/Sync"]);

        Assert.Null(error);
        // The two sides are separate instances, so this comparison relies on LaunchOptions having
        // value equality.
        Assert.Equal(new LaunchOptions
        {
            Screen = "GameScene", DataDir = "some dir", Seed = -12, Drive = true, Offline = true, AssetsDir = "art", CloudDir = "~/Sync",
            Clock = new DateTime(2026, 12, 31, 9, 0, 0, DateTimeKind.Local),
        }, options);
        // DateTime equality compares ticks and ignores Kind, so the comparison above would pass
        // with the wrong kind. For the same reason the next line can expect a value of unspecified
        // kind.
        Assert.Equal(DateTimeKind.Local, options!.Clock!.Value.Kind);
        Assert.Equal(new DateTime(2027, 1, 1, 23, 59, 58), LaunchOptions.Parse(["--clock", "2027-01-01T23:59:58"]).Options!.Clock);
        Assert.Equal(new LaunchOptions(), LaunchOptions.Parse([]).Options);
    }

    /// <summary>
    /// The first string is the expected message and the rest become the arguments. An option name
    /// in the place of a value counts as a missing value, so "--seed --drive" fails although
    /// "--seed -12" is accepted. 99999999999 is refused because it exceeds the int maximum of
    /// 2147483647, and the clock rejects a bare date, a space for the T, a zone suffix and a day
    /// that does not exist.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--bogus'", "--bogus")]
    [InlineData("unknown option 'drive'", "drive")]
    [InlineData("--screen needs a screen name", "--screen")]
    [InlineData("--screen needs a screen name", "--screen", "")]
    [InlineData("--screen needs a screen name", "--screen", "--drive")]
    [InlineData("--data-dir needs a folder", "--data-dir")]
    [InlineData("--data-dir needs a folder", "--data-dir", "--offline")]
    [InlineData("--assets needs a folder", "--assets")]
    [InlineData("--cloud-dir needs a folder", "--cloud-dir", "--drive")]
    [InlineData("--seed needs an integer", "--seed")]
    [InlineData("--seed needs an integer", "--seed", "ten")]
    [InlineData("--seed needs an integer", "--seed", "1.5")]
    [InlineData("--seed needs an integer", "--seed", "99999999999")]
    [InlineData("--seed needs an integer", "--seed", "--drive")]
    [InlineData("--clock needs a local date and time, e.g. 2026-12-31T09:00", "--clock")]
    [InlineData("--clock needs a local date and time, e.g. 2026-12-31T09:00", "--clock", "2026-12-31")]
    [InlineData("--clock needs a local date and time, e.g. 2026-12-31T09:00", "--clock", "2026-12-31 09:00")]
    [InlineData("--clock needs a local date and time, e.g. 2026-12-31T09:00", "--clock", "2026-12-31T09:00Z")]
    [InlineData("--clock needs a local date and time, e.g. 2026-12-31T09:00", "--clock", "2026-02-30T09:00")]
    [InlineData("--clock needs a local date and time, e.g. 2026-12-31T09:00", "--clock", "--drive")]
    public void A_bad_command_line_is_refused_with_the_reason(string expected, params string[] args)
    {
        var (options, error) = LaunchOptions.Parse(args);

        Assert.Null(options);
        Assert.Equal(expected, error);
    }
}
