using Warbanner.Engine.Content;

namespace Warbanner.Engine.Services;

/// <summary>
/// The game's translation lookup over the tables in content/text. A key that the chosen
/// language lacks reads as "" (the screens decide what an empty text means), never as another
/// language's text.
/// </summary>
public sealed class Translations : ITranslations
{
    private readonly Dictionary<string, TranslationTable> tables = new(StringComparer.Ordinal);
    private readonly List<string> languages = [];
    private TranslationTable? current;

    /// <param name="language">The language to start in; when there is no table for it, English, else the first.</param>
    public Translations(IEnumerable<TranslationTable> tables, string? language = null)
    {
        foreach (var table in tables)
        {
            if (this.tables.TryAdd(table.Language, table))
                languages.Add(table.Language);
        }
        languages.Sort(StringComparer.Ordinal);
        if (language is null || !SetLanguage(language))
        {
            if (!SetLanguage(Settings.DefaultLanguage) && languages.Count > 0)
                SetLanguage(languages[0]);
        }
    }

    public string Language => current?.Language ?? "";

    public IReadOnlyList<string> Languages => languages;

    public event Action? LanguageChanged;

    public TranslationTable? Table(string language) => tables.GetValueOrDefault(language);

    /// <summary>The table of every language, in the order of <see cref="Languages"/>.</summary>
    public IReadOnlyList<TranslationTable> AllTables()
    {
        var all = new List<TranslationTable>(languages.Count);
        foreach (var language in languages)
            all.Add(tables[language]);
        return all;
    }

    public bool SetLanguage(string language)
    {
        if (language is null || !tables.TryGetValue(language, out var table))
            return false;
        if (ReferenceEquals(table, current))
            return true;
        current = table;
        LanguageChanged?.Invoke();
        return true;
    }

    public string Get(string key) => current?.Get(key) ?? "";

    /// <summary>Reads every table in a text folder; throws <see cref="ContentException"/> for the first wrong line.</summary>
    public static Translations Load(string textFolder, string? language = null)
    {
        var errors = new List<ContentError>();
        var translations = Load(textFolder, errors, language);
        if (errors.Count > 0)
            throw new ContentException(errors[0].File, errors[0].Line, errors[0].Message);
        return translations;
    }

    /// <summary>Reads every table in a text folder, adding each wrong line to <paramref name="errors"/>.</summary>
    public static Translations Load(string textFolder, ICollection<ContentError> errors, string? language = null)
    {
        var tables = new List<TranslationTable>();
        if (Directory.Exists(textFolder))
        {
            foreach (var file in YamlText.ListFiles(textFolder, errors, "*" + TranslationTable.FileExtension))
            {
                if (YamlText.TryReadFile(file, errors) is { } text)
                    tables.Add(TranslationTable.Parse(file, text, errors));
            }
        }
        else
        {
            errors.Add(new ContentError(textFolder, 0, "the translation folder is missing"));
        }
        return new Translations(tables, language);
    }
}
