/*
 * Loads every battle in the map's mission table from the content folder and checks its setup, its
 * ground and its first minute of play. Battles supplies the theories with a scene name and its
 * place in the table, Load builds a fresh scene with in-memory services, and Step advances it at
 * sixty frames a second. The objective set on each scene's Manager is compared with one parsed
 * from the English objective text, so the words and the rules cannot drift apart. A battle added
 * to the table is picked up without a change here.
 */
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Warbanner.Engine;
using Warbanner.Engine.Content;
using Warbanner.Engine.Navigation;
using Warbanner.Engine.Services;
using Warbanner.Game.Battle;
using Warbanner.Game.Campaign;
using Warbanner.Game.Enemy;

namespace Warbanner.Game.Tests.Campaign;

/// <summary>Every battle the campaign map can launch, loaded from content as the map loads it.</summary>
public sealed partial class MissionScenesTests
{
    /// <summary>
    /// Resolved from the folder of the test binaries, so the working directory of the test run does
    /// not matter.
    /// </summary>
    private static readonly string Content = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// The intro is left out because it is no battle, but it still uses up its index. Positions
    /// therefore keep matching the numbers in the names, with "1 Green" at 1.
    /// </summary>
    public static TheoryData<string, int> Battles()
    {
        var data = new TheoryData<string, int>();
        for (var i = 0; i < MapManager.MissionTable.Count; i++)
        {
            var name = MapManager.MissionTable[i].Key;
            if (name != "0 Intro_Cutscene")
            {
                data.Add(name, i);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Battles))]
    public void Each_battle_has_one_controller_one_enemy_commander_five_enemy_zones_and_the_objective_its_text_names(string sceneName, int position)
    {
        var scene = Load(sceneName, out var loader);
        Step(scene, 2);

        Assert.Empty(loader.Errors);
        var manager = Assert.Single(scene.FindObjectsOfType<Manager>());
        var commander = Assert.Single(scene.FindObjectsOfType<EnemySpawnManager>());
        Assert.True(scene.FindAllWithTag("Enemy Deploy Zone").Count >= 5, "an attack order needs at least five enemy zones");
        Assert.NotEmpty(scene.FindAllWithTag("Enemy Spawn Point"));
        // Exactly one of the flags may be set: both or neither would make them equal. The line
        // after ties the choice to the scene's name, so "9 Red" needs isRed.
        Assert.True(commander.isGreen != commander.isRed, "the enemy plays exactly one country");
        Assert.Equal(sceneName.EndsWith(" Red", StringComparison.Ordinal), commander.isRed);

        // The table lists the missions in their own order, so a scene's number is its place in the table.
        Assert.True(MissionNames.TryReadIndex(sceneName, out var number));
        Assert.Equal(position, number);
        Assert.Equal(number, manager.currentSceneIndex);

        var expected = ObjectiveOf(Translations.Load(Path.Combine(Content, TranslationTable.Folder), "English").Get("Mission_objective_" + number));
        // Compares all four parts at once, so a stray extra condition on the Manager fails just as
        // a missing one does.
        Assert.Equal(expected, new Objective(manager.destroyCastle, manager.killAll, manager.killEnemies, manager.timeSeconds));
        if (manager.killAll)
        {
            // Killing "all" of nobody would be won at the first frame.
            Assert.True(manager.enemiesOnBattlefield > 0, "a kill-all battle starts with enemies on the field");
        }
    }

    [Theory]
    [MemberData(nameof(Battles))]
    public void Each_battles_zones_and_spawn_points_stand_on_dry_ground_at_its_height(string sceneName, int position)
    {
        // The shared rows also carry the position, which this test has no use for.
        _ = position;
        var scene = Load(sceneName, out _);
        Step(scene, 2);

        // A scene may have no terrain. Nothing then counts as water, and the places must stand at
        // height 0.
        var terrain = scene.GetSystem<NavigationSystem>().Terrain;
        foreach (var tag in new[] { "Player Deploy Zone", "Enemy Deploy Zone", "Player Spawn Point", "Enemy Spawn Point" })
        {
            foreach (var place in scene.FindAllWithTag(tag))
            {
                var at = place.Transform.Position;
                Assert.False(terrain?.IsWater(new Vector2(at.X, at.Z), 1f) ?? false, $"{place.Name} at {at} stands in a river");
                Assert.Equal(terrain?.WalkHeight(at.X, at.Z) ?? 0f, at.Y, 3);
            }
        }
    }

    [Theory]
    [MemberData(nameof(Battles))]
    public void Each_battle_plays_its_first_minute_with_the_autoplayer_without_an_error(string sceneName, int position)
    {
        _ = position;
        var scene = Load(sceneName, out var loader);
        scene.Create("Autoplayer").AddComponent(new Autoplayer());
        // 60 × 60 frames of a sixtieth of a second make one minute.
        Step(scene, 60 * 60);

        Assert.Empty(loader.Errors);
        // Exceptions from behaviours are rethrown and end the test by themselves; this count
        // catches errors that were only logged.
        Assert.Equal(0, scene.Log.ErrorCount);
        var manager = scene.FindObjectOfType<Manager>()!;
        Assert.False(manager.victory, "no battle is won in its first minute");
        Assert.NotEmpty(scene.FindAllWithTag("Player"));
        Assert.NotEmpty(scene.FindAllWithTag("Enemy"));
    }

    [Fact]
    public void Only_the_last_mission_the_map_offers_leads_on_to_the_closing_scene()
    {
        // Skip(1) relies on the intro being the table's first entry. The flag is read straight
        // after loading, without a step, so it must come from the scene's content.
        foreach (var (sceneName, _) in MapManager.MissionTable.Skip(1))
        {
            var scene = Load(sceneName, out _);
            Assert.Equal(sceneName == "15 Green", scene.FindObjectOfType<Manager>()!.endsCampaign);
        }
    }

    /// <summary>What a mission's objective text asks for, read the way a player reads it.</summary>
    private static Objective ObjectiveOf(string text)
    {
        // The time is read apart from the goal, because any kind of objective may carry one. "Kill
        // 30 enemies in 5 minutes" would give 30 kills and 300 seconds, and a text without minutes
        // gives 0.
        var minutes = Minutes().Match(text);
        var seconds = minutes.Success ? 60 * int.Parse(minutes.Groups[1].Value, CultureInfo.InvariantCulture) : 0;
        if (text.StartsWith("Destroy", StringComparison.Ordinal))
        {
            return new(true, false, 0, seconds);
        }

        if (text.StartsWith("Kill every", StringComparison.Ordinal))
        {
            return new(false, true, 0, seconds);
        }

        var kills = KillCount().Match(text);
        if (kills.Success)
        {
            return new(false, false, int.Parse(kills.Groups[1].Value, CultureInfo.InvariantCulture), seconds);
        }

        // Whatever is left must be a survival mission. Without this check an unknown wording would
        // pass as an objective with no goal.
        Assert.StartsWith("Hold out", text, StringComparison.Ordinal);
        return new(false, false, 0, seconds);
    }

    /// <summary>
    /// Order matters here: services are installed before the unlocked units are stored, and both
    /// come before the scene loads, so its behaviours find them from the start. The loader is
    /// handed back so that callers can check its errors.
    /// </summary>
    private static Scene Load(string sceneName, out ContentLoader loader)
    {
        loader = GameContent.CreateLoader(Content);
        var scene = new Scene(3, new ContentCatalog(loader)) { RethrowBehaviourExceptions = true };
        LocalServices.InstallInMemory(scene.Services);
        // The army a player has by the middle of the campaign, so the autoplayer fields more than swordsmen.
        for (var unit = 1; unit <= 4; unit++)
        {
            scene.Services.Get<IPreferenceStore>().SetInt(ProgressKeys.Unit(unit), 1);
        }

        scene.LoadSceneNow(sceneName);
        return scene;
    }

    private static void Step(Scene scene, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            scene.Step(1f / 60f);
        }
    }

    /// <summary>
    /// The optional s accepts both "1 minute" and "5 minutes"; the group holds the number.
    /// </summary>
    [GeneratedRegex(@"(\d+) minutes?")]
    private static partial Regex Minutes();

    /// <summary>
    /// Anchored at the start and wants digits, so "Kill every" does not match.
    /// </summary>
    [GeneratedRegex(@"^Kill (\d+) ")]
    private static partial Regex KillCount();

    /// <summary>
    /// A record struct compares by value, which lets a single assertion cover the whole objective.
    /// </summary>
    private readonly record struct Objective(bool DestroyCastle, bool KillAll, int KillEnemies, int TimeSeconds);
}
