using Warbanner.Engine;
using Warbanner.Engine.Services;

namespace Warbanner.Game.Battle;

/// <summary>
/// A behaviour whose texts come from the translation tables: it draws them at its start and again whenever the
/// player picks another language, and lets go of the tables when its object goes.
/// </summary>
public abstract class LanguageFollower : Behaviour
{
    /// <summary>The world's translation tables; null in a world without them.</summary>
    protected ITranslations? Translations { get; private set; }

    protected override void OnStart()
    {
        Translations = Scene.Services.TryGet<ITranslations>();
        if (Translations is not null)
        {
            Translations.LanguageChanged += Refresh;
        }

        Refresh();
    }

    protected override void OnDestroyed()
    {
        if (Translations is not null)
        {
            Translations.LanguageChanged -= Refresh;
        }
    }

    /// <summary>Draws the texts for the current language.</summary>
    protected abstract void Refresh();
}
