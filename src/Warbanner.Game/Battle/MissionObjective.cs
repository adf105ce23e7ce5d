/*
 * Turns a mission's win settings into the HUD counter flags and the English log line that belong
 * together. Describe checks the settings in a fixed order and returns from the first branch that
 * fits, keeping no state. Within each branch a time above zero switches the clock on and picks the
 * timed wording.
 */
using System.Globalization;

namespace Warbanner.Game.Battle;

/// <summary>Which HUD counters a mission shows and the line that states its objective in the log.</summary>
public readonly record struct MissionObjective(bool ShowsClock, bool ShowsKills, string LogLine)
{
    /// <summary>The first matching objective wins: castles, then killing all, then a kill count.</summary>
    public static MissionObjective Describe(bool destroyCastle, bool killAll, int killEnemies, int timeSeconds)
    {
        var timed = timeSeconds > 0;
        var seconds = timeSeconds.ToString(CultureInfo.InvariantCulture);
        if (destroyCastle)
        {
            return timed
                ? new(true, false, "Destroy the enemy base to conquer this region. \n- Enemy reinforcements in " + seconds + " seconds.")
                : new(false, false, "Destroy the enemy base to conquer this region.");
        }

        // A positive kill count is taken before killAll is looked at: killAll true with
        // killEnemies 5 and no time gives "Kill 5 enemies." and shows the kill counter.
        if (killEnemies <= 0)
        {
            if (killAll)
            {
                return timed
                    ? new(true, false, "Kill all enemy units to win this region within time limit before reinforcements arrive")
                    : new(false, false, "Kill all enemy units to win this region");
            }

            return timed
                ? new(true, false, "Battle at least " + seconds + " seconds.")
                : new(false, false, "No mission, just survive.");
        }

        var count = killEnemies.ToString(CultureInfo.InvariantCulture);
        return timed
            ? new(true, true, "- Kill " + count + " enemies. \n- Battle at least " + seconds + " seconds.")
            : new(false, true, "Kill " + count + " enemies.");
    }
}
