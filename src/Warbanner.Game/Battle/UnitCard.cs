using System.Globalization;
using Warbanner.Engine;
using Warbanner.Engine.Navigation;
using Warbanner.Engine.Services;
using Warbanner.Engine.UI;

namespace Warbanner.Game.Battle;

/// <summary>
/// The card a battle-bar button shows on hover: the kind's name and role first, then its price, damage, lives
/// and reach as two aligned columns (names on the left, figures on the right), and the button's hotkey.
/// </summary>
public static class UnitCard
{
    /// <summary>Reach up to this is a blow, not a shot; the card says "melee" rather than a distance.</summary>
    public const float MeleeReach = 2.5f;

    public const string TitlePath = "Stats/Stats Title";
    public const string RolePath = "Stats/Stats Role";
    public const string NamesPath = "Stats/Stats Text";
    public const string ValuesPath = "Stats/Stats Values";
    public const string HotkeyPath = "Hotkey/Hotkey Text";

    /// <summary>The kind's shown name: its translation, or the template's own name.</summary>
    public static string KindName(ITranslations? translations, Template? template)
    {
        var key = template?.Root.Name ?? string.Empty;
        var text = translations?.Get("Unit/" + key) ?? string.Empty;
        return text.Length > 0 ? text : key;
    }

    public static void Fill(SceneObject button, ITranslations? translations, Template? template, float price, float damage, float lives, string hotkey)
    {
        var kind = template?.Root.Name ?? string.Empty;
        SetText(button, TitlePath, KindName(translations, template));
        SetText(button, RolePath, Translate(translations, "Role/" + kind, string.Empty));
        var reach = template?.Root.GetComponent<NavAgent>()?.stoppingDistance ?? 0f;
        var names = Translate(translations, "Battle/Price", "Price") + "\n" + Translate(translations, "Battle/Lives", "Lives");
        var values = Number(price) + "\n" + Number(lives);
        if (damage > 0f)
        {
            names += "\n" + Translate(translations, "Battle/Damage", "Damage") + "\n" + Translate(translations, "Battle/Range", "Range");
            values += "\n" + Number(damage) + "\n" + (reach <= MeleeReach ? Translate(translations, "Battle/Melee", "melee") : Number(reach));
        }

        SetText(button, NamesPath, names);
        SetText(button, ValuesPath, values);
        SetText(button, HotkeyPath, hotkey);
        button.FindChild("Hotkey")?.SetActive(hotkey.Length > 0);
    }

    private static string Translate(ITranslations? translations, string key, string fallback)
    {
        var text = translations?.Get(key) ?? string.Empty;
        return text.Length > 0 ? text : fallback;
    }

    private static void SetText(SceneObject button, string path, string text)
    {
        if (button.FindChild(path)?.GetComponent<Label>() is { } label)
        {
            label.Text = text;
        }
    }

    private static string Number(float value) => value.ToString("0.#", CultureInfo.InvariantCulture);
}
