/*
 * Holds integer preferences in memory and tracks unsaved changes. Changing methods raise IsDirty
 * only when the contents really differ, and none lowers it, so the code that saves must reset it.
 * SortedEntries builds on SortedKeys to give the writer a fixed order.
 */
namespace Warbanner.Engine.Services;

/// <summary>The key/value table both preference stores keep; knows whether it changed since it was last saved.</summary>
internal sealed class PreferenceValues
{
    private readonly Dictionary<string, int> values;

    public PreferenceValues(Dictionary<string, int>? loaded = null)
    {
        // A loaded table is adopted, not copied, so its comparer stays in force and the caller
        // must not go on changing it.
        values = loaded ?? new Dictionary<string, int>(StringComparer.Ordinal);
    }

    public bool IsDirty { get; set; }

    public int Count => values.Count;

    public int Get(string key, int defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.TryGetValue(key, out var value) ? value : defaultValue;
    }

    public void Set(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // A missing key is stored even when the value is 0, so Has then turns true.
        if (values.TryGetValue(key, out var old) && old == value)
            return;
        values[key] = value;
        IsDirty = true;
    }

    public bool Has(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.ContainsKey(key);
    }

    public void Delete(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.Remove(key))
            IsDirty = true;
    }

    public void Clear()
    {
        if (values.Count == 0)
            return;
        values.Clear();
        IsDirty = true;
    }

    public List<string> SortedKeys()
    {
        var keys = new List<string>(values.Keys);
        // Ordinal order ignores the system's culture: "B" sorts before "a" everywhere.
        keys.Sort(StringComparer.Ordinal);
        return keys;
    }

    /// <summary>Entries sorted by key, so the saved file is the same for the same values.</summary>
    public List<KeyValuePair<string, int>> SortedEntries()
    {
        var keys = SortedKeys();
        var entries = new List<KeyValuePair<string, int>>(keys.Count);
        foreach (var key in keys)
            entries.Add(new(key, values[key]));
        return entries;
    }
}
