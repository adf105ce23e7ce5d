using Warbanner.Engine.Services;


namespace Warbanner.Game.Battle;

/// <summary>Operations on the saved progress shared by several screens.</summary>
public static class Progress
{
    /// <summary>
    /// Forgets the campaign: victories 1 to 24, unlocks 1 to 7, gems and the intro flag. Mission 0 stays won and
    /// promotion levels stay, so a kind unlocked again returns at its level. Left to the store's own flushing.
    /// </summary>
    public static void Clear(IPreferenceStore store)
    {
        for (var n = 1; n <= 24; n++)
        {
            store.SetInt(ProgressKeys.Victory(n), 0);
        }

        for (var n = 1; n <= 24; n++)
        {
            store.SetInt(ProgressKeys.Enemy(n), 0);
        }

        for (var n = 1; n <= 7; n++)
        {
            store.SetInt(ProgressKeys.Unit(n), 0);
        }

        store.SetInt(ProgressKeys.Gems, 0);
        store.SetInt(ProgressKeys.IntroWatched, 0);
    }
}
