namespace Warbanner.Engine.Content;

/// <summary>What a component's own content check sees: its object, and a way to report a mistake at its line.</summary>
public sealed class ContentValidation
{
    private readonly Action<string> report;
    private readonly Func<string, SceneObject?>? findInScene;
    private readonly IReadOnlyList<SceneObject>? sceneRoots;

    internal ContentValidation(
        SceneObject owner, Component component, Action<string> report, Func<string, SceneObject?>? findInScene, IReadOnlyList<SceneObject>? sceneRoots = null)
    {
        Owner = owner;
        Component = component;
        this.report = report;
        this.findInScene = findInScene;
        this.sceneRoots = sceneRoots;
    }

    public SceneObject Owner { get; }

    public Component Component { get; }

    /// <summary>True when the check runs on a scene file, whose objects can be named by path.</summary>
    public bool InScene => findInScene is not null;

    public void Error(string message) => report(message);

    /// <summary>An object of the scene being checked by name or path; null in a template, which cannot see the scene.</summary>
    public SceneObject? FindInScene(string nameOrPath) => findInScene?.Invoke(nameOrPath);

    /// <summary>How many objects of the scene being checked carry the tag, at any depth; 0 in a template.</summary>
    public int CountTaggedInScene(string tag)
    {
        var count = 0;
        if (sceneRoots is not null)
        {
            for (var i = 0; i < sceneRoots.Count; i++)
            {
                count += CountTagged(sceneRoots[i], tag);
            }
        }

        return count;
    }

    private static int CountTagged(SceneObject obj, string tag)
    {
        var count = obj.Tag == tag ? 1 : 0;
        for (var i = 0; i < obj.ChildCount; i++)
        {
            count += CountTagged(obj.GetChild(i)!, tag);
        }

        return count;
    }
}
