using System.Reflection;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Warbanner.Engine.Content;

/// <summary>
/// Reads the game's content folder: scenes, templates and assets written in YAML, turned into scene objects
/// and components by their class and field names. Mistakes are collected (file, line, field) instead of thrown,
/// so one check reports all of them. Only files that exist under the content folder can be named: a scene or
/// asset name is looked up in the list of shipped files and never used as a path.
/// </summary>
public sealed partial class ContentLoader
{
    private const string TemplatesFolder = "templates";
    private const string ScenesFolder = "scenes";

    private readonly string root;
    private readonly string displayRoot;
    private readonly ContentTypes types;
    private readonly Dictionary<string, string> files = new(StringComparer.Ordinal);
    private readonly Dictionary<string, YamlMappingNode?> documents = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Template?> templates = new(StringComparer.Ordinal);
    private readonly HashSet<string> templatesLoading = new(StringComparer.Ordinal);
    private readonly HashSet<string> abstractTemplates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object?> assets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AssetParser> parsers = new(StringComparer.Ordinal);
    private readonly List<ContentError> errors = new();
    private readonly HashSet<ContentError> reported = new();

    /// <param name="contentRoot">The content folder.</param>
    /// <param name="assemblies">Where component and asset classes live (the engine's and the game's).</param>
    public ContentLoader(string contentRoot, IEnumerable<Assembly> assemblies)
    {
        displayRoot = contentRoot;
        root = Path.GetFullPath(contentRoot);
        types = new ContentTypes(assemblies.Append(typeof(Scene).Assembly).Distinct());
        if (!Directory.Exists(root))
        {
            AddError(contentRoot, 0, "content folder not found");
            return;
        }

        try
        {
            foreach (var path in Directory.EnumerateFiles(root, "*.yaml", SearchOption.AllDirectories))
            {
                var relative = Path.GetRelativePath(root, path).Replace('\\', '/');
                files[relative[..^".yaml".Length]] = path;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The message names the folder that refused; the files found before it still load.
            AddError(contentRoot, 0, "cannot read the content folder: " + e.Message);
        }
    }

    private delegate object? AssetParser(string file, string text);

    public IReadOnlyList<ContentError> Errors => errors;

    /// <summary>The tags content may write; with none set, any tag loads.</summary>
    public TagLint? Tags { get; set; }

    /// <summary>Number of content files found.</summary>
    public int FileCount => files.Count;

    /// <summary>Names of the shipped scenes ("1 Green", "Sandbox").</summary>
    public IEnumerable<string> SceneNames => files.Keys
        .Where(k => k.StartsWith(ScenesFolder + "/", StringComparison.Ordinal))
        .Select(k => k[(ScenesFolder.Length + 1)..])
        .Order(StringComparer.Ordinal);

    public IEnumerable<string> TemplateNames => files.Keys
        .Where(k => k.StartsWith(TemplatesFolder + "/", StringComparison.Ordinal))
        .Select(k => k[(TemplatesFolder.Length + 1)..])
        .Order(StringComparer.Ordinal);

    public bool HasScene(string name) => !string.IsNullOrEmpty(name) && files.ContainsKey(ScenesFolder + "/" + name);

    /// <summary>Files of a content folder ("text", "sounds") by their names without extension, for services that read them.</summary>
    public IEnumerable<(string Name, string Path)> FilesIn(string folder) => files
        .Where(f => f.Key.StartsWith(folder + "/", StringComparison.Ordinal))
        .OrderBy(f => f.Key, StringComparer.Ordinal)
        .Select(f => (f.Key, f.Value));

    /// <summary>Teaches the loader an asset kind stored in its own format in <paramref name="folder"/>.</summary>
    public void RegisterAsset(string folder, Func<string, string, IContentAsset> parse) =>
        parsers[folder] = (file, text) => parse(file, text);

    /// <summary>Teaches the loader an asset kind whose parser collects every mistake instead of stopping at the first.</summary>
    public void RegisterAsset(string folder, Func<string, string, ICollection<ContentError>, IContentAsset?> parse) =>
        parsers[folder] = (file, text) =>
        {
            var found = new List<ContentError>();
            var asset = parse(file, text, found);
            foreach (var error in found)
            {
                AddError(string.IsNullOrEmpty(error.File) ? file : error.File, error.Line, error.Message);
            }

            return found.Count == 0 ? asset : null;
        };

    /// <summary>Loads every content file once and returns the number of files; errors collect in <see cref="Errors"/>.</summary>
    public int CheckAll()
    {
        foreach (var name in files.Keys.Order(StringComparer.Ordinal).ToList())
        {
            if (name.StartsWith(TemplatesFolder + "/", StringComparison.Ordinal))
            {
                GetTemplate(name[(TemplatesFolder.Length + 1)..]);
            }
            else if (name.StartsWith(ScenesFolder + "/", StringComparison.Ordinal))
            {
                BuildScene(name[(ScenesFolder.Length + 1)..]);
            }
            else
            {
                LoadAsset(name);
            }
        }

        return files.Count;
    }

    /// <summary>A template by its name under templates/ ("units/archer"), or null (with an error) when it is missing or broken.</summary>
    public Template? GetTemplate(string name)
    {
        if (templates.TryGetValue(name, out var known))
        {
            return known;
        }

        if (templatesLoading.Contains(name))
        {
            return null;
        }

        var key = TemplatesFolder + "/" + name;
        var doc = Document(key);
        if (doc is null)
        {
            templates[name] = null;
            return null;
        }

        templatesLoading.Add(name);
        try
        {
            var template = BuildTemplate(name, key, doc);
            templates[name] = template;
            return template;
        }
        finally
        {
            templatesLoading.Remove(name);
        }
    }

    /// <summary>An asset by its content name ("units/archer", "sounds/blow"), checked against the expected type.</summary>
    public T? GetAsset<T>(string name)
        where T : class => LoadAsset(name) as T;

    /// <summary>Builds fresh, detached root objects of a shipped scene; null when the scene does not exist.</summary>
    public IReadOnlyList<SceneObject>? BuildScene(string name)
    {
        if (!HasScene(name))
        {
            return null;
        }

        var key = ScenesFolder + "/" + name;
        var doc = Document(key);
        if (doc is null)
        {
            return Array.Empty<SceneObject>();
        }

        return BuildSceneObjects(key, doc);
    }

    /// <summary>The error that kept a shipped scene's file from being read at all; null when it was read.</summary>
    public ContentError? UnreadableSceneError(string name)
    {
        var key = ScenesFolder + "/" + name;
        if (!files.ContainsKey(key) || !documents.TryGetValue(key, out var doc) || doc is not null)
        {
            return null;
        }

        var display = DisplayPath(key);
        foreach (var error in errors)
        {
            if (error.File == display)
            {
                return error;
            }
        }

        return new ContentError(display, 0, "the scene file could not be read");
    }

    internal void AddError(string file, int line, string message)
    {
        var error = new ContentError(file, line, message);
        if (reported.Add(error))
        {
            errors.Add(error);
        }
    }

    private string DisplayPath(string key) => Path.Combine(displayRoot, key + ".yaml").Replace('\\', '/');

    private YamlMappingNode? Document(string key)
    {
        if (documents.TryGetValue(key, out var cached))
        {
            return cached;
        }

        YamlMappingNode? result = null;
        var display = DisplayPath(key);
        if (!files.TryGetValue(key, out var path))
        {
            documents[key] = null;
            return null;
        }

        try
        {
            var stream = YamlText.Load(YamlText.ReadFile(path, display));

            if (stream.Documents.Count == 0 || stream.Documents[0].RootNode is not YamlMappingNode map)
            {
                AddError(display, 1, "expected a mapping of keys at the top of the file");
            }
            else
            {
                result = map;
            }
        }
        catch (YamlException e)
        {
            AddError(display, (int)e.Start.Line, "YAML syntax: " + (e.InnerException?.Message ?? e.Message));
        }
        catch (ContentException e)
        {
            AddError(display, e.Line, e.Detail);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            AddError(display, 0, "cannot read: " + e.Message);
        }

        documents[key] = result;
        return result;
    }

    /// <summary>An asset by its content name, read once; null when there is no such file or it is broken (its errors are collected).</summary>
    private object? LoadAsset(string name)
    {
        if (!assets.TryGetValue(name, out var asset))
        {
            asset = ReadAsset(name);
            assets[name] = asset;
        }

        return asset;
    }

    private object? ReadAsset(string name)
    {
        if (!files.TryGetValue(name, out var path))
        {
            return null;
        }

        var display = DisplayPath(name);
        var slash = name.IndexOf('/', StringComparison.Ordinal);
        var folder = slash < 0 ? string.Empty : name[..slash];
        if (parsers.TryGetValue(folder, out var parse))
        {
            try
            {
                var asset = parse(display, YamlText.ReadFile(path, display));
                return asset;
            }
            catch (ContentException e)
            {
                AddError(string.IsNullOrEmpty(e.File) ? display : e.File, e.Line, e.Detail);
                return null;
            }
            catch (YamlException e)
            {
                AddError(display, (int)e.Start.Line, "YAML syntax: " + (e.InnerException?.Message ?? e.Message));
                return null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                AddError(display, 0, "cannot read: " + e.Message);
                return null;
            }
        }

        var doc = Document(name);
        return doc is null ? null : BuildDataAsset(display, doc);
    }

    private static int LineOf(YamlNode node) => (int)node.Start.Line;

    private static string? Scalar(YamlMappingNode map, string key) =>
        map.Children.TryGetValue(new YamlScalarNode(key), out var node) && node is YamlScalarNode scalar ? scalar.Value : null;

    private static YamlNode? Child(YamlMappingNode map, string key) =>
        map.Children.TryGetValue(new YamlScalarNode(key), out var node) ? node : null;
}
