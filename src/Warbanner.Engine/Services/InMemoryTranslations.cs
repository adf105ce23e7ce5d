namespace Warbanner.Engine.Services;

/// <summary>Translation tables filled in code, for tests: texts are added one by one, in any language.</summary>
public sealed class InMemoryTranslations : ITranslations
{
    private readonly Dictionary<string, Dictionary<string, string>> tables = new(StringComparer.Ordinal);
    private readonly List<string> languages = [];

    public InMemoryTranslations(string language = Settings.DefaultLanguage)
    {
        Language = language;
        Table(language);
    }

    public string Language { get; private set; }

    public IReadOnlyList<string> Languages => languages;

    public event Action? LanguageChanged;

    /// <summary>Adds or replaces one text; adds the language if it is new.</summary>
    public InMemoryTranslations Set(string language, string key, string text)
    {
        Table(language)[key] = text;
        return this;
    }

    /// <summary>Adds or replaces one text in the chosen language.</summary>
    public InMemoryTranslations Set(string key, string text) => Set(Language, key, text);

    public bool SetLanguage(string language)
    {
        if (language is null || !tables.ContainsKey(language))
            return false;
        if (language == Language)
            return true;
        Language = language;
        LanguageChanged?.Invoke();
        return true;
    }

    public string Get(string key) =>
        key is not null && tables[Language].TryGetValue(key, out var text) ? text : "";

    private Dictionary<string, string> Table(string language)
    {
        if (!tables.TryGetValue(language, out var table))
        {
            table = new Dictionary<string, string>(StringComparer.Ordinal);
            tables.Add(language, table);
            languages.Add(language);
            languages.Sort(StringComparer.Ordinal);
        }
        return table;
    }
}
