namespace Warbanner.Engine.Rendering;

/// <summary>Which colours the sides wear: the game's own, or a set kept apart for red/green colour blindness.</summary>
public enum SidePalette
{
    Standard,

    /// <summary>
    /// Blue for the player, yellow for the green country and a light reddish purple for the red country:
    /// colours that stay apart from each other and from the grass for eyes that confuse red and green.
    /// </summary>
    ColourBlind,
}
