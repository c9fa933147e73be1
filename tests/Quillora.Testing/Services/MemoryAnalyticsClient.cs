using Quillora.Platform.Services;

namespace Quillora.Testing.Services;

/// <summary>One event as the analytics service received it.</summary>
public abstract record AnalyticsEvent;

public sealed record ResourceEvent(ResourceFlow Flow, string Currency, float Amount, string ItemType, string ItemId) : AnalyticsEvent;

public sealed record ProgressionEvent(ProgressionStatus Status, string Progression) : AnalyticsEvent;

/// <summary>In-memory analytics service for tests: keeps every event in the order it was sent.</summary>
public sealed class MemoryAnalyticsClient : IAnalyticsClient
{
    private readonly List<AnalyticsEvent> events = [];

    public IReadOnlyList<AnalyticsEvent> Events => events;

    public void AddResourceEvent(ResourceFlow flow, string currency, float amount, string itemType, string itemId) =>
        events.Add(new ResourceEvent(flow, currency, amount, itemType, itemId));

    public void AddProgressionEvent(ProgressionStatus status, string progression) =>
        events.Add(new ProgressionEvent(status, progression));

    public void Clear() => events.Clear();
}
