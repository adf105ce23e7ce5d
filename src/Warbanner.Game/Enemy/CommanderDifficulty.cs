using Warbanner.Engine;
using Warbanner.Engine.Services;

namespace Warbanner.Game.Enemy;

/// <summary>
/// What the difficulty changes in the enemy commander, and nothing else of the battle: how long it takes over each
/// decision, the gold it keeps back unspent, how many gatherers it keeps and how many units it gathers before
/// an attack. Normal changes nothing, so a Normal battle plays exactly as before. Larger waves on Easy were tried
/// and dropped: a bigger wave hit the player's castle harder, not softer.
/// </summary>
public readonly record struct CommanderDifficulty(float ReactionFactor, float ReserveGold, int ExtraGatherers, int ExtraAttackUnits)
{
    public static readonly CommanderDifficulty Easy = new(2f, 200f, -1, 0);
    public static readonly CommanderDifficulty Normal = new(1f, 0f, 0, 0);
    public static readonly CommanderDifficulty Hard = new(0.5f, 0f, 1, 0);

    public static CommanderDifficulty For(Difficulty difficulty) => difficulty switch
    {
        Difficulty.Easy => Easy,
        Difficulty.Hard => Hard,
        _ => Normal,
    };

    /// <summary>The difficulty the player chose in the settings; Normal for a world without settings.</summary>
    public static CommanderDifficulty Of(Scene scene) => For(scene.Services.TryGet<Settings>()?.Difficulty ?? Difficulty.Normal);
}
