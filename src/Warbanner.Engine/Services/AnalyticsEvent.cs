namespace Warbanner.Engine.Services;

/// <summary>One event as an analytics client received it, values in the order given.</summary>
public sealed record AnalyticsEvent(string Name, IReadOnlyList<KeyValuePair<string, object>> Values)
{
    public object? this[string valueName]
    {
        get
        {
            foreach (var (name, value) in Values)
            {
                if (name == valueName)
                    return value;
            }
            return null;
        }
    }
}
