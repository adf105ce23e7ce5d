namespace Warbanner.Engine.Content;

/// <summary>What a component's own content check sees: its object, and a way to report a mistake at its line.</summary>
public sealed class ContentValidation
{
    private readonly Action<string> report;

    internal ContentValidation(SceneObject owner, Component component, Action<string> report)
    {
        Owner = owner;
        Component = component;
        this.report = report;
    }

    public SceneObject Owner { get; }

    public Component Component { get; }

    public void Error(string message) => report(message);
}
