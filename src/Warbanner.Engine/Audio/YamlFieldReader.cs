/*
 * Gives typed, checked access to one YAML mapping. The constructor reports unknown keys at once;
 * callers then ask for fields by key, and the typed readers go through Expect and Find, so a
 * missing key quietly gives the fallback or null while a value of the wrong kind is reported.
 * Child makes a reader for a nested mapping that adds to the same error list, so problems from the
 * whole tree end up together in the order they were met.
 */
using System.Globalization;
using Warbanner.Engine.Content;
using YamlDotNet.RepresentationModel;

namespace Warbanner.Engine.Audio;

/// <summary>
/// Reads the fields of one YAML mapping, collecting every problem (with its line and the
/// field's path) instead of stopping at the first, and falling back to defaults so the rest
/// of the file is still checked.
/// </summary>
internal sealed class YamlFieldReader
{
    private readonly YamlMappingNode map;
    private readonly string file;
    private readonly List<ContentError> errors;

    public YamlFieldReader(YamlMappingNode map, string path, string file, List<ContentError> errors, IReadOnlySet<string> known)
    {
        this.map = map;
        Path = path;
        this.file = file;
        this.errors = errors;
        foreach (var key in map.Children.Keys)
        {
            // A key that is itself a list or a mapping has no name, so it is checked under the
            // empty one.
            string name = key is YamlScalarNode scalar ? scalar.Value ?? "" : "";
            if (!known.Contains(name))
            {
                string where = path.Length == 0 ? "" : $" in {path}";
                Error(key, $"unknown field '{name}'{where} (known: {string.Join(", ", known.Order(StringComparer.Ordinal))})");
            }
        }
    }

    /// <summary>Where this mapping sits in the file, e.g. "layers[2].envelope"; empty at the top.</summary>
    public string Path { get; }

    public YamlMappingNode Node => map;

    public YamlFieldReader Child(YamlMappingNode node, string path, IReadOnlySet<string> known) => new(node, path, file, errors, known);

    /// <summary>
    /// Scalar nodes compare by content, so a freshly made node finds the key; Find relies on the
    /// same thing.
    /// </summary>
    public bool Has(string key) => map.Children.ContainsKey(new YamlScalarNode(key));

    public string FieldPath(string key) => Path.Length == 0 ? key : $"{Path}.{key}";

    public void Error(YamlNode node, string message) => errors.Add(new ContentError(file, LineOf(node), message));

    /// <summary>
    /// An absent key has no line of its own, so the error then points at the mapping.
    /// </summary>
    public void ErrorAt(string key, string message) => Error(Find(key) ?? map, $"{FieldPath(key)}: {message}");

    public static int LineOf(YamlNode node) => (int)node.Start.Line;

    public double Number(string key, double fallback, double min, double max)
    {
        if (Scalar(key, "a number") is not { } scalar)
        {
            return fallback;
        }

        // NaN would pass the range test below, since both comparisons with it are false, so values
        // that are not finite are refused here.
        if (!double.TryParse(scalar.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out double value) || !double.IsFinite(value))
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
        double value = Number(key, fallback, min, max);
        // When Number has already reported a problem it returns the whole-number fallback, so no
        // second error is added here. A value of 2.5 gets past Number and is caught by this test.
        if (value != Math.Floor(value))
        {
            ErrorAt(key, $"expected a whole number, got {Format(value)}");
            return fallback;
        }

        // The cast fits, because the value lies between two int bounds or is the int fallback.
        return (int)value;
    }

    public bool Bool(string key, bool fallback)
    {
        if (Scalar(key, "true or false") is not { } scalar)
        {
            return fallback;
        }

        // The match is exact, so 'True' and 'yes' are errors here.
        switch (scalar.Value)
        {
            case "true":
                return true;
            case "false":
                return false;
            default:
                Error(scalar, $"{FieldPath(key)}: expected true or false, got '{scalar.Value}'");
                return fallback;
        }
    }

    public string? Text(string key) => Scalar(key, "a word")?.Value;

    public YamlMappingNode? Mapping(string key) => Expect<YamlMappingNode>(key, "a mapping of fields");

    public YamlSequenceNode? Sequence(string key) => Expect<YamlSequenceNode>(key, "a list");

    private YamlScalarNode? Scalar(string key, string expected) => Expect<YamlScalarNode>(key, expected);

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

    public YamlNode? Find(string key) => map.Children.TryGetValue(new YamlScalarNode(key), out var node) ? node : null;

    /// <summary>
    /// Messages show at most five decimals, so 0.1234567 prints as 0.12346.
    /// </summary>
    private static string Format(double value) => value.ToString("0.#####", CultureInfo.InvariantCulture);
}
