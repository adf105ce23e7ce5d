using System.Numerics;
using Warbanner.Engine;
using Warbanner.Game.Units;

namespace Warbanner.Game.Battle;

/// <summary>
/// Where the battle's front stands: halfway between the closest pair of a living player unit and a living enemy
/// unit; with no enemy in the field, the player unit nearest an enemy castle. Asked once per key press, so the
/// search over both sides' units costs nothing per frame.
/// </summary>
public static class BattleFront
{
    public static bool TryFind(Scene scene, out Vector3 front)
    {
        var units = Character.RegistryOf(scene).Units;
        var best = float.MaxValue;
        front = default;
        for (var i = 0; i < units.Count; i++)
        {
            var mine = units[i];
            if (mine.isEnemy || mine.isDead)
            {
                continue;
            }

            var at = mine.Transform.Position;
            for (var j = 0; j < units.Count; j++)
            {
                var theirs = units[j];
                if (!theirs.isEnemy || theirs.isDead)
                {
                    continue;
                }

                var other = theirs.Transform.Position;
                var gap = Vector3.DistanceSquared(at, other);
                if (gap < best)
                {
                    best = gap;
                    front = (at + other) * 0.5f;
                }
            }
        }

        if (best < float.MaxValue)
        {
            return true;
        }

        var castles = scene.TaggedView(Manager.EnemyCastleTag);
        for (var i = 0; i < units.Count; i++)
        {
            if (units[i].isEnemy || units[i].isDead)
            {
                continue;
            }

            for (var c = 0; c < castles.Count; c++)
            {
                var gap = Vector3.DistanceSquared(units[i].Transform.Position, castles[c].Transform.Position);
                if (gap < best)
                {
                    best = gap;
                    front = units[i].Transform.Position;
                }
            }
        }

        return best < float.MaxValue;
    }
}
