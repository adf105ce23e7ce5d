/*
 * Covers what a tap on a unit button does: CreateUnitTap checks the outcome, the price and, for
 * fighting kinds in defend mode, a free zone, then pays and places the unit at a spawn point. The
 * tests tap through the Manager and compare the gold, the children of Characters, deployStatus and
 * deployedUnits. Many begin with 2000 gold so that money cannot be the reason for a refusal. The
 * attack and defend orders are included because they decide whether new units claim zones, as are
 * the gatherer's rising price and the outline of the selected button.
 */
using System.Numerics;
using Warbanner.Engine;
using Warbanner.Engine.UI;
using Warbanner.Game.Battle;

namespace Warbanner.Game.Tests.Battle;

public sealed class DeploymentTests
{
    [Fact]
    public void With_every_zone_held_a_fighting_kind_is_refused_but_a_gatherer_still_deploys()
    {
        var kit = new BattleKit { Configure = m => m.startGold = 2000 }.Start();
        // The kit has three zones by default, so three swordsmen fill them all.
        for (var i = 0; i < 3; i++)
        {
            kit.Manager.CreateUnitTap(1);
        }

        var goldBefore = kit.Ledger.gold;
        kit.Manager.CreateUnitTap(2);
        Assert.Equal(3, kit.Characters.ChildCount);
        // A refusal must cost nothing, so the check for a zone has to come before the payment.
        Assert.Equal(goldBefore, kit.Ledger.gold);

        kit.Manager.CreateUnitTap(0);

        Assert.Equal(4, kit.Characters.ChildCount);
        Assert.Equal(goldBefore - 150, kit.Ledger.gold);
        // Gatherers are counted in gathererCount and stay out of deployedUnits, which is why that
        // list still holds three units below.
        Assert.Equal(1, kit.Manager.gathererCount);
        Assert.Equal(3, kit.Manager.deployedUnits.Count);
    }

    [Fact]
    public void Zones_are_taken_in_their_sorted_order_so_a_freed_first_zone_is_taken_before_a_free_third()
    {
        var kit = new BattleKit { Configure = m => m.startGold = 2000 };
        kit.ZoneNames.Clear();
        // Found out of order on purpose: after sorting, index 0 of deployStatus is Zone A, not the
        // Zone B found first.
        kit.ZoneNames.AddRange(["Zone B", "Zone C", "Zone A"]);
        kit.Start();
        kit.Manager.CreateUnitTap(1);
        kit.Manager.CreateUnitTap(1);
        Assert.Equal([true, true, false], kit.Manager.deployStatus);

        // The holder of the first zone dies while holding it, which frees its entry.
        kit.Manager.deployStatus[0] = false;
        kit.Manager.CreateUnitTap(3);

        // The spearman took index 0 again and not the free index 2, so the search starts from the
        // front each time.
        Assert.Equal([true, true, false], kit.Manager.deployStatus);
        Assert.Equal("spearman", kit.Manager.deployedUnits[^1].Name);
    }

    [Fact]
    public void Successive_deployments_alternate_between_the_spawn_points_starting_with_the_second()
    {
        var kit = new BattleKit { Configure = m => m.startGold = 2000 }.Start();
        for (var i = 0; i < 3; i++)
        {
            // Gatherers need no zone, so nothing but the spawn point decides where they stand, and
            // no frame is stepped that could move them.
            kit.Manager.CreateUnitTap(0);
        }

        var placed = kit.Characters.Children.Select(u => u.Transform.Position).ToList();
        Assert.Equal([kit.SpawnPoints[1], kit.SpawnPoints[0], kit.SpawnPoints[1]], placed);
    }

    [Fact]
    public void A_deployment_puffs_smoke_over_the_spawn_point_for_two_seconds()
    {
        var kit = new BattleKit { Configure = m => m.startGold = 500 }.Start();
        kit.Manager.CreateUnitTap(1);
        var smoke = kit.Scene.Find("Deploy Smoke");
        Assert.NotNull(smoke);
        // The first deployment uses spawn point 1, since the alternation starts with the second
        // point; the smoke sits one unit above it.
        Assert.Equal(kit.SpawnPoints[1] + Vector3.UnitY, smoke!.Transform.Position);

        kit.Seconds(2.05);

        Assert.False(smoke.IsAlive);
    }

    [Theory]
    [InlineData(100f, 1, 0f)]
    [InlineData(99.5f, 0, 99.5f)]
    [InlineData(250f, 1, 150f)]
    public void A_tap_with_exactly_the_price_succeeds_and_one_short_is_refused(float gold, int deployed, float left)
    {
        var kit = new BattleKit { Configure = m => m.startGold = gold }.Start();

        kit.Manager.CreateUnitTap(1);

        Assert.Equal(deployed, kit.Characters.ChildCount);
        Assert.Equal(left, kit.Ledger.gold);
    }

    [Fact]
    public void After_the_outcome_every_tap_is_refused()
    {
        var kit = new BattleKit { Configure = m => m.startGold = 2000 }.Start();
        // Setting the flag by hand isolates the refusal from the ways a battle can end.
        kit.Manager.gameOver = true;

        kit.Manager.CreateUnitTap(0);
        kit.Manager.CreateUnitTap(1);

        Assert.Equal(0, kit.Characters.ChildCount);
        Assert.Equal(2000f, kit.Ledger.gold);
    }

    [Fact]
    public void The_attack_order_frees_every_zone_and_later_units_take_none()
    {
        var kit = new BattleKit { Configure = m => m.startGold = 2000 }.Start();
        for (var i = 0; i < 3; i++)
        {
            kit.Manager.CreateUnitTap(1);
        }

        kit.Tap(kit.Find("Attack Button"));

        Assert.True(kit.Manager.isAttackMode);
        Assert.Equal([false, false, false], kit.Manager.deployStatus);
        // The units themselves stay on the field; only their hold on the zones ends. That is why
        // the next tap brings the children of Characters to four.
        Assert.Empty(kit.Manager.deployedUnits);
        Assert.Equal(Manager.ActiveModeColour, kit.Find("Attack Button").GetChild(0)!.GetComponent<Image>()!.Color);
        Assert.Equal(Manager.InactiveModeColour, kit.Find("Defend Button").GetChild(0)!.GetComponent<Image>()!.Color);

        kit.Manager.CreateUnitTap(2);
        Assert.Equal(4, kit.Characters.ChildCount);
        Assert.Equal([false, false, false], kit.Manager.deployStatus);

        kit.Tap(kit.Find("Defend Button"));
        kit.Manager.CreateUnitTap(2);
        Assert.False(kit.Manager.isAttackMode);
        // Only the newly tapped unit claims a zone after the switch back. The four already on the
        // field do not take theirs again.
        Assert.Equal([true, false, false], kit.Manager.deployStatus);
        Assert.Equal(Manager.ActiveModeColour, kit.Find("Defend Button").GetChild(0)!.GetComponent<Image>()!.Color);
    }

    [Theory]
    [InlineData(0, 150)]
    [InlineData(6, 150)]
    [InlineData(7, 180)]
    [InlineData(12, 180)]
    [InlineData(13, 200)]
    [InlineData(18, 200)]
    [InlineData(19, 220)]
    public void The_gatherer_is_repriced_from_the_gatherers_alive_on_its_button_too(int gatherers, int price)
    {
        var kit = new BattleKit().Start();
        // The count is set without deploying anything, so the price must follow from the gatherers
        // alive now and not from the number bought.
        kit.Manager.gathererCount = gatherers;

        kit.Manager.NextGathererPrice();

        Assert.Equal(price, kit.Roster[0].troopCosts);
        Assert.Equal(price.ToString(System.Globalization.CultureInfo.InvariantCulture), ButtonLabels.Rich(kit.Roster[0].button!)!.Text);
    }

    [Fact]
    public void Selecting_a_kind_outlines_only_its_button_when_highlighting_is_on()
    {
        var kit = new BattleKit { Configure = m => m.highlightSelectedButton = true };
        // Kinds 1 and 2 must be unlocked before the start, or they would have no button to
        // outline.
        kit.Preferences.SetInt("unit1", 1);
        kit.Preferences.SetInt("unit2", 1);
        kit.Start();

        // Two selections in a row show that the outline of the earlier one is cleared.
        kit.Manager.selectUnit(2);
        kit.Manager.selectUnit(1);

        Assert.Equal(1, kit.Manager.selectedUnit);
        Assert.False(kit.Roster[0].button!.GetComponent<Outline>()!.Enabled);
        Assert.True(kit.Roster[1].button!.GetComponent<Outline>()!.Enabled);
        Assert.False(kit.Roster[2].button!.GetComponent<Outline>()!.Enabled);
    }
}
