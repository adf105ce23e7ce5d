/*
 * Checks how a fortification reacts once its lives are used up: a mini castle swaps its tag,
 * colours and tower target, a gate opens and drops out of targeting, and a spawner releases units
 * for the current holder. Each test places its fort through Fort, which sets tag and model team
 * together, then writes lives directly and steps the world so that the fort's own update reacts.
 * The spawner test runs in a BattleKit, because its Manager carries the outcome; the others run in
 * a BattleWorld. State is therefore read only after at least one frame has followed a change to
 * lives.
 */
using System.Numerics;
using Warbanner.Engine;
using Warbanner.Engine.Animation;
using Warbanner.Engine.Rendering;
using Warbanner.Engine.UI;
using Warbanner.Game.Fortifications;
using Warbanner.Game.Tests.Battle;
using Warbanner.Game.Units;

namespace Warbanner.Game.Tests.Specials;

/// <summary>Mini castles, gates and their spawners from the shipped templates, taken by units placed by hand.</summary>
public sealed class MiniCastleTests
{
    /// <summary>
    /// The team is derived from the tag: PlayerMiniCastleTag gives "player", any other tag gives
    /// "green", so the two agree from the start. The template needs a ModelRenderer in its
    /// hierarchy and a MiniCastle on its root.
    /// </summary>
    private static MiniCastle Fort(Scene scene, string template, string tag, Vector3 position)
    {
        var obj = scene.Instantiate(BattleWorld.Template(template), position, Quaternion.Identity);
        obj.Tag = tag;
        obj.GetComponentInChildren<ModelRenderer>()!.team = tag == MiniCastle.PlayerMiniCastleTag ? "player" : "green";
        return obj.GetComponent<MiniCastle>()!;
    }

    private static string Colours(MiniCastle fort) => fort.Owner.GetComponentInChildren<ModelRenderer>()!.team;

    [Fact]
    public void A_mini_castle_at_exactly_zero_changes_side_with_its_tower_and_the_former_owner_seeks_it_and_taken_again_it_returns()
    {
        var world = RangedKitWorld();
        var fort = Fort(world.Scene, "fortifications/mini-castle", MiniCastle.EnemyMiniCastleTag, Vector3.Zero);
        var tower = fort.GetComponent<MiniCastleTower>()!;

        // An enemy swordsman far off, who found no player mini castle and stopped looking for one.
        var defender = world.Unit("units/green/swordsman", new Vector3(40, 0, 20), u => u.GetComponent<Animator>()!.Enabled = false);
        // The attacker stands 12 from the fort and the defender about 44.7 (40 and 20 along the
        // axes), so the tower can be expected to hold the attacker as its target.
        var attacker = world.Unit("units/player/swordsman", new Vector3(12, 0, 0), u => u.GetComponent<Animator>()!.Enabled = false);
        world.Seconds(1.1);
        Assert.Equal("Player", tower.attackTag);
        Assert.Same(attacker.Owner, tower.CurrentTarget);
        Assert.True(defender.allTowersConquered);
        Assert.Same(fort.Owner, attacker.tower);

        // Zero itself is the boundary: the change must come at lives equal to 0, not only below
        // it. The -5 further down covers the overshoot.
        fort.lives = 0f;
        world.Frames(1);

        Assert.Equal(MiniCastle.PlayerMiniCastleTag, fort.Owner.Tag);
        // The lives are full again after the change, so the next frame does not see an empty fort
        // and switch it straight back.
        Assert.Equal(fort.StartLives, fort.lives);
        Assert.False(fort.Owner.FindChild("Health")!.ActiveSelf);
        Assert.Equal("player", Colours(fort));
        Assert.Equal(SideHealthBar.Fill(ModelTeam.Player), fort.Owner.FindChild("Health/Healthbar")!.GetComponent<ValueBar>()!.FillColour);
        Assert.Equal("Enemy", tower.attackTag);
        Assert.Null(tower.CurrentTarget);
        // The units' tower references are read one frame later than the fort's own state, which
        // gives each unit a step to react to the new tag.
        world.Frames(1);
        Assert.Null(attacker.tower);                  // no longer its side's foe
        Assert.Same(fort.Owner, defender.tower);      // the former owner's unit sets out to take it back

        world.Seconds(0.7);
        Assert.Equal(Vector3.One, fort.Transform.LocalScale); // the pop is over

        // Since the first capture refilled the lives, this is a second, separate one, and it must
        // lead back to the first side.
        fort.lives = -5f;
        world.Frames(1);
        Assert.Equal(MiniCastle.EnemyMiniCastleTag, fort.Owner.Tag);
        Assert.Equal("green", Colours(fort));
        Assert.Equal("Player", tower.attackTag);
    }

    [Fact]
    public void The_tower_of_a_taken_mini_castle_shoots_its_new_foes_from_the_change_on()
    {
        var world = RangedKitWorld();
        var fort = Fort(world.Scene, "fortifications/mini-castle", MiniCastle.EnemyMiniCastleTag, Vector3.Zero);
        var tower = fort.GetComponent<MiniCastleTower>()!;
        // The foe stands 10 away but shares the fort's first side, so the tower has no target for
        // two seconds. Being stationary with an attackTag that matches nobody, it stays there and
        // leaves the fort alone.
        var foe = world.Unit("units/green/swordsman", new Vector3(0, 0, 10), u =>
        {
            u.isStationary = true;
            u.attackTag = "Nobody";
            u.GetComponent<Animator>()!.Enabled = false;
        });
        world.Seconds(2);
        Assert.Null(tower.CurrentTarget);

        fort.lives = 0f;
        world.Driver.Until("the tower takes the foe", () => tower.CurrentTarget == foe.Owner, 1.1);
        world.Driver.Until("the tower hurts the foe", () => foe.lives < foe.startLives, 2);
    }

    [Fact]
    public void A_gate_opens_once_and_is_never_a_target_again()
    {
        var world = new BattleWorld();
        var gate = Fort(world.Scene, "fortifications/gate", MiniCastle.EnemyMiniCastleTag, new Vector3(10, 0, 0));
        var attacker = world.Unit("units/player/swordsman", Vector3.Zero);
        world.Seconds(1);
        Assert.Same(gate.Owner, attacker.tower);

        gate.lives = 0f;
        // These frames cover both the gate's reaction and the attacker's dropping of its tower
        // reference.
        world.Frames(2);

        Assert.True(gate.IsOpen);
        Assert.True(gate.GetComponent<Animator>()!.GetBool(MiniCastle.OpenFlag));
        // Unlike a mini castle, an emptied gate takes no new side's tag. It ends up untagged and
        // keeps its green colours.
        Assert.Equal(SceneObject.Untagged, gate.Owner.Tag);
        Assert.False(gate.Owner.FindChild("Health")!.ActiveSelf);
        Assert.Null(attacker.tower);

        // Running out of lives a second time must change nothing: the tag and the attacker's empty
        // tower reference have to hold for two more seconds.
        gate.lives = 0f;
        world.Seconds(2);
        Assert.Equal(SceneObject.Untagged, gate.Owner.Tag);
        Assert.Null(attacker.tower);
        Assert.Equal("green", Colours(gate));
    }

    [Fact]
    public void A_spawner_sends_a_unit_every_spawn_wait_from_twenty_seconds_for_whoever_holds_the_castle_until_the_outcome()
    {
        MiniCastle fort = null!;
        var kit = new BattleKit();
        kit.Configure = _ => { };
        kit.Start();
        fort = Fort(kit.Scene, "fortifications/mini-castle", MiniCastle.EnemyMiniCastleTag, new Vector3(20, 0, 0));
        // startWait is left out here, so the assertion below pins the default of 20 that the
        // following time steps rely on. The two prefabs differ in side, and each side has its own
        // container, so the holder can be told from where a unit lands.
        var spawner = fort.Owner.AddComponent(new MiniCastleSpawner
        {
            enemyPrefab = BattleWorld.Template("units/green/swordsman"),
            playerPrefab = BattleWorld.Template("units/player/spearman"),
            enemyDeploySmoke = BattleWorld.Template("hud/deploy-smoke"),
            unitLevel = 2,
            spawnWait = 5f,
            spawnPosition = fort.Owner.FindChild("Spawn Point"),
        });
        Assert.Equal(20f, spawner.startWait);
        var enemies = kit.Find("Enemies");
        var characters = kit.Find("Characters");

        // 19.9 s is just short of the start wait and the next 0.2 s leads to 20.1 s, so the first
        // release is confined to that window.
        kit.Seconds(19.9);
        Assert.Equal(0, enemies.ChildCount);
        kit.Seconds(0.2);
        Assert.Equal(1, enemies.ChildCount);
        var first = enemies.GetChild(0)!.GetComponent<Character>()!;
        Assert.True(first.dontCountKill);
        Assert.Equal(2, first.level);
        Assert.Equal(battleState.ATTACK, first.currentState);
        // The level reaches startLives only with this step. Level 2 adds 2 * 20 = 40 to the lives
        // from the unit data.
        kit.Step();
        Assert.Equal(first.unitData!.lives + (2 * 20f), first.startLives); // the level bonus was applied

        // Taken by the player between two spawns: the next unit is the player's, and it counts as usual.
        fort.lives = 0f;
        // The clock runs from about 20.1 s to 25.1 s, which takes in just the one release due at
        // 25 s.
        kit.Seconds(5);
        Assert.Equal(1, enemies.ChildCount);
        Assert.Equal(1, characters.ChildCount);
        Assert.False(characters.GetChild(0)!.GetComponent<Character>()!.dontCountKill);

        // After the outcome nothing more comes (those already out may fall meanwhile).
        kit.Manager.victory = true;
        // Membership is compared instead of a count, because a death could otherwise hide a new
        // unit. Twelve seconds would hold at least two more releases at a wait of 5.
        var before = kit.Scene.FindObjectsOfType<Character>().ToHashSet();
        kit.Seconds(12);
        Assert.All(kit.Scene.FindObjectsOfType<Character>(), c => Assert.Contains(c, before));
    }

    private static BattleWorld RangedKitWorld() => Ranged.RangedKit.World();
}
