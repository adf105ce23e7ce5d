namespace Warbanner.Engine.Services;

/// <summary>
/// The best stars (1 to 3) the player has won on each mission, kept in stars.txt beside the preferences and
/// saved the same safe way, so the battle's progress keys stay as they were. Clearing progress clears them too.
/// </summary>
public sealed class MissionStars : IDisposable
{
    public const int MaxStars = 3;

    private readonly IPreferenceStore store;

    public MissionStars(IPreferenceStore store) => this.store = store;

    /// <summary>The stars won on a mission; 0 for one never won.</summary>
    public int Of(int mission) => Math.Clamp(store.GetInt(Key(mission)), 0, MaxStars);

    /// <summary>Keeps a victory's stars if they beat the best so far, and saves at once; true when they did.</summary>
    public bool Record(int mission, int stars)
    {
        stars = Math.Clamp(stars, 0, MaxStars);
        if (stars <= Of(mission))
        {
            return false;
        }

        store.SetInt(Key(mission), stars);
        store.Flush();
        return true;
    }

    public void Clear()
    {
        store.DeleteAll();
        store.Flush();
    }

    public void Dispose() => store.Dispose();

    private static string Key(int mission) => "mission" + mission.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
