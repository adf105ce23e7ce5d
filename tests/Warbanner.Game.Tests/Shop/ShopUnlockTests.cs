/*
 * Drives the recruit page of the barracks through a BarracksKit. Each test seeds saved progress
 * and may reprice the roster through the kit's constructor, because the shop settles its free
 * unlocks when it starts, and then clicks cards and the unlock button. Results are read back from
 * both the store and the page, so a purchase has to agree in gems, unlock record, card look and
 * button text. The unlock button describes the selected card, so a card is clicked before the
 * button is checked, except where the opening selection is itself under test.
 */
using Warbanner.Engine.Tweens;
using Warbanner.Engine.UI;
using Warbanner.Game.Battle;
using Warbanner.Game.Shop;

namespace Warbanner.Game.Tests.Shop;

/// <summary>The barracks' recruit page: what is shown unlocked, what the unlock button allows, and buying.</summary>
public sealed class ShopUnlockTests
{
    /// <summary>
    /// The same number is the index into roster.troops, the name of the card ("2") and the argument
    /// of ProgressKeys.Unit, so reordering the roster shifts all three together.
    /// </summary>
    private const int Archer = 2;
    private const int Spearman = 3;

    [Fact]
    public void Kinds_priced_at_zero_or_less_are_recorded_unlocked_at_first_start_and_shown_so()
    {
        // A negative price covers the "or less" half of the rule, while the swordsman keeps its
        // shipped price.
        var kit = new BarracksKit(roster: r => r.troops[Archer].unlockCost = -5);

        Assert.Equal(1, kit.Store.GetInt(ProgressKeys.Unit(1))); // the shipped swordsman is free
        Assert.Equal(1, kit.Store.GetInt(ProgressKeys.Unit(Archer)));
        // The spearman is the control: its record stays 0, so start-up does not simply unlock the
        // whole roster.
        Assert.Equal(0, kit.Store.GetInt(ProgressKeys.Unit(Spearman)));

        kit.Click(kit.RecruitCard("2"));
        Assert.Equal("Unlocked", BarracksKit.Text(kit.Shop.unlockButton!));
        Assert.False(BarracksKit.Interactable(kit.Shop.unlockButton!));
        Assert.False(kit.Shop.unitPrice!.ActiveSelf);
        Assert.Equal(Colour.White, BarracksKit.Tint(kit.RecruitCard("2")));
        Assert.False(ShopCard.ShowsPadlock(kit.RecruitCard("2")));
        Assert.True(ShopCard.ShowsPadlock(kit.RecruitCard("3")));
    }

    [Theory]
    [InlineData(-1, false, "Locked")]
    [InlineData(0, true, "Unlock unit")]
    [InlineData(25, true, "Unlock unit")]
    public void The_unlock_button_opens_once_the_balance_reaches_the_price(int overPrice, bool enabled, string text)
    {
        // The balance is set relative to the price of 60: -1 gives 59 gems and is refused, 0 gives
        // exactly 60 and is enough, 25 gives 85.
        var kit = new BarracksKit(
            progress: s => s.SetInt(ProgressKeys.Gems, 60 + overPrice),
            roster: r => r.troops[Spearman].unlockCost = 60);

        kit.Click(kit.RecruitCard("3"));

        Assert.Equal(enabled, BarracksKit.Interactable(kit.Shop.unlockButton!));
        Assert.Equal(text, BarracksKit.Text(kit.Shop.unlockButton!));
        Assert.Equal(enabled ? kit.Shop.unlockableColor : kit.Shop.lockedColor, BarracksKit.Tint(kit.Shop.unlockButton!));
        Assert.True(kit.Shop.unitPrice!.ActiveSelf);
        Assert.Equal("60", BarracksKit.Text(kit.Shop.unitPrice));

        // A refused click buys nothing.
        kit.Click(kit.Shop.unlockButton!);
        // A purchase leaves 60 + overPrice - 60, which is overPrice itself: 85 gems become 25 and
        // 60 become 0. The refused case keeps its 59.
        Assert.Equal(enabled ? overPrice : 60 + overPrice, kit.Gems);
        Assert.Equal(enabled ? 1 : 0, kit.Store.GetInt(ProgressKeys.Unit(Spearman)));
    }

    [Fact]
    public void The_gatherer_is_never_shown_locked_nor_sold_even_without_an_unlock_record()
    {
        // Priced, so the barracks writes no record for it.
        var kit = new BarracksKit(progress: s => s.SetInt(ProgressKeys.Gems, 500), roster: r => r.troops[0].unlockCost = 50);

        // With no record in the store, the white tint and missing padlock below must come from a
        // rule for entry 0 and not from saved progress.
        Assert.Equal(0, kit.Store.GetInt(ProgressKeys.Unit(0)));
        Assert.Equal(Colour.White, BarracksKit.Tint(kit.RecruitCard("0")));
        Assert.False(ShopCard.ShowsPadlock(kit.RecruitCard("0")));
        // No card has been clicked yet, so entry 0 is the selection the page opens with, and the
        // button text below belongs to it.
        Assert.Equal(0, kit.Shop.Selected);
        Assert.Equal("Unlocked", BarracksKit.Text(kit.Shop.unlockButton!));

        // 500 gems would cover the price of 50, so an unchanged balance shows that the sale is
        // barred for the kind and not for want of gems.
        kit.Click(kit.Shop.unlockButton!);
        Assert.Equal(500, kit.Gems);
    }

    [Fact]
    public void Buying_takes_exactly_the_price_and_ungreys_the_kind_on_both_pages()
    {
        // 67 gems against a price of 60 leave 7, a remainder that tells a subtraction from
        // emptying the purse.
        var kit = new BarracksKit(progress: s => s.SetInt(ProgressKeys.Gems, 67), roster: r => r.troops[Spearman].unlockCost = 60);
        Assert.True(ShopCard.ShowsPadlock(kit.PromoteCard("3")));
        Assert.NotEqual(Colour.White, BarracksKit.Tint(kit.PromoteCard("3")));

        kit.Click(kit.RecruitCard("3"));
        // Forgets the sounds played so far, so the single gem sound counted below belongs to the
        // purchase and not to choosing the card.
        kit.Recorder.ClearPlays();
        kit.Click(kit.Shop.unlockButton!);

        // Balance, record and both cards are checked before the animation is given its time: the
        // purchase takes effect at the click, and the animation only dresses the button.
        Assert.Equal(7, kit.Gems);
        Assert.Equal("7", kit.Shop.gemsLabel!.Text);
        Assert.Equal(1, kit.Store.GetInt(ProgressKeys.Unit(Spearman)));
        Assert.Equal(1, kit.Recorder.CountPlays("sounds/gem"));
        foreach (var card in new[] { kit.RecruitCard("3"), kit.PromoteCard("3") })
        {
            Assert.Equal(Colour.White, BarracksKit.Tint(card));
            Assert.False(ShopCard.ShowsPadlock(card));
        }

        // The buy animation shakes the button, brings it home and types "Unlocked" into it.
        Assert.True(kit.Scene.Tweens().IsActive(Warbanner.Game.Shop.Shop.BuyTweenId));
        // Kept to compare with the position after the animation, since a shake that ended off
        // centre would shift the button a little with every purchase.
        var home = kit.Shop.unlockButton!.GetComponent<UIRect>()!.anchoredPosition;
        kit.Seconds(2.1f);
        Assert.False(kit.Scene.Tweens().IsActive(Warbanner.Game.Shop.Shop.BuyTweenId));
        Assert.Equal(home, kit.Shop.unlockButton!.GetComponent<UIRect>()!.anchoredPosition);
        Assert.Equal(1f, kit.Shop.unlockButton!.Transform.LocalScale.X, 3);
        Assert.Equal("Unlocked", BarracksKit.Text(kit.Shop.unlockButton!));
        Assert.Equal(kit.Shop.unlockedColor, BarracksKit.Tint(kit.Shop.unlockButton!));
    }

    [Theory]
    [InlineData(0, 0, true, true)]
    [InlineData(1, 0, false, true)]
    [InlineData(1, 1, false, false)]
    [InlineData(0, 1, true, false)]
    public void Heroes_join_with_missions_7_and_20(int won7, int won20, bool firstLocked, bool secondLocked)
    {
        // The two victories are set independently. The case 0, 1 matters most: winning mission 20
        // alone frees the second hero while the first stays locked.
        var kit = new BarracksKit(progress: s =>
        {
            s.SetInt(ProgressKeys.Victory(7), won7);
            s.SetInt(ProgressKeys.Victory(20), won20);
        });

        Assert.Equal(firstLocked, ShopCard.ShowsPadlock(kit.RecruitCard("hero_0")));
        Assert.Equal(secondLocked, ShopCard.ShowsPadlock(kit.RecruitCard("hero_1")));

        kit.Click(kit.RecruitCard("hero_1"));
        Assert.Equal("Prince Dudazav", kit.Shop.unitNameLabel!.Text);
        // A locked hero's button names the mission that brings him. Locked or not, it cannot be
        // pressed and shows no price, because heroes are won and not bought.
        Assert.Equal(secondLocked ? "Joins after mission 20" : "Unlocked", BarracksKit.Text(kit.Shop.unlockButton!));
        Assert.False(BarracksKit.Interactable(kit.Shop.unlockButton!));
        Assert.False(kit.Shop.unitPrice!.ActiveSelf);

        kit.Click(kit.RecruitCard("hero_0"));
        Assert.Equal(firstLocked ? "Joins after mission 7" : "Unlocked", BarracksKit.Text(kit.Shop.unlockButton!));

        // Selecting a hero leaves the unit selection as it was.
        Assert.Equal(0, kit.Shop.Selected);
    }

    [Fact]
    public void Selecting_a_kind_shows_its_template_figures_and_translated_description()
    {
        var kit = new BarracksKit();

        kit.Click(kit.RecruitCard("2"));

        // The expected figures are worked out from the roster's template, so rebalancing the
        // archer does not break the test. The bounds on lives and range further down keep it from
        // passing on empty figures.
        var archer = UnitFigures.Of(kit.Shop.Roster!.troops[Archer].deployableTroops);
        Assert.Equal("Archer", kit.Shop.unitNameLabel!.Text);
        Assert.Equal(UnitFigures.Text(archer.Damage), kit.Shop.damageLabel!.Text);
        Assert.Equal(UnitFigures.Text(archer.Lives), kit.Shop.healthLabel!.Text);
        Assert.Equal(UnitFigures.Text(archer.Speed), kit.Shop.speedLabel!.Text);
        Assert.Equal(UnitFigures.Text(archer.Range), kit.Shop.rangeLabel!.Text);
        Assert.True(archer.Lives > 0 && archer.Range > 10f);
        Assert.StartsWith("Looses arrows", kit.Shop.unitDescription!.Text, StringComparison.Ordinal);
    }
}
