/*
 * Writes a finished battle's tally into three pairs of labels, names in one and figures in the
 * other. Show is the entry point: it passes kills and losses through FillKinds and builds the
 * general figures itself. The two labels of a pair are separate texts, so their rows match only
 * while both get the same number of lines in the same order. Labels left unset are skipped, and
 * missing translations fall back to English or to the kind's own key.
 */
using System.Globalization;
using System.Text;
using Warbanner.Engine;
using Warbanner.Engine.Services;
using Warbanner.Engine.UI;

namespace Warbanner.Game.Battle;

/// <summary>
/// The results on the outcome panels, above their buttons: three columns of names and figures, the enemy kinds
/// killed, the player's kinds lost, and the battle's gold, castle damage and time. Filled once, when the outcome
/// pays its gems.
/// </summary>
public sealed class ResultsPanel : Component
{
    [ContentDoc("Names of the enemy kinds killed, one a line.")]
    public Label? killNames;

    [ContentDoc("How many of each were killed, beside the names.")]
    public Label? killCounts;

    [ContentDoc("Names of the player's kinds lost, one a line.")]
    public Label? lossNames;

    [ContentDoc("How many of each were lost, beside the names.")]
    public Label? lossCounts;

    [ContentDoc("Names of the battle's figures: gold mined and spent, castle damage dealt and taken, battle time.")]
    public Label? figureNames;

    [ContentDoc("The battle's figures, beside their names.")]
    public Label? figureValues;

    public void Show(BattleTally tally, ITranslations? translations)
    {
        FillKinds(tally.Kills, tally.TotalKills, killNames, killCounts, translations);
        FillKinds(tally.Losses, tally.TotalLosses, lossNames, lossCounts, translations);
        // The order here must match the values joined below; a figure added to one list needs its
        // line at the same place in the other.
        SetText(figureNames, string.Join('\n',
            Translate(translations, "Battle/GoldMined", "Gold mined"),
            Translate(translations, "Battle/GoldSpent", "Gold spent"),
            Translate(translations, "Battle/DamageDealt", "Castle damage dealt"),
            Translate(translations, "Battle/DamageTaken", "Castle damage taken"),
            Translate(translations, "Battle/BattleTime", "Battle time")));
        SetText(figureValues, string.Join('\n',
            Whole(tally.GoldMined),
            Whole(tally.GoldSpent),
            Whole(tally.CastleDamageDealt),
            Whole(tally.CastleDamageTaken),
            Clock(tally.BattleSeconds)));
    }

    /// <summary>Minutes and seconds, as the battle clock shows them.</summary>
    public static string Clock(float seconds)
    {
        // Negative time counts as zero and fractions are dropped, so 125.9 becomes 125 and reads
        // "2:05". Minutes are not wrapped into hours: 3600 reads "60:00".
        var whole = (int)MathF.Floor(MathF.Max(0f, seconds));
        return (whole / 60).ToString(CultureInfo.InvariantCulture) + ":" + (whole % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Halves round away from zero, so 2.5 shows as 3, where the default rounding to even would
    /// give 2.
    /// </summary>
    private static string Whole(float value) =>
        ((int)MathF.Round(value, MidpointRounding.AwayFromZero)).ToString(CultureInfo.InvariantCulture);

    /// <summary>Most first, then by name, with the total under them; "none" for an empty column.</summary>
    private static void FillKinds(Dictionary<string, int> counts, int total, Label? names, Label? values, ITranslations? translations)
    {
        var kinds = new List<KeyValuePair<string, int>>(counts);
        // Ties are ordered by the untranslated key, which keeps the order the same in each
        // language: B 2, C 5, A 2 lists as C, A, B.
        kinds.Sort(static (a, b) => a.Value != b.Value ? b.Value.CompareTo(a.Value) : string.CompareOrdinal(a.Key, b.Key));
        var nameText = new StringBuilder();
        var valueText = new StringBuilder();
        foreach (var (kind, count) in kinds)
        {
            nameText.Append(Translate(translations, "Unit/" + kind, kind)).Append('\n');
            valueText.Append(count.ToString(CultureInfo.InvariantCulture)).Append('\n');
        }

        if (kinds.Count == 0)
        {
            nameText.Append(Translate(translations, "Battle/None", "none")).Append('\n');
            // The empty line stands beside "none", keeping the total level with its name.
            valueText.Append('\n');
        }

        nameText.Append(Translate(translations, "Battle/Total", "Total"));
        // The total is the tally's own figure, not a sum of the rows above.
        valueText.Append(total.ToString(CultureInfo.InvariantCulture));
        SetText(names, nameText.ToString());
        SetText(values, valueText.ToString());
    }

    private static string Translate(ITranslations? translations, string key, string fallback)
    {
        // No tables and an empty translation both end in the fallback.
        var text = translations?.Get(key) ?? string.Empty;
        return text.Length > 0 ? text : fallback;
    }

    private static void SetText(Label? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }
}
