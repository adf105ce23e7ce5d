/*
 * Steps the mission "1 Green" in memory and checks what units and the Manager do when told to
 * deploy, attack, celebrate or pause. Each test gets its own scene and driver from FirstMission,
 * acts on the Manager or the keyboard, then advances frames or seconds before looking at the
 * result. That advance matters, since units and input are handled as the scene is stepped.
 */
using System.Numerics;
using Warbanner.Engine;
using Warbanner.Engine.Content;
using Warbanner.Engine.Services;
using Warbanner.Engine.Testing;
using Warbanner.Game.Battle;
using Warbanner.Game.Units;

namespace Warbanner.Game.Tests.Missions;

/// <summary>The shipped first mission with melee units of both sides: deploy, hold, attack, fight, die, vanish.</summary>
public sealed class FirstMissionMeleeTests
{
    [Fact]
    public void Melee_units_deploy_to_their_zones_hold_them_attack_on_the_order_and_the_fallen_vanish()
    {
        var (scene, driver) = FirstMission(11);
        var manager = scene.FindObjectOfType<Manager>()!;
        // A large purse, set before the taps, keeps the count of five units from depending on the
        // mission's starting gold.
        BattleLedger.Of(scene).gold = 10_000;

        foreach (var kind in new[] { 1, 1, 3, 4, 1 })
        {
            manager.CreateUnitTap(kind);
        }

        var player = Character.RegistryOf(scene).Units.Where(u => !u.isEnemy).ToList();
        Assert.Equal(5, player.Count);
        Assert.All(manager.deployStatus, Assert.True);
        driver.Until("every unit reaches its zone", () => player.All(u => u.currentState == battleState.DEFEND), 30);
        for (var i = 0; i < player.Count; i++)
        {
            Assert.True(MathUtil.FlatDistance(player[i].Transform.Position, player[i].deployZone!.Transform.Position) < 0.3f);
        }

        // A green band coming at the player's line.
        var enemies = new List<Character>();
        // Places four enemies in a row at x = -5 with z = -9, -3, 3 and 9, swordsmen at even
        // places and spearmen at odd ones, and sets them to attack by hand.
        for (var i = 0; i < 4; i++)
        {
            var obj = scene.Instantiate(BattleWorld.Template(i % 2 == 0 ? "units/green/swordsman" : "units/green/spearman"),
                new Vector3(-5, 0, -9 + (i * 6)), Quaternion.Identity);
            var unit = obj.GetComponent<Character>()!;
            unit.currentState = battleState.ATTACK;
            enemies.Add(unit);
        }

        driver.Seconds(1);
        manager.AttackMode();
        Assert.All(manager.deployStatus, Assert.False);
        Assert.All(player, u => Assert.Equal(battleState.ATTACK, u.currentState));

        var killsBefore = BattleLedger.Of(scene).enemiesKilled;
        // Waits for the objects themselves to be gone, which asks more than the units being dead.
        driver.Until("the green band falls and its bodies vanish", () => enemies.All(e => !e.Owner.IsAlive), 90);
        Assert.True(BattleLedger.Of(scene).enemiesKilled >= killsBefore + 4); // the commander's own units may fall too
    }

    [Fact]
    public void When_the_battle_is_won_every_living_unit_stops_clears_its_targets_and_faces_the_camera()
    {
        var (scene, driver) = FirstMission(12);
        var manager = scene.FindObjectOfType<Manager>()!;
        BattleLedger.Of(scene).gold = 10_000;
        manager.AttackMode();
        manager.CreateUnitTap(1);
        manager.CreateUnitTap(3);
        driver.Seconds(2);
        var units = Character.RegistryOf(scene).Units.Where(u => !u.isEnemy && u is not Gatherer).ToList();
        Assert.Equal(2, units.Count);
        // Checked beforehand so that the null castle after the victory shows a target that was
        // cleared, not one that was never set.
        Assert.All(units, u => Assert.NotNull(u.castle));

        // Setting the flag directly brings on the outcome without a fight. The time after it lets
        // the units react and turn.
        manager.victory = true;
        driver.Seconds(1.5);

        var camera = scene.FindWithTag(Character.MainCameraTag)!.Transform.Position;
        // The enemy commander's gatherers fall with their side at the outcome; the survivors are the player's.
        var living = units.FindAll(u => !u.isDead);
        Assert.Contains(living, u => !u.isEnemy);
        foreach (var unit in living)
        {
            Assert.True(unit.doCheer);
            Assert.Null(unit.currentTarget);
            Assert.Null(unit.castle);
            Assert.True(unit.agent!.IsStopped);
            // The camera's height is replaced by the unit's, so the direction is level: a unit at
            // (0, 0, 0) and a camera at (3, 10, 4) give (3, 0, 4). Otherwise the expected rotation
            // would tilt upwards.
            var toCamera = new System.Numerics.Vector3(camera.X, unit.Transform.Position.Y, camera.Z) - unit.Transform.Position;
            Assert.True(MathUtil.Angle(unit.Transform.Rotation, MathUtil.LookRotation(toCamera)) < 2f);
        }

        var at = units[0].Transform.Position;
        driver.Seconds(1);
        Assert.True(MathUtil.FlatDistance(at, units[0].Transform.Position) < 0.2f, "cheering units stand");
    }

    [Fact]
    public void Escape_opens_the_pause_panel_and_closes_it_again()
    {
        var (scene, driver) = FirstMission(13);
        var manager = scene.FindObjectOfType<Manager>()!;

        scene.Input.TapKey(Key.Escape);
        driver.Frames(1);
        Assert.True(manager.IsPaused);
        Assert.Equal(0f, scene.Time.Scale);

        // Time now stands at scale 0, so this second tap also shows that the key is still handled
        // while the game is paused.
        scene.Input.TapKey(Key.Escape);
        driver.Frames(1);
        Assert.False(manager.IsPaused);
        Assert.Equal(1f, scene.Time.Scale);
    }

    /// <summary>The shipped first mission, loaded and past its first frame.</summary>
    private static (Scene Scene, SceneDriver Driver) FirstMission(int seed)
    {
        // Rethrowing makes an exception inside a behaviour fail the test. The services go in
        // before the scene loads, so its objects find them from the start.
        var scene = new Scene(seed, new ContentCatalog(BattleWorld.Loader)) { RethrowBehaviourExceptions = true };
        LocalServices.InstallInMemory(scene.Services);
        scene.LoadSceneNow("1 Green");
        var driver = new SceneDriver(scene);
        driver.Frames(2);
        return (scene, driver);
    }
}
