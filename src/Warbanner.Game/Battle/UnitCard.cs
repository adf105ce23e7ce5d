using System.Globalization;
using System.Text;
using Warbanner.Engine;
using Warbanner.Engine.Services;
using Warbanner.Engine.UI;
using Warbanner.Game.Shop;

namespace Warbanner.Game.Battle;

/// <summary>
/// The card a button shows on hover (a battle-bar button, a hero button, a barracks card): the kind's name and
/// role first, then its price, lives, damage per second (gold per trip for a gatherer), reach and speed as two aligned columns (names on the left,
/// figures on the right), what it is strong and weak against, and the button's hotkey. Every figure comes from the
/// kind's template and unit data.
/// </summary>
public static class UnitCard
{
    /// <summary>Reach up to this is a blow, not a shot; the card says "melee" rather than a distance.</summary>
    public const float MeleeReach = 2.5f;

    /// <summary>The card's own name, as a child of the button it belongs to.</summary>
    public const string CardName = "Stats";
    public const string Title = "Stats Title";
    public const string Role = "Stats Role";
    public const string Names = "Stats Text";
    public const string Values = "Stats Values";
    public const string Matchup = "Stats Matchup";

    public const string TitlePath = CardName + "/" + Title;
    public const string RolePath = CardName + "/" + Role;
    public const string NamesPath = CardName + "/" + Names;
    public const string ValuesPath = CardName + "/" + Values;
    public const string MatchupPath = CardName + "/" + Matchup;
    public const string HotkeyPath = "Hotkey/Hotkey Text";

    /// <summary>The kind's shown name: its translation, or the template's own name.</summary>
    public static string KindName(ITranslations? translations, Template? template) => KindName(translations, template?.Root.Name ?? string.Empty);

    /// <summary>The shown name of the kind whose template is named <paramref name="kind"/>.</summary>
    public static string KindName(ITranslations? translations, string kind) => Translate(translations, "Unit/" + kind, kind);

    /// <summary>
    /// Writes <paramref name="card"/> (a kind card, see hud/kind-card). <paramref name="price"/> is left off when
    /// negative; <paramref name="field"/> holds the kinds the strong and weak lines are judged against.
    /// </summary>
    public static void Fill(SceneObject card, ITranslations? translations, UnitFigures figures, IReadOnlyList<UnitFigures> field, float price)
    {
        SetText(card, Title, KindName(translations, figures.Name));
        SetText(card, Role, Translate(translations, "Role/" + figures.Name, string.Empty));
        var names = new StringBuilder();
        var values = new StringBuilder();
        if (price >= 0f)
        {
            Line(names, values, Translate(translations, "Battle/Price", "Price"), Number(price));
        }

        Line(names, values, Translate(translations, "Battle/Lives", "Lives"), Number(figures.Lives));
        if (figures.Mines)
        {
            Line(names, values, Translate(translations, "Battle/GoldPerTrip", "Gold per trip"), Number(figures.Damage));
        }
        else if (figures.Damage > 0f)
        {
            var perSecond = figures.Heals
                ? Translate(translations, "Battle/HealPerSecond", "Heals per second")
                : Translate(translations, "Battle/DamagePerSecond", "Damage per second");
            Line(names, values, perSecond, Number(figures.DamagePerSecond));
            Line(names, values, Translate(translations, "Battle/Range", "Range"),
                figures.Range <= MeleeReach ? Translate(translations, "Battle/Melee", "melee") : Number(figures.Range));
        }

        if (figures.Speed > 0f)
        {
            Line(names, values, Translate(translations, "Battle/Speed", "Speed"), Number(figures.Speed));
        }

        SetText(card, Names, names.ToString());
        SetText(card, Values, values.ToString());
        SetText(card, Matchup, Matchups(translations, figures, field));
    }

    /// <summary>Writes the hotkey in the button's corner, which shows only when the button has one.</summary>
    public static void ShowHotkey(SceneObject button, string hotkey)
    {
        SetText(button, HotkeyPath, hotkey);
        button.FindChild("Hotkey")?.SetActive(hotkey.Length > 0);
    }

    /// <summary>
    /// "Strong against" the kinds its blows hurt more or whose blows it turns, "weak against" the others way round;
    /// each kind named once, in the field's order. Empty when the kind has neither.
    /// </summary>
    public static string Matchups(ITranslations? translations, UnitFigures figures, IReadOnlyList<UnitFigures> field)
    {
        var strong = new List<string>();
        var weak = new List<string>();
        for (var i = 0; i < field.Count; i++)
        {
            var other = field[i];
            var given = UnitFigures.Factor(figures, other);
            var taken = UnitFigures.Factor(other, figures);
            var name = KindName(translations, other.Name);
            if ((given > 1f || taken < 1f) && !strong.Contains(name))
            {
                strong.Add(name);
            }

            if ((taken > 1f || given < 1f) && !weak.Contains(name))
            {
                weak.Add(name);
            }
        }

        var text = new StringBuilder();
        if (strong.Count > 0)
        {
            text.Append(Translate(translations, "Battle/StrongAgainst", "Strong against")).Append(": ").AppendJoin(", ", strong);
        }

        if (weak.Count > 0)
        {
            text.Append(text.Length > 0 ? "\n" : string.Empty)
                .Append(Translate(translations, "Battle/WeakAgainst", "Weak against")).Append(": ").AppendJoin(", ", weak);
        }

        return text.ToString();
    }

    /// <summary>The figures of every kind on the rosters of the scene (the player's and the enemy's), in roster order.</summary>
    public static List<UnitFigures> FieldOf(Scene scene)
    {
        var field = new List<UnitFigures>();
        var rosters = scene.FindObjectsOfType<CharacterManager>(includeInactive: true);
        for (var r = 0; r < rosters.Count; r++)
        {
            var troops = rosters[r].troops;
            for (var i = 0; i < troops.Count; i++)
            {
                field.Add(UnitFigures.Of(troops[i].deployableTroops));
            }
        }

        return field;
    }

    private static void Line(StringBuilder names, StringBuilder values, string name, string value)
    {
        if (names.Length > 0)
        {
            names.Append('\n');
            values.Append('\n');
        }

        names.Append(name);
        values.Append(value);
    }

    private static string Translate(ITranslations? translations, string key, string fallback)
    {
        var text = translations?.Get(key) ?? string.Empty;
        return text.Length > 0 ? text : fallback;
    }

    private static void SetText(SceneObject parent, string path, string text)
    {
        if (parent.FindChild(path)?.GetComponent<Label>() is { } label)
        {
            label.Text = text;
        }
    }

    private static string Number(float value) => value.ToString("0.#", CultureInfo.InvariantCulture);
}
