using Warbanner.Engine;
using Warbanner.Engine.Services;
using Warbanner.Engine.UI;

namespace Warbanner.Game.Battle;

/// <summary>
/// Shows the text of a key from the translation tables in the label of its object, again whenever the player
/// picks another language. A key the table lacks leaves the label's own text.
/// </summary>
[RequiresComponent(typeof(Label))]
public sealed class TranslatedLabel : Behaviour
{
    [ContentDoc("Translation key of the text, such as \"Battle/Attack\".")]
    public string key = string.Empty;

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
        if (translations is null || !IsAlive || GetComponent<Label>() is not { } label)
        {
            return;
        }

        var text = translations.Get(key);
        if (text.Length > 0)
        {
            label.Text = text;
        }
    }
}
