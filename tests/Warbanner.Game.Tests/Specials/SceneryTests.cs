/*
 * Exercises DamageBuff zones and VillagerRandom on an otherwise empty BattleWorld. The zone tests
 * lay a trigger box with Zone, prepare a passive unit with Carried and shift it with Carry, then
 * read damage, scale and isBuffed. Carried has to come first, because it disables the agent, which
 * leaves the position to the test. The villager tests either place a tagged building or leave the
 * field without one, and follow the villager's goal, pauses and agent from there.
 */
using System.Numerics;
using Warbanner.Engine;
using Warbanner.Engine.Animation;
using Warbanner.Engine.Physics;
using Warbanner.Game.Scenery;
using Warbanner.Game.Units;

namespace Warbanner.Game.Tests.Specials;

/// <summary>Buff zones and villagers on a small field, with units of the shipped templates.</summary>
public sealed class SceneryTests
{
    /// <summary>
    /// The box reaches 3 to each side of the given point and, with its centre raised by 1, from
    /// height 0 to 2. A zone at x = 10 thus covers x from 7 to 13. With the default values a unit
    /// with 10 damage goes to 15 and its scale from 1 to 1.2.
    /// </summary>
    private static DamageBuff Zone(BattleWorld world, Vector3 at, float damage = 5f, float scale = 0.2f, string side = "Player")
    {
        var obj = world.Scene.Create("Buff Zone");
        obj.Transform.Position = at;
        obj.AddComponent(new BoxCollider { size = new Vector3(6, 2, 6), center = new Vector3(0, 1, 0), isTrigger = true });
        return obj.AddComponent(new DamageBuff { damageIncrease = damage, scaleIncrease = scale, friendlyTag = side });
    }

    /// <summary>A unit that only the test moves: it neither walks nor fights.</summary>
    private static Character Carried(BattleWorld world, string template, Vector3 at)
    {
        var unit = world.Unit(template, at, u =>
        {
            u.isStationary = true;
            u.attackTag = "Nobody";
            u.GetComponent<Animator>()!.Enabled = false;
        });
        // The agent is looked up and switched off only after a first frame has run. From then on
        // the unit's place changes only when a test sets it.
        world.Frames(1);
        unit.agent!.Enabled = false;
        return unit;
    }

    /// <summary>
    /// Sets the position in one jump and then runs three frames, so that entering or leaving a zone
    /// has taken effect when the method returns.
    /// </summary>
    private static void Carry(BattleWorld world, Character unit, Vector3 to)
    {
        unit.Transform.Position = to;
        world.Frames(3);
    }

    [Fact]
    public void A_unit_of_the_zone_side_hits_harder_and_stands_taller_inside_and_is_itself_again_outside_and_the_other_side_is_untouched()
    {
        var world = new BattleWorld();
        Zone(world, new Vector3(10, 0, 0));
        var friend = Carried(world, "units/player/swordsman", Vector3.Zero);
        var foe = Carried(world, "units/green/swordsman", new Vector3(0, 0, 5));
        Assert.Equal(10f, friend.damage);

        Carry(world, friend, new Vector3(10, 0, 0));
        // The foe lands 1 beside the centre, well inside the same box, so only its side can be the
        // reason that it stays at 10 damage and normal scale.
        Carry(world, foe, new Vector3(10, 0, 1));

        Assert.Equal(15f, friend.damage);
        Assert.Equal(new Vector3(1.2f), friend.Transform.LocalScale);
        Assert.True(friend.isBuffed);
        Assert.Equal(10f, foe.damage);
        Assert.Equal(Vector3.One, foe.Transform.LocalScale);

        // At x = -10 the unit is far outside the box, whose near edge is at 7. Damage and scale
        // must return to exactly their starting values.
        Carry(world, friend, new Vector3(-10, 0, 0));
        Assert.Equal(10f, friend.damage);
        Assert.Equal(Vector3.One, friend.Transform.LocalScale);
        Assert.False(friend.isBuffed);

        Carry(world, friend, new Vector3(10, 0, 0)); // each stay gives the buff once more
        Assert.Equal(15f, friend.damage);
    }

    [Fact]
    public void A_second_zone_adds_nothing_to_a_buffed_unit_and_leaving_it_keeps_the_first_zone_buff()
    {
        var world = new BattleWorld();
        Zone(world, new Vector3(10, 0, 0), damage: 5f);
        // This zone covers x from 11 to 17 and the first one 7 to 13, so they overlap from 11 to
        // 13. At x = 9 the unit is in the first only, at x = 12 in both. Stacked buffs would show
        // as 10 + 5 + 8 = 23.
        Zone(world, new Vector3(14, 0, 0), damage: 8f, scale: 0.5f);
        var unit = Carried(world, "units/player/swordsman", Vector3.Zero);

        Carry(world, unit, new Vector3(9, 0, 0));
        Carry(world, unit, new Vector3(12, 0, 0)); // in both
        Assert.Equal(15f, unit.damage);

        // If the second zone took back an increase it never gave, the damage would drop to 15 - 8
        // = 7 here.
        Carry(world, unit, new Vector3(9, 0, 0));  // out of the second only
        Assert.Equal(15f, unit.damage);
        Assert.Equal(new Vector3(1.2f), unit.Transform.LocalScale);

        Carry(world, unit, new Vector3(-10, 0, 0));
        Assert.Equal(10f, unit.damage);
        Assert.Equal(Vector3.One, unit.Transform.LocalScale);
    }

    [Fact]
    public void A_buffed_unit_dying_inside_dies_buffed_and_the_zone_lets_it_go_without_a_trace()
    {
        var world = new BattleWorld();
        var zone = Zone(world, new Vector3(10, 0, 0));
        var unit = Carried(world, "units/player/swordsman", Vector3.Zero);
        Carry(world, unit, new Vector3(10, 0, 0));
        Assert.Single(zone.Buffed);

        unit.Enabled = true;
        unit.lives = 0f;
        world.Seconds(1);
        Assert.True(unit.isDead);
        Assert.True(unit.isBuffed);
        // Death sets the damage to 0 although the buff flag stays. The zone must not take its 5
        // off afterwards, which would show as -5 in the check after the body is gone.
        Assert.Equal(0f, unit.damage);

        world.Seconds(8); // the body sinks away
        Assert.False(unit.Owner.IsAlive);
        Assert.Empty(zone.Buffed);
        Assert.Equal(0f, unit.damage);

        // A fresh unit gets the usual 15, so the dead one has left nothing in the zone that blocks
        // or alters later buffs.
        var next = Carried(world, "units/player/swordsman", Vector3.Zero);
        Carry(world, next, new Vector3(10, 0, 0));
        Assert.Equal(15f, next.damage);
    }

    /// <summary>
    /// The tag is what makes this object a destination. It has no collider or model, so a villager
    /// can walk right up to its position.
    /// </summary>
    private static SceneObject Building(BattleWorld world, Vector3 at)
    {
        var obj = world.Scene.Create("House");
        obj.Tag = VillagerRandom.BuildingTag;
        obj.Transform.Position = at;
        return obj;
    }

    [Fact]
    public void A_villager_walks_to_a_building_counts_as_arrived_within_stopping_distance_and_two_pauses_two_seconds_and_walks_on()
    {
        var world = new BattleWorld();
        var house = Building(world, new Vector3(20, 0, 0));
        var villager = (VillagerRandom)world.Unit("units/villager", Vector3.Zero);
        world.Frames(2);
        // The goal is the building's exact position, and it is kept in NextPosition while
        // currentTarget stays null, apart from combat targeting.
        Assert.Equal(new Vector3(20, 0, 0), villager.NextPosition);
        Assert.Null(villager.currentTarget);

        world.Driver.Until("the villager pauses", () => villager.IsPausing, 15);
        // The pause begins on the first frame within this distance, so the villager can be only
        // slightly closer. The range of 0.2 below it allows for the last step.
        var stop = villager.agent!.stoppingDistance + VillagerRandom.ArrivalSlack;
        Assert.InRange(Vector3.Distance(villager.Transform.Position, house.Transform.Position), stop - 0.2f, stop);
        Assert.True(villager.agent.IsStopped);
        Assert.False(villager.GetComponent<Animator>()!.GetBool("is_running"));

        // The two waits bracket the end of the pause: still pausing 0.1 s before WaitTime, walking
        // again at most 0.1 s after it.
        world.Seconds(villager.WaitTime - 0.1);
        Assert.True(villager.IsPausing);
        world.Driver.Until("the villager walks on", () => !villager.IsPausing, 0.2);
        Assert.True(villager.GetComponent<Animator>()!.GetBool("is_running"));
        Assert.Equal(new Vector3(20, 0, 0), villager.NextPosition); // the only building again

        // Already there, it takes its next pause at once.
        world.Frames(1);
        Assert.True(villager.IsPausing);
    }

    [Fact]
    public void A_villager_is_struck_down_like_any_unit_never_fights_and_with_no_building_stands_idle()
    {
        var world = new BattleWorld();
        var villager = (VillagerRandom)world.Unit("units/villager", Vector3.Zero);
        var foe = world.Unit("units/green/swordsman", new Vector3(6, 0, 0));
        world.Seconds(1);
        // Standing idle differs from a pause: the agent is stopped in both, but IsPausing is set
        // only at a building.
        Assert.False(villager.IsPausing);
        Assert.True(villager.agent!.IsStopped);
        Assert.Same(villager.Owner, foe.currentTarget);

        world.Driver.Until("the villager dies", () => villager.isDead, 40);
        // The foe's untouched lives show that the villager never struck back, and the distance,
        // measured without height, that it did not run away.
        Assert.Equal(foe.startLives, foe.lives);
        Assert.InRange(new Vector2(villager.Transform.Position.X, villager.Transform.Position.Z).Length(), 0f, 1f);
    }
}
