using Quillora.Desktop.Host;

namespace Quillora.Desktop.Tests.Host;

public sealed class LaunchOptionsTests
{
    [Fact]
    public void Every_option_is_read_and_none_means_the_defaults()
    {
        var (options, error) = LaunchOptions.Parse(
            ["--screen", "GameScene", "--data-dir", "some dir", "--seed", "-12", "--drive", "--offline", "--assets", "art"]);

        Assert.Null(error);
        Assert.Equal(new LaunchOptions
        {
            Screen = "GameScene", DataDir = "some dir", Seed = -12, Drive = true, Offline = true, AssetsDir = "art",
        }, options);
        Assert.Equal(new LaunchOptions(), LaunchOptions.Parse([]).Options);
    }

    [Theory]
    [InlineData("unknown option '--bogus'", "--bogus")]
    [InlineData("unknown option 'drive'", "drive")]
    [InlineData("--screen needs a screen name", "--screen")]
    [InlineData("--screen needs a screen name", "--screen", "")]
    [InlineData("--screen needs a screen name", "--screen", "--drive")]
    [InlineData("--data-dir needs a folder", "--data-dir")]
    [InlineData("--data-dir needs a folder", "--data-dir", "--offline")]
    [InlineData("--assets needs a folder", "--assets")]
    [InlineData("--seed needs an integer", "--seed")]
    [InlineData("--seed needs an integer", "--seed", "ten")]
    [InlineData("--seed needs an integer", "--seed", "1.5")]
    [InlineData("--seed needs an integer", "--seed", "99999999999")]
    [InlineData("--seed needs an integer", "--seed", "--drive")]
    public void A_bad_command_line_is_refused_with_the_reason(string expected, params string[] args)
    {
        var (options, error) = LaunchOptions.Parse(args);

        Assert.Null(options);
        Assert.Equal(expected, error);
    }
}
