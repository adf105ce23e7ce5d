/*
 * Sets up castle towers and hand-held units in a small battle world, steps time frame by frame,
 * and reads back the tower's target, its shot timer and the arrows that appear. A test builds the
 * world first, then the tower, then its units through Still, which itself spends a frame. Waits of
 * about a second follow, because a tower picks targets at its periodic searches and not in every
 * frame. The tests of what an arrow strikes or passes throw it by hand, so the tower's aim plays
 * no part in them.
 */
using System.Numerics;
using Warbanner.Engine;
using Warbanner.Engine.Audio;
using Warbanner.Engine.Physics;
using Warbanner.Engine.UI;
using Warbanner.Game.Fortifications;
using Warbanner.Game.Units;
using Warbanner.Game.Units.Projectiles;

namespace Warbanner.Game.Tests.Ranged;

/// <summary>Castle towers from the shipped castle templates, shooting at units placed around them.</summary>
[Collection(MeasuredAlone.Name)]
public sealed class TowerTests
{
    private const float Range = 20f;

    /// <summary>
    /// Range and damage are overwritten so that distances and losses can be worked out from the
    /// test alone; the shoot delay and the attack tag stay as the template has them.
    /// </summary>
    private static Tower CastleTower(BattleWorld world, string template = "fortifications/watchtower-player", Vector3? position = null)
    {
        var castle = world.Scene.Instantiate(BattleWorld.Template(template), position ?? Vector3.Zero, Quaternion.Identity);
        var tower = castle.GetComponent<Tower>()!;
        tower.attackRange = Range;
        tower.damage = 10f;
        return tower;
    }

    /// <summary>A unit that only the test moves: it neither walks nor fights.</summary>
    private static Character Still(BattleWorld world, Vector3 position, string template = "units/green/spearman")
    {
        var unit = RangedKit.Standing(world, template, position);
        // The frame runs while the unit is still switched on, and tests with tight time limits
        // must count it.
        world.Frames(1);
        unit.Enabled = false;
        unit.agent!.Enabled = false;
        // That frame may have shifted the unit, so the exact spot is written back once nothing
        // drives it; the test at exactly the range depends on this.
        unit.Transform.Position = position;
        return unit;
    }

    private static void MoveTo(Character unit, Vector3 position) => unit.Transform.Position = position;

    /// <summary>
    /// Steps the world itself and counts arrows by identity, not by how many are alive at the end,
    /// so an arrow that lands during the wait still counts. Arrows present at the start are left
    /// out.
    /// </summary>
    private static int ArrowsDuring(BattleWorld world, double seconds)
    {
        var seen = new HashSet<TowerArrow>(world.Scene.FindObjectsOfType<TowerArrow>());
        var already = seen.Count;
        // Rounding keeps a wait of exactly one frame at one step, where truncating a quotient just
        // under 1 would give none.
        for (var i = 0; i < (int)Math.Round(seconds / BattleWorld.Frame); i++)
        {
            world.Frames(1);
            foreach (var arrow in world.Scene.FindObjectsOfType<TowerArrow>())
            {
                seen.Add(arrow);
            }
        }

        return seen.Count - already;
    }

    [Fact]
    public void A_tower_finds_its_target_at_its_next_search_fires_at_once_and_then_every_shoot_delay()
    {
        var world = RangedKit.World();
        var tower = CastleTower(world);
        world.Frames(1);
        Still(world, new Vector3(12, 0, 3)); // one frame into the tower's first second

        // Together with the two frames already spent, this ends shortly before the tower's first
        // search, so neither target nor arrow may exist yet.
        world.Seconds(0.9);
        Assert.Null(tower.CurrentTarget);
        Assert.Equal(0, RangedKit.Count<TowerArrow>(world));

        world.Driver.Until("the tower takes a target", () => tower.CurrentTarget is not null, 0.2);
        Assert.Equal(1, RangedKit.Count<TowerArrow>(world)); // the first arrow the same frame

        for (var shot = 0; shot < 2; shot++)
        {
            // The passes are not lined up with the shots again. With a delay of d, the first is
            // quiet until d - 0.05 after the first arrow and expects one by d + 0.05; the second
            // is quiet until 2d and expects one by 2d + 0.1.
            Assert.Equal(0, ArrowsDuring(world, tower.shootDelay - 0.05));
            Assert.Equal(1, ArrowsDuring(world, 0.1));
        }
    }

    [Theory]
    [InlineData(1.5f, 0.5f, true)]  // the held target stands within 2 of the tower: it stays
    [InlineData(6f, 3f, false)]     // farther: the nearer newcomer takes over at the next search
    public void A_nearer_unit_takes_over_at_the_next_search_unless_the_target_is_within_two(float heldAt, float newcomerAt, bool keeps)
    {
        var world = RangedKit.World();
        var tower = CastleTower(world);
        var held = Still(world, new Vector3(heldAt, 0, 0));
        // Long enough for the first search, so the unit is already held when the newcomer appears.
        world.Seconds(1.1);
        Assert.Same(held.Owner, tower.CurrentTarget);

        var newcomer = Still(world, new Vector3(0, 0, newcomerAt));
        world.Seconds(1.0);

        Assert.Same(keeps ? held.Owner : newcomer.Owner, tower.CurrentTarget);
    }

    [Fact]
    public void A_target_at_exactly_the_range_is_shot_and_one_just_beyond_is_held_with_the_shot_timer_still()
    {
        var world = RangedKit.World();
        var tower = CastleTower(world);
        // The distance equals the attack range of 20, so this fails if the range check leaves out
        // its own border.
        var unit = Still(world, new Vector3(Range, 0, 0));
        world.Driver.Until("the tower takes a target", () => tower.CurrentTarget is not null, 1.2);
        Assert.Same(unit.Owner, tower.CurrentTarget);
        Assert.Equal(1, RangedKit.Count<TowerArrow>(world));

        // Its body still reaches into the search sphere, so it stays the target, but it is out of range.
        MoveTo(unit, new Vector3(Range + 0.3f, 0, 0));
        world.Frames(1);
        // Read after one frame out of range, when the timer has stopped; the later comparison is
        // exact, so not even one more frame may be taken off it.
        var held = tower.ShootTimer;
        Assert.Equal(0, ArrowsDuring(world, 3));
        Assert.Same(unit.Owner, tower.CurrentTarget);
        Assert.Equal(held, tower.ShootTimer);

        // Back in range, the timer runs on from where it stood.
        MoveTo(unit, new Vector3(Range, 0, 0));
        // The timer counts down, so the held value is the time left: with 1.5 seconds held, no
        // arrow may come for 1.45 and one must come by 1.55.
        Assert.Equal(0, ArrowsDuring(world, held - 0.05));
        Assert.Equal(1, ArrowsDuring(world, 0.1));
    }

    [Fact]
    public void A_target_that_walks_away_stays_the_target_until_another_is_found_and_a_fallen_one_is_dropped_next_frame()
    {
        var world = RangedKit.World();
        var tower = CastleTower(world);
        var first = Still(world, new Vector3(10, 0, 0));
        world.Seconds(1.1);
        Assert.Same(first.Owner, tower.CurrentTarget);

        // 45 is far outside the range of 20, and 2.5 seconds hold at least two searches. They find
        // nobody, and an empty search must not clear the target.
        MoveTo(first, new Vector3(45, 0, 0));
        world.Seconds(2.5);
        Assert.Same(first.Owner, tower.CurrentTarget);

        var second = Still(world, new Vector3(8, 0, 8));
        world.Seconds(1.0);
        Assert.Same(second.Owner, tower.CurrentTarget);

        // The unit is not killed here; losing its tag is enough for the tower to let go, and
        // within one frame, without waiting for a search.
        second.Owner.Tag = SceneObject.Untagged;
        world.Frames(1);
        Assert.Null(tower.CurrentTarget);
    }

    [Fact]
    public void A_tower_whose_castle_fell_fires_no_more_but_keeps_searching_and_winding_its_shot_timer()
    {
        var world = RangedKit.World();
        var tower = CastleTower(world);
        var unit = Still(world, new Vector3(10, 0, 0));
        world.Driver.Until("the tower takes a target", () => tower.CurrentTarget is not null, 1.2);
        Assert.Equal(1, RangedKit.Count<TowerArrow>(world));

        tower.GetComponent<Castle>()!.lives = 0f;
        var rewinds = 0;
        var last = tower.ShootTimer;
        var arrows = 0;
        for (var i = 0; i < 240; i++)
        {
            // One frame at a time, so that the timer can be compared after each step. It runs
            // down, so a higher value than last time means it was wound up again; longer steps
            // could hide a rewind.
            arrows += ArrowsDuring(world, BattleWorld.Frame);
            if (tower.ShootTimer > last)
            {
                rewinds++;
            }

            last = tower.ShootTimer;
        }

        Assert.Equal(0, arrows);
        Assert.True(rewinds >= 2, $"the shot timer was wound {rewinds} times");
        // About 5.7 from the tower against 10 for the held unit, which is also farther than 2, so
        // a working search must switch. The first unit is still alive, so its death did not cause
        // the change.
        var other = Still(world, new Vector3(4, 0, 4));
        world.Seconds(1.0);
        Assert.Same(other.Owner, tower.CurrentTarget);
        Assert.True(unit.IsAlive);
    }

    [Fact]
    public void The_castle_health_bar_stays_hidden_until_the_first_damage_and_then_stays_turned_to_the_viewer()
    {
        var world = RangedKit.World();
        var camera = world.Scene.Create("Main Camera");
        camera.Tag = "MainCamera";
        camera.Transform.Position = new Vector3(-20, 40, -30);
        var tower = CastleTower(world);
        var castle = tower.GetComponent<Castle>()!;
        var health = tower.Owner.FindChild("Health")!;
        var bar = health.FindChild("Healthbar")!.GetComponent<ValueBar>()!;
        world.Seconds(1);
        Assert.False(health.ActiveSelf);

        // A quarter of the lives is taken, so the bar must read 0.75.
        castle.lives -= castle.lives / 4f;
        world.Frames(1);
        Assert.True(health.ActiveSelf);
        Assert.Equal(0.75f, bar.value, 3);
        // Points from the camera to the tower. A dot product above 0.99 lets the bar's forward
        // direction stray by about 8 degrees at most.
        var away = Vector3.Normalize(tower.Transform.Position - camera.Transform.Position);
        Assert.True(Vector3.Dot(health.Transform.Forward, away) > 0.99f);

        castle.lives = tower.StartLives; // healed back: the bar is never hidden again
        world.Frames(1);
        Assert.True(health.ActiveSelf);
    }

    /// <summary>
    /// Each row gives the unit's template, whether it is shielded, whether it is protected, and the
    /// lives an arrow of damage 10 must cost it: a shield halves the loss to 5, protection brings
    /// it to 0.
    /// </summary>
    public static TheoryData<string, bool, bool, float> ArrowRules => new()
    {
        { "units/green/spearman", false, false, 10f },
        { "units/green/spearman", true, false, 5f },
        { "units/green/spearman", false, true, 0f },
        { "units/player/spearman", false, false, 0f }, // the tower's own side: the arrow flies through
    };

    [Theory]
    [MemberData(nameof(ArrowRules))]
    public void A_tower_arrow_strikes_whatever_unit_of_its_tag_it_meets_blunted_by_shields_and_stopped_by_holy_shields(string template, bool shielded, bool isProtected, float loss)
    {
        var world = RangedKit.World();
        // The tower stands 36 from the unit, beyond its range of 20, so the thrown arrow is the
        // one that can hurt it.
        var tower = CastleTower(world, position: new Vector3(-30, 0, 0));
        var unit = Still(world, new Vector3(6, 0, 0), template);
        unit.isShielded = shielded;
        unit.isProtected = isProtected;

        // Loosed by hand along the ground, not at this unit: whoever of the tag is in the way is struck.
        var arrow = RangedKit.Throw<TowerArrow>(world, "projectiles/tower-arrow", new Vector3(0, 1, 0), new Vector3(15, 2, 0), tower.Owner);
        // Throw sets the shooter but not the tag to strike, so it is copied before the first frame
        // of flight.
        arrow.attackTag = tower.attackTag;
        // At 15 a second the arrow covers 9, enough to pass the unit at 6.
        world.Seconds(0.6);

        Assert.Equal(loss, unit.startLives - unit.lives, 3);
        var ownSide = unit.Owner.CompareTag("Player");
        // The arrow is spent on a unit of the struck side even when protection cancels the loss,
        // and flies on past its own side. Its damage stays 10, because the shield lowers the loss
        // and not the arrow.
        Assert.Equal(ownSide, arrow.IsAlive);
        Assert.Equal(10f, arrow.Damage);
    }

    [Fact]
    public void A_tower_arrow_passes_buildings_of_either_side()
    {
        var world = RangedKit.World();
        var tower = CastleTower(world, position: new Vector3(-30, 0, 0));
        var enemyCastle = CastleTower(world, "fortifications/watchtower-enemy", new Vector3(14, 0, 0)).GetComponent<Castle>()!;
        var lives = enemyCastle.lives;
        world.Frames(1);

        var arrow = RangedKit.Throw<TowerArrow>(world, "projectiles/tower-arrow", new Vector3(0, 2, 0), new Vector3(15, 5, 0), tower.Owner);
        arrow.attackTag = tower.attackTag;
        // At 15 a second the arrow travels about 15, just past the castle's centre at 14.
        world.Seconds(1.0);

        Assert.Equal(lives, enemyCastle.lives);
        Assert.True(arrow.IsAlive);
        Assert.True(arrow.Transform.Position.X > 14f);
    }

    [Theory]
    [InlineData("fortifications/watchtower-player", "units/green/spearman")]
    [InlineData("fortifications/watchtower-enemy", "units/player/spearman")]
    public void Each_side_castle_tower_shoots_down_the_other_sides_units_that_come_near(string castle, string unitTemplate)
    {
        var world = RangedKit.World();
        // Instantiated directly and not through CastleTower, so the template's own range and
        // damage are tested.
        var obj = world.Scene.Instantiate(BattleWorld.Template(castle), Vector3.Zero, Quaternion.Identity);
        var tower = obj.GetComponent<Tower>()!;
        var unit = Still(world, new Vector3(0, 0, tower.attackRange - 4f), unitTemplate);

        world.Seconds(4);

        var hits = (unit.startLives - unit.lives) / tower.damage;
        Assert.True(hits >= 2, $"{hits} arrows struck");
    }

    [Fact]
    public void A_searching_tower_and_projectiles_in_flight_allocate_nothing_per_frame()
    {
        var world = RangedKit.World();
        // Weak gravity keeps the projectiles up: starting at height 20 and rising at 0.5, one is
        // still near 20.4 after 4 seconds.
        world.Scene.GetSystem<PhysicsSystem>().Gravity = new Vector3(0, -0.2f, 0);
        var tower = CastleTower(world);
        for (var i = 0; i < 12; i++)
        {
            // The distances run from 20.3 to about 21.2, all beyond the attack range of 20.
            Still(world, new Vector3(Range + 0.3f, 0, i - 6f)); // inside the search, out of range: no shots
        }

        for (var i = 0; i < 20; i++)
        {
            var template = i % 2 == 0 ? "projectiles/archer-arrow" : "projectiles/fireball";
            RangedKit.Throw<Projectile>(world, template, new Vector3(-20 + i, 20, 20), new Vector3(0.5f, 0.5f, 0), null);
        }

        // Lets first-time allocations happen before the count begins.
        world.Seconds(2);
        world.Scene.GetSystem<AudioSystem>().Recorder!.RecordLimit = 0;
        var before = GC.GetAllocatedBytesForCurrentThread();
        world.Frames(120);
        var perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 120.0;

        // The measurement means something only if the tower still held a target and all 20
        // projectiles were still flying.
        Assert.NotNull(tower.CurrentTarget);
        Assert.Equal(20, RangedKit.Count<Projectile>(world));
        Assert.True(perFrame < 64, $"{perFrame:0} bytes allocated per frame");
    }
}
