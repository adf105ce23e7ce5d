namespace Warbanner.Engine.Services;

/// <summary>Text shown to the player, looked up by key in the table of the chosen language.</summary>
public interface ITranslations
{
    /// <summary>The chosen language; "" when there are no tables at all.</summary>
    string Language { get; }

    /// <summary>The languages there are tables for, sorted.</summary>
    IReadOnlyList<string> Languages { get; }

    /// <summary>Raised after the chosen language changed, so shown texts can be looked up again.</summary>
    event Action? LanguageChanged;

    /// <summary>Chooses a language from <see cref="Languages"/>; false (and no change) for any other name.</summary>
    bool SetLanguage(string language);

    /// <summary>The text for a key in the chosen language; "" when the table has no such key.</summary>
    string Get(string key);
}
