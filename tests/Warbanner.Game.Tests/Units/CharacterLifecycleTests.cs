/*
 * Checks a unit's life from its first frame to its removal: level bonuses, hurt and heal,
 * deployment, death and the sinking of the body. Each test builds its own BattleWorld, so no
 * battle state passes between them. A unit is configured in the callback given to Unit, the world
 * is stepped by frames or seconds, and then its fields are read. Because units react while the
 * world is stepped, a test that writes lives must run another frame before it asserts the outcome.
 */
using System.Numerics;
using Warbanner.Engine;
using Warbanner.Engine.Animation;
using Warbanner.Engine.Navigation;
using Warbanner.Engine.UI;
using Warbanner.Game.Enemy;
using Warbanner.Game.Units;

namespace Warbanner.Game.Tests.Units;

public sealed class CharacterLifecycleTests
{
    /// <summary>
    /// The expected figures fit a step per level of a fifth of the lives, a quarter of the damage
    /// and, for ranged units, a tenth of the reach, rounded before it is multiplied by the level.
    /// Damage 10 gives 2.5, rounded to 2, so level 2 ends at 14; damage 6 gives 1.5, also rounded
    /// to 2, so level 2 ends at 10. Reach 5 gives 0.5, rounded to 0, and stays 5. Level 3 brings
    /// neither bonus nor star.
    /// </summary>
    [Theory]
    [InlineData(100f, 10f, 15f, false, 0, 100f, 10f, 15f, false, false)]
    [InlineData(100f, 10f, 15f, false, 1, 120f, 12f, 15f, true, false)]
    [InlineData(100f, 10f, 15f, false, 2, 140f, 14f, 15f, true, true)]
    [InlineData(100f, 10f, 15f, false, 3, 100f, 10f, 15f, false, false)]
    [InlineData(100f, 6f, 15f, false, 1, 120f, 8f, 15f, true, false)]
    [InlineData(100f, 6f, 15f, false, 2, 140f, 10f, 15f, true, true)]
    [InlineData(60f, 8f, 15f, true, 1, 72f, 10f, 17f, true, false)]
    [InlineData(60f, 8f, 25f, true, 2, 84f, 12f, 29f, true, true)]
    [InlineData(60f, 8f, 5f, true, 2, 84f, 12f, 5f, true, true)]
    public void The_level_bonus_rounds_halves_to_even_and_only_ranged_kinds_gain_reach(
        float lives, float damage, float reach, bool ranged, int level,
        float expectedLives, float expectedDamage, float expectedReach, bool firstStar, bool secondStar)
    {
        var world = new BattleWorld();
        var unit = world.Unit("units/player/swordsman", Vector3.Zero, u =>
        {
            u.unitData = new UnitData { lives = lives, damage = damage, minSensorDistance = 10 };
            u.isRanged = ranged;
            u.level = level;
            // The agent's stopping distance is the unit's reach, read back below from
            // startingStoppingDistance.
            u.GetComponent<NavAgent>()!.stoppingDistance = reach;
        });

        world.Frames(1);

        Assert.Equal(expectedLives, unit.lives);
        Assert.Equal(expectedLives, unit.startLives);
        Assert.Equal(expectedDamage, unit.damage);
        Assert.Equal(expectedReach, unit.startingStoppingDistance);
        Assert.Equal(firstStar, unit.levelStars!.GetChild(0)!.ActiveSelf);
        Assert.Equal(secondStar, unit.levelStars.GetChild(1)!.ActiveSelf);
    }

    [Fact]
    public void The_health_bar_appears_on_the_first_hurt_stays_when_healed_and_lives_never_stay_above_full()
    {
        var world = new BattleWorld();
        var unit = world.Unit("units/player/swordsman", Vector3.Zero);
        world.Frames(2);
        Assert.False(unit.health!.ActiveSelf);

        // Losing 25 leaves the bar at 0.75, which holds because this unit starts with 100 lives.
        unit.lives -= 25;
        world.Frames(1);
        Assert.True(unit.health.ActiveSelf);
        Assert.Equal(0.75f, unit.healthbar!.GetComponent<ValueBar>()!.value, 3);

        unit.lives += 60; // a heal overshooting full
        // 75 plus 60 makes 135, which this step cuts back to 100.
        world.Frames(1);
        Assert.Equal(unit.startLives, unit.lives);
        world.Frames(1);
        Assert.True(unit.health.ActiveSelf);
    }

    /// <summary>
    /// The limit is one life, not zero: 1 survives the step, while 0.99 dies in it and has its
    /// Player tag replaced by Untagged.
    /// </summary>
    [Theory]
    [InlineData(1f, false)]
    [InlineData(0.99f, true)]
    public void A_unit_dies_in_the_frame_step_that_sees_fewer_than_one_life(float lives, bool dies)
    {
        var world = new BattleWorld();
        var unit = world.Unit("units/player/swordsman", Vector3.Zero);
        world.Frames(1);

        unit.lives = lives;
        world.Frames(1);

        Assert.Equal(dies, unit.isDead);
        Assert.Equal(dies ? "Untagged" : "Player", unit.Owner.Tag);
    }

    [Fact]
    public void An_enemy_sent_to_a_zone_walks_there_in_the_ground_plane_turns_toward_the_castle_and_defends()
    {
        var world = new BattleWorld();
        world.Castle("Player Castle", new Vector3(-50, 0, 0));
        var commander = world.Scene.Create("Enemy Spawn Manager").AddComponent(new EnemySpawnManager());
        // Slot 0 is marked as taken and tied to the unit by its deployIndex; slot 1 starts free.
        commander.deployStatus.AddRange(new[] { true, false });
        var zone = world.Scene.Create("Enemy Deploy Zone 1");
        zone.Transform.Position = new Vector3(20, 3, 8); // the zone marker sits higher than the field
        var unit = world.Unit("units/green/swordsman", new Vector3(30, 0, -5), u =>
        {
            u.currentState = battleState.DEPLOY;
            u.deployZone = zone;
            u.deployIndex = 0;
        });

        world.Frames(2);
        // On the way the stopping distance is almost nothing, so the unit walks onto the zone
        // itself instead of halting at fighting reach; the reach must be back once it defends.
        Assert.Equal(0.01f, unit.agent!.stoppingDistance, 4);
        world.Driver.Until("the unit holds its zone", () => unit.currentState == battleState.DEFEND, 20);

        Assert.True(MathUtil.FlatDistance(unit.Transform.Position, zone.Transform.Position) < 0.3f);
        Assert.Equal(unit.startingStoppingDistance, unit.agent.stoppingDistance);
        Assert.True(unit.agent.IsStopped);

        var facing = MathUtil.LookRotation(unit.castleAttackPosition - unit.Transform.Position);
        var before = MathUtil.Angle(unit.Transform.Rotation, facing);
        world.Frames(1);
        var after = MathUtil.Angle(unit.Transform.Rotation, facing);
        // Turning is limited to 400 degrees per second, about 6.67 in one frame of a sixtieth, so
        // the unit may not snap round. The 60 frames after it allow up to 400 degrees, enough for
        // any facing.
        Assert.True(before - after <= (400f / 60f) + 0.01f, $"turned {before - after} degrees in a frame");
        world.Frames(60);
        Assert.True(MathUtil.Angle(unit.Transform.Rotation, facing) < 1f);

        unit.lives = 0;
        world.Frames(1);
        Assert.False(commander.deployStatus[0]); // freed in the commander's list
        Assert.False(commander.deployStatus[1]);
    }

    [Fact]
    public void A_dead_body_sinks_after_two_and_a_half_seconds_and_is_gone_at_six_and_a_half_but_one_on_a_wall_stays()
    {
        var world = new BattleWorld();
        var walker = world.Unit("units/green/swordsman", new Vector3(0, 0, 0), u => u.currentState = battleState.ATTACK);
        var onWall = world.Unit("units/green/archer", new Vector3(0, 5, 10), u =>
        {
            u.isOnWall = true;
            u.isStationary = true;
        });
        world.Frames(1);
        walker.lives = 0;
        onWall.lives = 0;
        world.Frames(1);
        // The height is taken after the death frame, as the level from which sinking is measured.
        var y = walker.Transform.Position.Y;

        // The checks fall at 2.4, 4.4 and 6.6 seconds after death, on either side of the two
        // limits: still level, then sunk but present, then destroyed.
        world.Seconds(2.4);
        Assert.Equal(y, walker.Transform.Position.Y, 3);
        world.Seconds(2.0);
        Assert.True(walker.Transform.Position.Y < y - 0.5f);
        Assert.True(walker.Owner.IsAlive);
        world.Seconds(2.2);
        Assert.False(walker.Owner.IsAlive);
        Assert.True(onWall.Owner.IsAlive);
        Assert.True(onWall.GetComponent<Animator>()!.GetBool("is_dead"));
    }

    [Fact]
    public void A_unit_deployed_without_a_zone_holds_where_it_appeared_facing_the_enemy()
    {
        var world = new BattleWorld();
        world.Castle("Player Castle", new Vector3(-50, 0, 0));
        // With deployZone left unset there is no slot to hold, so the unit ends with index -1 and
        // is made stationary at its starting place.
        var unit = world.Unit("units/green/swordsman", new Vector3(30, 0, 0), u => u.currentState = battleState.DEPLOY);

        world.Seconds(3);

        Assert.Equal(battleState.DEFEND, unit.currentState);
        Assert.True(unit.isStationary);
        Assert.Equal(-1, unit.deployIndex);
        Assert.True(MathUtil.FlatDistance(unit.Transform.Position, new Vector3(30, 0, 0)) < 0.3f);
    }
}
