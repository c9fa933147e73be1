namespace Quillora.Platform.Services;

/// <summary>Whether the device has any network reachability (mobile data or a local network).</summary>
public interface INetworkReachability
{
    bool IsReachable { get; }
}

/// <summary>Reachability a test switches by hand.</summary>
public sealed class FixedReachability(bool reachable) : INetworkReachability
{
    public bool IsReachable { get; set; } = reachable;
}
