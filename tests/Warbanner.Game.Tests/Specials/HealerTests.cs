/*
 * Tests how healers choose a patient, how much a cast restores and what they do when nobody is
 * hurt. Allies are frozen swordsmen whose lives are set by hand after the world has run a little.
 * Some tests let the healer's own animation bring about the cast, while others set currentTarget
 * and call DoHeal directly to control the order and the distance. A heal may lift an ally above
 * its full lives for a moment; the ally cuts itself back in its own frame.
 */
using System.Numerics;
using Warbanner.Engine.Animation;
using Warbanner.Game.Units;

namespace Warbanner.Game.Tests.Specials;

/// <summary>Healers of the shipped templates among allies placed by hand, casting on their healing animation.</summary>
public sealed class HealerTests
{
    /// <summary>An ally that holds still and neither fights nor walks, so only healers change its lives.</summary>
    private static Character Ally(BattleWorld world, Vector3 position, int level = 0)
    {
        // The settings go in through the setup callback, so the level is given along with the rest
        // as the unit is made. With the animator off, no blow can be struck from an animation.
        var ally = world.Unit("units/player/swordsman", position, u =>
        {
            u.level = level;
            u.isStationary = true;
            u.GetComponent<Animator>()!.Enabled = false;
        });
        return ally;
    }

    [Fact]
    public void A_promoted_ally_at_its_full_lives_is_not_wounded_and_becomes_the_patient_once_hurt_by_one()
    {
        var world = new BattleWorld();
        var healer = (Healer)world.Unit("units/player/healer", Vector3.Zero);
        var veteran = Ally(world, new Vector3(6, 0, 0), level: 2);
        world.Seconds(1);
        // Two promotions add two steps of 20 to the swordsman's 100 lives.
        Assert.Equal(140f, veteran.startLives);
        Assert.Null(healer.currentTarget);

        // 139 is still above the unpromoted 100, so the wound is seen only if lives are compared
        // with the ally's own startLives.
        veteran.lives = 139f;
        world.Seconds(3);

        Assert.Same(veteran.Owner, healer.currentTarget);
        Assert.Equal(140f, veteran.lives); // healed and cut back to its full lives
    }

    [Fact]
    public void Two_healers_on_one_ally_never_lift_it_past_its_lives_and_the_one_finding_it_whole_looks_for_another()
    {
        var world = new BattleWorld();
        var first = (Healer)world.Unit("units/player/healer", new Vector3(-2, 0, 0));
        var second = (Healer)world.Unit("units/player/healer", new Vector3(2, 0, 0));
        var ally = Ally(world, Vector3.Zero);
        var other = Ally(world, new Vector3(0, 0, 9));
        // Lives are written only after the units have had their first frames, so nothing they set
        // up at the start can undo the wound.
        world.Frames(2);
        ally.lives = 95f;
        first.currentTarget = ally.Owner;
        second.currentTarget = ally.Owner;

        // The first cast adds 8 to 95. The excess over 100 stays until the ally's next frame, and
        // that is what the second healer meets.
        first.DoHeal();
        second.DoHeal(); // the ally is at 103 until its own frame, so this one is taken as whole

        Assert.Equal(95f + first.damage, ally.lives);
        Assert.Null(second.currentTarget); // nobody else is hurt

        world.Frames(1);
        Assert.Equal(ally.startLives, ally.lives);

        // Free again, it takes the next ally to be hurt in its own frame.
        other.lives = 50f;
        world.Frames(1);
        Assert.Same(other.Owner, second.currentTarget);
    }

    [Theory]
    [InlineData(11.99f, true)]
    [InlineData(12f, false)] // exactly at the sensor distance of the shipped healer
    public void A_cast_heals_only_an_ally_nearer_than_the_sensor_distance(float distance, bool heals)
    {
        var world = new BattleWorld();
        var healer = (Healer)world.Unit("units/player/healer", Vector3.Zero, u =>
        {
            u.isStationary = true;
            u.GetComponent<Animator>()!.Enabled = false;
        });
        var ally = Ally(world, new Vector3(distance, 0, 0));
        world.Frames(2);
        ally.lives = 50f;
        // The patient is assigned by hand, so the distance is judged by DoHeal itself and not by
        // the search for a target.
        healer.currentTarget = ally.Owner;

        healer.DoHeal();

        Assert.Equal(heals ? 50f + healer.damage : 50f, ally.lives);
        Assert.Equal(heals ? 1 : 0, ally.healEffect!.PlayCount);
    }

    [Fact]
    public void A_healer_walks_to_the_nearest_wounded_ally_heals_it_whole_then_marches_on_and_waits_idle_at_the_enemy_castle()
    {
        var world = new BattleWorld();
        var castle = world.Castle("Enemy Castle", new Vector3(40, 0, 0), lives: 1000, size: 6);
        var healer = (Healer)world.Unit("units/player/healer", new Vector3(-20, 0, 0));
        var far = Ally(world, new Vector3(-20, 0, 10));
        var near = Ally(world, new Vector3(-14, 0, 0));
        world.Frames(2);
        far.lives = 60f;
        near.lives = 80f;

        world.Driver.Until("the healer heals both to full", () => near.lives >= near.startLives && far.lives >= far.startLives, 20);
        world.Driver.Until("the healer stops at the castle", () => healer.agent!.IsStopped && healer.actualCurrentTarget == castle.Owner, 30);

        // The healer halts when the centres are apart by its own stopping distance, the extra one
        // for castles and the castle's size. The range allows up to one unit closer, since it
        // halts only after crossing that line.
        var reach = healer.startingStoppingDistance + healer.unitData!.castleStoppingDistance + castle.size;
        var distance = Vector3.Distance(healer.Transform.Position, castle.Transform.Position);
        Assert.InRange(distance, reach - 1f, reach);
        var animator = healer.GetComponent<Animator>()!;
        // At the castle the healer neither strikes nor runs, and the untouched 1000 lives below
        // confirm it.
        Assert.False(animator.GetBool("is_attacking"));
        Assert.False(animator.GetBool("is_running"));
        Assert.Equal(1000f, castle.lives);
    }
}
