/*
 * Runs archers, crossbowmen, catapults, ballistas and mages from their templates and checks when
 * they shoot, what they aim at and what the shot costs. Some tests let the world run, so that
 * sensing, animation and projectile work together, and judge by lost lives or by shots counted per
 * frame. Others place an idle shooter, assign actualCurrentTarget and call the release method
 * directly, which takes timing out of the question. In those the target must be assigned after the
 * first frame and before the release. Post, Dummy and CountShots are the shared helpers.
 */
using System.Numerics;
using Warbanner.Engine;
using Warbanner.Engine.Animation;
using Warbanner.Engine.Navigation;
using Warbanner.Game.Fortifications;
using Warbanner.Game.Units;
using Warbanner.Game.Units.Projectiles;

namespace Warbanner.Game.Tests.Ranged;

/// <summary>The five ranged kinds from their shipped templates, shooting through their own animations.</summary>
public sealed class RangedKindTests
{
    private const float Gravity = -9.81f;

    /// <summary>A shooter that holds its post and engages whatever enters its sensor range.</summary>
    private static Character Post(BattleWorld world, string template, Vector3 position, Action<Character>? setup = null) =>
        world.Unit(template, position, u =>
        {
            // Keeps the shooter where it was placed, so the distances chosen in a test stay true
            // for the whole run.
            u.isStationary = true;
            setup?.Invoke(u);
        });

    /// <summary>A target that neither moves nor fights, with lives enough for a long volley.</summary>
    private static Character Dummy(BattleWorld world, string template, Vector3 position)
    {
        var target = RangedKit.Standing(world, template, position);
        target.unitData = new UnitData { lives = 10000, damage = 0, minSensorDistance = 0 };
        return target;
    }

    /// <summary>Counts every projectile of a kind that came into play while the world ran.</summary>
    private static int CountShots<T>(BattleWorld world, double seconds)
        where T : Projectile
    {
        // A shot stays in the scene for many frames, and the set counts it once. It counts
        // objects, so a recycled projectile that is fired again adds nothing to the total.
        var seen = new HashSet<T>();
        // Rounded up, so the run covers at least the requested time.
        var frames = (int)Math.Ceiling(seconds / BattleWorld.Frame);
        for (var i = 0; i < frames; i++)
        {
            world.Frames(1);
            foreach (var p in world.Scene.FindObjectsOfType<T>())
            {
                seen.Add(p);
            }
        }

        return seen.Count;
    }

    [Theory]
    [InlineData("units/player/archer", "units/green/spearman")]
    [InlineData("units/player/crossbowman", "units/green/spearman")]
    [InlineData("units/player/catapult", "units/green/spearman")]
    [InlineData("units/green/ballista", "units/player/spearman")]
    [InlineData("units/green/mage", "units/player/spearman")]
    [InlineData("units/red/ballista", "units/player/spearman")]
    [InlineData("units/red/mage", "units/player/spearman")]
    public void Every_ranged_kind_hurts_an_enemy_in_its_sensor_range_through_its_animation_and_projectile(string shooterTemplate, string targetTemplate)
    {
        var world = RangedKit.World();
        var shooter = Post(world, shooterTemplate, Vector3.Zero);
        var target = Dummy(world, targetTemplate, new Vector3(10, 0, 4));

        world.Seconds(6);

        var lost = target.startLives - target.lives;
        Assert.True(lost > 0f, $"{shooterTemplate} did not hurt its target");
        // Lives are lost in steps of the shooter's damage, so any remainder would mean that
        // something other than a full shot had hurt the target.
        Assert.Equal(0f, lost % shooter.damage, 3); // whole shots only, never a blow
    }

    [Theory]
    [InlineData("units/player/archer", "fortifications/castle-enemy")]
    [InlineData("units/player/crossbowman", "fortifications/castle-enemy")]
    [InlineData("units/player/catapult", "fortifications/castle-enemy")]
    [InlineData("units/green/ballista", "fortifications/castle-player")]
    [InlineData("units/green/mage", "fortifications/castle-player")]
    public void Every_ranged_kind_that_marches_on_a_castle_stops_at_its_reach_and_wears_the_walls_down(string shooterTemplate, string castleTemplate)
    {
        var world = RangedKit.World();
        var obj = world.Scene.Instantiate(BattleWorld.Template(castleTemplate), new Vector3(45.5f, 0, 0), MathUtil.Euler(0, -90, 0));
        var castle = obj.GetComponent<Castle>()!;
        obj.GetComponent<Tower>()!.damage = 0; // a tower that cannot hurt, so the shooter keeps at it
        var start = castle.lives;
        // Here the shooter is not stationary: the ATTACK state sends it marching from the origin
        // towards the castle at x = 45.5, and the 30 s have to cover the walk as well as at least
        // two hits.
        var shooter = world.Unit(shooterTemplate, Vector3.Zero, u => u.currentState = battleState.ATTACK);

        world.Seconds(30);

        // The target has to be the castle object itself, not merely something near it.
        Assert.Same(obj, shooter.actualCurrentTarget);
        var lost = start - castle.lives;
        Assert.True(lost >= 2 * shooter.damage, $"{shooterTemplate} took {lost} off the castle");
        Assert.Equal(0f, lost % shooter.damage, 3);
    }

    [Fact]
    public void A_ballista_fires_at_once_then_after_two_seconds_of_engaging_and_its_countdown_rests_while_it_does_not_engage()
    {
        var world = RangedKit.World();
        var ballista = (Ballista)Post(world, "units/green/ballista", Vector3.Zero);
        var target = Dummy(world, "units/player/spearman", new Vector3(12, 0, 0));
        world.Frames(1);
        // With the unit and its agent switched off, nothing of its own moves the target, so it
        // stays where the test puts it when it is shifted out of sight and back.
        target.Enabled = false;
        target.agent!.Enabled = false;

        var shotTimes = new List<double>();
        var clock = 0.0;
        // Kept outside Run, as is the clock, so that a release falling between two calls is still
        // noticed and timed.
        var wasPending = false;
        void Run(double seconds)
        {
            for (var i = 0; i < (int)Math.Round(seconds / BattleWorld.Frame); i++)
            {
                world.Frames(1);
                clock += BattleWorld.Frame;
                // A bolt is pending while boltShot is set, and ShootBolt clears it. The change
                // from set to clear therefore marks the frame of the release, exact to one frame.
                if (wasPending && !ballista.boltShot)
                {
                    shotTimes.Add(clock);
                }

                wasPending = ballista.boltShot;
            }
        }

        // Long enough for two shots and too short for three: the first comes by 0.8 s and the
        // second at least 2 s later, while a third could not come before 4.4 s.
        Run(3.5);
        Assert.Equal(2, shotTimes.Count);
        Assert.InRange(shotTimes[0], 0.4, 0.8);                    // at once, as soon as the release event comes
        Assert.InRange(shotTimes[1] - shotTimes[0], 2.0, 2.0 + 0.8); // the delay, then the release again

        // Out of its sight the countdown rests; back in sight the rest of it runs before the next shot.
        var lastShot = shotTimes[1];
        // Runs on to half a second after the second shot, so that 1.5 s of the two-second delay
        // are left when the target disappears. With a shot at 3.2 s, for example, this adds 0.2 s.
        Run(lastShot + 0.5 - clock);
        target.Transform.Position = new Vector3(200, 0, 0);
        // Twice the full delay: a countdown that went on without a target would be long finished
        // by the time it returns.
        Run(4);
        Assert.Equal(2, shotTimes.Count);
        target.Transform.Position = new Vector3(12, 0, 0);
        var back = clock;
        Run(3);
        Assert.Equal(3, shotTimes.Count);
        // The 1.5 s left over, plus up to 0.8 s until the release event. A countdown restarted
        // from the full delay would need at least 2 s, and one that had run out would fire well
        // before 1.5 s.
        Assert.InRange(shotTimes[2] - back, 1.5, 1.5 + 0.8);
    }

    [Fact]
    public void A_mage_that_has_rested_casts_in_its_first_frame_of_attacking_and_then_every_wait_delay()
    {
        var world = RangedKit.World();
        var mage = (DPSMage)Post(world, "units/green/mage", Vector3.Zero);
        // A long rest with nobody in range; the mage must not start an attack in that time, but be
        // ready to cast as soon as an enemy appears.
        world.Seconds(5);
        Assert.False(mage.startAttack);
        var animator = mage.GetComponent<Animator>()!;
        Assert.False(animator.GetBool("is_attacking"));

        Dummy(world, "units/player/spearman", new Vector3(10, 0, 0));
        world.Frames(1);

        Assert.True(mage.startAttack);
        Assert.True(animator.GetBool("is_attacking"));
        // The timer stands at the full delay within the same frame, which shows that the cast
        // began here and that the wait for the next one has just started.
        Assert.Equal(mage.waitDelay, mage.fireTimer, 3);
        // Looking once per frame cannot miss a ball, since a fireball remains for a second and a
        // half even after it has struck.
        Assert.Equal(3, CountShots<Fireball>(world, 4.9));
    }

    public static TheoryData<string, float, bool> BuildingGates => new()
    {
        // An archer looses at a building only within its reach (15) plus 4; a crossbowman always.
        { "units/player/archer", 18.5f, true },
        { "units/player/archer", 19.5f, false },
        { "units/player/crossbowman", 40f, true },
        // A mage casts at a building only within its sensor range (18).
        { "units/green/mage", 17.5f, true },
        { "units/green/mage", 18.5f, false },
    };

    [Theory]
    [MemberData(nameof(BuildingGates))]
    public void Archers_and_mages_hold_their_shot_at_a_far_building_and_crossbowmen_do_not(string template, float distance, bool shoots)
    {
        // The wider field leaves room for the farthest building, 40 away from the shooter at the
        // centre.
        var world = RangedKit.World(width: 160);
        var shooter = RangedKit.Standing(world, template, Vector3.Zero);
        var enemySide = shooter.Owner.CompareTag("Player") ? "Enemy Castle" : "Player Castle";
        var castle = world.Castle(enemySide, new Vector3(distance, 0, 0));
        world.Frames(1);
        // Handed over directly, because the castle may stand beyond what the shooter would pick
        // for itself; the question here is only whether the release method lets the shot go.
        shooter.actualCurrentTarget = castle.Owner;
        var animator = shooter.GetComponent<Animator>()!;
        animator.Enabled = true;
        animator.SetBool("is_attacking", true);
        // The result is judged by the difference to this count, so projectiles already in the
        // scene do not matter.
        var before = world.Scene.FindObjectsOfType<Projectile>().Count;

        switch (shooter)
        {
            case Archer archer:
                archer.ShootArrow();
                break;
            case Crossbowman crossbowman:
                crossbowman.ShootArrow();
                break;
            case DPSMage mage:
                mage.FireProjectile();
                // Works in both directions: a cast that goes off clears is_attacking, and one that
                // is held leaves it set.
                Assert.Equal(!shoots, animator.GetBool("is_attacking")); // a held cast keeps the stance
                break;
        }

        Assert.Equal(shoots ? before + 1 : before, world.Scene.FindObjectsOfType<Projectile>().Count);
    }

    [Theory]
    [InlineData("units/player/archer")]
    [InlineData("units/player/crossbowman")]
    [InlineData("units/player/catapult")]
    [InlineData("units/green/ballista")]
    [InlineData("units/green/mage")]
    public void A_shot_whose_target_died_during_the_animation_leaves_no_projectile(string template)
    {
        var world = RangedKit.World();
        var shooter = RangedKit.Standing(world, template, Vector3.Zero);
        var foe = RangedKit.Standing(world, shooter.Owner.CompareTag("Player") ? "units/green/spearman" : "units/player/spearman", new Vector3(9, 0, 0));
        world.Frames(1);
        shooter.actualCurrentTarget = foe.Owner;
        world.Scene.Destroy(foe.Owner);
        world.Frames(1);
        // The frame above lets the removal take effect. Assigning the target again makes sure that
        // the release method meets a fallen one, whatever that frame did with the field.
        shooter.actualCurrentTarget = foe.Owner; // the shooter still holds the fallen one

        switch (shooter)
        {
            case Archer a: a.ShootArrow(); break;
            case Crossbowman c: c.ShootArrow(); break;
            case Catapult k:
                // Set by hand to stand for a release that is already pending. Even without a rock
                // the launch has to clear it and restart the full delay, or the catapult would be
                // left with an unfinished shot.
                k.rockShot = true;
                k.LaunchRock();
                Assert.False(k.rockShot);
                Assert.Equal(k.attackDelay, k.currAttackDelay);
                break;
            case Ballista b:
                // The same rule as for the catapult: the pending bolt is used up and the countdown
                // starts over, although nothing was fired.
                b.boltShot = true;
                b.ShootBolt();
                Assert.False(b.boltShot);
                Assert.Equal(b.attackDelay, b.currAttackDelay);
                break;
            case DPSMage m: m.FireProjectile(); break;
        }

        world.Frames(1);
        Assert.Equal(0, RangedKit.Count<Projectile>(world));
    }

    /// <summary>
    /// Offsets from the unit's own position to the point its attacker aims at; the foe stands
    /// still, so no lead is mixed into them.
    /// </summary>
    public static TheoryData<string, Vector3> AimOffsets => new()
    {
        { "units/player/archer", new Vector3(0, 1, 0) },
        { "units/player/crossbowman", new Vector3(0, 2, 0) },
        { "units/player/catapult", new Vector3(0, 2, 0) },
        { "units/green/ballista", new Vector3(0, 2, 0) },
        { "units/green/mage", new Vector3(0, 0, 1) }, // the feet, one step along the field's z axis
    };

    [Theory]
    [MemberData(nameof(AimOffsets))]
    public void Each_kind_aims_its_shot_at_its_own_point_of_a_standing_unit(string template, Vector3 offset)
    {
        var world = RangedKit.World();
        var shooter = RangedKit.Standing(world, template, Vector3.Zero);
        var foe = RangedKit.Standing(world, shooter.Owner.CompareTag("Player") ? "units/green/spearman" : "units/player/spearman", new Vector3(14, 0, 5));
        world.Frames(1);
        shooter.actualCurrentTarget = foe.Owner;

        switch (shooter)
        {
            case Archer a: a.ShootArrow(); break;
            case Crossbowman c: c.ShootArrow(); break;
            case Catapult k: k.LaunchRock(); break;
            case Ballista b: b.ShootBolt(); break;
            case DPSMage m: m.FireProjectile(); break;
        }

        // Read before another frame runs, so position and velocity are still those of the launch.
        var shot = world.Scene.FindObjectsOfType<Projectile>()[0];
        Assert.True(shot.velocitySet);
        var start = shot.Transform.Position;
        var v = shot.rb!.velocity;
        var aim = foe.Transform.Position + offset;

        // Follow the arc until it has covered the ground distance from the shooter to the aim point.
        var ground = new Vector2(aim.X, aim.Z).Length();
        // The flight time is the ground distance divided by the ground speed, measured from the
        // shooter at the origin as the launch does it. For the archer the aim point is (14, 1, 5),
        // about 14.9 away.
        var t = ground / new Vector2(v.X, v.Z).Length();
        var arrives = start + (v * t) + new Vector3(0, 0.5f * Gravity * t * t, 0);
        var spawnOffset = new Vector2(start.X, start.Z).Length();
        // The arc starts at the spawn point and not at the shooter, so it may arrive beside the
        // aim point by their ground offset; the extra 0.01 covers rounding.
        Assert.True(Vector3.Distance(arrives, aim) <= spawnOffset + 0.01f, $"arrives at {arrives}, aimed at {aim}");
    }

    [Fact]
    public void A_crossbowman_leads_a_unit_walking_across_its_line_of_fire()
    {
        var world = RangedKit.World();
        var shooter = Post(world, "units/player/crossbowman", Vector3.Zero);
        var walker = RangedKit.Standing(world, "units/green/spearman", new Vector3(12, 0, -20));
        world.Frames(1);
        walker.unitData = new UnitData { lives = 10000 };
        // Both values are set to the same number, so that their difference below counts from zero
        // and the walker survives the whole volley.
        walker.lives = 10000;
        walker.startLives = 10000;
        walker.Enabled = false; // only its agent walks it, straight across at a steady pace
        var agent = walker.GetComponent<NavAgent>()!;
        agent.speed = 3f;
        agent.stoppingDistance = 0f;
        // The path is 45 long, which takes 15 s at speed 3. The run below lasts 14 s, so the
        // walker is still under way when it ends.
        agent.SetDestination(new Vector3(12, 0, 25));
        agent.IsStopped = false;

        world.Seconds(14);

        // Lost lives divided by the damage of one bolt give the number of hits.
        var hits = (walker.startLives - walker.lives) / shooter.damage;
        Assert.True(hits >= 3, $"{hits} bolts struck the walker");
        // Guards the test itself: hits on a walker that had stopped would say nothing about
        // leading the aim.
        Assert.True(MathF.Abs(agent.Velocity.Z) > 2f, "the walker was still walking");
    }

    [Fact]
    public void An_archer_shows_its_hand_arrow_only_while_drawing()
    {
        var world = RangedKit.World();
        var archer = (Archer)Post(world, "units/player/archer", Vector3.Zero);
        Dummy(world, "units/green/spearman", new Vector3(10, 0, 0));
        world.Frames(1);
        Assert.False(archer.animationArrow!.ActiveSelf);

        var shown = 0;
        var hidden = 0;
        // Samples the arrow after each frame over several draws and releases, so that both states
        // are seen.
        for (var i = 0; i < 180; i++)
        {
            world.Frames(1);
            if (archer.animationArrow.ActiveSelf)
            {
                shown++;
            }
            else
            {
                hidden++;
            }
        }

        // The two counts add up to 180. A lower limit on both catches an arrow that is stuck
        // visible as well as one that is stuck hidden.
        Assert.True(shown > 60, $"shown {shown} frames");
        Assert.True(hidden > 5, $"hidden {hidden} frames");
    }
}
