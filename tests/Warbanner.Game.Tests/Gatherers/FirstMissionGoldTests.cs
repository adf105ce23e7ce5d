/*
 * Plays the opening of the first mission from its real scene content and checks that gold comes in
 * on both sides. The player buys one gatherer while the enemy commander acts by itself, then the
 * loop steps 2400 frames and watches the enemy purse in BattleLedger.
 */
using Warbanner.Engine;
using Warbanner.Engine.Content;
using Warbanner.Engine.Services;
using Warbanner.Engine.Testing;
using Warbanner.Game.Battle;
using Warbanner.Game.Enemy;
using Warbanner.Game.Units;

namespace Warbanner.Game.Tests.Gatherers;

public class FirstMissionGoldTests
{
    [Fact]
    public void In_the_first_mission_both_sides_gatherers_reach_the_gold_and_their_walled_castles()
    {
        var scene = new Scene(21, new ContentCatalog(BattleWorld.Loader)) { RethrowBehaviourExceptions = true };
        LocalServices.InstallInMemory(scene.Services);
        scene.LoadSceneNow("1 Green");
        var driver = new SceneDriver(scene);
        driver.Frames(2);
        var manager = scene.FindObjectOfType<Manager>()!;
        var commander = scene.FindObjectOfType<EnemySpawnManager>()!;
        manager.CreateUnitTap(0);
        // Read after the purchase, so the gatherer's price does not count against the gain checked
        // at the end.
        var playerGold = BattleLedger.Of(scene).gold;

        var enemyDeliveries = 0;
        var enemyGold = BattleLedger.Of(scene).enemyGold;
        for (var frame = 0; frame < 60 * 40; frame++)
        {
            driver.Frames(1);
            // A delivery is a jump of more than 0.5 within one frame. The purse is read anew each
            // frame, so spending merely lowers the baseline: 100 to 120 counts, 120 to 70 does
            // not, 70 to 90 counts again.
            if (BattleLedger.Of(scene).enemyGold > enemyGold + 0.5f)
            {
                enemyDeliveries++;
            }

            enemyGold = BattleLedger.Of(scene).enemyGold;
        }

        var gatherers = scene.FindObjectsOfType<Gatherer>();
        Assert.Contains(gatherers, g => !g.isEnemy);
        Assert.True(commander.currentGatherers >= 1); // the first enemy opens with one gatherer
        Assert.All(gatherers, g => Assert.NotNull(g.GoldMine));
        Assert.True(BattleLedger.Of(scene).gold >= playerGold + 20f, $"player gold {BattleLedger.Of(scene).gold} from {playerGold}");
        Assert.True(enemyDeliveries >= 2, $"{enemyDeliveries} enemy deliveries; " + string.Join("; ", gatherers.Select(g => $"{g.isEnemy} at {g.Transform.Position} mine {g.GoldMinePosition} castle {g.castle?.Name} {g.castleAttackPosition} money {g.WithMoney} working {g.IsWorking} dead {g.isDead} stopped {g.agent!.IsStopped} dest {g.agent.Destination}")));
        Assert.True(scene.Log.Contains("attack after units: " + commander.attackUnits));
    }
}
