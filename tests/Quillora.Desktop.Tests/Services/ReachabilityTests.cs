/*
 * Tests how OsNetworkReachability combines the system's network state, given by a probe, with a
 * forced offline state from a switch or a settings file. The network counts as reachable only when
 * the probe says so and nothing forces it offline, and a setting that cannot be read forces
 * nothing.
 */
using Quillora.Desktop.Services;
using Quillora.Platform.Logging;

namespace Quillora.Desktop.Tests.Services;

public sealed class ReachabilityTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("quillora-network-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void The_system_state_is_followed_unless_forced_offline()
    {
        // The probe closes over this variable, so changing it later changes what the probe
        // answers.
        var up = true;
        var reachability = new OsNetworkReachability(forceOffline: false, probe: () => up);
        Assert.True(reachability.IsReachable);

        reachability.ForceOffline = true;
        Assert.False(reachability.IsReachable);

        reachability.ForceOffline = false;
        Assert.True(reachability.IsReachable);
        Assert.False(new OsNetworkReachability(forceOffline: true, probe: () => up).IsReachable);
        up = false;
        Assert.False(new OsNetworkReachability(probe: () => up).IsReachable);
    }

    [Theory]
    [InlineData(null, false, false)]
    [InlineData(null, true, true)]
    [InlineData("""{ "forceOffline": true }""", false, true)]
    [InlineData("""{ "forceOffline": false }""", false, false)]
    [InlineData("""{ "forceOffline": false }""", true, true)]
    public void The_switch_or_the_data_folder_s_setting_forces_offline(string? setting, bool offlineSwitch, bool offline)
    {
        if (setting != null) File.WriteAllText(Path.Combine(folder, OsNetworkReachability.SettingsFileName), setting);

        // Either source is enough: a file saying false does not cancel the switch, and with no
        // file the switch alone decides.
        Assert.Equal(offline, OsNetworkReachability.FromSettings(folder, offlineSwitch).ForceOffline);
    }

    [Theory]
    [InlineData("{ \"forceOffline\": ")]
    [InlineData("""{ "forceOffline": "yes" }""")]
    [InlineData("[true]")]
    public void An_unreadable_setting_is_logged_and_forces_nothing(string setting)
    {
        using var log = Log.Capture();
        File.WriteAllText(Path.Combine(folder, OsNetworkReachability.SettingsFileName), setting);

        // Cut-off JSON, a string in place of a boolean and an array at the root all give false,
        // with one warning.
        Assert.False(OsNetworkReachability.ReadForceOffline(folder));
        Assert.Single(log.At(LogLevel.Warning));
    }
}
