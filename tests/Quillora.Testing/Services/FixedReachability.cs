using Quillora.Platform.Services;

namespace Quillora.Testing.Services;

/// <summary>Reachability a test switches by hand.</summary>
public sealed class FixedReachability(bool reachable) : INetworkReachability
{
    public bool IsReachable { get; set; } = reachable;
}
