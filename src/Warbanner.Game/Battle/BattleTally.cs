using System.Runtime.InteropServices;
using Warbanner.Engine;

namespace Warbanner.Game.Battle;

/// <summary>
/// What one battle added up to, for the results panel: kills and losses by kind, gold mined and spent, castle
/// damage dealt and taken, the battle's time and the gems paid. Counted as things happen (a death, a delivery, a
/// deploy) and reset at each battle's first frame; the battle's rules never read it.
/// </summary>
public sealed class BattleTally
{
    /// <summary>Enemy units killed, by kind (the unit's template name); they add up to the ledger's kills.</summary>
    public Dictionary<string, int> Kills { get; } = new(StringComparer.Ordinal);

    /// <summary>The player's units lost, by kind.</summary>
    public Dictionary<string, int> Losses { get; } = new(StringComparer.Ordinal);

    /// <summary>Gold the player's gatherers brought home.</summary>
    public float GoldMined { get; private set; }

    /// <summary>Gold the player paid for units and heroes.</summary>
    public float GoldSpent { get; private set; }

    /// <summary>Strength the enemy's castles lost, up to the outcome.</summary>
    public float CastleDamageDealt { get; private set; }

    /// <summary>Strength the player's castles lost, up to the outcome.</summary>
    public float CastleDamageTaken { get; private set; }

    /// <summary>Game seconds from the battle's start to its outcome.</summary>
    public float BattleSeconds { get; private set; }

    /// <summary>
    /// True from the outcome on: the sweep of the beaten side's last units and any late delivery belong to no
    /// result, so the figures stay those of the battle as it was decided.
    /// </summary>
    public bool Closed { get; private set; }

    /// <summary>The stars a victory earned (<see cref="StarRule"/>); 0 for a defeat.</summary>
    public int Stars { get; set; }

    /// <summary>The gems the outcome paid.</summary>
    public int GemsPaid { get; set; }

    public int TotalKills => Sum(Kills);

    public int TotalLosses => Sum(Losses);

    public void Reset()
    {
        Kills.Clear();
        Losses.Clear();
        GoldMined = 0f;
        GoldSpent = 0f;
        CastleDamageDealt = 0f;
        CastleDamageTaken = 0f;
        BattleSeconds = 0f;
        GemsPaid = 0;
        Stars = 0;
        Closed = false;
    }

    public void AddMined(float gold)
    {
        if (!Closed)
        {
            GoldMined += gold;
        }
    }

    public void AddSpent(float gold)
    {
        if (!Closed)
        {
            GoldSpent += gold;
        }
    }

    /// <summary>The outcome: the battle's time and the castle damage, from the castles' strength at start and now.</summary>
    public void Close(float battleSeconds, float playerStart, float playerNow, float enemyStart, float enemyNow)
    {
        if (Closed)
        {
            return;
        }

        Closed = true;
        BattleSeconds = battleSeconds;
        CastleDamageTaken = MathF.Max(0f, playerStart - MathF.Max(0f, playerNow));
        CastleDamageDealt = MathF.Max(0f, enemyStart - MathF.Max(0f, enemyNow));
    }

    /// <summary>A unit fell: an enemy that counts as a kill, or one of the player's own.</summary>
    public void CountDeath(string kind, bool enemy, bool countsAsKill)
    {
        if (Closed || (enemy && !countsAsKill))
        {
            return;
        }

        // Adds in place: after the first of a kind a death allocates nothing.
        CollectionsMarshal.GetValueRefOrAddDefault(enemy ? Kills : Losses, kind, out _)++;
    }

    /// <summary>The world's tally, made on first use.</summary>
    public static BattleTally Of(Scene scene)
    {
        if (scene.Services.TryGet<BattleTally>() is { } tally)
        {
            return tally;
        }

        tally = new BattleTally();
        scene.Services.Set(tally);
        return tally;
    }

    private static int Sum(Dictionary<string, int> counts)
    {
        var total = 0;
        foreach (var count in counts.Values)
        {
            total += count;
        }

        return total;
    }
}
