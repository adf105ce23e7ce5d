/*
 * Checks the promotion page at two levels: GetNextUpgradeStats is called directly with chosen
 * figures, and the rest is played through cards, tabs and the promote button of a BarracksKit. A
 * promotion has two moments: the click takes the gems and stores the new level, and the end of the
 * button's animation refreshes the figures. Tests therefore step time deliberately between their
 * checks. The kind must have its unlock record seeded before it can be promoted, and its level is
 * kept in the store under ProgressKeys.UnitLevel.
 */
using System.Numerics;
using Warbanner.Engine.Tweens;
using Warbanner.Engine.UI;
using Warbanner.Game.Battle;
using Warbanner.Game.Shop;
using GameShop = Warbanner.Game.Shop.Shop;

namespace Warbanner.Game.Tests.Shop;

/// <summary>The barracks' promotion page: figures now and next, prices, the two promotions and the page slides.</summary>
public sealed class ShopUpgradeTests
{
    private const int Archer = 2;

    /// <summary>
    /// Each row gives base lives, damage and range, whether the kind is ranged, the stored level,
    /// and then the expected lives, damage and range now, followed by the same three at the next
    /// level. Steps are taken from the base and do not compound: lives of 100 grow by 100 / 5 = 20
    /// to 120 and then 140, not 144. Damage grows by a quarter of its base, rounded: 14 / 4 = 3.5
    /// becomes 4, giving 18.
    /// </summary>
    public static TheoryData<float, float, float, bool, int, float[]> NextLevels => new()
    {
        // The ranged worked example at each level; a melee kind's range never grows.
        { 100f, 10f, 25f, true, 0, [100f, 10f, 25f, 120f, 12f, 27f] },
        { 100f, 10f, 25f, true, 1, [120f, 12f, 27f, 140f, 14f, 29f] },
        { 100f, 10f, 25f, true, 2, [140f, 14f, 29f, 140f, 14f, 29f] },
        { 100f, 10f, 25f, false, 1, [120f, 12f, 25f, 140f, 14f, 25f] },
        // Halves go to the even neighbour: 3.5 gives 4, 1.5 gives 2, 2.5 gives 2.
        { 100f, 14f, 25f, false, 0, [100f, 14f, 25f, 120f, 18f, 25f] },
        { 100f, 6f, 25f, false, 0, [100f, 6f, 25f, 120f, 8f, 25f] },
        { 12.5f, 10f, 25f, false, 0, [12.5f, 10f, 25f, 14.5f, 12f, 25f] },
        // A stored level out of range shows the top level.
        { 100f, 10f, 25f, true, 7, [140f, 14f, 29f, 140f, 14f, 29f] },
    };

    [Theory]
    [MemberData(nameof(NextLevels))]
    public void Next_level_figures_add_rounded_steps_per_level(float lives, float damage, float range, bool ranged, int level, float[] expected)
    {
        // The level is not an argument of GetNextUpgradeStats; it is looked up in the store for
        // the given kind, so it has to be seeded here.
        var kit = new BarracksKit(progress: s => s.SetInt(ProgressKeys.UnitLevel(Archer), level));

        var figures = kit.Shop.GetNextUpgradeStats(lives, damage, range, Archer, ranged);

        Assert.Equal(expected, figures);
    }

    [Theory]
    [InlineData(-1, false)]
    [InlineData(0, true)]
    public void The_promote_button_opens_once_the_balance_reaches_the_price(int overPrice, bool enabled)
    {
        var kit = new BarracksKit(
            progress: s =>
            {
                // Without this record the page would treat the archer as locked and the price
                // would not matter.
                s.SetInt(ProgressKeys.Unit(Archer), 1);
                // Gives 69 or 70 gems against a price of 70, one short and exactly enough.
                s.SetInt(ProgressKeys.Gems, 70 + overPrice);
            },
            roster: r => r.troops[Archer].upgradeCost = 70);

        kit.Click(kit.PromoteCard("2"));

        Assert.Equal(enabled, BarracksKit.Interactable(kit.Shop.upgradeButton!));
        Assert.Equal(enabled ? kit.Shop.unlockableColor : kit.Shop.lockedColor, BarracksKit.Tint(kit.Shop.upgradeButton!));
        Assert.Equal("Promote", BarracksKit.Text(kit.Shop.upgradeButton!));
        Assert.Equal("70", BarracksKit.Text(kit.Shop.upgradePrice!));
    }

    [Fact]
    public void A_kind_is_promoted_twice_at_the_same_price_then_shows_its_maximum()
    {
        var kit = new BarracksKit(
            progress: s =>
            {
                s.SetInt(ProgressKeys.Unit(Archer), 1);
                // 143 gems pay for two promotions at 70 and leave odd remainders to check: 143,
                // then 73, then 3.
                s.SetInt(ProgressKeys.Gems, 143);
            },
            roster: r => r.troops[Archer].upgradeCost = 70);
        var card = kit.PromoteCard("2");
        kit.Click(card);
        // At level 0 the "old" column shows the unpromoted lives, so the base is read off the
        // page, in the invariant culture to keep the decimal point independent of the machine.
        var baseLives = float.Parse(kit.Shop.upgradeHealthOld!.Text, System.Globalization.CultureInfo.InvariantCulture);
        // Repeats the shop's rounding, with halves going to the even neighbour; ordinary rounding
        // up would differ for a base such as 12.5.
        var step = MathF.Round(baseLives / 5f, MidpointRounding.ToEven);

        kit.Click(kit.Shop.upgradeButton!);
        Assert.Equal(73, kit.Gems);
        Assert.Equal("73", kit.Shop.gemsLabel!.Text);
        Assert.Equal(1, kit.Store.GetInt(ProgressKeys.UnitLevel(Archer)));
        Assert.False(BarracksKit.Interactable(kit.Shop.upgradeButton!)); // until the animation has run
        Assert.Equal(UnitFigures.Text(baseLives), kit.Shop.upgradeHealthOld.Text); // refreshed at its end, not at payment

        // Shake and return take 0.4 s, then "Promoted" is typed in over a second; its end refreshes the page.
        kit.Seconds(1.1f);
        // At 1.1 s about 0.7 s of the typing has run, so only the start of the word can be relied
        // on. The further 0.4 s reaches 1.5 s, just past the end at 1.4 s.
        Assert.StartsWith("Promo", BarracksKit.Text(kit.Shop.upgradeButton!), StringComparison.Ordinal);
        kit.Seconds(0.4f);
        // With level 1 stored, the old column has moved up one step and the next column shows two
        // steps from the same base.
        Assert.Equal(UnitFigures.Text(baseLives + step), kit.Shop.upgradeHealthOld.Text);
        Assert.Equal(UnitFigures.Text(baseLives + (2 * step)), kit.Shop.upgradeHealthNext!.Text);
        Assert.True(BarracksKit.Interactable(kit.Shop.upgradeButton!));
        Assert.Equal("70", BarracksKit.Text(kit.Shop.upgradePrice!));
        Assert.Equal(1, ShopCard.StarsShown(card));
        // The recruit page's card shows the star as well, though the promotion was made on the
        // other page.
        Assert.Equal(1, ShopCard.StarsShown(kit.RecruitCard("2")));

        kit.Click(kit.Shop.upgradeButton!);
        // Longer than the 1.4 s animation, so the page has been refreshed for the top level.
        kit.Seconds(1.8f);
        Assert.Equal(3, kit.Gems);
        Assert.Equal(2, kit.Store.GetInt(ProgressKeys.UnitLevel(Archer)));
        Assert.Equal("Maximum", BarracksKit.Text(kit.Shop.upgradeButton!));
        Assert.Equal(kit.Shop.unlockedColor, BarracksKit.Tint(kit.Shop.upgradeButton!));
        Assert.False(kit.Shop.upgradePrice!.ActiveSelf);
        // There is no level after the second, so both columns show the same figures, as in the
        // level 2 row of NextLevels.
        Assert.Equal(kit.Shop.upgradeHealthOld.Text, kit.Shop.upgradeHealthNext.Text);
        Assert.Equal(kit.Shop.upgradeDamageOld!.Text, kit.Shop.upgradeDamageNext!.Text);
        Assert.Equal(kit.Shop.upgradeRangeOld!.Text, kit.Shop.upgradeRangeNext!.Text);
        Assert.Equal(2, ShopCard.StarsShown(card));

        kit.Click(kit.Shop.upgradeButton!);
        Assert.Equal(3, kit.Gems);
        Assert.Equal(2, kit.Store.GetInt(ProgressKeys.UnitLevel(Archer)));
    }

    [Fact]
    public void Selecting_another_kind_during_the_promote_animation_cancels_its_refresh()
    {
        var kit = new BarracksKit(progress: s =>
        {
            s.SetInt(ProgressKeys.Unit(Archer), 1);
            s.SetInt(ProgressKeys.Gems, 1000);
        });
        kit.Click(kit.PromoteCard("2"));
        kit.Click(kit.Shop.upgradeButton!);
        // Half a second is past the shake and into the typing, the stage at which a surviving
        // animation would go on writing into the button.
        kit.Seconds(0.5f);

        kit.Click(kit.PromoteCard("1"));
        // Outlasts what was left of the animation, so a refresh that had not been cancelled would
        // have shown itself by now.
        kit.Seconds(2f);

        Assert.False(kit.Scene.Tweens().IsActive(GameShop.UpgradeTweenId));
        Assert.Equal(1, kit.Shop.SelectedUpgrade);
        Assert.Equal("Swordsman", kit.Shop.upgradeUnitName!.Text);
        Assert.Equal("Promote", BarracksKit.Text(kit.Shop.upgradeButton!)); // never overwritten by "Promoted"

        // The promoted kind shows its new level the next time it is chosen.
        kit.Click(kit.PromoteCard("2"));
        // The level was stored at payment, so cancelling the animation lost only the refresh: the
        // lives shown are the base plus one step.
        var figures = UnitFigures.Of(kit.Shop.Roster!.troops[Archer].deployableTroops);
        Assert.Equal(UnitFigures.Text(figures.Lives + MathF.Round(figures.Lives / 5f, MidpointRounding.ToEven)), kit.Shop.upgradeHealthOld!.Text);
    }

    [Fact]
    public void A_locked_kind_shows_its_first_level_figures_and_cannot_be_promoted()
    {
        // Plenty of gems and no unlock record for kind 4, so the refusal can only come from the
        // lock.
        var kit = new BarracksKit(progress: s => s.SetInt(ProgressKeys.Gems, 1000));

        kit.Click(kit.PromoteCard("4"));

        var knight = UnitFigures.Of(kit.Shop.Roster!.troops[4].deployableTroops);
        Assert.Equal(UnitFigures.Text(knight.Lives), kit.Shop.upgradeHealthOld!.Text);
        Assert.Equal("Locked", BarracksKit.Text(kit.Shop.upgradeButton!));
        Assert.False(BarracksKit.Interactable(kit.Shop.upgradeButton!));
        Assert.False(kit.Shop.upgradePrice!.ActiveSelf);
        Assert.True(ShopCard.ShowsPadlock(kit.PromoteCard("4")));
    }

    [Fact]
    public void The_tabs_slide_the_pages_and_the_army_page_over_them()
    {
        var kit = new BarracksKit();
        var recruit = kit.Shop.unlockPanels!;
        var promote = kit.Shop.upgradePanels!;
        var army = kit.Army.armyPanel!;
        // The resting place of the army page is read from the layout, so the last check can ask
        // for a return to it without a fixed number.
        var armyHidden = army.anchoredPosition;

        kit.Click("Promote Tab");
        kit.Seconds(1.3f);
        Assert.Equal(Vector2.Zero, promote.anchoredPosition);
        // Pages leave on opposite sides: recruit waits at -2000 on the left, promote at 2000 on
        // the right.
        Assert.Equal(new Vector2(-2000f, 0f), recruit.anchoredPosition);

        kit.Click("Army Tab");
        kit.Seconds(0.8f);
        Assert.Equal(Vector2.Zero, army.anchoredPosition);

        // One click has to do two things here: send the army page back and exchange the two pages
        // beneath it.
        kit.Click("Recruit Tab");
        kit.Seconds(1.3f);
        Assert.Equal(Vector2.Zero, recruit.anchoredPosition);
        Assert.Equal(new Vector2(2000f, 0f), promote.anchoredPosition);
        Assert.Equal(armyHidden, army.anchoredPosition);
    }
}
