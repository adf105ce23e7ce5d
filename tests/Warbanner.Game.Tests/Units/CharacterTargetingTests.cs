/*
 * Pins down how a unit picks its target and where it then goes: enemies, walls, towers, the castle
 * or its own post. Tests set up a fresh BattleWorld through Place, run a frame so the units are in
 * play, and then follow one of two paths. Some call FindCurrentTarget directly to test the choice
 * alone; others set the scene and step the world, then read the agent's destination, the engaged
 * target or the animator's flags. Distances are chosen just on or beside a limit, so moving a unit
 * even slightly can change what a test proves.
 */
using System.Numerics;
using Warbanner.Engine;
using Warbanner.Engine.Animation;
using Warbanner.Game.Fortifications;
using Warbanner.Game.Units;

namespace Warbanner.Game.Tests.Units;

/// <summary>Target choice and movement decisions, with units placed exactly and their animators silenced.</summary>
public sealed class CharacterTargetingTests
{
    /// <summary>
    /// Switches the animator off before running the caller's own setup, so setup has the last word.
    /// Animator parameters can still be read afterwards, which the castle test relies on.
    /// </summary>
    private static Character Place(BattleWorld world, string template, Vector3 position, Action<Character>? setup = null)
    {
        var unit = world.Unit(template, position, u =>
        {
            u.GetComponent<Animator>()!.Enabled = false;
            setup?.Invoke(u);
        });
        return unit;
    }

    [Fact]
    public void Of_two_enemies_at_the_same_distance_the_one_found_first_is_chosen()
    {
        var world = new BattleWorld();
        // Both enemies stand 5 away, so only the order in which they are found can decide; a later
        // one at an equal distance must not replace the earlier.
        var first = Place(world, "units/green/swordsman", new Vector3(5, 0, 0), u => u.isStationary = true);
        var second = Place(world, "units/green/swordsman", new Vector3(-5, 0, 0), u => u.isStationary = true);
        var hunter = Place(world, "units/player/swordsman", Vector3.Zero, u => u.isStationary = true);
        world.Frames(1);

        // The frame before may already have set a target, so it is cleared to make the choice
        // start from nothing.
        hunter.currentTarget = null;
        hunter.FindCurrentTarget();

        Assert.Same(first.Owner, hunter.currentTarget);
        _ = second;
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Melee_units_never_target_an_enemy_on_a_wall_and_ranged_ones_do(bool ranged, bool expectTarget)
    {
        // The same swordsman template is used in both cases and only isRanged differs, so the
        // result cannot come from other differences between kinds.
        var world = new BattleWorld();
        Place(world, "units/green/archer", new Vector3(8, 5, 0), u =>
        {
            u.isOnWall = true;
            u.isStationary = true;
        });
        var hunter = Place(world, "units/player/swordsman", Vector3.Zero, u =>
        {
            u.isRanged = ranged;
            u.isStationary = true;
        });
        world.Frames(1);

        hunter.currentTarget = null;
        hunter.FindCurrentTarget();

        Assert.Equal(expectTarget, hunter.currentTarget is not null);
    }

    /// <summary>
    /// The newcomer stands 1 away in both cases. A current target at 1.5 is within 2 and is kept
    /// although the newcomer is nearer; one at 3 is given up for it.
    /// </summary>
    [Theory]
    [InlineData(1.5f, false)]
    [InlineData(3.0f, true)]
    public void A_target_within_two_is_kept_when_another_comes_nearer(float currentDistance, bool switches)
    {
        var world = new BattleWorld();
        var current = Place(world, "units/green/swordsman", new Vector3(currentDistance, 0, 0), u => u.isStationary = true);
        var hunter = Place(world, "units/player/swordsman", Vector3.Zero, u => u.isStationary = true);
        world.Frames(1);
        hunter.currentTarget = current.Owner;
        // The rival is added only after the current target is set, and needs a frame in play
        // before the choice is asked for.
        var nearer = Place(world, "units/green/swordsman", new Vector3(0, 0, 1f), u => u.isStationary = true);
        world.Frames(1);

        hunter.FindCurrentTarget();

        Assert.Same(switches ? nearer.Owner : current.Owner, hunter.currentTarget);
    }

    /// <summary>
    /// currentTarget is the choice, actualCurrentTarget the enemy really engaged. With a sensor
    /// range of 10, a target at exactly 10 is chosen but not engaged, and one at 9.99 is.
    /// </summary>
    [Theory]
    [InlineData(10f, false)]
    [InlineData(9.99f, true)]
    public void An_enemy_is_engaged_only_strictly_inside_the_sensor_range(float distance, bool engaged)
    {
        var world = new BattleWorld();
        var enemy = Place(world, "units/green/swordsman", new Vector3(distance, 0, 0), u => u.isStationary = true);
        var hunter = Place(world, "units/player/archer", Vector3.Zero, u =>
        {
            u.isStationary = true;
            u.unitData = new UnitData { lives = 60, damage = 8, minSensorDistance = 10 };
        });
        world.Frames(1);

        hunter.currentTarget = enemy.Owner;
        world.Frames(1);

        Assert.Equal(engaged, hunter.actualCurrentTarget == enemy.Owner);
    }

    /// <summary>
    /// A height difference of 5 sends the hunter to a goal at its own height 0, while a difference
    /// of 4 keeps the target's height as the goal.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f)]
    [InlineData(4f, 4f)]
    public void A_target_far_above_or_below_is_approached_in_the_units_own_plane(float targetHeight, float expectedGoalHeight)
    {
        var world = new BattleWorld();
        var enemy = Place(world, "units/green/swordsman", new Vector3(20, targetHeight, 0), u => u.isStationary = true);
        // The sensor range is raised to 30 because the enemy is 20 or more away and must be in
        // range for the hunter to approach it.
        var hunter = Place(world, "units/player/swordsman", Vector3.Zero, u =>
            u.unitData = new UnitData { lives = 100, damage = 10, minSensorDistance = 30 });
        world.Frames(1);

        hunter.currentTarget = enemy.Owner;
        world.Frames(1);

        Assert.Equal(expectedGoalHeight, hunter.agent!.Destination.Y, 3);
    }

    /// <summary>
    /// Size 6, reach 1.5 and castle stopping distance 2 add up to 9.5. At exactly 9.5 the unit
    /// stops and attacks; at 9.6 it is still walking. The size counts in full, not as half a width.
    /// </summary>
    [Theory]
    [InlineData(9.5f, true)]
    [InlineData(9.6f, false)]
    public void A_castle_is_attacked_from_its_size_plus_reach_plus_castle_stopping_distance(float distance, bool attacks)
    {
        var world = new BattleWorld();
        world.Castle("Enemy Castle", new Vector3(distance, 0, 0), size: 6f);
        var unit = Place(world, "units/player/swordsman", Vector3.Zero, u =>
        {
            u.unitData = new UnitData { lives = 100, damage = 10, minSensorDistance = 10, castleStoppingDistance = 2 };
            u.GetComponent<Warbanner.Engine.Navigation.NavAgent>()!.stoppingDistance = 1.5f;
        });
        world.Frames(1);
        // The unit can walk toward the castle during the first frame, so it is put back to make
        // the tested distance exact.
        unit.Transform.Position = Vector3.Zero;
        world.Frames(1);

        Assert.Equal(attacks, unit.GetComponent<Animator>()!.GetBool("is_attacking"));
        Assert.Equal(attacks, unit.agent!.IsStopped);
    }

    [Fact]
    public void When_the_last_tower_is_captured_units_stop_looking_for_towers_and_march_on_the_castle()
    {
        var world = new BattleWorld();
        var castle = world.Castle("Enemy Castle", new Vector3(50, 0, 0));
        var near = world.Scene.Create("Near Tower");
        near.Tag = "Enemy Mini Castle";
        near.Transform.Position = new Vector3(10, 0, 0);
        near.AddComponent(new MiniCastle { lives = 100, size = 3 });
        var far = world.Scene.Create("Far Tower");
        far.Tag = "Enemy Mini Castle";
        far.Transform.Position = new Vector3(20, 0, 5);
        far.AddComponent(new MiniCastle { lives = 100, size = 3 });
        var unit = Place(world, "units/player/swordsman", Vector3.Zero);
        world.Frames(1);
        Assert.Same(near, unit.tower);

        // Capture is shown by the tag alone: once the tower no longer carries the enemy tag, the
        // next frame moves the unit on to the remaining one.
        near.Tag = "Player Mini Castle"; // captured
        world.Frames(1);
        Assert.Same(far, unit.tower);

        far.Tag = "Player Mini Castle";
        world.Frames(1);
        Assert.True(unit.allTowersConquered);
        Assert.Same(castle.Owner, unit.castle);
        // With no enemy tower left the goal becomes the castle at X 50, so the agent's destination
        // must change as well as the castle field.
        Assert.Equal(castle.Transform.Position.X, unit.agent!.Destination.X, 2);
    }

    [Fact]
    public void A_stationary_melee_unit_chases_an_enemy_in_range_and_walks_back_to_its_post_when_it_is_gone()
    {
        var world = new BattleWorld();
        world.Castle("Enemy Castle", new Vector3(50, 0, 0));
        var guard = Place(world, "units/player/swordsman", Vector3.Zero, u => u.isStationary = true);
        var enemy = Place(world, "units/green/swordsman", new Vector3(6, 0, 0), u => u.isStationary = true);
        world.Frames(1);

        world.Seconds(0.5);
        // The same 0.3 margin is used for leaving and for coming back, so the later check cannot
        // pass for a guard that never moved.
        Assert.True(guard.Transform.Position.X > 0.3f, "the guard leaves its post to fight");

        world.Scene.Destroy(enemy.Owner);
        world.Frames(2);
        // The walk home uses a tiny stopping distance so that the guard reaches its post; its
        // fighting reach is restored when it stops there.
        Assert.Equal(0.01f, guard.agent!.stoppingDistance, 4);
        world.Driver.Until("the guard is back at its post and stops", () => MathUtil.FlatDistance(guard.Transform.Position, guard.startingPos) < 0.3f && guard.agent.IsStopped, 10);
        Assert.Equal(guard.startingStoppingDistance, guard.agent.stoppingDistance);
    }
}
