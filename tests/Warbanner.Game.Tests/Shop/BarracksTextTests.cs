/*
 * Gathers translation keys from three sources: a fixed list, the TranslatedLabel components in the
 * loaded scene, and names built from the roster and heroes. It then switches through each shipped
 * language and reports the keys that come back empty.
 */
using Warbanner.Engine.Services;
using Warbanner.Engine;
using Warbanner.Engine.Platform;
using Warbanner.Game.Battle;
using Warbanner.Game.Shop;

namespace Warbanner.Game.Tests.Shop;

/// <summary>Every text the barracks shows comes from the translation tables, in every shipped language.</summary>
public sealed class BarracksTextTests
{
    /// <summary>
    /// Listed by hand because the scan below finds only keys held by TranslatedLabel components.
    /// </summary>
    private static readonly string[] ButtonTexts =
    [
        "Shop/Unlocked", "Shop/Locked", "Shop/Unlock unit", "Shop/Promote", "Shop/Maximum",
        "Shop/Vavazez unlock note", "Shop/Dudazav unlock note",
    ];

    [Fact]
    public void Every_label_button_text_kind_name_and_description_has_a_text_in_every_language()
    {
        var kit = new BarracksKit();
        var keys = new List<string>(ButtonTexts);
        var labels = new List<TranslatedLabel>();
        var roots = new List<SceneObject>();
        kit.Scene.GetRoots(roots);
        foreach (var root in roots)
        {
            // Inactive objects are included, so pages that are closed when the scene loads are
            // checked too.
            root.GetComponentsInChildren(labels, includeInactive: true);
            keys.AddRange(labels.Select(l => l.key));
        }

        Assert.Contains("Shop/Army tab", keys);
        var names = kit.Shop.Roster!.troops.Select(t => t.deployableTroops!.Root.Name)
            .Concat(kit.Shop.shopHeroes.Select(h => h.heroPrefab!.Root.Name))
            .ToList();
        // Guards the check itself: a roster or hero list that came up short would otherwise leave
        // its texts untested.
        Assert.Equal(10, names.Count);
        keys.AddRange(names.Select(n => "Shop/" + n));
        keys.AddRange(names.Select(n => Warbanner.Game.Shop.Shop.UnitNameKeyOf(n)));

        var translations = kit.Scene.Services.Get<ITranslations>();
        Assert.NotEmpty(translations.Languages);
        foreach (var language in translations.Languages)
        {
            Assert.True(translations.SetLanguage(language));
            // An empty text counts as missing, and Distinct keeps a key shared by several labels
            // from being reported twice.
            var missing = keys.Distinct().Where(k => translations.Get(k).Length == 0).ToList();
            Assert.True(missing.Count == 0, language + " lacks " + string.Join(", ", missing));
        }
    }
}
