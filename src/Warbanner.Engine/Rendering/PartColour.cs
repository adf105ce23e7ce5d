namespace Warbanner.Engine.Rendering;

/// <summary>
/// A part's colour: either a role resolved per side or a fixed value, then shaded. Glowing
/// parts ignore the light so staff tips and fireballs read from afar.
/// </summary>
public readonly record struct PartColour(ColourRole? Role, ColourRgb Fixed, float Shade, bool Glow)
{
    public static PartColour OfRole(ColourRole role) => new(role, default, 1f, role == ColourRole.Glow);

    public static PartColour OfValue(ColourRgb value) => new(null, value, 1f, false);

    public ColourRgb Resolve(ModelTeam team, SidePalette palette = SidePalette.Standard)
    {
        var baseColour = Role is { } role ? TeamPalette.Resolve(role, team, palette) : Fixed;
        return Shade == 1f ? baseColour : baseColour.Scaled(Shade);
    }
}
