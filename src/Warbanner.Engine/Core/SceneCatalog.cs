/*
 * Keeps a builder function per scene name and runs it only on Build, afresh at each call, so no
 * built list is cached here.
 */
namespace Warbanner.Engine;

/// <summary>Scenes given by code (tests, generated battles) or by the content loader.</summary>
public sealed class SceneCatalog : ISceneCatalog
{
    private readonly Dictionary<string, Func<IReadOnlyList<SceneObject>>> builders = new(StringComparer.Ordinal);

    public IEnumerable<string> Names => builders.Keys;

    /// <summary>
    /// Adding a name again replaces its builder without an error.
    /// </summary>
    public void Add(string name, Func<IReadOnlyList<SceneObject>> build) => builders[name] = build;

    public bool Contains(string name) => builders.ContainsKey(name);

    /// <summary>
    /// Names match by exact case; an unknown one throws.
    /// </summary>
    public IReadOnlyList<SceneObject> Build(string name) =>
        builders.TryGetValue(name, out var build) ? build() : throw new KeyNotFoundException($"no scene named '{name}'");
}
