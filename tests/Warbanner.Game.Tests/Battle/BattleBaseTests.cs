/*
 * Builds a short mission scene as YAML text, saves it in a scratch content folder and reads it
 * back through the game's content loader. One test loads and steps the scene, then inspects the
 * objects and values that the shared battle templates supplied. The other puts one mistake into
 * the mission or into a base template, runs the loader's check without building a scene, and
 * compares the reported file and line. MissionText expands the deploy zones, WriteScene stores the
 * result, and LineOf works out the expected line from the same edited text.
 */
using Warbanner.Engine;
using Warbanner.Engine.Audio;
using Warbanner.Engine.Content;
using Warbanner.Engine.Physics;
using Warbanner.Engine.Services;
using Warbanner.Game.Battle;
using Warbanner.Game.Enemy;

namespace Warbanner.Game.Tests.Battle;

/// <summary>
/// Missions written on the shared battle base (roster, camera, HUD, controller, enemy commander): a scene that
/// states only its field, castles, zones, objective and purses plays as a full battle, and a mistake in the
/// scene or in the base is reported at its own file and line.
/// </summary>
public sealed class BattleBaseTests : IDisposable
{
    // A red mission on a smaller field, written the way every later mission is: nothing of the base spelled out.
    private const string RedMission = """
        objects:
          - name: Battleground
            tag: Battleground
            components:
              BoxCollider: { size: [100, 1, 50], center: [0, -0.5, 0] }
              NavSurface: { size: [100, 0, 50], cellSize: 0.5, agentRadius: 0.4 }
          - template: fortifications/castle-player
            position: [-40, 0, 0]
            rotation: [0, 90, 0]
          - template: fortifications/castle-enemy-red
            position: [40, 0, 0]
            rotation: [0, -90, 0]
        ZONES
          - name: Player Spawn Point 1
            tag: Player Spawn Point
            position: [-36, 0, 0]
          - name: Enemy Spawn Point 1
            tag: Enemy Spawn Point
            position: [36, 0, 0]
          - template: props/gold-resource
            position: [-36, 0, 18]
          - template: battle/player-roster
          - template: battle/camera
          - template: hud/battle-hud
          - template: battle/manager
            components:
              Manager:
                killEnemies: 12
                timeSeconds: 300
                startGold: 500
                enemyStartGold: 250
          - template: battle/enemy-red
            components:
              EnemySpawnManager:
                availableEnemies: [0, 1, 2]
                enemyLevels: [0, 1, 1]
        """;

    /// <summary>
    /// xUnit makes a new instance of this class for every test case, theory rows included, so each
    /// case works on its own ScratchContent object and Dispose runs when that case ends.
    /// </summary>
    private readonly ScratchContent content = new("base");

    public void Dispose() => content.Dispose();

    [Fact]
    public void A_mission_stating_only_its_field_and_objective_gets_the_roster_hud_camera_music_and_red_commander()
    {
        WriteScene("9 Red", MissionText());
        var loader = GameContent.CreateLoader(content.Root);
        var scene = new Scene(3, new ContentCatalog(loader)) { RethrowBehaviourExceptions = true };
        LocalServices.InstallInMemory(scene.Services);
        // Stored before the scene loads, because the battle bar is checked against it: eight
        // troops are in the roster, yet only buttons "0" and "2" are expected.
        scene.Services.Get<IPreferenceStore>().SetInt("unit2", 1);

        scene.LoadSceneNow("9 Red");
        // Checked before the first frame, so a content mistake fails here with its own message and
        // not later as a missing object.
        Assert.Empty(loader.Errors);
        for (var i = 0; i < 3; i++)
        {
            scene.Step(1f / 60f);
        }

        var manager = scene.FindObjectOfType<Manager>()!;
        Assert.Equal(500f, manager.Ledger.gold);
        Assert.Equal(250f, manager.Ledger.enemyGold);
        Assert.Equal(8, manager.characterManager!.troops.Count);
        Assert.Equal(["0", "2"], scene.Find("Character buttons")!.Children.Select(c => c.Name));
        // The text is built from killEnemies: 12 and timeSeconds: 300 in the mission. The space
        // before the line break is part of the expected string.
        Assert.True(scene.Log.Contains("- Kill 12 enemies. \n- Battle at least 300 seconds."));
        Assert.NotNull(manager.victorySound);
        Assert.True(scene.Find("Game Music")!.GetComponent<AudioSource>()!.IsPlaying);
        Assert.NotNull(scene.FindWithTag("MainCamera"));

        var commander = scene.FindObjectOfType<EnemySpawnManager>()!;
        Assert.Equal("Red Character Manager", commander.characterManager!.Owner.Name);
        // availableEnemies [0, 1, 2] must resolve to these red templates in this order, since the
        // sequences are compared item by item.
        Assert.Equal(
            ["units/red/gatherer", "units/red/swordsman", "units/red/archer"],
            commander.enemyTroops.Select(t => t.deployableTroops!.Name));
        // MissionText writes zones 1 to 5 for each side; the commander must pick up its own five
        // and none of the player's.
        Assert.Equal(5, commander.enemyDeployZones.Count);
    }

    // The mistake, and the text on the line the check must name: the field itself, or the component whose
    // values disagree.
    [Theory]
    [InlineData("scene", "startGold: 500", "startGld: 500", "unknown field 'startGld' on Manager", "startGld")]
    [InlineData("scene", "enemyLevels: [0, 1, 1]", "enemyLevels: [0, 1]", "enemyLevels has 2 entries for 3 available enemies", "EnemySpawnManager:")]
    [InlineData("templates/battle/camera.yaml", "minDistance: 28", "minDistanse: 28", "unknown field 'minDistanse' on CameraRig", "minDistanse")]
    [InlineData("templates/battle/player-roster.yaml", "units/player/knight", "units/player/knigt", "no template named 'units/player/knigt'", "knigt")]
    [InlineData("templates/battle/manager.yaml", "sounds/victory-fanfare", "sounds/victory-fanfar", "victory-fanfar", "victory-fanfar")]
    public void A_mistake_in_the_mission_or_in_the_base_is_reported_at_its_own_file_and_line(string file, string good, string bad, string message, string onLine)
    {
        // The mistake goes into the expanded text, zones included, so that the line counted at the
        // end matches the file the loader reads.
        var mission = MissionText();
        if (file == "scene")
        {
            // Replace does nothing when the text is absent, so this stops the test early if the
            // mission no longer holds the wording to be spoiled.
            Assert.Contains(good, mission, StringComparison.Ordinal);
            mission = mission.Replace(good, bad, StringComparison.Ordinal);
        }
        else
        {
            // Here the mission stays correct and the shared template is spoiled, so the error has
            // to name the template's file and not the scene that uses it.
            content.Replace(file, good, bad);
        }

        WriteScene("9 Red", mission);
        var loader = GameContent.CreateLoader(content.Root);
        loader.CheckAll();

        // Exactly one error may carry this message. Errors with other texts do not fail the check.
        var error = Assert.Single(loader.Errors, e => e.Message.Contains(message, StringComparison.Ordinal));
        Assert.EndsWith(file == "scene" ? "scenes/9 Red.yaml" : file, error.File, StringComparison.Ordinal);
        Assert.Equal(LineOf(file == "scene" ? mission : content.Read(file), onLine), error.Line);
    }

    private static string MissionText()
    {
        var zones = new System.Text.StringBuilder();
        // Zones stand in a row at x = -30 for the player and x = 30 for the enemy, spaced 7 apart
        // and centred on zero: i = 1 gives z = -14, i = 3 gives 0 and i = 5 gives 14. The two
        // leading spaces must match the list items of RedMission once its common indent is
        // stripped.
        foreach (var (side, x) in new[] { ("Player", -30), ("Enemy", 30) })
        {
            for (var i = 1; i <= 5; i++)
            {
                zones.Append($"  - name: {side} Deploy Zone {i}\n    tag: {side} Deploy Zone\n    position: [{x}, 0, {(i - 3) * 7}]\n");
            }
        }

        // The marker is replaced together with its line break, because each zone already ends with
        // one; otherwise a blank line would remain.
        return RedMission.Replace("ZONES\n", zones.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Gives the 1-based number of the first line containing the part. If no line has it, FindIndex
    /// returns -1 and the result is 0, which matches no real line.
    /// </summary>
    private static int LineOf(string text, string part) =>
        Array.FindIndex(text.Split('\n'), l => l.Contains(part, StringComparison.Ordinal)) + 1;

    private void WriteScene(string name, string text) => content.Write("scenes/" + name + ".yaml", text);
}
