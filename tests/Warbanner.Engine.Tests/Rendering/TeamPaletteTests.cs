/*
 * Pins the exact colours behind the side names, in the standard and the colour-blind palette, and
 * the strict form in which hex colours are read. Names go through ModelTeams.TryParse to a team,
 * and TeamPalette.Resolve turns a colour role and that team into a colour, compared here as
 * upper-case hex text.
 */
using Warbanner.Engine.Rendering;

namespace Warbanner.Engine.Tests.Rendering;

public class TeamPaletteTests
{
    [Theory]
    [InlineData("player", ModelTeam.Player, "#3A6FD8", "#F4F4F0")]
    [InlineData("Blue", ModelTeam.Player, "#3A6FD8", "#F4F4F0")]
    [InlineData("green", ModelTeam.Green, "#3FA34D", "#1F5A2A")]
    [InlineData(" RED ", ModelTeam.Red, "#C8413B", "#1C1A1A")]
    [InlineData("neutral", ModelTeam.Neutral, "#B9A88A", "#6B6256")]
    [InlineData("", ModelTeam.Neutral, "#B9A88A", "#6B6256")]
    public void A_side_name_gives_its_team_and_trim_colours(string name, ModelTeam team, string colour, string trim)
    {
        // Letter case and surrounding spaces do not matter, and "Blue" is a second name for the
        // player's side. An empty name succeeds as Neutral.
        Assert.True(ModelTeams.TryParse(name, out var parsed));

        Assert.Equal(team, parsed);
        Assert.Equal(colour, TeamPalette.Resolve(ColourRole.Team, parsed).ToString());
        Assert.Equal(trim, TeamPalette.Resolve(ColourRole.Trim, parsed).ToString());
    }

    [Fact]
    public void Shared_materials_are_the_same_for_every_side_and_an_unknown_side_is_refused()
    {
        foreach (var team in Enum.GetValues<ModelTeam>())
        {
            Assert.Equal("#8A5A33", TeamPalette.Resolve(ColourRole.Wood, team).ToString());
            Assert.Equal("#E8B923", TeamPalette.Resolve(ColourRole.Gold, team).ToString());
            Assert.Equal("#9A968E", TeamPalette.Resolve(ColourRole.Stone, team).ToString());
        }

        // An unknown name also yields Neutral, so only the returned false tells it apart from a
        // real neutral side.
        Assert.False(ModelTeams.TryParse("purple", out var fallback));
        Assert.Equal(ModelTeam.Neutral, fallback);
    }

    /// <summary>
    /// Only the Green and Red team colours differ from the standard table above; the Player and
    /// Neutral rows repeat it.
    /// </summary>
    [Theory]
    [InlineData(ModelTeam.Player, "#3A6FD8", "#F4F4F0")]
    [InlineData(ModelTeam.Green, "#F0E442", "#1F5A2A")]
    [InlineData(ModelTeam.Red, "#CC79A7", "#1C1A1A")]
    [InlineData(ModelTeam.Neutral, "#B9A88A", "#6B6256")]
    public void The_colour_blind_palette_changes_only_the_two_countries_colours(ModelTeam team, string colour, string trim)
    {
        Assert.Equal(colour, TeamPalette.Resolve(ColourRole.Team, team, SidePalette.ColourBlind).ToString());
        Assert.Equal(trim, TeamPalette.Resolve(ColourRole.Trim, team, SidePalette.ColourBlind).ToString());
        // Roles other than Team, trim included, must resolve to equal colours in both palettes.
        foreach (var role in Enum.GetValues<ColourRole>().Where(r => r is not ColourRole.Team))
        {
            Assert.Equal(TeamPalette.Resolve(role, team), TeamPalette.Resolve(role, team, SidePalette.ColourBlind));
        }
    }

    [Theory]
    [InlineData("#3A6FD8", true, 0x3A, 0x6F, 0xD8)]
    [InlineData("#ffffff", true, 255, 255, 255)]
    [InlineData("3A6FD8", false, 0, 0, 0)]
    [InlineData("#3A6FD", false, 0, 0, 0)]
    [InlineData("#GG0000", false, 0, 0, 0)]
    public void Hex_colours_parse_only_in_the_written_form(string text, bool ok, int r, int g, int b)
    {
        // Accepts a # and six hex digits in either case. A missing #, a digit too few or a letter
        // such as G is refused, and the out value is then black (0, 0, 0).
        Assert.Equal(ok, ColourRgb.TryParseHex(text, out var colour));
        Assert.Equal(new ColourRgb((byte)r, (byte)g, (byte)b), colour);
    }
}
