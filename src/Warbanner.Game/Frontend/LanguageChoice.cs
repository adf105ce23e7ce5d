using Warbanner.Engine;
using Warbanner.Engine.Services;

namespace Warbanner.Game.Frontend;

/// <summary>The language panel's buttons: each names its language, and choosing it re-renders every label at once.</summary>
public sealed class LanguageChoice : Behaviour
{
    public void Choose(string language)
    {
        if (Scene.Services.TryGet<ITranslations>() is not { } texts)
        {
            return;
        }

        if (!texts.SetLanguage(language))
        {
            Log.Warning($"no texts for the language '{language}'");
            return;
        }

        if (Scene.Services.TryGet<Settings>() is { } settings)
        {
            settings.Language = texts.Language;
        }

        SettingsPanel.Save(Scene);
    }
}
