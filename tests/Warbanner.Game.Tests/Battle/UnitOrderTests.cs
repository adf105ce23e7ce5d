/*
 * Each test deploys units through the controller's unit taps, gives an order or ends the battle,
 * and reads the state left on the units. Kit fills the roster with templates in a fixed order, so
 * the number passed to CreateUnitTap picks the kind. Deployment zones, the deployStatus flags and
 * each unit's deployIndex have to agree, and several tests compare them.
 */
using Warbanner.Engine;
using Warbanner.Engine.UI;
using Warbanner.Game.Battle;
using Warbanner.Game.Units;

namespace Warbanner.Game.Tests.Battle;

/// <summary>The controller's orders as the shipped player units receive them.</summary>
public sealed class UnitOrderTests
{
    [Fact]
    public void A_deployed_unit_takes_its_saved_level_and_the_first_free_zone_in_name_order()
    {
        var kit = Kit();
        kit.ZoneNames.Clear();
        // Listed out of order on purpose: the unit must get Zone A with index 0, though Zone B was
        // added first.
        kit.ZoneNames.AddRange(["Zone B", "Zone A", "Zone C"]);
        kit.Preferences.SetInt("unit1_level", 2);
        kit.Start();

        kit.Manager.CreateUnitTap(1);
        // Slot 0 is the gatherer, which takes no zone: its index stays -1 and it's counted in
        // gathererCount instead.
        kit.Manager.CreateUnitTap(0);
        kit.Step();

        var units = kit.Characters.Children.Select(c => c.GetComponent<Character>()!).ToList();
        Assert.Equal(2, units[0].level);
        Assert.Equal("Zone A", units[0].deployZone!.Name);
        Assert.Equal(0, units[0].deployIndex);
        Assert.Equal(battleState.DEPLOY, units[0].currentState);
        Assert.Null(units[1].deployZone);
        Assert.Equal(-1, units[1].deployIndex);
        Assert.Equal(1, kit.Manager.gathererCount);
    }

    [Fact]
    public void When_the_holder_of_the_first_zone_dies_the_next_unit_takes_that_zone_and_not_the_free_third()
    {
        var kit = Kit().Start();
        kit.Manager.CreateUnitTap(1);
        kit.Manager.CreateUnitTap(1);
        kit.Step();
        var first = kit.Characters.GetChild(0)!.GetComponent<Character>()!;
        Assert.Equal([true, true, false], kit.Manager.deployStatus);

        first.lives = 0f;
        // The zone isn't expected to be free the moment lives reach zero, so the test steps until
        // its flag drops, for at most 5 seconds.
        new Engine.Testing.SceneDriver(kit.Scene).Until("the fallen holder frees its zone", () => !kit.Manager.deployStatus[0], 5);
        kit.Manager.CreateUnitTap(2);
        kit.Step();

        Assert.Equal([true, true, false], kit.Manager.deployStatus);
        var newcomer = kit.Manager.deployedUnits[^1].GetComponent<Character>()!;
        // Zones 1 and 3 are both free at this point; the newcomer fills the lower gap, so the
        // flags read the same as before the death.
        Assert.Equal("Zone 1", newcomer.deployZone!.Name);
        Assert.Equal(0, newcomer.deployIndex);
    }

    [Fact]
    public void The_attack_order_turns_every_zone_holder_to_attack()
    {
        var kit = Kit().Start();
        for (var i = 0; i < 3; i++)
        {
            kit.Manager.CreateUnitTap(1);
        }

        kit.Seconds(0.5);
        var holders = kit.Manager.deployedUnits.Select(u => u.GetComponent<Character>()!).ToList();
        // Set by hand so that the check below can see the attack order clear it.
        holders[0].isStationary = true;

        kit.Manager.AttackMode();

        // No frame runs between the order and this check, so the states must change within the
        // call itself.
        Assert.All(holders, h => Assert.Equal(battleState.ATTACK, h.currentState));
        Assert.False(holders[0].isStationary);
        // The order also holds for later arrivals: a unit deployed now starts in attack, not in
        // deploy.
        kit.Manager.CreateUnitTap(1);
        kit.Step();
        Assert.Equal(battleState.ATTACK, kit.Characters.Children[^1].GetComponent<Character>()!.currentState);
    }

    [Fact]
    public void A_defeat_finishes_off_the_players_units()
    {
        var kit = Kit().Start();
        kit.Manager.CreateUnitTap(1);
        kit.Step();
        var unit = kit.Characters.GetChild(0)!.GetComponent<Character>()!;
        var lives = unit.lives;

        kit.Manager.Surrender();
        kit.Step();

        // Defeat takes 1000 lives off instead of setting them to zero; the death itself is checked
        // a second later.
        Assert.Equal(lives - 1000f, unit.lives);
        kit.Seconds(1);
        Assert.True(unit.isDead);
    }

    [Fact]
    public void The_battle_bar_shows_the_stats_of_the_kinds_own_template()
    {
        var kit = Kit().Start();
        var data = kit.Loader.GetAsset<UnitData>("units/gatherer")!;

        var button = kit.Roster[0].button!;

        // The card's lines start at their column, with no stray space, and name and figure sit on the same line.
        Assert.Equal("Gatherer", button.FindChild(UnitCard.TitlePath)!.GetComponent<Label>()!.Text);
        Assert.Equal("Price\nLives\nGold per trip\nSpeed", button.FindChild(UnitCard.NamesPath)!.GetComponent<Label>()!.Text);
        var values = button.FindChild(UnitCard.ValuesPath)!.GetComponent<Label>()!.Text.Split('\n');
        Assert.Equal(4, values.Length);
        // Lives and damage come from the unit's data, so retuning them won't break the test, while
        // the price is fixed at 150. The fourth value, speed, is only counted. For a gatherer,
        // damage is the figure shown as gold per trip.
        Assert.Equal(["150", data.lives.ToString(System.Globalization.CultureInfo.InvariantCulture), data.damage.ToString(System.Globalization.CultureInfo.InvariantCulture)], values[..3]);
    }

    private static BattleKit Kit()
    {
        // The large purse keeps prices from stopping any of the deployments in these tests.
        var kit = new BattleKit { Configure = m => m.startGold = 5000 };
        // The position in this list is the roster slot: 0 gatherer, 1 swordsman, 2 archer.
        // Reordering it would change what the taps above deploy.
        string[] kinds = ["gatherer", "swordsman", "archer", "spearman", "knight", "crossbowman", "healer", "catapult"];
        for (var i = 0; i < kinds.Length; i++)
        {
            kit.Roster[i].deployableTroops = kit.Loader.GetTemplate("units/player/" + kinds[i]);
        }

        return kit;
    }
}
