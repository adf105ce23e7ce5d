/*
 * Plays the mission "1 Green" to its end twice, once won by an Autoplayer with seed 3 and once
 * lost with no player and seed 4, and checks the outcome panel's text against the battle's own
 * figures. The test steps the scene until Manager reports either end, copies the figures at that
 * moment, and runs five more seconds for the panel to appear and fill. Only then does it read the
 * labels, through Lines, Total and KindsSum, which take a newline-separated column of numbers
 * apart.
 */
using Warbanner.Engine;
using Warbanner.Engine.Content;
using Warbanner.Engine.Services;
using Warbanner.Engine.Testing;
using Warbanner.Engine.UI;
using Warbanner.Game.Battle;
using Warbanner.Game.Units;

namespace Warbanner.Game.Tests.Missions;

/// <summary>The shipped first mission played to its end: the outcome panel's results are the battle's own counts.</summary>
public sealed class BattleResultsTests
{
    [Theory]
    [InlineData(true, 3, "Victory Panel")]
    [InlineData(false, 4, "Defeat Panel")]
    public void The_results_on_the_outcome_panel_add_up_to_what_the_battle_counted(bool autoplay, int seed, string panelName)
    {
        // The preference is set in the callback, which runs before the scene loads, so anything
        // that reads it while loading already sees it.
        var (scene, driver) = MissionWorld.Load("1 Green", seed, services => services.Get<IPreferenceStore>().SetInt("unit1", 1));
        var store = scene.Services.Get<IPreferenceStore>();
        if (autoplay)
        {
            scene.Create("Autoplayer").AddComponent(new Autoplayer());
        }

        driver.Frames(2);
        var manager = scene.FindObjectOfType<Manager>()!;
        var ledger = BattleLedger.Of(scene);
        var seen = new HashSet<Character>();
        // The condition also collects: it adds the registry's units to a set on each check, one
        // entry per unit, so a unit that has left the registry by the end can still be counted
        // among the losses.
        driver.Until("the battle ends", () =>
        {
            // Every unit that ever stood, its side read at the end (a unit takes its side in its first frame).
            seen.UnionWith(Character.RegistryOf(scene).Units);

            return manager.victory || manager.gameOver;
        }, 900);

        // The figures as the outcome found them, before the beaten side is swept away.
        var kills = ledger.enemiesKilled;
        var lost = seen.Count(u => u.isDead && !u.isEnemy);
        var gold = ledger.gold;
        var clock = manager.time;
        var playerCastles = manager.playerCastleStrength;
        var enemyCastles = manager.enemyCastleStrength;
        // Read before the five seconds below, because the panel shows what this battle paid, which
        // is compared with the growth of the store and not with its total.
        var gemsBefore = store.GetInt(ProgressKeys.Gems);
        driver.Seconds(5);

        var panel = scene.Find(panelName, includeInactive: true)!;
        var results = panel.FindChild("Results")!;
        Assert.Equal(autoplay, manager.victory);
        Assert.Equal(kills, Total(results, "Kills"));
        Assert.Equal(lost, Total(results, "Losses"));
        Assert.Equal(KindsSum(results, "Kills"), Total(results, "Kills"));
        Assert.Equal(KindsSum(results, "Losses"), Total(results, "Losses"));
        // With nothing killed and nothing lost, the comparisons above would pass as 0 equals 0, so
        // the won battle must have both.
        if (autoplay)
        {
            Assert.True(kills > 0 && lost > 0, $"a battle worth checking has kills ({kills}) and losses ({lost})");
        }

        // One label holds five lines in a fixed order: gold mined, gold spent, strength lost by
        // the enemy castles, strength lost by the player's castles, and the clock.
        var figures = Lines(results, "Battle/Counts");
        var mined = int.Parse(figures[0], System.Globalization.CultureInfo.InvariantCulture);
        var spent = int.Parse(figures[1], System.Globalization.CultureInfo.InvariantCulture);
        // The label holds whole numbers while the purse may hold a fraction, hence the half-coin
        // tolerance. A start of 100 with 50 mined and 30 spent must leave about 120.
        Assert.Equal(manager.startGold + mined - spent, gold, 0.5f);
        Assert.Equal(((int)MathF.Round(manager.enemyCastleStrengthStart - enemyCastles)).ToString(System.Globalization.CultureInfo.InvariantCulture), figures[2]);
        Assert.Equal(((int)MathF.Round(manager.playerCastleStrengthStart - playerCastles)).ToString(System.Globalization.CultureInfo.InvariantCulture), figures[3]);
        Assert.Equal(ResultsPanel.Clock(clock), figures[4]);
        var gems = panel.FindChild("Gold/Gold Display")!.GetComponent<Label>()!.Text;
        Assert.Equal((store.GetInt(ProgressKeys.Gems) - gemsBefore).ToString(System.Globalization.CultureInfo.InvariantCulture), gems);
        Assert.Equal(BattleTally.Of(scene).GemsPaid.ToString(System.Globalization.CultureInfo.InvariantCulture), gems);

        // The victory's stars follow the rule, show on the panel and are kept apart from the progress.
        var stars = scene.Services.Get<MissionStars>().Of(1);
        // The share is the part of the starting castle strength still standing, so 75 left of 100
        // gives 0.75. A defeat must record 0 stars.
        var share = playerCastles / manager.playerCastleStrengthStart;
        Assert.Equal(autoplay ? StarRule.Stars(share, clock, manager.timeSeconds, survival: false) : 0, stars);
        if (autoplay)
        {
            Assert.Equal(StarRule.Text(stars), panel.FindChild("Stars")!.GetComponent<Label>()!.Text);
        }

        Assert.DoesNotContain(store.Keys, k => k.Contains("star", StringComparison.OrdinalIgnoreCase) || k.StartsWith("mission", StringComparison.Ordinal));
    }

    private static string[] Lines(SceneObject results, string path) =>
        results.FindChild(path)!.GetComponent<Label>()!.Text.Split('\n');

    private static int Total(SceneObject results, string column) => int.Parse(Lines(results, column + "/Counts")[^1], System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Leaves out the last line, which is the total, and skips blank ones: "3", "", "2", "5" sums
    /// to 3 + 2 = 5, the figure Total reads.
    /// </summary>
    private static int KindsSum(SceneObject results, string column) =>
        Lines(results, column + "/Counts")[..^1].Where(l => l.Length > 0).Sum(l => int.Parse(l, System.Globalization.CultureInfo.InvariantCulture));
}
