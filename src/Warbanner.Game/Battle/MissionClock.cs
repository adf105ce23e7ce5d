using System.Globalization;

namespace Warbanner.Game.Battle;

/// <summary>The mission clock as the HUD shows it: minutes and seconds of two digits at least, each with its own sign.</summary>
public static class MissionClock
{
    public static string Format(int minutes, int seconds) =>
        minutes.ToString("00", CultureInfo.InvariantCulture) + ":" + seconds.ToString("00", CultureInfo.InvariantCulture);
}
