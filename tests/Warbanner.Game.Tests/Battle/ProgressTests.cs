/*
 * Fills an in-memory store with progress keys, runs the reset on it and checks which keys fall to
 * zero, which keep their value and that nothing is flushed.
 */
using Warbanner.Engine.Services;
using Warbanner.Game.Battle;

namespace Warbanner.Game.Tests.Battle;

public sealed class ProgressTests
{
    [Fact]
    public void Clearing_progress_keeps_mission_0_and_promotion_levels_and_does_not_flush()
    {
        var store = new InMemoryPreferenceStore();
        store.SetInt("Victory_0", 1);
        store.SetInt("Victory_7", 1);
        store.SetInt("Victory_25", 1);
        store.SetInt("unit0", 1);
        store.SetInt("unit3", 1);
        store.SetInt("unit3_level", 2);
        store.SetInt("gems", 340);
        store.SetInt("introWatched", 1);
        store.Flush();
        // Read after the setup's own flush, so only a flush made by the reset could change the
        // count.
        var flushes = store.FlushCount;

        Progress.Clear(store);

        Assert.Equal(1, store.GetInt("Victory_0"));
        Assert.Equal(0, store.GetInt("Victory_7"));
        Assert.Equal(1, store.GetInt("Victory_25"));
        Assert.Equal(1, store.GetInt("unit0"));
        Assert.Equal(0, store.GetInt("unit3"));
        Assert.Equal(2, store.GetInt("unit3_level"));
        Assert.Equal(0, store.GetInt("gems"));
        Assert.Equal(0, store.GetInt("introWatched"));
        Assert.Equal(0, store.GetInt("Enemy 24"));
        // A zero alone could be the default of a missing key; this shows that the reset stored the
        // key, which the setup never set.
        Assert.True(store.HasKey("Enemy 24"));
        Assert.Equal(flushes, store.FlushCount);
    }
}
