/*
 * Converts between side names in content and the enum, ignoring case and outer spaces on reading.
 */
namespace Warbanner.Engine.Rendering;

/// <summary>Reads the side names content uses ("player", "green", "red", "neutral").</summary>
public static class ModelTeams
{
    /// <summary>
    /// Blank or null text is a valid neutral, while an unknown name also yields Neutral but returns
    /// false; ModelRenderer.Team ignores that result, PictureNames reports it.
    /// </summary>
    public static bool TryParse(string? text, out ModelTeam team)
    {
        switch (text?.Trim().ToLowerInvariant())
        {
            case "player" or "blue":
                team = ModelTeam.Player;
                return true;
            case "green":
                team = ModelTeam.Green;
                return true;
            case "red":
                team = ModelTeam.Red;
                return true;
            case "neutral" or "" or null:
                team = ModelTeam.Neutral;
                return true;
            default:
                team = ModelTeam.Neutral;
                return false;
        }
    }

    /// <summary>
    /// " Blue " parses to Player and comes back as "player".
    /// </summary>
    public static string NameOf(ModelTeam team) => team switch
    {
        ModelTeam.Player => "player",
        ModelTeam.Green => "green",
        ModelTeam.Red => "red",
        _ => "neutral",
    };
}
