namespace Warbanner.Engine.Services;

/// <summary>How hard the enemy commander plays; Normal is the commander as it always played.</summary>
public enum Difficulty
{
    Easy,
    Normal,
    Hard,
}
