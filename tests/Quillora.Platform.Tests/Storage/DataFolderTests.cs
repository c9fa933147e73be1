/*
 * Checks where the data folder is placed for each host system, that a missing or relative home
 * folder is refused, and that resolving a given folder creates it. Locate receives the system, the
 * variable lookup and the home folder as arguments, so all platforms can be tested on any machine.
 */
using Quillora.Platform.Storage;
using static Quillora.Platform.Storage.DataFolder;

namespace Quillora.Platform.Tests.StorageTests;

public sealed class DataFolderTests
{
    private const string Home = "/home/ada";

    [Theory]
    [InlineData(HostOs.Linux, null, null, "/home/ada/.local/share/Quillora")]
    [InlineData(HostOs.Linux, "/xdg/data", null, "/xdg/data/Quillora")]
    [InlineData(HostOs.Linux, "relative/data", null, "/home/ada/.local/share/Quillora")]
    [InlineData(HostOs.Linux, "", null, "/home/ada/.local/share/Quillora")]
    [InlineData(HostOs.Linux, "/xdg/data", "/chosen", "/chosen")]
    [InlineData(HostOs.MacOS, "/xdg/data", null, "/home/ada/Library/Application Support/Quillora")]
    [InlineData(HostOs.Windows, null, null, "/appdata/Roaming/Quillora")]
    [InlineData(HostOs.Windows, null, "/chosen", "/chosen")]
    internal void The_data_folder_follows_the_platform_unless_one_is_given(HostOs os, string? xdg, string? dataDir, string expected)
    {
        // A null entry reads the same as an unset variable. APPDATA is set in all rows, so the
        // Linux and macOS rows also show that it is ignored there.
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["APPDATA"] = "/appdata/Roaming" };
        var located = Locate(dataDir, os, name => env.GetValueOrDefault(name), Home);
        // Separators are evened out on both sides, because the host may join paths with a
        // different one.
        Assert.Equal(expected.Replace('/', Path.DirectorySeparatorChar), located.Replace('/', Path.DirectorySeparatorChar));
    }

    [Theory]
    [InlineData(HostOs.Linux, "")]
    [InlineData(HostOs.Linux, "relative/home")]
    [InlineData(HostOs.MacOS, "")]
    internal void Without_a_home_folder_no_data_folder_is_made_in_the_working_folder(HostOs os, string home)
    {
        var e = Assert.Throws<IOException>(() => Locate(null, os, _ => null, home));
        Assert.Equal("there is no home folder (HOME is not set)", e.Message);
        // A folder given explicitly needs no home folder.
        Assert.Equal("/given", Locate("/given", os, _ => null, home));
    }

    [Fact]
    public void Resolving_a_given_folder_creates_it()
    {
        using var dir = new TempFolder();
        var wanted = Path.Combine(dir.Path, "nested", "data");
        Assert.Equal(wanted, Resolve(wanted));
        Assert.True(Directory.Exists(wanted));
    }
}
