using System.Globalization;
using Quillora.Game.Core;
using Quillora.Platform.Services;

namespace Quillora.Game.Services;

/// <summary>
/// The analytics logger: turns a game fact into one event of the analytics service. An event is
/// handed over at once or, when the device has no network reachability, dropped: nothing is
/// queued, retried or logged.
/// </summary>
public sealed class GA_LogManager : SingletonComponent<GA_LogManager>
{
    protected override void Start() => Platform.Scenes.World.KeepAlive(GameObject);

    /// <summary>Coins (or another currency) earned: a source event with <paramref name="earnWhere"/> as item type and id.</summary>
    public void Earn_Logs(string type, float amount, string earnWhere) =>
        Client()?.AddResourceEvent(ResourceFlow.Source, type, amount, earnWhere, earnWhere);

    /// <summary>Coins spent: a sink event with <paramref name="earnWhere"/> as item type and id.</summary>
    public void Spend_Logs(string type, float amount, string earnWhere) =>
        Client()?.AddResourceEvent(ResourceFlow.Sink, type, amount, earnWhere, earnWhere);

    /// <summary>A level started; <paramref name="level"/> is the number the player sees.</summary>
    public void LevelStart_Log(int level) =>
        Client()?.AddProgressionEvent(ProgressionStatus.Start, "Level Start " + level.ToString(CultureInfo.InvariantCulture));

    /// <summary>A level solved; <paramref name="level"/> is the number the player sees.</summary>
    public void LevelComplete_Log(int level) =>
        Client()?.AddProgressionEvent(ProgressionStatus.Complete, "Level Complete " + level.ToString(CultureInfo.InvariantCulture));

    /// <summary>A free-form progression fact with no status.</summary>
    public void GameStart_Logs(string x) =>
        Client()?.AddProgressionEvent(ProgressionStatus.Undefined, x);

    // The service to send to, or null when the event must be dropped: no reachability at all, or
    // no analytics service in this build. With no reachability service the device counts as online.
    private IAnalyticsClient? Client()
    {
        var services = World.Services;
        var reachability = services.TryGet<INetworkReachability>();
        if (reachability != null && !reachability.IsReachable) return null;
        return services.TryGet<IAnalyticsClient>();
    }
}
