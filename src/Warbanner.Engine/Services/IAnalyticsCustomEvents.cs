namespace Warbanner.Engine.Services;

/// <summary>The analytics client that records a named event with a map of named values.</summary>
public interface IAnalyticsCustomEvents
{
    /// <summary>While false, events are dropped; the player's analytics setting drives it.</summary>
    bool Enabled { get; set; }

    void Record(string eventName, IReadOnlyDictionary<string, object> values);
}
