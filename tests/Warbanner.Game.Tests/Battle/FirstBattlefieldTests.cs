/*
 * Runs the shipped mission "1 Green" from its real content, so a change to the scene, the prices
 * or the unit data shows up here. Load creates a scene with in-memory services, loads the mission
 * and insists that the content gave no errors, but runs no frame. Tests that only inspect the
 * loaded objects stop there, while those that need the battle set up, with its purses, bar and
 * zone lists, call Step first. The two longest play the battle itself: one deploys units, attacks
 * and wins, the other waits for the enemy's first wave.
 */
using System.Numerics;
using Warbanner.Engine;
using Warbanner.Engine.Content;
using Warbanner.Engine.Physics;
using Warbanner.Engine.Services;
using Warbanner.Engine.UI;
using Warbanner.Game.Battle;
using Warbanner.Game.Enemy;
using Warbanner.Game.Fortifications;
using Warbanner.Game.Units;

namespace Warbanner.Game.Tests.Battle;

/// <summary>The shipped first mission, loaded from content as the game loads it.</summary>
public sealed class FirstBattlefieldTests
{
    /// <summary>
    /// Names without a slash are looked up in the whole scene; a path with slashes starts at a
    /// named object and goes down through its children. Renaming or moving one of these in the
    /// content breaks its row.
    /// </summary>
    public static TheoryData<string> HudObjects => new()
    {
        "Money Text", "Time Remaining", "Enemies Remaining", "Victory Panel", "Defeat Panel", "Pause Panel",
        "Pause Button", "Resume Button", "Surrender Button", "Main Menu Button", "Money Upgrade",
        "Money Upgrade/Panel", "Money Upgrade/Money Upgrade Button", "Campaign Map Victory", "Campaign Map Defeat",
        "Replay Mission Button", "Defend Button", "Attack Button", "Player healthbar mask", "Enemy healthbar mask",
        "Character buttons", "Heroes", "Fade Panel", "Game Music", "Victory Panel/Gold/Gold Display",
        "Defeat Panel/Gold/Gold Display",
    };

    [Theory]
    [MemberData(nameof(HudObjects))]
    public void The_battle_hud_holds_every_object_the_controller_looks_up(string path)
    {
        var scene = Load();
        // Only the first slash splits the path: "Victory Panel/Gold/Gold Display" becomes the
        // object "Victory Panel" and the child path "Gold/Gold Display". Inactive objects are
        // included because panels such as the victory one are hidden during play.
        var slash = path.IndexOf('/', StringComparison.Ordinal);
        var found = slash < 0
            ? scene.Find(path, includeInactive: true)
            : scene.Find(path[..slash], includeInactive: true)?.FindChild(path[(slash + 1)..]);

        Assert.NotNull(found);
    }

    [Fact]
    public void The_first_mission_sets_up_a_castle_battle_with_500_gold_and_the_gatherer_on_the_bar()
    {
        var scene = Load();
        // The purses, zone lists and bar are filled when the battle starts running, so they cannot
        // be read straight after the load.
        Step(scene, 2);

        var manager = scene.FindObjectOfType<Manager>()!;
        Assert.True(manager.destroyCastle);
        Assert.Equal(1, manager.currentSceneIndex);
        Assert.Equal(500f, BattleLedger.Of(scene).gold);
        Assert.Equal(150f, BattleLedger.Of(scene).enemyGold); // the first enemy starts with one gatherer's worth
        Assert.Equal(5, manager.playerDeployZones.Count);
        // Comparing the list with its own sorted copy checks the order without tying the test to
        // the zone names.
        Assert.Equal(
            manager.playerDeployZones.Select(z => z.Name).Order(StringComparer.Ordinal),
            manager.playerDeployZones.Select(z => z.Name));
        Assert.Equal(2, manager.spawnPoints.Count);
        Assert.Equal(3200f, manager.playerCastleStrengthStart); // the walled castle and two watchtowers
        Assert.Equal(2000f, manager.enemyCastleStrengthStart); // a lighter border castle and its two watchtowers
        // With empty preferences no other kind is unlocked, which leaves the gatherer, kind 0,
        // alone on the bar.
        Assert.Equal("0", Assert.Single(scene.Find("Character buttons")!.Children).Name);
        Assert.False(scene.Find("Money Upgrade", includeInactive: true)!.ActiveSelf);
        Assert.True(scene.Log.Contains("Destroy the enemy base to conquer this region."));
        Assert.Equal(5, scene.FindAllWithTag("Enemy Deploy Zone").Count);
        Assert.Equal(2, scene.FindAllWithTag("Enemy Spawn Point").Count);
    }

    [Fact]
    public void The_roster_lists_the_eight_kinds_in_order_with_their_prices_and_gem_costs()
    {
        var scene = Load();
        var troops = scene.FindWithTag("Player Character Manager")!.GetComponent<CharacterManager>()!.troops;

        // The position in this list is the kind's number, used by CreateUnitTap and by the
        // preference keys such as "unit1". Inserting or moving an entry would therefore change
        // which unit a saved unlock refers to.
        Assert.Equal(
            ["units/player/gatherer", "units/player/swordsman", "units/player/archer", "units/player/spearman",
             "units/player/knight", "units/player/crossbowman", "units/player/healer", "units/player/catapult"],
            troops.Select(t => t.deployableTroops!.Name));
        Assert.Equal([150, 100, 120, 130, 220, 160, 140, 300], troops.Select(t => t.troopCosts));
        Assert.Equal([0, 0, 60, 110, 180, 240, 280, 340], troops.Select(t => t.unlockCost));
        Assert.Equal([40, 50, 60, 70, 100, 100, 110, 130], troops.Select(t => t.upgradeCost));
        // The portrait name is derived from the unit's path by cutting the prefix, so
        // "units/player/archer" must go with "portrait:models/archer".
        Assert.All(troops, t => Assert.Equal("portrait:models/" + t.deployableTroops!.Name["units/player/".Length..], t.buttonImage));
    }

    [Fact]
    public void The_field_puts_the_players_castle_west_the_enemys_east_and_the_camera_over_the_player_side()
    {
        var scene = Load();

        var player = scene.FindWithTag("Player Castle")!;
        var enemy = scene.FindWithTag("Enemy Castle")!;
        Assert.True(player.Transform.Position.X < -40f);
        Assert.True(enemy.Transform.Position.X > 40f);
        Assert.NotNull(player.GetComponent<Castle>()!.deathEffect);
        Assert.NotNull(player.GetComponent<BoxCollider>());
        var camera = scene.FindWithTag("MainCamera")!;
        Assert.True(camera.Transform.Position.X < 0f && camera.Transform.Position.Y > 30f);
        var spawner = scene.FindObjectOfType<EnemySpawnManager>()!.Owner;
        // The two managers are looked up as children of the spawner, so they have to stay beneath
        // it in the content.
        Assert.NotNull(spawner.FindChild("Green Character Manager")!.GetComponent<CharacterManager>());
        Assert.NotNull(spawner.FindChild("Red Character Manager")!.GetComponent<CharacterManager>());
        Assert.Equal(
            [120f, 60f],
            new[] { scene.Find("Battleground")!.GetComponent<BoxCollider>()!.size.X, scene.Find("Battleground")!.GetComponent<BoxCollider>()!.size.Z });
    }

    [Fact]
    public void Every_hud_element_lies_on_the_canvas_and_the_bar_buttons_are_about_120_px()
    {
        var scene = Load();
        Step(scene, 2);
        // Rectangles are recalculated before they are measured; the character bar gains its button
        // only while the battle starts.
        scene.GetSystem<UISystem>().RefreshLayouts();
        var canvas = new RectF(0f, 0f, 1920f, 1080f);
        string[] onScreen = ["Money Text", "Time Remaining", "Pause Button", "Attack Button", "Defend Button", "Character buttons",
            "Player healthbar mask", "Enemy healthbar mask", "Heroes"];

        Assert.All(onScreen, name =>
        {
            var rect = UIRect.RectOf(scene.Find(name, includeInactive: true)!);
            // The element's name and rectangle are added to the message, since a bare failure
            // inside All would not say where the element lies.
            Assert.True(rect.X >= canvas.X && rect.Y >= canvas.Y && rect.X + rect.Width <= canvas.Width && rect.Y + rect.Height <= canvas.Height, name + " " + rect);
        });
        var button = UIRect.RectOf(scene.Find("Character buttons")!.GetChild(0)!);
        Assert.InRange(button.Width, 100f, 140f);
        Assert.InRange(button.Height, 100f, 140f);
        var gold = UIRect.RectOf(scene.Find("Money Text")!);
        // The horizontal centre of the gold text must lie within 60 pixels of 960, the middle of a
        // canvas 1920 wide.
        Assert.InRange(gold.X + (gold.Width / 2f), 900f, 1020f);
        Assert.True(gold.Y > 900f);
        // While the game is not paused, the panel waits beyond the canvas height of 1080, which is
        // why it is missing from the list above.
        Assert.True(UIRect.RectOf(scene.Find("Pause Panel")!).Y > 1080f);
    }

    [Fact]
    public void Units_sent_to_their_zones_and_then_ordered_to_attack_bring_the_enemy_castle_down_and_win()
    {
        // The road from a tap to a won mission, with the shipped swordsmen (their castle stopping distance is
        // below 0, so they stop where their blows reach the walls).
        var loader = GameContent.CreateLoader(Path.Combine(AppContext.BaseDirectory, "content"));
        Assert.True(loader.GetAsset<UnitData>("units/swordsman")!.castleStoppingDistance < 0f);
        var scene = Load(loader);
        // Stored before the first step, because the bar is built from the preferences when the
        // battle starts.
        scene.Services.Get<IPreferenceStore>().SetInt("unit1", 1);
        Step(scene, 2);
        var manager = scene.FindObjectOfType<Manager>()!;
        // Set after the first frames, since the first frame resets the purse to the mission's
        // starting gold and would undo it. Five swordsmen at 100 each leave the 100 checked below.
        BattleLedger.Of(scene).gold = 600;
        for (var i = 0; i < 5; i++)
        {
            manager.CreateUnitTap(1);
        }

        Assert.Equal(100f, BattleLedger.Of(scene).gold);
        Assert.Equal([true, true, true, true, true], manager.deployStatus);
        var driver = new Engine.Testing.SceneDriver(scene);
        // The attack order waits until the units stand in their zones, so the march to a zone and
        // the march to the castle are both exercised.
        driver.Until("the units reach their zones", () => AllHold(manager), 60);

        scene.Find("Attack Button")!.GetComponent<Button>()!.Click();

        // Reinforcements march at once in attack mode, until the walls and their watchtowers are down.
        BattleLedger.Of(scene).gold = 100_000;
        // The condition is evaluated again and again while the battle runs, so it also serves as
        // the place to send reinforcements: a knight and a swordsman on every 120th frame. A
        // steady supply keeps the attack from depending on the first five surviving.
        driver.Until("the enemy castle falls and the battle is won", () =>
        {
            if (scene.Time.FrameCount % 120 == 0)
            {
                manager.CreateUnitTap(4);
                manager.CreateUnitTap(1);
            }

            return manager.victory;
        }, 900);
        // A fallen castle loses its tag at once but sinks for some seconds, so it can still be
        // found by name here.
        Assert.Equal("Untagged", scene.Find("Enemy Castle")!.Tag);
        // The rewards are read two frames after the victory flag is seen, which gives the battle
        // time to store them.
        driver.Frames(2);
        Assert.Equal(80, scene.Services.Get<IPreferenceStore>().GetInt("gems"));
        Assert.Equal(1, scene.Services.Get<IPreferenceStore>().GetInt("Victory_1"));
    }

    /// <summary>
    /// True for an empty list as well, so it is only meaningful while units are registered. The
    /// caller makes sure of that by checking that all five zones are taken, and calls it before the
    /// attack order, which empties deployedUnits.
    /// </summary>
    private static bool AllHold(Manager manager)
    {
        foreach (var unit in manager.deployedUnits)
        {
            if (unit.GetComponent<Character>()!.currentState != battleState.DEFEND)
            {
                return false;
            }
        }

        return true;
    }

    [Fact]
    public void The_enemy_commanders_first_wave_sounds_the_alarm_over_the_field()
    {
        var scene = Load();
        var commander = scene.FindObjectOfType<EnemySpawnManager>()!;
        var alerts = scene.FindObjectOfType<BattleAlerts>()!;
        // A full purse keeps the out-of-gold word away, so the alarm is the one warning shown.
        BattleLedger.Of(scene).gold = 10000f;
        var frames = 0;
        // Ends at the first wave or after 36,000 frames, which is ten minutes at 60 frames per
        // second, so a commander that never attacks fails the test instead of hanging it.
        while (commander.AttacksLaunched == 0 && frames < 60 * 600)
        {
            Step(scene, 1);
            frames++;
        }

        Assert.True(commander.AttacksLaunched > 0, "no wave within ten minutes");
        // One more frame lets the alert component react to the wave before its message is read.
        Step(scene, 1);
        Assert.Equal(BattleAlerts.EnemyAttacksKey, alerts.ShownKey);
    }

    private static Scene Load(ContentLoader? own = null)
    {
        // A test that must read assets itself passes its own loader; the others use the common one
        // from BattleWorld.
        var loader = own ?? BattleWorld.Loader;
        var scene = new Scene(1, new ContentCatalog(loader)) { RethrowBehaviourExceptions = true };
        // Preferences kept in memory start empty and leave nothing behind, so unlocks or gems from
        // one test cannot reach another. They are installed before the load so that the scene's
        // objects can find them.
        LocalServices.InstallInMemory(scene.Services);
        scene.LoadSceneNow("1 Green");
        Assert.Empty(loader.Errors);
        return scene;
    }

    private static void Step(Scene scene, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            // A fixed step of one sixtieth of a second makes a number of frames stand for the same
            // game time on any machine.
            scene.Step(1f / 60f);
        }
    }
}
