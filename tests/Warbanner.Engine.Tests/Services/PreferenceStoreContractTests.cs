/*
 * Runs the same assertions against the in-memory and the file-backed preference store, so that
 * either can stand behind IPreferenceStore. Each theory hands a kind string to Create, which
 * builds a new store; the test's using disposes it before xUnit calls Dispose on the class, which
 * removes the folder holding preferences.txt. xUnit makes a new instance per case, so no case
 * reads a file written by another.
 */
using Warbanner.Engine.Services;


namespace Warbanner.Engine.Tests.Services;

/// <summary>What every preference store does, in memory or on disk.</summary>
[Collection(MeasuredAlone.Name)]
public sealed class PreferenceStoreContractTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private IPreferenceStore Create(string kind) => kind switch
    {
        "memory" => new InMemoryPreferenceStore(),
        "file" => new FilePreferenceStore(folder.File("preferences.txt")),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    [Theory]
    [InlineData("memory")]
    [InlineData("file")]
    public void Unwritten_keys_read_as_the_default_and_written_ones_as_their_value(string kind)
    {
        using var store = Create(kind);

        Assert.Equal(0, store.GetInt("gems"));
        Assert.Equal(-5, store.GetInt("gems", -5));
        Assert.False(store.HasKey("gems"));

        store.SetInt("gems", 120);
        store.SetInt("Victory_3", 1);
        store.SetInt("gems", int.MinValue);

        Assert.Equal(int.MinValue, store.GetInt("gems", 7));
        Assert.True(store.HasKey("gems"));
        Assert.Equal(1, store.GetInt("Victory_3"));
    }

    [Theory]
    [InlineData("memory")]
    [InlineData("file")]
    public void Keys_are_sorted_ordinally_and_follow_deletes(string kind)
    {
        using var store = Create(kind);
        foreach (var key in new[] { "unit2", "Victory_10", "gems", "Victory_2", "unit2_level", "Enemy 1" })
            store.SetInt(key, 1);

        // Ordinal order compares character codes: capitals come before small letters, and
        // "Victory_10" comes before "Victory_2" because '1' is below '2'.
        Assert.Equal(["Enemy 1", "Victory_10", "Victory_2", "gems", "unit2", "unit2_level"], store.Keys);

        store.DeleteKey("gems");
        store.DeleteKey("never written");
        Assert.Equal(["Enemy 1", "Victory_10", "Victory_2", "unit2", "unit2_level"], store.Keys);
        Assert.Equal(4, store.GetInt("gems", 4));

        store.DeleteAll();
        Assert.Empty(store.Keys);
        Assert.False(store.HasKey("unit2"));
    }

    [Theory]
    [InlineData("memory")]
    [InlineData("file")]
    public void Reading_and_writing_known_keys_allocates_nothing(string kind)
    {
        using var store = Create(kind);
        var translations = new InMemoryTranslations().Set("Shop/Archer", "Archer");
        // Writing the key and running a hundred rounds first keeps one-time costs, such as adding
        // the entry and compiling the methods, out of the measured span.
        store.SetInt("gems", 0);
        var sum = 0;
        for (var i = 0; i < 100; i++)
            sum += Touch(store, translations, i);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10_000; i++)
            sum += Touch(store, translations, i);
        // The counter covers the current thread only, so what other threads allocate does not show
        // up here.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Each Touch returns 0 + 6 + 1 = 7: no "Victory_1" key, the six letters of "Archer" and
        // the default of the unwritten level.
        Assert.NotEqual(0, sum);
    }

    private static int Touch(IPreferenceStore store, ITranslations translations, int i)
    {
        store.SetInt("gems", store.GetInt("gems") + i);
        return (store.HasKey("Victory_1") ? 1 : 0) + translations.Get("Shop/Archer").Length + store.GetInt("unit3_level", 1);
    }
}
