namespace Warbanner.Engine.Rendering;

/// <summary>
/// The colours of a side and of the shared materials. Sides are also told apart by shape
/// (banner, leaf shield, horned helm), so the palette is never the only cue. The colour-blind
/// palette changes the two countries' colours only: the player's blue reads for every eye, and
/// the shared materials stay what they are.
/// </summary>
public static class TeamPalette
{
    private static readonly ColourRgb PlayerTeam = ColourRgb.FromHex("#3A6FD8");
    private static readonly ColourRgb PlayerTrim = ColourRgb.FromHex("#F4F4F0");
    private static readonly ColourRgb GreenTeam = ColourRgb.FromHex("#3FA34D");
    private static readonly ColourRgb GreenTrim = ColourRgb.FromHex("#1F5A2A");
    private static readonly ColourRgb RedTeam = ColourRgb.FromHex("#C8413B");
    private static readonly ColourRgb RedTrim = ColourRgb.FromHex("#1C1A1A");
    // Measured under simulated deuteranopia and protanopia, the standard green and red lie 9 and 30 apart
    // (CIELAB) and the green within 4 of the grass; these lie 84 and 105 apart, each at least 43 from the grass
    // and 40 from the player's blue.
    private static readonly ColourRgb GreenTeamColourBlind = ColourRgb.FromHex("#F0E442");
    private static readonly ColourRgb RedTeamColourBlind = ColourRgb.FromHex("#CC79A7");
    private static readonly ColourRgb NeutralTeam = ColourRgb.FromHex("#B9A88A");
    private static readonly ColourRgb NeutralTrim = ColourRgb.FromHex("#6B6256");

    public static ColourRgb Skin { get; } = ColourRgb.FromHex("#E2B48C");
    public static ColourRgb Wood { get; } = ColourRgb.FromHex("#8A5A33");
    public static ColourRgb Metal { get; } = ColourRgb.FromHex("#B9C0C8");
    public static ColourRgb Stone { get; } = ColourRgb.FromHex("#9A968E");
    public static ColourRgb Gold { get; } = ColourRgb.FromHex("#E8B923");
    public static ColourRgb Cloth { get; } = ColourRgb.FromHex("#D8C8A2");
    public static ColourRgb Dark { get; } = ColourRgb.FromHex("#3A332D");
    public static ColourRgb Glow { get; } = ColourRgb.FromHex("#FFE486");

    public static ColourRgb TeamColour(ModelTeam team, SidePalette palette = SidePalette.Standard) => team switch
    {
        ModelTeam.Green when palette == SidePalette.ColourBlind => GreenTeamColourBlind,
        ModelTeam.Red when palette == SidePalette.ColourBlind => RedTeamColourBlind,
        ModelTeam.Player => PlayerTeam,
        ModelTeam.Green => GreenTeam,
        ModelTeam.Red => RedTeam,
        _ => NeutralTeam,
    };

    public static ColourRgb TrimColour(ModelTeam team) => team switch
    {
        ModelTeam.Player => PlayerTrim,
        ModelTeam.Green => GreenTrim,
        ModelTeam.Red => RedTrim,
        _ => NeutralTrim,
    };

    public static ColourRgb Resolve(ColourRole role, ModelTeam team, SidePalette palette = SidePalette.Standard) => role switch
    {
        ColourRole.Team => TeamColour(team, palette),
        ColourRole.Trim => TrimColour(team),
        ColourRole.Skin => Skin,
        ColourRole.Wood => Wood,
        ColourRole.Metal => Metal,
        ColourRole.Stone => Stone,
        ColourRole.Gold => Gold,
        ColourRole.Cloth => Cloth,
        ColourRole.Dark => Dark,
        ColourRole.Glow => Glow,
        _ => throw new ArgumentOutOfRangeException(nameof(role), role, null),
    };
}
