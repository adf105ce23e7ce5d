/*
 * Buys seven gatherers through the battle kit and follows the price and the gatherer count as they
 * are deployed and as one dies.
 */
using Warbanner.Game.Battle;
using Warbanner.Game.Tests.Battle;
using Warbanner.Game.Units;

namespace Warbanner.Game.Tests.Gatherers;

public class GathererPriceTests
{
    [Fact]
    public void Deployed_gatherers_raise_the_price_and_a_fallen_one_brings_it_back_down()
    {
        var kit = new BattleKit();
        // The slot must hold the gatherer template before Start, and slot 0 is the one tapped
        // below.
        kit.Roster[0].deployableTroops = BattleWorld.Template("units/player/gatherer");
        kit.Start();
        kit.Ledger.gold = 10_000f;
        var roster = kit.Roster[0];

        var prices = new List<int>();
        for (var i = 0; i < 7; i++)
        {
            kit.Manager.CreateUnitTap(0);
            kit.Manager.NextGathererPrice();
            prices.Add(roster.troopCosts);
        }

        kit.Step();
        var gatherers = kit.Scene.FindObjectsOfType<Gatherer>();
        Assert.Equal(7, gatherers.Count);
        // Each price is read after a purchase: with six gatherers out it is still 150, with seven
        // it becomes 180.
        Assert.Equal([150, 150, 150, 150, 150, 150, 180], prices);

        gatherers[0].lives = 0f;
        // The death has to be processed in these steps before the price is worked out from the
        // lower count.
        kit.Step();
        kit.Step();
        kit.Manager.NextGathererPrice();

        Assert.Equal(6, kit.Manager.gathererCount);
        Assert.Equal(150, roster.troopCosts);
        var gold = kit.Ledger.gold;
        kit.Manager.CreateUnitTap(0);
        Assert.Equal(gold - 150f, kit.Ledger.gold);
        Assert.Equal(7, kit.Manager.gathererCount);
    }
}
