/*
 * Covers the heroes' abilities and their ties to the battle. Ability tests use a bare BattleWorld
 * with units frozen by Still or Posted, so a change in lives can be traced to the hero. Tests of
 * the hero button, the battle's mode and its end use BattleKit, which supplies the Manager.
 * Timings are taken from the heroes' own cooldown fields, with checks placed just before and just
 * after the moment expected. Since a posted hero seeks nobody, a test that needs a target assigns
 * actualCurrentTarget itself.
 */
using System.Numerics;
using Warbanner.Engine;
using Warbanner.Engine.Animation;
using Warbanner.Engine.Physics;
using Warbanner.Game.Battle;
using Warbanner.Game.Fortifications;
using Warbanner.Game.Heroes;
using Warbanner.Game.Tests.Battle;
using Warbanner.Game.Units;

namespace Warbanner.Game.Tests.Specials;

/// <summary>The three heroes of the shipped templates with their abilities, among units placed by hand.</summary>
public sealed class HeroTests
{
    /// <summary>A unit that holds still and seeks nobody, so only the heroes change it.</summary>
    private static Character Still(BattleWorld world, string template, Vector3 position, Action<Character>? setup = null) =>
        world.Unit(template, position, u =>
        {
            u.isStationary = true;
            // No unit in these tests carries this tag, so the search for an enemy finds nothing.
            u.attackTag = "Nobody";
            u.GetComponent<Animator>()!.Enabled = false;
            // Runs last, so a test can add to or override the settings above.
            setup?.Invoke(u);
        });

    /// <summary>A hero that stays where it is put: it seeks no enemy, so only the test gives it something to aim at.</summary>
    private static T Posted<T>(BattleWorld world, string template, Vector3 position)
        where T : Hero =>
        (T)Still(world, template, position);

    [Fact]
    public void The_heal_nova_comes_every_cooldown_and_heals_player_units_in_range_but_not_the_prince_nor_enemies()
    {
        var world = new BattleWorld();
        var prince = Posted<PrinceDudazav>(world, "heroes/prince-dudazav", Vector3.Zero);
        // Both allies are placed relative to healRange, one unit inside it and two outside, so the
        // test follows a change of the template.
        var inside = Still(world, "units/player/swordsman", new Vector3(prince.healRange - 1f, 0, 0));
        var outside = Still(world, "units/player/swordsman", new Vector3(0, 0, prince.healRange + 2f));
        var enemy = Still(world, "units/green/swordsman", new Vector3(-3, 0, 3));
        world.Frames(2);
        // All four are wounded alike, the prince and the enemy included, so a heal reaching the
        // wrong one would show.
        foreach (var unit in new[] { prince, inside, outside, enemy })
        {
            unit.lives = 50f;
        }

        world.Seconds(prince.healCoolDown / 2);
        Assert.Equal(50f, inside.lives);
        // The panel fills with the cooldown, so halfway through it stands near 0.5.
        Assert.InRange(prince.healNovaPanel!.FillAmount, 0.45f, 0.55f);

        world.Driver.Until("the prince heals the ally inside", () => inside.lives > 50f, prince.healCoolDown / 2 + 0.1);
        Assert.Equal(50f + prince.healAmount, inside.lives);
        Assert.Equal(1, inside.healEffect!.PlayCount);
        Assert.Equal(50f, prince.lives);
        Assert.Equal(50f, outside.lives);
        Assert.Equal(50f, enemy.lives);
        Assert.Equal(1, prince.healNova!.PlayCount);

        // Counted from the first cast: 0.1 s before the next cooldown ends there is still one
        // nova, and 0.2 s later, 0.1 s past it, there are two.
        world.Seconds(prince.healCoolDown - 0.1);
        Assert.Equal(1, prince.healNova.PlayCount);
        world.Seconds(0.2);
        Assert.Equal(2, prince.healNova.PlayCount);
    }

    [Fact]
    public void A_cast_shields_two_of_five_units_in_range_and_each_shield_ends_at_its_time_while_its_holder_fights_on()
    {
        var world = new BattleWorld();
        var prince = Posted<PrinceDudazav>(world, "heroes/prince-dudazav", Vector3.Zero);
        var allies = new List<Character>();
        for (var i = 0; i < 5; i++)
        {
            // These are ordinary units, not frozen ones, because the shielded swordsmen have to go
            // on fighting.
            allies.Add(world.Unit("units/player/swordsman", new Vector3(2 + i, 0, 2)));
        }

        var enemy = Still(world, "units/green/swordsman", new Vector3(4, 0, 4));
        world.Driver.Until("the prince shields an ally", () => allies.Exists(a => a.isProtected), prince.shieldCoolDown + 0.1);
        var shielded = allies.FindAll(a => a.isProtected);
        Assert.Equal(2, shielded.Count);
        Assert.False(prince.isProtected);
        Assert.False(enemy.isProtected);
        Assert.All(shielded, a => Assert.NotNull(a.Owner.GetComponentInChildren<DudazavHolyShield>()));

        // The shielded swordsmen fight the enemy meanwhile; a blow on them does nothing.
        var holder = shielded[0];
        var lives = holder.lives;
        enemy.currentTarget = holder.Owner;
        // The enemy's animator is off, so its blow is landed by hand: it is moved within one unit
        // of the holder and SoundAndEffects is called directly.
        enemy.Transform.Position = holder.Transform.Position + new Vector3(1, 0, 0);
        enemy.SoundAndEffects();
        Assert.Equal(lives, holder.lives);

        // The two waits bracket the end of the shield: 0.2 s before shieldActiveTime it still
        // holds, and 0.1 s after it both the flag and the shield object are gone.
        world.Seconds(prince.shieldActiveTime - 0.2);
        Assert.True(holder.isProtected);
        world.Seconds(0.3);
        Assert.False(holder.isProtected);
        Assert.Null(holder.Owner.GetComponentInChildren<DudazavHolyShield>());
    }

    [Fact]
    public void A_nova_burns_each_enemy_and_enemy_building_in_its_sphere_once_in_full_and_spares_the_rest()
    {
        var world = new BattleWorld();
        // The general stands 10 units from the target, so enemies around the target burn only if
        // the nova goes off there and not around him.
        var general = Posted<GeneralVavazez>(world, "heroes/general-vavazez", new Vector3(-10, 0, 0));
        var target = Still(world, "units/green/swordsman", Vector3.Zero);
        var near = new[]
        {
            Still(world, "units/green/swordsman", new Vector3(2, 0, 0)),
            Still(world, "units/green/swordsman", new Vector3(0, 0, 2), u => u.isShielded = true),
            Still(world, "units/green/swordsman", new Vector3(-2, 0, 0), u => u.isProtected = true),
            Still(world, "units/green/swordsman", new Vector3(1, 0, -2)),
        };
        // Nine units from the burst and so outside it, while the friend stands about 1.4 units
        // from the centre and is spared for its side alone.
        var far = Still(world, "units/green/swordsman", new Vector3(0, 0, 9));
        var friend = Still(world, "units/player/swordsman", new Vector3(-1, 0, 1));
        var castle = EnemyFort(world, "Enemy Castle", new Vector3(3, 0, 3)).AddComponent(new Castle { lives = 500, size = 1 });
        world.Frames(2);
        // Given by hand after the first frames, since a posted general looks for no target.
        general.actualCurrentTarget = target.Owner;
        var startLives = target.lives;

        world.Driver.Until("the general casts a fire nova", () => world.Scene.FindObjectOfType<VavazezNovaExplosion>() is not null, general.fireNovaCooldown);
        // Nearly the whole life of the nova passes before lives are compared, so an enemy burned
        // twice would be found out by the exact amount.
        world.Seconds(1.9);

        Assert.Equal(startLives - general.fireNovaDamage, target.lives);
        // The shielded and the protected swordsman are among these: neither state lessens the
        // nova. All share the target's template, so its starting lives serve for them too.
        Assert.All(near, u => Assert.Equal(startLives - general.fireNovaDamage, u.lives));
        Assert.Equal(500f - general.fireNovaDamage, castle.lives);
        Assert.Equal(startLives, far.lives);
        Assert.Equal(friend.startLives, friend.lives);
        Assert.Equal(general.startLives, general.lives);

        // About 2.2 s after the cast the nova has removed itself from the scene.
        world.Seconds(0.3);
        Assert.Null(world.Scene.FindObjectOfType<VavazezNovaExplosion>());
    }

    [Theory]
    [InlineData(false)] // nothing in sight
    [InlineData(true)]  // a building: the nova is not placed on it
    public void A_nova_without_a_unit_to_burst_on_goes_off_around_the_general(bool atMiniCastle)
    {
        var world = new BattleWorld();
        var general = Posted<GeneralVavazez>(world, "heroes/general-vavazez", new Vector3(10, 0, 5));
        // One unit from the general and 19 from the mini castle, so it burns only if the nova goes
        // off around him.
        var close = Still(world, "units/green/swordsman", new Vector3(11, 0, 5));
        if (atMiniCastle)
        {
            var fort = EnemyFort(world, "Enemy Mini Castle", new Vector3(30, 0, 5));
            fort.AddComponent(new MiniCastle { lives = 300, size = 3 });
            world.Frames(1);
            general.actualCurrentTarget = fort;
        }

        world.Driver.Until("the general casts a fire nova", () => world.Scene.FindObjectOfType<VavazezNovaExplosion>() is not null, general.fireNovaCooldown + 0.1);
        var nova = world.Scene.FindObjectOfType<VavazezNovaExplosion>()!;
        // NovaRaise is the fixed offset from the general's own position, which rules out a nova
        // placed at the fort 20 units away.
        Assert.Equal(general.Transform.Position + GeneralVavazez.NovaRaise, nova.Transform.Position);
        world.Seconds(0.5);
        Assert.Equal(close.startLives - general.fireNovaDamage, close.lives);
    }

    [Theory]
    [InlineData("heroes/prince-dudazav")]
    [InlineData("heroes/general-vavazez")]
    [InlineData("heroes/prince-deruve")]
    public void A_hero_dying_frees_the_hero_button_and_hides_his_display(string template)
    {
        var kit = new BattleKit().Start();
        // The hero is created directly and not through his button, so the flag is raised by hand
        // to let his death be seen clearing it.
        kit.Manager.heroDeployed = true;
        var hero = kit.Scene.Instantiate(BattleWorld.Template(template), new Vector3(-40, 0, 0), Quaternion.Identity).GetComponent<Hero>()!;
        kit.Seconds(1);
        // Fetched before the death so that it can still be examined afterwards. It may be null,
        // and a hero without a display counts as hidden below.
        var display = hero.PowerUps;

        hero.lives = 0f;
        kit.Seconds(0.2);

        Assert.True(hero.isDead);
        Assert.False(kit.Manager.heroDeployed);
        Assert.False(display?.ActiveSelf ?? false);
        kit.Seconds(8);
        Assert.False(hero.Owner.IsAlive); // the base die routine ran on: the body sank and went
    }

    [Theory]
    [InlineData(0, typeof(PrinceDudazav))]
    [InlineData(1, typeof(GeneralVavazez))]
    public void A_hero_button_of_the_battle_bar_fields_its_hero_and_his_death_starts_its_countdown(int index, Type kind)
    {
        var kit = new BattleKit("20 Red") { Configure = m => m.startGold = 2000 }.Start();
        var button = kit.Find("Heroes").GetChild(index)!;
        var heroButton = button.GetComponent<HeroButton>()!;

        kit.Tap(button);
        kit.Step();

        var hero = Assert.Single(kit.Scene.FindObjectsOfType<Hero>());
        Assert.IsType(kind, hero);
        Assert.True(kit.Manager.heroDeployed);
        // While the hero lives the countdown stays at its full value; three seconds would
        // otherwise have lowered it.
        kit.Seconds(3);
        Assert.Equal(heroButton.disableTime, heroButton.currentDisableTime);

        hero.lives = 0f;
        kit.Seconds(heroButton.disableTime / 2);
        Assert.False(kit.Manager.heroDeployed);
        // Half the time has passed since his lives ran out, so about half should remain. The
        // margin of a tenth either way leaves room for the death to be noticed.
        Assert.InRange(heroButton.currentDisableTime, heroButton.disableTime * 0.4f, heroButton.disableTime * 0.6f);
    }

    [Fact]
    public void The_general_attacks_in_defend_mode_and_no_ability_runs_once_the_battle_is_decided()
    {
        var kit = new BattleKit().Start();
        // Establishes that the battle is in defend mode, without which the general's ATTACK state
        // below would prove nothing.
        Assert.False(kit.Manager.isAttackMode);
        var general = kit.Scene.Instantiate(BattleWorld.Template("heroes/general-vavazez"), new Vector3(-40, 0, 0), Quaternion.Identity).GetComponent<GeneralVavazez>()!;
        var prince = kit.Scene.Instantiate(BattleWorld.Template("heroes/prince-dudazav"), new Vector3(-40, 0, 6), Quaternion.Identity).GetComponent<PrinceDudazav>()!;
        kit.Seconds(1);
        Assert.Equal(battleState.ATTACK, general.currentState);

        kit.Manager.victory = true;
        // Both timers are read after victory is set and before time moves on, so any later tick
        // would break the exact equality.
        var nova = general.FireNovaTimer;
        var heal = prince.HealTimer;
        // The sum of both cooldowns is long enough for either ability to have come round if its
        // timer were still running.
        kit.Seconds(general.fireNovaCooldown + prince.healCoolDown);

        Assert.Equal(nova, general.FireNovaTimer);
        Assert.Equal(heal, prince.HealTimer);
        Assert.Null(kit.Scene.FindObjectOfType<VavazezNovaExplosion>());
    }

    /// <summary>
    /// Builds an enemy building without its castle component, which the caller adds to choose
    /// between Castle and MiniCastle. The tag marks whose it is and of what kind, and the collider
    /// gives the nova something to touch. A height of 3 centred at 1.5 stands the box on the
    /// ground.
    /// </summary>
    private static SceneObject EnemyFort(BattleWorld world, string tag, Vector3 position)
    {
        var fort = world.Scene.Create(tag);
        fort.Tag = tag;
        fort.Transform.Position = position;
        fort.AddComponent(new BoxCollider { size = new Vector3(2, 3, 2), center = new Vector3(0, 1.5f, 0) });
        return fort;
    }
}
