using Warbanner.Engine;
using Warbanner.Engine.Services;
using Warbanner.Engine.UI;

namespace Warbanner.Game.Battle;

/// <summary>
/// Shows the text of a key from the translation tables in the label of its object, again whenever the player
/// picks another language. A key the table lacks leaves the label's own text.
/// </summary>
[RequiresComponent(typeof(Label))]
public sealed class TranslatedLabel : LanguageFollower
{
    [ContentDoc("Translation key of the text, such as \"Battle/Attack\".")]
    public string key = string.Empty;

    protected override void Refresh()
    {
        if (Translations is null || !IsAlive || GetComponent<Label>() is not { } label)
        {
            return;
        }

        var text = Translations.Get(key);
        if (text.Length > 0)
        {
            label.Text = text;
        }
    }
}
