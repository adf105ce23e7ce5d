namespace Warbanner.Engine.Content;

/// <summary>The shipped scenes, built from content files. Errors met while building go to the world's log.</summary>
public sealed class ContentCatalog : ISceneCatalog
{
    private readonly ContentLoader loader;
    private readonly Action<ContentError>? onError;
    private int reportedErrors;

    public ContentCatalog(ContentLoader loader, Action<ContentError>? onError = null)
    {
        this.loader = loader;
        this.onError = onError;
        reportedErrors = loader.Errors.Count;
    }

    public ContentLoader Loader => loader;

    public bool Contains(string name) => loader.HasScene(name);

    public IReadOnlyList<SceneObject> Build(string name)
    {
        var roots = loader.BuildScene(name) ?? throw new KeyNotFoundException($"no scene named '{name}'");
        for (; reportedErrors < loader.Errors.Count; reportedErrors++)
        {
            onError?.Invoke(loader.Errors[reportedErrors]);
        }

        // A scene file that could not be read at all would be an empty world: refuse it with the file's own error.
        if (loader.UnreadableSceneError(name) is { } error)
        {
            throw new ContentException(error.File, error.Line, error.Message);
        }

        return roots;
    }
}
