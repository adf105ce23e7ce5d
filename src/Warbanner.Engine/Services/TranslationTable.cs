using Warbanner.Engine.Content;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Warbanner.Engine.Services;

/// <summary>
/// The texts of one language, read from content/text/LANGUAGE.yaml: a flat map of key to text.
/// Keys are taken as written, so "Shop/Archer" or "Mission_objective_3" are plain keys.
/// </summary>
public sealed class TranslationTable : IContentAsset
{
    public const string Folder = "text";
    public const string FileExtension = ".yaml";

    private readonly Dictionary<string, string> texts;

    public TranslationTable(string language, IReadOnlyDictionary<string, string> texts)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(language);
        Language = language;
        Name = Folder + "/" + language;
        this.texts = new Dictionary<string, string>(texts, StringComparer.Ordinal);
    }

    /// <summary>The content name, such as "text/English".</summary>
    public string Name { get; }

    public string Language { get; }

    public int Count => texts.Count;

    /// <summary>The text for a key; "" when the table has none.</summary>
    public string Get(string key) => key is not null && texts.TryGetValue(key, out var text) ? text : "";

    public bool Contains(string key) => key is not null && texts.ContainsKey(key);

    /// <summary>Reads a table; throws <see cref="ContentException"/> naming the first wrong line.</summary>
    public static TranslationTable Parse(string fileName, string yamlText)
    {
        var errors = new List<ContentError>();
        var table = Parse(fileName, yamlText, errors);
        if (errors.Count > 0)
            throw new ContentException(errors[0].File, errors[0].Line, errors[0].Message);
        return table;
    }

    /// <summary>Reads a table, adding every wrong line to <paramref name="errors"/> and keeping the entries that are right.</summary>
    public static TranslationTable Parse(string fileName, string yamlText, ICollection<ContentError> errors)
    {
        var language = Path.GetFileNameWithoutExtension(fileName);
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        YamlStream stream;
        try
        {
            stream = YamlText.Load(yamlText, manyDocuments: true);
        }
        catch (YamlException e)
        {
            errors.Add(new ContentError(fileName, (int)e.Start.Line, YamlMessage(e)));
            return new TranslationTable(LanguageOrPlaceholder(language), texts);
        }

        if (stream.Documents.Count > 1)
            errors.Add(new ContentError(fileName, (int)stream.Documents[1].RootNode.Start.Line, "a translation file holds one table"));
        if (stream.Documents.Count > 0)
        {
            var root = stream.Documents[0].RootNode;
            if (root is YamlMappingNode map)
                AddEntries(map, fileName, texts, errors);
            else if (!IsEmptyScalar(root))
                errors.Add(new ContentError(fileName, (int)root.Start.Line, "a translation file is a map of key: text"));
        }
        if (string.IsNullOrWhiteSpace(language))
            errors.Add(new ContentError(fileName, 1, "the file name must be the language's name"));
        return new TranslationTable(LanguageOrPlaceholder(language), texts);
    }

    private static void AddEntries(YamlMappingNode map, string fileName, Dictionary<string, string> texts, ICollection<ContentError> errors)
    {
        foreach (var (keyNode, valueNode) in map.Children)
        {
            var line = (int)keyNode.Start.Line;
            if (keyNode is not YamlScalarNode { Value: { Length: > 0 } key })
            {
                errors.Add(new ContentError(fileName, line, "a key must be plain text"));
                continue;
            }
            if (valueNode is not YamlScalarNode scalar)
            {
                errors.Add(new ContentError(fileName, (int)valueNode.Start.Line, $"\"{key}\" must be followed by its text, not a list or a map"));
                continue;
            }
            if (!texts.TryAdd(key, scalar.Value ?? ""))
                errors.Add(new ContentError(fileName, line, $"\"{key}\" is given twice"));
        }
    }

    private static bool IsEmptyScalar(YamlNode node) => node is YamlScalarNode { Value: null or "" };

    private static string LanguageOrPlaceholder(string language) => string.IsNullOrWhiteSpace(language) ? "?" : language;

    // YamlDotNet's messages start with the position in its own form; ours is already in front.
    private static string YamlMessage(YamlException e)
    {
        var message = e.Message;
        var close = message.IndexOf("): ", StringComparison.Ordinal);
        return message.StartsWith("(Line:", StringComparison.Ordinal) && close > 0 ? message[(close + 3)..] : message;
    }
}
