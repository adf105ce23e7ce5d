namespace Warbanner.Engine.Content;

/// <summary>What a component's own content check sees: its object, and a way to report a mistake at its line.</summary>
public sealed class ContentValidation
{
    private readonly Action<string> report;
    private readonly Func<string, SceneObject?>? findInScene;

    internal ContentValidation(SceneObject owner, Component component, Action<string> report, Func<string, SceneObject?>? findInScene)
    {
        Owner = owner;
        Component = component;
        this.report = report;
        this.findInScene = findInScene;
    }

    public SceneObject Owner { get; }

    public Component Component { get; }

    /// <summary>True when the check runs on a scene file, whose objects can be named by path.</summary>
    public bool InScene => findInScene is not null;

    public void Error(string message) => report(message);

    /// <summary>An object of the scene being checked by name or path; null in a template, which cannot see the scene.</summary>
    public SceneObject? FindInScene(string nameOrPath) => findInScene?.Invoke(nameOrPath);
}
