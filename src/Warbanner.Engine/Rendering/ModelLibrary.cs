/*
 * Builds the set of models by name from yaml texts, either read from a folder or handed over in
 * memory. Both routes end in one pass over the names, where the parser is given the reader itself
 * as a callback, so a model's base is read by recursion whatever the file order. Mistakes go to
 * the caller's error list, and a model that has any is left out while the others still load.
 */
using Warbanner.Engine.Content;

namespace Warbanner.Engine.Rendering;

/// <summary>
/// Every model of a content folder by name ("models/archer"). Files are read in any order: a
/// model that starts from another one reads its base first.
/// </summary>
public sealed class ModelLibrary
{
    private readonly Dictionary<string, ModelDefinition> models = new(StringComparer.Ordinal);

    public IReadOnlyCollection<ModelDefinition> All => models.Values;

    public int Count => models.Count;

    /// <summary>Reads every *.yaml of <paramref name="modelsFolder"/>, adding each mistake to <paramref name="errors"/>.</summary>
    public static ModelLibrary LoadFolder(string modelsFolder, List<ContentError> errors)
    {
        var sources = new Dictionary<string, string>(StringComparer.Ordinal);
        // A missing folder yields an empty library and adds no error here.
        if (Directory.Exists(modelsFolder))
        {
            foreach (var file in YamlText.ListFiles(modelsFolder, errors))
            {
                if (YamlText.TryReadFile(file, errors) is { } text)
                {
                    sources[file] = text;
                }
            }
        }

        return FromSources(sources, errors);
    }

    /// <summary>Builds a library from file names and texts (tests, packed content).</summary>
    public static ModelLibrary FromSources(IReadOnlyDictionary<string, string> sources, List<ContentError> errors)
    {
        var library = new ModelLibrary();
        var byName = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var file in sources.Keys)
        {
            // Two files that give the same name leave one entry, the later in key order.
            byName[ModelDefinitionParser.NameFromFile(file)] = file;
        }

        // Names on the current chain of bases; meeting one again means a cycle, as when a starts
        // from b and b from a.
        var reading = new HashSet<string>(StringComparer.Ordinal);
        var failed = new HashSet<string>(StringComparer.Ordinal);

        ModelDefinition? Read(string name)
        {
            if (library.models.TryGetValue(name, out var done))
            {
                return done;
            }

            // An unknown or already failed name returns null without an error from here, so a
            // broken base is not parsed again for each model using it.
            if (failed.Contains(name) || !byName.TryGetValue(name, out var file))
            {
                return null;
            }

            if (!reading.Add(name))
            {
                errors.Add(new ContentError(file, 1, $"model '{name}' starts from itself through its bases"));
                failed.Add(name);
                return null;
            }

            // A list per file keeps a base's mistakes, added by the nested call, from counting
            // against this model.
            var fileErrors = new List<ContentError>();
            var model = ModelDefinitionParser.TryParse(file, sources[file], fileErrors, Read);
            reading.Remove(name);
            errors.AddRange(fileErrors);
            if (model is null || fileErrors.Count > 0)
            {
                failed.Add(name);
                return null;
            }

            library.models[name] = model;
            return model;
        }

        foreach (var name in byName.Keys)
        {
            Read(name);
        }

        return library;
    }

    /// <summary>
    /// The model is null when this returns false, despite its non-nullable type.
    /// </summary>
    public bool TryGet(string name, out ModelDefinition model) => models.TryGetValue(name, out model!);

    public ModelDefinition? Find(string name) => models.TryGetValue(name, out var model) ? model : null;

    /// <summary>
    /// Replaces a model of the same name.
    /// </summary>
    public void Add(ModelDefinition model) => models[model.Name] = model;
}
