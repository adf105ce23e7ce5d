/*
 * Fills the menu's label from the whole seconds that EndlessRecord keeps under its BestKey,
 * formatted by its Clock, with English words standing in for missing translations.
 */
using Warbanner.Engine;
using Warbanner.Engine.Services;
using Warbanner.Engine.UI;
using Warbanner.Game.Battle;

namespace Warbanner.Game.Frontend;

/// <summary>The menu's line with the longest endless battle survived, or a dash before the first one.</summary>
[RequiresComponent(typeof(Label))]
public sealed class BestTimeLabel : LanguageFollower
{
    [ContentDoc("Translation key of the word before the time.")]
    public string prefixKey = "Menu/Best";

    protected override void Refresh()
    {
        if (!IsAlive || GetComponent<Label>() is not { } label)
        {
            return;
        }

        var best = Scene.Services.TryGet<IPreferenceStore>()?.GetInt(EndlessRecord.BestKey, 0) ?? 0;
        var prefix = Translations?.Get(prefixKey) is { Length: > 0 } word ? word : "Best";
        // Zero means no record, also when the store is missing: without translations, 247 gives
        // "Best 4:07" and 0 gives "Best -".
        label.Text = prefix + " " + (best > 0 ? EndlessRecord.Clock(best) : Translations?.Get("Menu/NoBest") is { Length: > 0 } none ? none : "-");
    }
}
