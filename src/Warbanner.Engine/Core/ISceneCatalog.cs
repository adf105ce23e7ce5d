namespace Warbanner.Engine;

/// <summary>
/// The scenes a world can load, by name. Only names of shipped scenes resolve: a name never reaches the
/// file system as a path.
/// </summary>
public interface ISceneCatalog
{
    bool Contains(string name);

    /// <summary>Builds the named scene's root objects, detached; the world adds and wakes them together.</summary>
    IReadOnlyList<SceneObject> Build(string name);
}
