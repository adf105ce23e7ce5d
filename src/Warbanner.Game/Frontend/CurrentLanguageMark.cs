using Warbanner.Engine;
using Warbanner.Engine.UI;
using Warbanner.Game.Battle;

namespace Warbanner.Game.Frontend;

/// <summary>
/// Marks the language panel's button of the language being played: its own colour and a rim, kept up to date
/// whenever the language changes (from this panel or the settings).
/// </summary>
public sealed class CurrentLanguageMark : LanguageFollower
{
    [ContentDoc("The language this button chooses, as the translation tables name it.")]
    public string language = "";

    [ContentDoc("The button's colour while its language is the one being played.")]
    public Colour currentColor = new(0.478f, 0.231f, 0.071f, 1f);

    [ContentDoc("The button's colour otherwise.")]
    public Colour otherColor = new(0.353f, 0.227f, 0.133f, 1f);

    /// <summary>Whether this button's language is the one being played.</summary>
    public bool IsCurrent => Translations is { } texts && string.Equals(texts.Language, language, StringComparison.Ordinal);

    protected override void Refresh()
    {
        if (!IsAlive)
        {
            return;
        }

        var current = IsCurrent;
        if (GetComponent<Image>() is { } image)
        {
            image.color = current ? currentColor : otherColor;
        }

        if (GetComponent<Outline>() is { } rim)
        {
            rim.Enabled = current;
        }
    }
}
