namespace Warbanner.Engine.Services;

/// <summary>A preference store that lives only as long as the process; counts flushes so tests can see them.</summary>
public sealed class InMemoryPreferenceStore : PreferenceStore
{
    public int FlushCount { get; private set; }

    public override void Flush()
    {
        FlushCount++;
        values.IsDirty = false;
    }

    public override void Dispose()
    {
    }
}
