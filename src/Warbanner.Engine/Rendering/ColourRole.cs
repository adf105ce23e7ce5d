namespace Warbanner.Engine.Rendering;

/// <summary>A colour named by what it is rather than by value, resolved per side when a mesh is built.</summary>
public enum ColourRole
{
    Team,
    Trim,
    Skin,
    Wood,
    Metal,
    Stone,
    Gold,
    Cloth,
    Dark,
    Glow,
}
