namespace Warbanner.Game.Campaign;

/// <summary>A campaign region's record, set in the map scene: its owner, its number in the mission table, whether it can be tapped.</summary>
public sealed class Region
{
#pragma warning disable CA1707, IDE1006, CA1034 // the countries' names are the game's own
    /// <summary>Who holds a region.</summary>
    public enum theCountries
    {
        PLAYER = 0,
        GREEN = 1,
        RED = 2,
    }
#pragma warning restore CA1707, IDE1006, CA1034

    [Engine.ContentDoc("Owner at campaign start; a region with a won mission becomes the player's when the map opens.")]
    public theCountries countryName;

    [Engine.ContentDoc("The region's number, matched against the mission table (several regions may share one).")]
    public int regionIndex;

    [Engine.ContentDoc("Whether a tap opens a mission here; the map sets it for won regions and the next mission's.")]
    public bool canAttack;

    [Engine.ContentDoc("A note about the region for whoever edits the map; the game does not show it.")]
    public string regionDescription = "";
}
