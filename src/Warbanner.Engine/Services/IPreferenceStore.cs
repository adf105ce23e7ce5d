namespace Warbanner.Engine.Services;

/// <summary>
/// The player's saved progress: 32-bit integers under string keys. A key that was never
/// written reads as the caller's default. Writes are kept in memory until <see cref="Flush"/>,
/// and at the latest until the store is disposed when the program ends.
/// </summary>
public interface IPreferenceStore : IDisposable
{
    int GetInt(string key, int defaultValue = 0);

    void SetInt(string key, int value);

    bool HasKey(string key);

    void DeleteKey(string key);

    void DeleteAll();

    /// <summary>Every stored key, sorted ordinally; a new list on each call.</summary>
    IReadOnlyList<string> Keys { get; }

    /// <summary>Writes pending changes to storage now.</summary>
    void Flush();
}
