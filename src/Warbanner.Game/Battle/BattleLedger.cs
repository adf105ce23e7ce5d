using Warbanner.Engine;

namespace Warbanner.Game.Battle;

/// <summary>
/// The battle-wide values every battle of a world shares: the two sides' purses and the kill counter. They belong
/// to the world, not to one battle's controller, so they keep their last values across a scene change and each
/// battle's first frame resets them (<see cref="Manager"/>). Kept as a world service rather than statics so two
/// worlds (two tests side by side) never see each other's gold.
/// </summary>
public sealed class BattleLedger
{
    /// <summary>The player's gold.</summary>
    public float gold;

    /// <summary>The enemy commander's gold.</summary>
    public float enemyGold;

    /// <summary>Enemy units killed in this battle; raised by the units' death.</summary>
    public int enemiesKilled;

    /// <summary>Gold the player's gatherers have carried home in this battle (deployments and rewards apart).</summary>
    public float goldMined;

    /// <summary>The player's units killed in this battle; raised by the units' death.</summary>
    public int unitsLost;

    /// <summary>The world's ledger, made on first use; the same one for every scene the world loads.</summary>
    public static BattleLedger Of(Scene scene)
    {
        if (scene.Services.TryGet<BattleLedger>() is { } ledger)
        {
            return ledger;
        }

        ledger = new BattleLedger();
        scene.Services.Set(ledger);
        return ledger;
    }
}
