using System.Diagnostics;
using System.Net.NetworkInformation;
using System.Text.Json;
using Quillora.Platform.Logging;
using Quillora.Platform.Services;
using Quillora.Platform.Storage;

namespace Quillora.Desktop.Services;

/// <summary>
/// Reachability from the operating system: reachable while any network interface other than the
/// loopback is up. It can be forced offline by the command line (<c>--offline</c>), by the setting
/// <c>{"forceOffline": true}</c> in network.json in the data folder, or at run time (drive mode).
/// The answer is kept for a second, since the game asks for every analytics event.
/// </summary>
internal sealed class OsNetworkReachability : INetworkReachability
{
    public const string SettingsFileName = "network.json";
    private static readonly TimeSpan CacheFor = TimeSpan.FromSeconds(1);

    private readonly Func<bool> probe;
    private readonly Stopwatch sinceProbe = new();
    private bool lastAnswer;

    public OsNetworkReachability(bool forceOffline = false, Func<bool>? probe = null)
    {
        ForceOffline = forceOffline;
        this.probe = probe ?? NetworkInterface.GetIsNetworkAvailable;
    }

    /// <summary>The reachability for a run: offline when the switch is given or the data folder's setting says so.</summary>
    public static OsNetworkReachability FromSettings(string dataFolder, bool offlineSwitch) =>
        new(offlineSwitch || ReadForceOffline(dataFolder));

    /// <summary>While true the device counts as offline whatever the system says.</summary>
    public bool ForceOffline { get; set; }

    public bool IsReachable
    {
        get
        {
            if (ForceOffline) return false;
            if (!sinceProbe.IsRunning || sinceProbe.Elapsed >= CacheFor)
            {
                lastAnswer = Probe();
                sinceProbe.Restart();
            }
            return lastAnswer;
        }
    }

    private bool Probe()
    {
        try { return probe(); }
        catch (NetworkInformationException e)
        {
            Log.Warning($"Network state unknown, counting the device as offline: {e.Message}");
            return false;
        }
    }

    /// <summary>The setting's value; false when the file is absent, and false (logged) when it is unreadable.</summary>
    internal static bool ReadForceOffline(string dataFolder)
    {
        var path = Path.Combine(dataFolder, SettingsFileName);
        try
        {
            var bytes = DataFiles.ReadSettingsFile(path);
            if (bytes == null) return false;
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("forceOffline", out var value)
                && value.ValueKind is JsonValueKind.True or JsonValueKind.False)
                return value.GetBoolean();
            Log.Warning($"{path}: expected {{\"forceOffline\": true or false}}; the network is not forced offline.");
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Warning($"{path} unreadable, the network is not forced offline: {e.Message}");
            return false;
        }
    }
}
