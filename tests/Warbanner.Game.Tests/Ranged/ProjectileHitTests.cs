/*
 * Throws single projectiles at units, buildings and ground, then reads lives, the hit flag and
 * whether the shot is still alive. A typical test builds a small world, places its units, runs a
 * frame, sets the shooter's damage and throws a template with a chosen start and velocity. The
 * shot takes its side and damage from the shooter when it comes into play, so the damage must be
 * set before the world runs on after the throw. Start points, speeds and waiting times are
 * matched, so that the shot has struck, or is still flying, when the asserts read it.
 */
using System.Numerics;
using Warbanner.Engine;
using Warbanner.Engine.Navigation;
using Warbanner.Engine.Physics;
using Warbanner.Game.Fortifications;
using Warbanner.Game.Units;
using Warbanner.Game.Units.Projectiles;

namespace Warbanner.Game.Tests.Ranged;

/// <summary>Projectiles thrown by hand across a small field, striking what the engine's physics says they touch.</summary>
public sealed class ProjectileHitTests
{
    /// <summary>
    /// A level throw at 12 per second: from x = 3 it needs at most 0.25 s to a unit at x = 6 and
    /// drops about 0.3 on the way, so it arrives at body height.
    /// </summary>
    private static readonly Vector3 Flat = new(12f, 0f, 0f);

    /// <summary>
    /// The columns are template, shielded, holy-protected and the lives lost from a shot of damage
    /// 10. Protection beats the shield: an archer's arrow costs 5 through a shield alone, but 0
    /// when both are set.
    /// </summary>
    public static TheoryData<string, bool, bool, float> UnitRules => new()
    {
        // An archer's arrow is the only unit projectile that holy shields stop and shields blunt.
        { "projectiles/archer-arrow", false, false, 10f },
        { "projectiles/archer-arrow", true, false, 5f },
        { "projectiles/archer-arrow", false, true, 0f },
        { "projectiles/archer-arrow", true, true, 0f },
        { "projectiles/crossbow-bolt", true, false, 10f },
        { "projectiles/crossbow-bolt", false, true, 10f },
        { "projectiles/ballista-bolt", true, false, 10f },
        { "projectiles/ballista-bolt", false, true, 10f },
        { "projectiles/catapult-rock", true, false, 10f },
        { "projectiles/catapult-rock", false, true, 10f },
        { "projectiles/fireball", true, false, 10f },
        { "projectiles/fireball", false, true, 10f },
        { "projectiles/fireball", false, false, 10f },
    };

    [Theory]
    [MemberData(nameof(UnitRules))]
    public void Each_kind_applies_its_own_rule_to_shields_and_holy_shields_and_is_spent_on_the_unit(string template, bool shielded, bool isProtected, float expectedLoss)
    {
        var world = RangedKit.World();
        var shooter = RangedKit.Standing(world, "units/player/archer", Vector3.Zero);
        var target = RangedKit.Standing(world, "units/green/swordsman", new Vector3(6, 0, 0), u =>
        {
            u.isShielded = shielded;
            u.isProtected = isProtected;
        });
        world.Frames(1);
        shooter.damage = 10f;

        var projectile = RangedKit.Throw<SidedProjectile>(world, template, new Vector3(3, 1, 0), Flat, shooter.Owner);
        world.Seconds(1);

        Assert.Equal(expectedLoss, target.startLives - target.lives, 3);
        Assert.True(projectile.hit);
        // A fireball outlives its hit by a second and a half, so it is still there when this
        // one-second run ends, while the other kinds are removed on striking.
        var lingers = projectile is Fireball;
        Assert.Equal(lingers, projectile.IsAlive);
        var feedback = target.hitFeedback!;
        // Lost lives and hit feedback are separate rules: bolts and rocks take full damage without
        // playing it, and a protected unit plays it for a fireball but not for an arrow.
        var showsHit = projectile is Fireball || (projectile is ArcherArrow && !isProtected);
        Assert.Equal(showsHit ? 1 : 0, feedback.PlayCount);
        if (showsHit)
        {
            Assert.Equal(10f, feedback.LastIntensity, 3); // the full strength, also through a shield
        }
    }

    [Fact]
    public void A_shot_flies_through_its_own_side_and_strikes_the_enemy_unit_behind()
    {
        var world = RangedKit.World();
        var shooter = RangedKit.Standing(world, "units/player/crossbowman", new Vector3(-2, 0, 0));
        var friend = RangedKit.Standing(world, "units/player/swordsman", new Vector3(3, 0, 0));
        var foe = RangedKit.Standing(world, "units/green/swordsman", new Vector3(7, 0, 0));
        world.Frames(1);
        shooter.damage = 10f;

        // The arc passes the friend at x = 3 about 1.2 high and reaches the foe at x = 7 about 0.9
        // high, so the friend is really in the way and is not merely overflown.
        var bolt = RangedKit.Throw<CrossbowArrow>(world, "projectiles/crossbow-bolt", new Vector3(0, 1, 0), new Vector3(15, 2, 0), shooter.Owner);
        world.Seconds(1);

        Assert.Equal(friend.startLives, friend.lives);
        Assert.Equal(10f, foe.startLives - foe.lives, 3);
        Assert.False(bolt.IsAlive);
    }

    [Theory]
    [InlineData("Player Castle", false)]
    [InlineData("Enemy Castle", true)]
    [InlineData("Player Mini Castle", false)]
    [InlineData("Enemy Mini Castle", true)]
    public void A_player_shot_passes_its_own_buildings_and_takes_full_damage_off_the_enemys(string tag, bool struck)
    {
        var world = RangedKit.World();
        var shooter = RangedKit.Standing(world, "units/player/archer", new Vector3(-10, 0, 0));
        var building = world.Scene.Create(tag);
        building.Tag = tag;
        building.Transform.Position = new Vector3(4, 0, 0);
        building.AddComponent(new BoxCollider { size = new Vector3(2, 4, 2), center = new Vector3(0, 2, 0) });
        // Castle and MiniCastle each hold their own lives field, so the test reads whichever was
        // built through this delegate, after the shot has landed.
        Func<float> lives;
        if (tag.Contains("Mini", StringComparison.Ordinal))
        {
            var mini = building.AddComponent(new MiniCastle { lives = 100, size = 1 });
            lives = () => mini.lives;
        }
        else
        {
            var castle = building.AddComponent(new Castle { lives = 100, size = 1 });
            lives = () => castle.lives;
        }

        world.Frames(1);
        shooter.damage = 10f;
        shooter.isShielded = true; // a building takes full damage whatever the shooter or arrow

        var arrow = RangedKit.Throw<ArcherArrow>(world, "projectiles/archer-arrow", new Vector3(0, 1, 0), new Vector3(12, 3, 0), shooter.Owner);
        // The arrow reaches the wall at x = 3 within 0.25 s, and without a wall it would stay in
        // the air for about 0.85 s. Stopping at 0.6 s, near x = 7.2, lets IsAlive tell a struck
        // building from one that was passed.
        world.Seconds(0.6);

        Assert.Equal(struck ? 90f : 100f, lives(), 3);
        Assert.Equal(struck, !arrow.IsAlive);
        Assert.True(struck || arrow.Transform.Position.X > 5f, "the arrow flies on past its own building");
    }

    [Fact]
    public void A_rock_that_lands_on_the_ground_is_removed_and_damages_nothing()
    {
        var world = RangedKit.World();
        var shooter = RangedKit.Standing(world, "units/player/catapult", Vector3.Zero);
        var bystander = RangedKit.Standing(world, "units/green/swordsman", new Vector3(0, 0, 20));
        world.Frames(1);

        // The rock comes down after about a second near z = 7, well short of the bystander at z =
        // 20.
        var rock = RangedKit.Throw<CatapultRock>(world, "projectiles/catapult-rock", new Vector3(0, 3, 3), new Vector3(0, 2, 4), shooter.Owner);
        world.Seconds(2);

        Assert.False(rock.IsAlive);
        Assert.True(rock.hit);
        Assert.Equal(bystander.startLives, bystander.lives);
    }

    [Theory]
    // Thrown level from 3 up towards the hill: on flat ground they would come down near x = 4.7 at height 0.
    [InlineData("projectiles/archer-arrow")]
    [InlineData("projectiles/crossbow-bolt")]
    [InlineData("projectiles/catapult-rock")]
    [InlineData("projectiles/tower-arrow")]
    public void A_shot_into_a_hills_flank_lands_on_the_slope_not_inside_the_hill(string template)
    {
        var world = RangedKit.World();
        // The terrain goes on the object with the battleground tag, the one a landing shot is
        // measured against here.
        var ground = world.Scene.FindWithTag(Projectile.BattlegroundTag)!.AddComponent<Terrain>();
        ground.hills.Add(new TerrainHill { position = new Vector2(8f, 0f), radius = 2f, slope = 4f, height = 3f });
        var shooter = RangedKit.Standing(world, "units/player/catapult", new Vector3(-4, 0, 0));
        world.Frames(1);

        var shot = RangedKit.Throw<Projectile>(world, template, new Vector3(0, 3, 0), new Vector3(6, 0, 0), shooter.Owner);
        world.Seconds(2);

        Assert.True(shot.hit);
        var at = shot.Transform.Position;
        // On its way down the shot is about 1.8 high at x = 3 and 0.1 high at x = 4.6, so a stop
        // within this range is one that level ground could not have caused.
        Assert.InRange(at.X, 3f, 4.6f);
        // Compares the resting height with the slope directly under it; the margin allows a little
        // sinking in but not a shot buried in the hill.
        Assert.InRange(at.Y - ground.GroundHeight(at.X, at.Z), -0.4f, 0.2f);
    }

    [Fact]
    public void A_fireball_on_a_castle_strikes_once_bursts_there_and_goes_a_second_and_a_half_later()
    {
        var world = RangedKit.World();
        var mage = RangedKit.Standing(world, "units/green/mage", new Vector3(10, 0, 0));
        var castle = world.Castle("Player Castle", new Vector3(-6, 0, 0), lives: 500f);
        castle.Owner.AddComponent(new BoxCollider { size = new Vector3(6, 5, 6), center = new Vector3(0, 2.5f, 0) });
        world.Frames(1);
        mage.damage = 25f;

        var fireball = RangedKit.Throw<Fireball>(world, "projectiles/fireball", new Vector3(6, 2.5f, 0), new Vector3(-10, 3, 0), mage.Owner);
        // Waits for the hit itself and not for a fixed time, because the checks below count their
        // seconds from the impact.
        world.Driver.Until("the fireball hits", () => fireball.hit, 2);
        var impact = fireball.Transform.Position;
        // Looked up in the moment of the hit and kept, so that the same object can be checked
        // again after it is gone.
        var blast = world.Scene.Find("Fireball Blast");

        world.Seconds(1.4);
        Assert.Equal(475f, castle.lives, 3);
        Assert.True(fireball.IsAlive);
        Assert.NotNull(blast);
        Assert.True(Vector3.Distance(impact, blast!.Transform.Position) < 0.5f);
        // The ball is turned along its flight, but its blast stands upright and takes none of that
        // turn.
        Assert.Equal(Quaternion.Identity, blast.Transform.Rotation);

        // Together with the 1.4 s before, this makes 1.6 s since the hit, just past the second and
        // a half that ball and blast remain.
        world.Seconds(0.2);
        Assert.False(fireball.IsAlive);
        Assert.False(blast.IsAlive);
        // The ball stayed at the wall all that time, so unchanged lives show that it deals its 25
        // once and not again while it lingers.
        Assert.Equal(475f, castle.lives, 3);
    }

    [Fact]
    public void A_shot_keeps_the_side_and_damage_it_had_when_it_came_into_play()
    {
        var world = RangedKit.World();
        var shooter = RangedKit.Standing(world, "units/player/archer", Vector3.Zero);
        var target = RangedKit.Standing(world, "units/green/swordsman", new Vector3(8, 0, 0));
        world.Frames(1);
        shooter.damage = 10f;

        RangedKit.Throw<ArcherArrow>(world, "projectiles/archer-arrow", new Vector3(2, 1, 0), new Vector3(10, 3, 0), shooter.Owner);
        // Two frames bring the arrow into play with damage 10 and the player's side. It still has
        // most of its 6 units to fly, at 10 per second, when the shooter changes below.
        world.Frames(2);
        shooter.damage = 40f;    // a buff after the shot
        shooter.Owner.Tag = "Untagged"; // and the shooter falls
        world.Seconds(1);

        Assert.Equal(10f, target.startLives - target.lives, 3);
    }

    [Theory]
    [InlineData("units/green/swordsman")]
    [InlineData("units/player/swordsman")]
    public void A_shot_whose_shooter_was_gone_before_it_came_into_play_strikes_either_side_for_nothing(string template)
    {
        var world = RangedKit.World();
        var shooter = RangedKit.Standing(world, "units/player/archer", Vector3.Zero);
        var target = RangedKit.Standing(world, template, new Vector3(8, 0, 0));
        world.Frames(1);
        // Destroyed before the throw, so the arrow finds no shooter to take a side or damage from:
        // it strikes friend and foe alike and costs them nothing.
        world.Scene.Destroy(shooter.Owner);

        var arrow = RangedKit.Throw<ArcherArrow>(world, "projectiles/archer-arrow", new Vector3(2, 1, 0), new Vector3(10, 3, 0), shooter.Owner);
        world.Driver.Until("the arrow is gone", () => !arrow.IsAlive, 1);

        // Without a unit in the way the arrow would come down near x = 10.5, so an end between 7
        // and 8.2 means that the unit stopped it.
        Assert.InRange(arrow.Transform.Position.X, 7f, 8.2f); // spent on the unit, not on the ground beyond
        Assert.Equal(target.startLives, target.lives);
    }

    [Theory]
    [InlineData("projectiles/archer-arrow")]
    [InlineData("projectiles/crossbow-bolt")]
    [InlineData("projectiles/catapult-rock")]
    [InlineData("projectiles/fireball")]
    [InlineData("projectiles/tower-arrow")]
    public void A_projectile_turns_its_nose_along_its_flight(string template)
    {
        var world = RangedKit.World();
        var projectile = RangedKit.Throw<Projectile>(world, template, new Vector3(0, 5, 0), new Vector3(6, 8, 3), null);
        world.Seconds(0.5);

        var velocity = projectile.rb!.velocity;
        var nose = projectile.Transform.Forward;
        // By now the climb has dropped from 8 to about 3, so a nose still pointing along the
        // launch direction would give only about 0.9 here; the limit allows roughly six degrees.
        Assert.True(Vector3.Dot(Vector3.Normalize(velocity), nose) > 0.995f, $"nose {nose} against flight {velocity}");
    }

    [Fact]
    public void A_projectile_that_leaves_the_field_or_flies_too_long_is_removed()
    {
        var world = RangedKit.World(width: 40, depth: 40);
        // Weak gravity keeps the drifting arrow in the air for its whole lifetime; under normal
        // gravity it would land and be removed for that reason instead.
        world.Scene.GetSystem<PhysicsSystem>().Gravity = new Vector3(0, -0.5f, 0);

        // Off the edge of the field: it falls past the kill height without touching the ground.
        var overEdge = RangedKit.Throw<CatapultRock>(world, "projectiles/catapult-rock", new Vector3(19, 2, 0), new Vector3(20, 0, 0), null);
        // Drifting high over everything in thin gravity until its time is up.
        var drifting = RangedKit.Throw<ArcherArrow>(world, "projectiles/archer-arrow", new Vector3(0, 10, 0), new Vector3(0, 6, 0), null);
        // Stops one second short of the arrow's own limit, and the 1.1 s run below crosses it, so
        // the removal is pinned to maxLifetime whatever its value.
        world.Seconds(drifting.maxLifetime - 1);
        Assert.True(drifting.IsAlive);
        Assert.False(overEdge.IsAlive);
        // A hit counts against the rock only above the kill height, where it would mean that it
        // had touched something before falling out of the field.
        Assert.False(overEdge.hit && overEdge.Transform.Position.Y > overEdge.killHeight);

        world.Seconds(1.1);
        Assert.False(drifting.IsAlive);
    }
}
