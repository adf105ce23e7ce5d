namespace Warbanner.Game.Battle;

/// <summary>
/// How many stars a victory earns. One for the victory; a second when the player's castles kept at least half
/// their strength; a third when the battle was also won within its par time (ten minutes, or the mission's own
/// clock when it has one). A mission won by outlasting its clock always takes that long, so there the third star
/// asks for the castles nearly untouched (nine tenths of their strength) instead.
/// </summary>
public static class StarRule
{
    /// <summary>The letters of <see cref="Text"/>, for the window's font.</summary>
    public const string Glyphs = "★☆";

    public const float ParSeconds = 600f;
    public const float SecondStarCastleShare = 0.5f;
    public const float SurvivalThirdStarCastleShare = 0.9f;

    /// <param name="castleShare">The player's castle strength at the outcome over its strength at the start.</param>
    /// <param name="battleSeconds">Game seconds from the start to the victory.</param>
    /// <param name="missionClock">The mission's clock in seconds, 0 when it has none.</param>
    /// <param name="survival">True for a mission won by outlasting its clock.</param>
    public static int Stars(float castleShare, float battleSeconds, float missionClock, bool survival)
    {
        if (castleShare < SecondStarCastleShare)
        {
            return 1;
        }

        var third = survival
            ? castleShare >= SurvivalThirdStarCastleShare
            : battleSeconds <= (missionClock > 0f ? missionClock : ParSeconds);
        return third ? 3 : 2;
    }

    /// <summary>Won stars filled, the rest hollow: "★★☆".</summary>
    public static string Text(int stars)
    {
        stars = Math.Clamp(stars, 0, MaxStars);
        return new string('★', stars) + new string('☆', MaxStars - stars);
    }

    public const int MaxStars = Engine.Services.MissionStars.MaxStars;
}
