namespace Quillora.Platform.Services;

/// <summary>Which way a resource moves: earned by the player (source) or spent (sink).</summary>
public enum ResourceFlow
{
    Source,
    Sink,
}

public enum ProgressionStatus
{
    Undefined,
    Start,
    Complete,
}

/// <summary>
/// An analytics service that takes progression and resource events. Calls hand the event over at
/// once; whatever the service does with it afterwards is not reported back.
/// </summary>
public interface IAnalyticsClient
{
    void AddResourceEvent(ResourceFlow flow, string currency, float amount, string itemType, string itemId);

    void AddProgressionEvent(ProgressionStatus status, string progression);
}
