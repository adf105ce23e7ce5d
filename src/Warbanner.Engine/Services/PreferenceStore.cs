namespace Warbanner.Engine.Services;

/// <summary>
/// What every preference store shares: the values it holds and how they are read and written. A store only says
/// where its values come from and what a flush does with them.
/// </summary>
public abstract class PreferenceStore : IPreferenceStore
{
    // Replaced by a store that reads its values from somewhere when it opens.
    private protected PreferenceValues values = new();

    /// <summary>True when something changed since the last flush.</summary>
    public bool HasUnflushedChanges => values.IsDirty;

    public int GetInt(string key, int defaultValue = 0) => values.Get(key, defaultValue);

    public void SetInt(string key, int value) => values.Set(key, value);

    public bool HasKey(string key) => values.Has(key);

    public void DeleteKey(string key) => values.Delete(key);

    public void DeleteAll() => values.Clear();

    public IReadOnlyList<string> Keys => values.SortedKeys();

    public abstract void Flush();

    public abstract void Dispose();
}
