using System.Globalization;

namespace Warbanner.Game.Battle;

/// <summary>The keys of the saved progress in the preference store. Indices are decimal, without leading zeros.</summary>
public static class ProgressKeys
{
    public const string Gems = "gems";
    public const string IntroWatched = "introWatched";

    /// <summary>1 once the mission has been won.</summary>
    public static string Victory(int missionIndex) => "Victory_" + missionIndex.ToString(CultureInfo.InvariantCulture);

    /// <summary>1 once the unit kind at the roster index is unlocked.</summary>
    public static string Unit(int rosterIndex) => "unit" + rosterIndex.ToString(CultureInfo.InvariantCulture);

    /// <summary>Promotion level (0, 1 or 2) of the unit kind at the roster index.</summary>
    public static string UnitLevel(int rosterIndex) => Unit(rosterIndex) + "_level";

    /// <summary>A key kept for old saves; always written as 0.</summary>
    public static string Enemy(int n) => "Enemy " + n.ToString(CultureInfo.InvariantCulture);
}
