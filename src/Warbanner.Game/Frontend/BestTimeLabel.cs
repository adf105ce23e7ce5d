using Warbanner.Engine;
using Warbanner.Engine.Services;
using Warbanner.Engine.UI;

namespace Warbanner.Game.Frontend;

/// <summary>The menu's line with the longest endless battle survived, or a dash before the first one.</summary>
[RequiresComponent(typeof(Label))]
public sealed class BestTimeLabel : Behaviour
{
    [ContentDoc("Translation key of the word before the time.")]
    public string prefixKey = "Menu/Best";

    private ITranslations? translations;

    protected override void OnStart()
    {
        translations = Scene.Services.TryGet<ITranslations>();
        if (translations is not null)
        {
            translations.LanguageChanged += Refresh;
        }

        Refresh();
    }

    protected override void OnDestroyed()
    {
        if (translations is not null)
        {
            translations.LanguageChanged -= Refresh;
        }
    }

    private void Refresh()
    {
        if (!IsAlive || GetComponent<Label>() is not { } label)
        {
            return;
        }

        var best = Scene.Services.TryGet<IPreferenceStore>()?.GetInt(EndlessRecord.BestKey, 0) ?? 0;
        var prefix = translations?.Get(prefixKey) is { Length: > 0 } word ? word : "Best";
        label.Text = prefix + " " + (best > 0 ? EndlessRecord.Clock(best) : translations?.Get("Menu/NoBest") is { Length: > 0 } none ? none : "-");
    }
}
