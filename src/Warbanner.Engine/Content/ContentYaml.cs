using System.Globalization;
using System.Numerics;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Warbanner.Engine.Content;

/// <summary>
/// The one reader of the small YAML documents of animators, feedbacks and sounds: it collects every mistake with its
/// file and line instead of stopping at the first one, and falls back to defaults so the rest of the file is still
/// checked. A reader is made for a file; <see cref="Fields"/> gives one over a mapping of that file, which reads its
/// fields by name and names them by their path ("layers[2].envelope.attack").
/// </summary>
internal sealed class ContentYaml
{
    private readonly YamlMappingNode? map;

    public ContentYaml(string file, List<ContentError> errors)
    {
        File = file;
        Errors = errors;
        Path = string.Empty;
    }

    private ContentYaml(ContentYaml file, YamlMappingNode map, string path, IReadOnlySet<string> known)
        : this(file.File, file.Errors)
    {
        this.map = map;
        Path = path;
        foreach (var key in map.Children.Keys)
        {
            var name = Scalar(key) ?? string.Empty;
            if (!known.Contains(name))
            {
                var where = path.Length == 0 ? string.Empty : $" in {path}";
                Error(key, $"unknown field '{name}'{where} (known: {string.Join(", ", known.Order(StringComparer.Ordinal))})");
            }
        }
    }

    public string File { get; }

    public List<ContentError> Errors { get; }

    /// <summary>Where the mapping read by name sits in the file, e.g. "layers[2].envelope"; empty at the top.</summary>
    public string Path { get; }

    /// <summary>The mapping read by name.</summary>
    public YamlMappingNode Node => map ?? throw new InvalidOperationException("this reader reads no mapping by name; make one with Fields");

    /// <summary>A reader of the fields of <paramref name="mapping"/> by name, reporting those not among <paramref name="known"/>.</summary>
    public ContentYaml Fields(YamlMappingNode mapping, string path, IReadOnlySet<string> known) => new(this, mapping, path, known);

    /// <summary>The content name of a file: "content/animators/archer.yaml" is "animators/archer".</summary>
    public static string AssetName(string fileName)
    {
        var name = fileName.Replace('\\', '/');
        var content = name.LastIndexOf("content/", StringComparison.Ordinal);
        if (content >= 0)
        {
            name = name[(content + "content/".Length)..];
        }

        var dot = name.LastIndexOf('.');
        return dot > name.LastIndexOf('/') ? name[..dot] : name;
    }

    /// <summary>Throws the first collected error, telling how many more there are.</summary>
    public static void ThrowIfAny(List<ContentError> errors)
    {
        if (errors.Count == 0)
        {
            return;
        }

        var first = errors[0];
        var more = errors.Count > 1 ? $" (and {errors.Count - 1} more)" : string.Empty;
        throw new ContentException(first.File, first.Line, first.Message + more);
    }

    public static int Line(YamlNode node) => (int)node.Start.Line;

    /// <summary>
    /// The document's top mapping, or null after reporting why there is none (<paramref name="notAMapping"/> when the
    /// top is something else).
    /// </summary>
    public YamlMappingNode? LoadRoot(string yamlText, string notAMapping = "expected a mapping of fields at the top of the file")
    {
        YamlStream stream;
        try
        {
            stream = YamlText.Load(yamlText);
        }
        catch (YamlException e)
        {
            var message = e.Message.StartsWith("not valid YAML", StringComparison.Ordinal) ? e.Message : $"not valid YAML: {e.Message}";
            Errors.Add(new ContentError(File, (int)e.Start.Line, message));
            return null;
        }
        catch (InvalidOperationException)
        {
            Errors.Add(new ContentError(File, LastReadableLine(yamlText), "the file is not valid YAML from here on (an unclosed bracket or brace?)"));
            return null;
        }

        if (stream.Documents.Count == 0 || stream.Documents[0].RootNode is not YamlMappingNode root)
        {
            Errors.Add(new ContentError(File, 1, notAMapping));
            return null;
        }

        return root;
    }

    /// <summary>Where the YAML reader gave up, for documents it rejects without a position of its own.</summary>
    private static int LastReadableLine(string yamlText)
    {
        var parser = new Parser(new StringReader(yamlText));
        var line = 1;
        try
        {
            while (parser.MoveNext())
            {
                line = (int)parser.Current!.End.Line;
            }
        }
        catch (Exception e) when (e is YamlException or InvalidOperationException)
        {
            return line;
        }

        return line;
    }

    public void Error(YamlNode node, string message) => Errors.Add(new ContentError(File, Line(node), message));

    public static string? Scalar(YamlNode node) => node is YamlScalarNode scalar ? scalar.Value : null;

    public static YamlNode? Field(YamlMappingNode map, string key) =>
        map.Children.TryGetValue(new YamlScalarNode(key), out var value) ? value : null;

    /// <summary>Reports keys of <paramref name="map"/> that are not among <paramref name="known"/>.</summary>
    public void CheckKeys(YamlMappingNode map, string what, params string[] known)
    {
        foreach (var (key, _) in map.Children)
        {
            var name = Scalar(key);
            if (name is null || Array.IndexOf(known, name) < 0)
            {
                Error(key, $"unknown field '{name}' in {what} (known: {string.Join(", ", known)})");
            }
        }
    }

    public YamlMappingNode? Mapping(YamlNode node, string what)
    {
        if (node is YamlMappingNode map)
        {
            return map;
        }

        Error(node, $"{what} must be a mapping of fields");
        return null;
    }

    public string? Text(YamlNode node, string what)
    {
        var value = Scalar(node);
        if (string.IsNullOrWhiteSpace(value))
        {
            Error(node, $"{what} must be a non-empty text");
            return null;
        }

        return value;
    }

    public float Float(YamlNode? node, string what, float fallback, float min = float.NegativeInfinity)
    {
        if (node is null)
        {
            return fallback;
        }

        if (Scalar(node) is { } text && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && float.IsFinite(value))
        {
            if (value < min)
            {
                Error(node, $"{what} must be at least {min.ToString(CultureInfo.InvariantCulture)}, not {text}");
                return fallback;
            }

            return value;
        }

        Error(node, $"{what} must be a number, not '{Scalar(node) ?? "a block"}'");
        return fallback;
    }

    public int Int(YamlNode? node, string what, int fallback) =>
        Read(node, what, "a whole number", fallback, static text => (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value), value));

    public bool Bool(YamlNode? node, string what, bool fallback) =>
        Read(node, what, "true or false", fallback, static text => (TryBool(text, out var value), value));

    // A scalar read by parse; anything else is reported as not being what the field must be.
    private T Read<T>(YamlNode? node, string what, string mustBe, T fallback, Func<string?, (bool Ok, T Value)> parse)
    {
        if (node is null)
        {
            return fallback;
        }

        var (ok, value) = parse(Scalar(node));
        if (ok)
        {
            return value;
        }

        Error(node, $"{what} must be {mustBe}, not '{Scalar(node) ?? "a block"}'");
        return fallback;
    }

    public static bool TryBool(string? text, out bool value)
    {
        value = string.Equals(text, "true", StringComparison.OrdinalIgnoreCase);
        return value || string.Equals(text, "false", StringComparison.OrdinalIgnoreCase);
    }

    public Vector3 Vector(YamlNode? node, string what, Vector3 fallback)
    {
        if (node is null)
        {
            return fallback;
        }

        if (node is YamlSequenceNode { Children.Count: 3 } list)
        {
            return new Vector3(Float(list[0], what, 0f), Float(list[1], what, 0f), Float(list[2], what, 0f));
        }

        Error(node, $"{what} must be three numbers such as [0, 1, 0]");
        return fallback;
    }

    /// <summary>A colour as "#RRGGBB", "#RRGGBBAA" or [r, g, b, a] with parts from 0 to 1.</summary>
    public Vector4 Colour(YamlNode? node, string what, Vector4 fallback)
    {
        if (node is null)
        {
            return fallback;
        }

        if (node is YamlSequenceNode { Children.Count: 3 or 4 } list)
        {
            var a = list.Children.Count == 4 ? Float(list[3], what, 1f) : 1f;
            return new Vector4(Float(list[0], what, 0f), Float(list[1], what, 0f), Float(list[2], what, 0f), a);
        }

        var text = Scalar(node);
        if (text is { Length: 7 or 9 } && text[0] == '#'
            && uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var hex))
        {
            if (text.Length == 7)
            {
                hex = (hex << 8) | 0xFF;
            }

            return new Vector4((hex >> 24) / 255f, ((hex >> 16) & 0xFF) / 255f, ((hex >> 8) & 0xFF) / 255f, (hex & 0xFF) / 255f);
        }

        Error(node, $"{what} must be a colour such as \"#E8B923\", \"#E8B92380\" or [1, 0.7, 0.1, 1]");
        return fallback;
    }

    // Fields of the mapping read by name. A field that is missing gives the fallback; one that is malformed or out of
    // range is reported with its path and gives the fallback too.
    public bool Has(string key) => Node.Children.ContainsKey(new YamlScalarNode(key));

    public YamlNode? Find(string key) => Field(Node, key);

    public string FieldPath(string key) => Path.Length == 0 ? key : $"{Path}.{key}";

    public void ErrorAt(string key, string message) => Error(Find(key) ?? Node, $"{FieldPath(key)}: {message}");

    public double Number(string key, double fallback, double min, double max)
    {
        if (Expect<YamlScalarNode>(key, "a number") is not { } scalar)
        {
            return fallback;
        }

        if (!double.TryParse(scalar.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !double.IsFinite(value))
        {
            Error(scalar, $"{FieldPath(key)}: expected a number, got '{scalar.Value}'");
            return fallback;
        }

        if (value < min || value > max)
        {
            Error(scalar, $"{FieldPath(key)}: {Format(value)} is outside {Format(min)}..{Format(max)}");
            return fallback;
        }

        return value;
    }

    public int Integer(string key, int fallback, int min, int max)
    {
        var value = Number(key, fallback, min, max);
        if (value != Math.Floor(value))
        {
            ErrorAt(key, $"expected a whole number, got {Format(value)}");
            return fallback;
        }

        return (int)value;
    }

    public bool Bool(string key, bool fallback)
    {
        if (Expect<YamlScalarNode>(key, "true or false") is not { } scalar)
        {
            return fallback;
        }

        if (scalar.Value is "true" or "false")
        {
            return scalar.Value == "true";
        }

        Error(scalar, $"{FieldPath(key)}: expected true or false, got '{scalar.Value}'");
        return fallback;
    }

    public string? Text(string key) => Expect<YamlScalarNode>(key, "a word")?.Value;

    public YamlMappingNode? Mapping(string key) => Expect<YamlMappingNode>(key, "a mapping of fields");

    public YamlSequenceNode? Sequence(string key) => Expect<YamlSequenceNode>(key, "a list");

    private T? Expect<T>(string key, string expected)
        where T : YamlNode
    {
        var node = Find(key);
        if (node is null)
        {
            return null;
        }

        if (node is T typed)
        {
            return typed;
        }

        Error(node, $"{FieldPath(key)}: expected {expected}");
        return null;
    }

    private static string Format(double value) => value.ToString("0.#####", CultureInfo.InvariantCulture);
}
