using Warbanner.Game.Battle;
using Warbanner.Game.Units;

namespace Warbanner.Game.Replays;

/// <summary>
/// A fingerprint of a battle's state: every unit's position and lives in the registry's order, both purses and
/// both kill counts. Two runs of one battle with the same seed and the same commands give the same fingerprint
/// frame for frame; the first frame where they differ is where a replay went its own way.
/// </summary>
public static class BattleStateHash
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    public static ulong Of(Engine.Scene scene)
    {
        var hash = Offset;
        var ledger = BattleLedger.Of(scene);
        hash = Mix(hash, ledger.gold);
        hash = Mix(hash, ledger.enemyGold);
        hash = Mix(hash, ledger.enemiesKilled);
        hash = Mix(hash, ledger.unitsLost);
        var units = Character.RegistryOf(scene).Units;
        hash = Mix(hash, units.Count);
        for (var i = 0; i < units.Count; i++)
        {
            var unit = units[i];
            var at = unit.Owner.Transform.Position;
            hash = Mix(hash, at.X);
            hash = Mix(hash, at.Y);
            hash = Mix(hash, at.Z);
            hash = Mix(hash, unit.lives);
        }

        return hash;
    }

    private static ulong Mix(ulong hash, float value) => Mix(hash, BitConverter.SingleToInt32Bits(value));

    private static ulong Mix(ulong hash, int value)
    {
        for (var shift = 0; shift < 32; shift += 8)
        {
            hash = (hash ^ (byte)(value >> shift)) * Prime;
        }

        return hash;
    }
}
