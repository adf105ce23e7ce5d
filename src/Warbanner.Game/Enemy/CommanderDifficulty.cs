using Warbanner.Engine;
using Warbanner.Engine.Services;

namespace Warbanner.Game.Enemy;

/// <summary>
/// What the difficulty changes on the enemy's side, and nothing else of the battle: how long the commander takes
/// over each decision, how many gatherers it keeps (its income, so what it can spend), the promotion of every
/// enemy unit it or a wave camp fields (one level less on Easy, one more on Hard, within 0 to 2), and the gaps
/// between a wave camp's units. Normal multiplies by 1 and adds 0, so a Normal battle plays exactly as before.
/// Tried and dropped: larger waves on Easy (a bigger wave hit the player's castle harder, not softer) and gold kept
/// back on Easy (on a poor mission the commander then never fielded a soldier, and the camps decided the battle).
/// </summary>
public readonly record struct CommanderDifficulty(float ReactionFactor, int ExtraGatherers, int LevelShift, float WaveGapFactor)
{
    public const int MaxLevel = 2;

    public static readonly CommanderDifficulty Easy = new(1.5f, -1, -1, 1.3f);
    public static readonly CommanderDifficulty Normal = new(1f, 0, 0, 1f);
    public static readonly CommanderDifficulty Hard = new(0.6f, 1, 1, 0.85f);

    public static CommanderDifficulty For(Difficulty difficulty) => difficulty switch
    {
        Difficulty.Easy => Easy,
        Difficulty.Hard => Hard,
        _ => Normal,
    };

    /// <summary>The difficulty the player chose in the settings; Normal for a world without settings.</summary>
    public static CommanderDifficulty Of(Scene scene) => For(scene.Services.TryGet<Settings>()?.Difficulty ?? Difficulty.Normal);

    /// <summary>The promotion an enemy unit of the given level takes at this difficulty.</summary>
    public int Level(int level) => Math.Clamp(level + LevelShift, 0, MaxLevel);
}
