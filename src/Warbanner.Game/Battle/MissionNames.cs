using System.Globalization;

namespace Warbanner.Game.Battle;

/// <summary>Scene names of the battles: a mission scene is named by its number, a blank and the enemy's colour.</summary>
public static class MissionNames
{
    public const string CampaignMap = "Campaign Map";
    public const string MainMenu = "Main Menu";
    public const string VidodoAttacks = "Vidodo Attacks";
    public const string Ending = "Ending";

    /// <summary>
    /// The number before the first blank ("12 Green" is 12). A scene not named by a number (the endless battle)
    /// reads as 0 and false.
    /// </summary>
    public static bool TryReadIndex(string sceneName, out int index)
    {
        var blank = sceneName.IndexOf(' ', StringComparison.Ordinal);
        var first = blank < 0 ? sceneName : sceneName[..blank];
        if (int.TryParse(first, NumberStyles.Integer, CultureInfo.InvariantCulture, out index))
        {
            return true;
        }

        index = 0;
        return false;
    }

    /// <summary>The number after the last blank ("Enemy 28" is 28); 0 when the name does not end with one.</summary>
    public static int TrailingNumber(string sceneName)
    {
        var blank = sceneName.LastIndexOf(' ');
        return blank >= 0 && int.TryParse(sceneName.AsSpan(blank + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var number) ? number : 0;
    }
}
