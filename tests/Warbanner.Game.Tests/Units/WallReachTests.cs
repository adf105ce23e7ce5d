using System.Numerics;
using Warbanner.Engine;
using Warbanner.Engine.Physics;
using Warbanner.Game.Fortifications;
using Warbanner.Game.Tests.Ranged;
using Warbanner.Game.Units;

namespace Warbanner.Game.Tests.Units;

/// <summary>
/// Where each kind stands when it strikes a building, measured from the building's walls (the body arrows hit):
/// foot soldiers and knights at the wall, shooters at their range from it, for castles, watchtowers, mini castles
/// and gates alike.
/// </summary>
public sealed class WallReachTests
{
    // From the wall to the striker's centre: for a soldier its reach less half a foot soldier's width (the body
    // it would reach into on a foe), for a shooter its range with its extra reach against buildings.
    [Theory]
    [InlineData("units/player/swordsman", "fortifications/castle-enemy", 1.2f)]
    [InlineData("units/player/swordsman", "fortifications/watchtower-enemy", 1.2f)]
    [InlineData("units/player/spearman", "fortifications/castle-enemy", 1.6f)]
    [InlineData("units/player/spearman", "fortifications/watchtower-enemy", 1.6f)]
    [InlineData("units/player/knight", "fortifications/castle-enemy", 1.5f)]
    [InlineData("units/player/knight", "fortifications/watchtower-enemy", 1.5f)]
    [InlineData("units/green/swordsman", "fortifications/castle-player", 1.2f)]
    [InlineData("units/player/archer", "fortifications/castle-enemy", 12f)]
    [InlineData("units/player/archer", "fortifications/watchtower-enemy", 12f)]
    [InlineData("units/player/crossbowman", "fortifications/castle-enemy", 18f)]
    [InlineData("units/player/catapult", "fortifications/castle-enemy", 29f)]
    [InlineData("units/player/catapult", "fortifications/watchtower-enemy", 29f)]
    [InlineData("units/player/swordsman", "fortifications/mini-castle", 1.2f)]
    [InlineData("units/player/spearman", "fortifications/mini-castle", 1.6f)]
    [InlineData("units/player/archer", "fortifications/mini-castle", 12f)]
    [InlineData("units/player/swordsman", "fortifications/gate", 1.2f)]
    public void Each_kind_strikes_a_building_from_its_own_distance_to_the_wall(string kind, string building, float fromWall)
    {
        var world = RangedKit.World();
        var enemySide = kind.StartsWith("units/player/", StringComparison.Ordinal);
        // The building faces the striker, gate first.
        var place = new Vector3(enemySide ? 20f : -20f, 0f, 0f);
        var obj = world.Scene.Instantiate(BattleWorld.Template(building), place, MathUtil.Euler(0, enemySide ? -90 : 90, 0));
        if (obj.GetComponent<ShootingTower>() is { } tower)
        {
            tower.damage = 0; // it shoots, but hurts nobody, so the striker keeps at it
        }

        float Lives() => obj.GetComponent<MiniCastle>()?.lives ?? obj.GetComponent<Castle>()!.lives;
        var start = Lives();
        var unit = world.Unit(kind, new Vector3(enemySide ? -38f : 38f, 0f, 0f), u => u.currentState = battleState.ATTACK);

        world.Driver.Until($"{kind} reaches {building}", () => unit.agent is { IsStopped: true } && unit.actualCurrentTarget == obj, 40);
        world.Seconds(1);

        // A soldier stands against the wall, at most its blow's gap on a foe away (it may come nearer as it
        // brakes); a shooter stops at its range, give or take its braking.
        var standing = FlatDistanceToBody(unit.Transform.Position, obj.GetComponent<BoxCollider>()!);
        Assert.InRange(standing, unit.isRanged ? fromWall - 0.6f : 0.35f, fromWall + 0.3f);

        world.Seconds(8);
        Assert.True(Lives() < start, $"{kind} stood {standing:F2} from the wall of {building} and never hurt it");
    }

    private static float FlatDistanceToBody(Vector3 p, Collider body)
    {
        var min = body.BoundsMin;
        var max = body.BoundsMax;
        var dx = MathF.Max(0f, MathF.Max(min.X - p.X, p.X - max.X));
        var dz = MathF.Max(0f, MathF.Max(min.Z - p.Z, p.Z - max.Z));
        return MathF.Sqrt((dx * dx) + (dz * dz));
    }
}
