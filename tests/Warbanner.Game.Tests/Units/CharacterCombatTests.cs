/*
 * Resolves single blows and deaths on units that mostly stand still, so that each result can be
 * worked out by hand. Fighter places a unit with its animator off; the test runs a frame, assigns
 * the target, tower or castle itself and calls SoundAndEffects for one blow. The references are
 * set after that frame so that no unit's own step comes between them and the blow. Deaths are
 * caused by setting lives to 0 and running a frame, or by starting die() directly to see what
 * happens before any frame passes.
 */
using System.Numerics;
using Warbanner.Engine;
using Warbanner.Engine.Animation;
using Warbanner.Engine.Audio;
using Warbanner.Game.Battle;
using Warbanner.Game.Enemy;
using Warbanner.Game.Fortifications;
using Warbanner.Game.Units;

namespace Warbanner.Game.Tests.Units;

/// <summary>Single blows resolved by hand after the units have taken their places.</summary>
public sealed class CharacterCombatTests
{
    /// <summary>
    /// The setup callback runs last, so a test can override the defaults, as the one on buildings
    /// does with isStationary.
    /// </summary>
    private static Character Fighter(BattleWorld world, string template, Vector3 position, Action<Character>? setup = null) =>
        world.Unit(template, position, u =>
        {
            u.GetComponent<Animator>()!.Enabled = false;
            u.isStationary = true;
            setup?.Invoke(u);
        });

    /// <summary>
    /// The base damage is 10, and only both flags together raise it to 10 * 1.5 = 15. Either one
    /// alone leaves it at 10.
    /// </summary>
    [Theory]
    [InlineData(true, true, 15f)]
    [InlineData(true, false, 10f)]
    [InlineData(false, true, 10f)]
    public void A_blow_on_cavalry_from_a_danger_to_mounts_deals_one_and_a_half_times_and_shows_it(bool dangerToMounts, bool cavalry, float expected)
    {
        var world = new BattleWorld();
        var target = Fighter(world, "units/green/knight", new Vector3(1, 0, 0), u => u.isCavalry = cavalry);
        var attacker = Fighter(world, "units/player/spearman", Vector3.Zero, u =>
        {
            u.isDangerToMounts = dangerToMounts;
            // The unit data is replaced to fix the damage at 10, whatever the template holds. The
            // target, 1 away, is within reach.
            u.unitData = new UnitData { lives = 90, damage = 10, minSensorDistance = 10 };
        });
        world.Frames(1);
        attacker.currentTarget = target.Owner;
        // Read after the frame and right before the blow, so the difference is this blow alone.
        var before = target.lives;

        attacker.SoundAndEffects();

        Assert.Equal(expected, before - target.lives, 3);
        // The feedback carries the damage after the multiplier, and its position is the
        // attacker's, not that of the unit hit.
        Assert.Equal(expected, target.hitFeedback!.LastIntensity, 3);
        Assert.Equal(attacker.Transform.Position, target.hitFeedback.LastPosition);
    }

    [Fact]
    public void A_protected_target_loses_nothing_and_shows_no_hit_while_the_blow_still_sounds()
    {
        var world = new BattleWorld();
        var clip = BattleWorld.Loader.GetAsset<AudioClip>("sounds/sword-blow")!;
        var target = Fighter(world, "units/green/swordsman", new Vector3(1, 0, 0), u => u.isProtected = true);
        var attacker = Fighter(world, "units/player/swordsman", Vector3.Zero, u =>
            u.unitData = new UnitData { lives = 100, damage = 10, minSensorDistance = 10, attackAudio = clip, attackAudioMultiplier = 0.5f });
        world.Frames(1);
        attacker.currentTarget = target.Owner;
        var recorder = world.Scene.GetSystem<AudioSystem>().Recorder!;
        // Plays are counted beforehand, so the check below sees only the sound of this blow.
        var plays = recorder.CountPlays("sounds/sword-blow");

        attacker.SoundAndEffects();

        Assert.Equal(target.startLives, target.lives);
        Assert.Equal(0, target.hitFeedback!.PlayCount);
        Assert.Equal(plays + 1, recorder.CountPlays("sounds/sword-blow"));
        // The last entry belongs to the blow because no frame runs between it and this line. Its
        // volume is the attackAudioMultiplier of 0.5; the pitch varies, so only its range is
        // checked.
        var play = recorder.Plays[^1];
        Assert.Equal(0.5f, play.Volume, 3);
        Assert.InRange(play.Pitch, 0.95f, 1.05f);
    }

    [Fact]
    public void A_blow_goes_to_the_unit_in_reach_else_the_tower_else_a_standing_castle_and_a_stationary_unit_hits_no_building()
    {
        var world = new BattleWorld();
        var castle = world.Castle("Enemy Castle", new Vector3(0, 0, 7), lives: 500, size: 6);
        var towerObj = world.Scene.Create("Tower");
        towerObj.Tag = "Enemy Mini Castle";
        towerObj.Transform.Position = new Vector3(0, 0, -4);
        var tower = towerObj.AddComponent(new MiniCastle { lives = 200, size = 3 });
        var enemy = Fighter(world, "units/green/swordsman", new Vector3(2, 0, 0));
        var attacker = Fighter(world, "units/player/swordsman", Vector3.Zero, u =>
        {
            u.isStationary = false;
            u.unitData = new UnitData { lives = 100, damage = 10, minSensorDistance = 1 };
        });
        world.Frames(1);
        // This attacker is not stationary and may have moved during the frame. It is put back so
        // that the distances below hold.
        attacker.Transform.Position = Vector3.Zero;
        attacker.currentTarget = enemy.Owner; // 2 away, beyond the reach of 1.6
        attacker.tower = towerObj;
        // With enemy, tower and castle all assigned, one blow shows the order: the enemy is out of
        // reach, so the tower drops from 200 to 190 and the castle keeps its 500.
        attacker.castle = castle.Owner;

        attacker.SoundAndEffects();
        Assert.Equal(190f, tower.lives);
        Assert.Equal(enemy.startLives, enemy.lives);
        Assert.Equal(500f, castle.lives);

        // Without a tower the blow falls through to the castle: 500 - 10 = 490.
        attacker.tower = null;
        attacker.SoundAndEffects();
        Assert.Equal(490f, castle.lives);

        // Whether a castle still stands is judged by its tag here, for its lives are far from zero
        // and the reference is still set.
        castle.Owner.Tag = "Untagged"; // fallen
        attacker.SoundAndEffects();
        Assert.Equal(490f, castle.lives);

        // The tag is restored so that isStationary is the only thing left that can keep the castle
        // at 490.
        castle.Owner.Tag = "Enemy Castle";
        attacker.isStationary = true;
        attacker.SoundAndEffects();
        Assert.Equal(490f, castle.lives);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void An_enemy_death_counts_as_a_kill_unless_it_was_not_to_be_counted(bool dontCountKill, int kills)
    {
        var world = new BattleWorld();
        var manager = world.Scene.Create("Battle");
        // The object is deactivated before the Manager is added, so the component does not start
        // up in a scene that lacks the rest of a battle.
        manager.SetActive(false);
        var controller = manager.AddComponent(new Warbanner.Game.Battle.Manager());
        var enemy = Fighter(world, "units/green/swordsman", new Vector3(3, 0, 0), u => u.dontCountKill = dontCountKill);
        world.Frames(1);
        enemy.manager = controller; // the controller stays asleep; only its kill counter is read here
        // The count lives in the scene's ledger. Setting it to 0 makes the expected number stand
        // for this one death.
        BattleLedger.Of(world.Scene).enemiesKilled = 0;

        enemy.lives = 0;
        world.Frames(1);

        Assert.Equal(kills, BattleLedger.Of(world.Scene).enemiesKilled);
    }

    [Fact]
    public void After_a_death_every_unit_chooses_its_target_at_once_except_one_whose_dying_target_is_within_two()
    {
        var world = new BattleWorld();
        var victim = Fighter(world, "units/green/swordsman", new Vector3(1, 0, 0));
        var other = Fighter(world, "units/green/swordsman", new Vector3(0, 0, 8));
        var close = Fighter(world, "units/player/swordsman", Vector3.Zero);
        // From the victim at x = 1 this unit is 5 away and the close one 1 away, which puts them
        // on either side of the limit of 2.
        var far = Fighter(world, "units/player/swordsman", new Vector3(6, 0, 0));
        world.Frames(1);
        close.currentTarget = victim.Owner;
        far.currentTarget = victim.Owner;

        victim.lives = 0;
        // Starting the routine runs die() up to its first yield at once, so the new choice of
        // targets can be checked before any frame has passed.
        victim.StartRoutine(victim.die());

        Assert.Same(other.Owner, far.currentTarget);
        Assert.Same(victim.Owner, close.currentTarget); // within 2: kept until its own frame step drops it
        world.Frames(1);
        Assert.Same(other.Owner, close.currentTarget);
    }

    [Fact]
    public void A_melee_death_stops_and_disables_the_agent_and_a_ranged_one_leaves_it()
    {
        var world = new BattleWorld();
        var melee = Fighter(world, "units/green/swordsman", new Vector3(3, 0, 0));
        var ranged = Fighter(world, "units/green/archer", new Vector3(6, 0, 0));
        world.Frames(1);

        // Both units die in the same frame, so the difference in their agents comes from the kind
        // of unit and not from timing.
        melee.lives = 0;
        ranged.lives = 0;
        world.Frames(1);

        Assert.False(melee.agent!.Enabled);
        Assert.True(ranged.agent!.Enabled);
        Assert.Equal(0f, melee.damage);
        Assert.False(melee.health!.ActiveSelf);
    }

    [Fact]
    public void A_zone_is_freed_in_the_commanders_list_only_when_its_holder_dies_deploying_or_defending()
    {
        var world = new BattleWorld();
        var commander = world.Scene.Create("Enemy Spawn Manager").AddComponent(new EnemySpawnManager());
        // Both entries start as taken, so a freed zone shows as false.
        commander.deployStatus.AddRange(new[] { true, true });
        var zone = world.Scene.Create("Enemy Deploy Zone 1");
        zone.Transform.Position = new Vector3(40, 0, 0);
        // The unit starts 10 short of its zone, so it is still deploying when it dies, and its
        // deployIndex of 0 names the entry to be freed.
        var deploying = world.Unit("units/green/swordsman", new Vector3(30, 0, 0), u =>
        {
            u.currentState = battleState.DEPLOY;
            u.deployZone = zone;
            u.deployIndex = 0;
        });
        // This one also holds an index, but it dies attacking, so entry 1 must stay taken.
        var attacking = world.Unit("units/green/swordsman", new Vector3(30, 0, 5), u =>
        {
            u.currentState = battleState.ATTACK;
            u.deployIndex = 1;
        });
        world.Frames(1);

        deploying.lives = 0;
        attacking.lives = 0;
        world.Frames(1);

        Assert.False(commander.deployStatus[0]);
        Assert.True(commander.deployStatus[1]);
    }
}
