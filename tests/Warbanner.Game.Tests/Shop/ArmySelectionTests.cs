/*
 * Drives the barracks' army page through BarracksKit by clicking its controls, then compares the
 * chosen army with the rows that show it. Row children are found by name: in the row of available
 * kinds the name is the roster index, while in the chosen row it is the place, counted from 0. Two
 * tests go on through the Back Button into the battle and read its bar, whose children are again
 * named by roster index.
 */
using Warbanner.Engine;
using Warbanner.Engine.Services;
using Warbanner.Game.Battle;
using Warbanner.Game.Shop;

namespace Warbanner.Game.Tests.Shop;

/// <summary>The barracks' army page, and the battle bar it decides.</summary>
public sealed class ArmySelectionTests
{
    [Fact]
    public void With_only_the_gatherer_available_the_army_can_hold_only_the_gatherer()
    {
        // A price of 10 gems with none saved keeps kind 1 locked, so the row offers only kind 0.
        var kit = new BarracksKit(roster: r => r.troops[1].unlockCost = 10);
        var row = kit.Find(SelectionManager.CharacterButtonsName);

        Assert.Equal(["0"], Names(row));
        kit.Click("Add Button");
        kit.Click("Add Button");

        // The second click on Add repeats the gatherer and is ignored.
        Assert.Single(kit.Army.Army);
        Assert.Equal(["0"], Names(kit.Find(SelectionManager.SelectedCharactersName)));
    }

    [Fact]
    public void The_army_takes_six_kinds_and_ignores_a_seventh_and_a_repeat()
    {
        var kit = new BarracksKit(progress: UnlockAll);
        var row = kit.Find(SelectionManager.CharacterButtonsName);
        Assert.Equal(8, row.ChildCount);

        // The second "3" is a repeat and is dropped, "6" fills the sixth place and "7" finds the
        // army full, which leaves 3, 1, 2, 4, 5, 6.
        foreach (var kind in new[] { "3", "1", "2", "3", "4", "5", "6", "7" })
        {
            kit.Click(row.FindChild(kind)!);
            kit.Click("Add Button");
        }

        var roster = kit.Shop.Roster!.troops;
        Assert.Equal([roster[3], roster[1], roster[2], roster[4], roster[5], roster[6]], kit.Army.Army);
        Assert.Equal(["0", "1", "2", "3", "4", "5"], Names(kit.Find(SelectionManager.SelectedCharactersName)));
    }

    [Fact]
    public void Removing_the_third_of_four_renumbers_the_chosen_row_and_the_last_kind_stays()
    {
        var kit = new BarracksKit(progress: UnlockAll);
        var row = kit.Find(SelectionManager.CharacterButtonsName);
        var chosen = kit.Find(SelectionManager.SelectedCharactersName);
        foreach (var kind in new[] { "1", "2", "3", "4" })
        {
            kit.Click(row.FindChild(kind)!);
            kit.Click("Add Button");
        }

        // Place "2" is the third and holds roster[3]. Once it is removed, roster[4] moves from
        // place 3 to place 2 and the selection returns to place 0.
        kit.Click(chosen.FindChild("2")!);
        Assert.Equal(2, kit.Army.SelectedSelected);
        kit.Click("Remove Button");
        kit.Frames(1);

        var roster = kit.Shop.Roster!.troops;
        Assert.Equal([roster[1], roster[2], roster[4]], kit.Army.Army);
        Assert.Equal(["0", "1", "2"], Names(chosen));
        Assert.Equal(0, kit.Army.SelectedSelected);
        Assert.True(chosen.FindChild("0")!.GetComponent<Warbanner.Engine.UI.Outline>()!.Enabled);

        // Five clicks on three kinds: the first two take roster[1] and roster[2] from place 0, and
        // the other three are refused because one kind must stay.
        for (var i = 0; i < 5; i++)
        {
            kit.Click("Remove Button");
        }

        Assert.Equal([roster[4]], kit.Army.Army);
    }

    [Fact]
    public void Selecting_the_first_kind_or_place_is_silent_and_any_other_sounds()
    {
        var kit = new BarracksKit(progress: UnlockAll);
        var row = kit.Find(SelectionManager.CharacterButtonsName);
        var chosen = kit.Find(SelectionManager.SelectedCharactersName);
        kit.Click(row.FindChild("1")!);
        kit.Click("Add Button");
        kit.Click(row.FindChild("2")!);
        kit.Click("Add Button");
        // Drops the sounds made while setting up, so the counts below cover only the clicks that
        // follow.
        kit.Recorder.ClearPlays();

        kit.Click(row.FindChild("0")!);
        kit.Click(chosen.FindChild("0")!);
        Assert.Equal(0, kit.Recorder.CountPlays("sounds/ui-click"));

        kit.Click(row.FindChild("3")!);
        kit.Click(chosen.FindChild("1")!);
        Assert.Equal(2, kit.Recorder.CountPlays("sounds/ui-click"));
        // Kind 3 is still named although place 1, holding kind 2, was clicked last: choosing a
        // place leaves this label alone.
        Assert.Equal("Spearman", kit.Army.unitNameLabel!.Text);
    }

    [Fact]
    public void The_next_battle_offers_exactly_the_chosen_army_in_its_order_with_promotion_stars()
    {
        var kit = new BarracksKit(progress: s =>
        {
            s.SetInt(ProgressKeys.Gems, 500);
            s.SetInt(ProgressKeys.Unit(4), 1);
            s.SetInt(ProgressKeys.UnitLevel(4), 2);
        });

        // Buy the archer, promote it once, then pick knight, archer and swordsman, in that order.
        kit.Click(kit.RecruitCard("2"));
        kit.Click(kit.Shop.unlockButton!);
        kit.Click(kit.PromoteCard("2"));
        kit.Click(kit.Shop.upgradeButton!);
        kit.Click("Army Tab");
        var row = kit.Find(SelectionManager.CharacterButtonsName);
        foreach (var kind in new[] { "4", "2", "1" })
        {
            kit.Click(row.FindChild(kind)!);
            kit.Click("Add Button");
        }

        kit.Click("Back Button"); // the barracks scene's way to battle
        kit.Frames(3);

        Assert.Equal("1 Green", kit.Scene.Name);
        var bar = kit.Find("Character buttons");
        Assert.Equal(["0", "4", "2", "1"], Names(bar)); // the gatherer always comes along
        // In bar order: the gatherer has none, the knight 2 from the saved level, the archer 1
        // from the promotion just bought, and the swordsman none.
        Assert.Equal([0, 2, 1, 0], bar.Children.Select(ShopCard.StarsShown));
    }

    [Fact]
    public void Without_a_chosen_army_the_battle_offers_every_unlocked_kind_in_roster_order()
    {
        // Only kind 3 is unlocked by hand; kinds 0 and 1 are available without any saved progress
        // from the test.
        var kit = new BarracksKit(progress: s => s.SetInt(ProgressKeys.Unit(3), 1));

        kit.Click("Back Button");
        kit.Frames(3);

        Assert.Equal(["0", "1", "3"], Names(kit.Find("Character buttons")));
    }

    /// <summary>
    /// Starts at 1 because kind 0 needs no unlocking; with these seven the row shows all eight.
    /// </summary>
    private static void UnlockAll(IPreferenceStore store)
    {
        for (var i = 1; i <= 7; i++)
        {
            store.SetInt(ProgressKeys.Unit(i), 1);
        }
    }

    /// <summary>
    /// Skips children that are no longer alive, so a row just rebuilt reads as its current entries
    /// alone.
    /// </summary>
    private static string[] Names(SceneObject row) => row.Children.Where(c => c.IsAlive).Select(c => c.Name).ToArray();
}
