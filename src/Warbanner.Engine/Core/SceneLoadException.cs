namespace Warbanner.Engine;

/// <summary>A scene the host asked for at once could not be built; the message names the scene and the reason.</summary>
public sealed class SceneLoadException : Exception
{
    public SceneLoadException(string message)
        : base(message)
    {
    }

    public SceneLoadException()
    {
    }

    public SceneLoadException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
