/*
 * Compares what the kind card shows with the data it is made from, and that data with measured
 * fights. CardFor fills a card from a template's UnitFigures, Text reads its labels and Number
 * formats the expected values the same way the card does. DamagePerSecond runs a real battle
 * between two units and times the blows, as a check on UnitFigures that does not use its
 * arithmetic. The last test goes through the battle's own button and its KindTooltip instead of
 * filling a card directly.
 */
using System.Globalization;
using System.Numerics;
using Warbanner.Engine;
using Warbanner.Engine.Animation;
using Warbanner.Engine.Navigation;
using Warbanner.Engine.UI;
using Warbanner.Game.Battle;
using Warbanner.Game.Shop;
using Warbanner.Game.Tests.Battle;
using Warbanner.Game.Units;

namespace Warbanner.Game.Tests.Units;

/// <summary>The kind card's figures against the kinds' own data, and its damage per second against a real fight.</summary>
public sealed class KindCardTests
{
    /// <summary>
    /// Every kind the player meets, with the seconds between its blows worked out by hand from its attack animation
    /// (two swings: the mean of their blows per second; a reload timer: the timer plus the wind-up to the shot).
    /// </summary>
    public static TheoryData<string, float> Kinds => new()
    {
        { "units/player/swordsman", 2f / ((1f / 1f) + (1f / 1.25f)) },
        { "units/player/spearman", 2f / ((1f / 1f) + (1f / 1.25f)) },
        { "units/player/knight", 2f / ((1f / 1.1f) + (1f / 1.4f)) },
        { "units/player/archer", 1.5f },
        { "units/player/crossbowman", 2f },
        { "units/player/healer", 1.5f },
        { "units/player/catapult", 2f + 0.9f },
        { "units/green/ballista", 2f + 0.5f },
        { "units/red/mage", 2f },
        { "heroes/prince-dudazav", 2f / ((1f / 1f) + (1f / 1.25f)) },
        { "heroes/general-vavazez", 2f / ((1f / 1f) + (1f / 1.25f)) },
        { "heroes/prince-deruve", 2f / ((1f / 1f) + (1f / 1.25f)) },
    };

    /// <summary>
    /// Two swings are averaged as blows per second, not as seconds. For the swordsman that is 1 and
    /// 0.8 blows, a mean of 0.9, hence 2 / 1.8 or about 1.11 seconds per blow; averaging the
    /// seconds would give 1.125.
    /// </summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_card_shows_the_lives_damage_per_second_reach_and_speed_of_the_kinds_own_data(string template, float secondsPerBlow)
    {
        var kind = BattleWorld.Template(template);
        var unit = kind.Root.GetComponent<Character>()!;
        var agent = kind.Root.GetComponent<NavAgent>()!;
        var card = CardFor(kind, price: 120f);

        // The values stand in one label, a line each, so the order in which this list is built
        // must match the card's order of price, lives, damage, reach and speed.
        var expected = new List<string> { "120", Number(unit.unitData!.lives) };
        // A kind without damage has no damage or range line at all, and the names label has to
        // drop the same two lines to stay level with the values.
        if (unit.unitData.damage > 0f)
        {
            expected.Add(Number(unit.unitData.damage / secondsPerBlow));
            // A reach equal to MeleeReach still counts as melee; only a longer one is shown as a
            // number.
            expected.Add(agent.stoppingDistance <= UnitCard.MeleeReach ? "melee" : Number(agent.stoppingDistance));
        }

        expected.Add(Number(agent.speed));
        Assert.Equal(expected, Text(card, UnitCard.Values).Split('\n'));
        var perSecond = unit is Healer ? "Heals per second" : "Damage per second";
        Assert.Equal(
            unit.unitData.damage > 0f ? ["Price", "Lives", perSecond, "Range", "Speed"] : ["Price", "Lives", "Speed"],
            Text(card, UnitCard.Names).Split('\n'));
        Assert.Equal(kind.Root.Name, Text(card, UnitCard.Title));
        // The card rounds to one decimal, which could hide a small error, so the seconds per blow
        // are also checked on the figures themselves to three decimals.
        Assert.Equal(secondsPerBlow, UnitFigures.Of(kind).SecondsPerBlow, 3);
    }

    [Fact]
    public void A_gatherers_card_shows_the_gold_it_carries_each_trip_instead_of_blows()
    {
        var kind = BattleWorld.Template("units/player/gatherer");
        var unit = kind.Root.GetComponent<Character>()!;

        var card = CardFor(kind, price: 150f);

        Assert.Equal(["Price", "Lives", "Gold per trip", "Speed"], Text(card, UnitCard.Names).Split('\n'));
        // For a gatherer the damage field of its data is the gold per trip. It is shown unchanged,
        // not divided by a time, and the figures report a damage per second of 0.
        Assert.Equal(
            ["150", Number(unit.unitData!.lives), Number(unit.unitData.damage), Number(kind.Root.GetComponent<NavAgent>()!.speed)],
            Text(card, UnitCard.Values).Split('\n'));
        Assert.Equal(0f, UnitFigures.Of(kind).DamagePerSecond);
    }

    /// <summary>
    /// The relation is seen from both ends: the spearman is strong against the knight and the
    /// knight weak against the spearman. Catapult and healer have neither, which must give an empty
    /// text.
    /// </summary>
    [Theory]
    [InlineData("units/player/spearman", "Strong against: Knight", "")]
    [InlineData("units/player/knight", "", "Weak against: Spearman")]
    [InlineData("units/player/crossbowman", "Strong against: Archer", "")]
    [InlineData("units/player/archer", "", "Weak against: Crossbowman")]
    [InlineData("units/player/catapult", "", "")]
    [InlineData("units/player/healer", "", "")]
    public void Strong_and_weak_come_from_the_kinds_blows_on_one_another(string template, string strong, string weak)
    {
        // The field comes from the green side while the kind in question is a player template, so
        // a match has to follow from the figures and not from the side.
        string[] field = ["gatherer", "swordsman", "archer", "spearman", "knight", "crossbowman", "healer", "catapult"];
        var figures = field.Select(k => UnitFigures.Of(BattleWorld.Template("units/green/" + k))).ToList();

        var text = UnitCard.Matchups(null, UnitFigures.Of(BattleWorld.Template(template)), figures);

        // Empty parts are dropped before joining, so a kind with only one of the two lines has no
        // stray line break.
        Assert.Equal(string.Join("\n", new[] { strong, weak }.Where(l => l.Length > 0)), text);
    }

    /// <summary>
    /// The card's damage per second is what units of the kind really deal: one unit of each of its two swings (kinds
    /// with one attack animation ignore the choice) fights a foe that cannot hurt it and cannot die, and the time
    /// from its first blow to its twenty-first is taken.
    /// </summary>
    [Theory]
    [InlineData("units/player/swordsman", "units/green/swordsman")]
    [InlineData("units/player/knight", "units/green/swordsman")]
    [InlineData("units/player/archer", "units/green/swordsman")]
    [InlineData("units/player/crossbowman", "units/green/swordsman")]
    [InlineData("units/green/mage", "units/player/swordsman")]
    public void The_damage_units_deal_over_half_a_minute_matches_their_cards_damage_per_second(string attackerTemplate, string foeTemplate)
    {
        // Each swing is measured in its own fight and the two rates are averaged, the same mean of
        // blows per second that the card uses. The result may differ from the card by 5 percent
        // either way.
        var dealt = (DamagePerSecond(attackerTemplate, foeTemplate, swing: 1) + DamagePerSecond(attackerTemplate, foeTemplate, swing: 2)) / 2;

        var shown = UnitFigures.Of(BattleWorld.Template(attackerTemplate)).DamagePerSecond;
        Assert.InRange(dealt, shown * 0.95, shown * 1.05);
    }

    /// <summary>
    /// Returns the damage dealt per second over twenty intervals between blows. The clock starts at
    /// the first blow that lands, so approach and wind-up are left out, and it stops at the
    /// twenty-first, found by the lives the foe has lost.
    /// </summary>
    private static double DamagePerSecond(string attackerTemplate, string foeTemplate, int swing)
    {
        const int Blows = 20;
        var world = new BattleWorld();
        var foe = world.Unit(foeTemplate, new Vector3(4, 0, 0), u =>
        {
            // A million lives outlast the twenty-one blows and zero damage keeps the attacker
            // alive; the foe's own sensor distance is carried over into the new data.
            u.unitData = new UnitData { lives = 1e6f, damage = 0f, minSensorDistance = u.unitData!.minSensorDistance };
            u.isStationary = true;
        });
        var attacker = world.Unit(attackerTemplate, new Vector3(-4, 0, 0), u => u.isStationary = true);
        world.Frames(1);
        // The swing is set after the first frame, once the unit is in play, and before any blow is
        // counted.
        attacker.GetComponent<Animator>()!.SetInteger("attack", swing);
        world.Driver.Until("the first blow lands", () => foe.lives < foe.startLives, 20);
        // Lives and time are read together at the first blow, so that blow is in neither the
        // damage nor the time.
        var before = foe.lives;
        var from = world.Scene.Time.Now;
        var after = before - (attacker.damage * Blows);
        world.Driver.Until("twenty more blows land", () => foe.lives <= after + 0.01f, 120);

        return attacker.damage * Blows / (world.Scene.Time.Now - from);
    }

    [Fact]
    public void A_hero_button_and_a_barracks_card_show_their_kinds_card_on_hover_and_hide_it_after()
    {
        var kit = new BattleKit().Start();
        var hero = kit.Find("Prince Button");
        hero.SetActive(true);
        // The button is switched on and stepped once before its card is looked up; the card must
        // then exist but be hidden.
        kit.Step();
        var tooltip = hero.GetComponent<KindTooltip>()!;
        var card = hero.FindChild(UnitCard.CardName)!;
        Assert.False(card.ActiveSelf);

        // The pointer handlers are called directly and without event data, so they must work
        // without reading it.
        tooltip.OnPointerEnter(null!);

        Assert.True(card.ActiveSelf);
        Assert.Equal("Prince Dudazav", Text(card, UnitCard.Title));
        // The price is the first line of the values, and the line break after it keeps a longer
        // number such as 5000 from passing.
        Assert.StartsWith("500\n", Text(card, UnitCard.Values), StringComparison.Ordinal);
        tooltip.OnPointerExit(null!);
        Assert.False(card.ActiveSelf);
    }

    /// <summary>
    /// The price is handed in separately because it is not part of the kind's figures, which is why
    /// tests can use any price and expect it back unchanged.
    /// </summary>
    private static SceneObject CardFor(Template kind, float price)
    {
        var scene = new Scene(1);
        var card = scene.Instantiate(BattleWorld.Template("hud/kind-card"));
        UnitCard.Fill(card, null, UnitFigures.Of(kind), [], price);
        return card;
    }

    private static string Text(SceneObject card, string child) => card.FindChild(child)!.GetComponent<Label>()!.Text;

    /// <summary>
    /// Shows at most one decimal and drops a trailing zero: 6.67 becomes 6.7 and 9.0 becomes 9. The
    /// invariant culture keeps the decimal point the same on every machine.
    /// </summary>
    private static string Number(float value) => value.ToString("0.#", CultureInfo.InvariantCulture);
}
