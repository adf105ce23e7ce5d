namespace Warbanner.Engine.Services;

/// <summary>A preference store that lives only as long as the process; counts flushes so tests can see them.</summary>
public sealed class InMemoryPreferenceStore : IPreferenceStore
{
    private readonly PreferenceValues values = new();

    public int FlushCount { get; private set; }

    /// <summary>True when something changed since the last flush.</summary>
    public bool HasUnflushedChanges => values.IsDirty;

    public int GetInt(string key, int defaultValue = 0) => values.Get(key, defaultValue);

    public void SetInt(string key, int value) => values.Set(key, value);

    public bool HasKey(string key) => values.Has(key);

    public void DeleteKey(string key) => values.Delete(key);

    public void DeleteAll() => values.Clear();

    public IReadOnlyList<string> Keys => values.SortedKeys();

    public void Flush()
    {
        FlushCount++;
        values.IsDirty = false;
    }

    public void Dispose()
    {
    }
}
