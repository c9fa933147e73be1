namespace Quillora.Platform.Services;

/// <summary>Whether the device has any network reachability (mobile data or a local network).</summary>
public interface INetworkReachability
{
    bool IsReachable { get; }
}
