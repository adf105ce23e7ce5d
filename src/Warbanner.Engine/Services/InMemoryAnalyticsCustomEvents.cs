/*
 * Record appends to one list while Enabled is true, and Events exposes that same list, so later
 * events show up in it.
 */
namespace Warbanner.Engine.Services;

/// <summary>Keeps recorded custom events in a list, for tests.</summary>
public sealed class InMemoryAnalyticsCustomEvents : IAnalyticsCustomEvents
{
    private readonly List<AnalyticsEvent> events = [];

    public IReadOnlyList<AnalyticsEvent> Events => events;

    public bool Enabled { get; set; } = true;

    public void Record(string eventName, IReadOnlyDictionary<string, object> values)
    {
        // Spreading copies the pairs, so the caller may change its dictionary afterwards.
        if (Enabled)
            events.Add(new AnalyticsEvent(eventName, [.. values]));
    }
}
