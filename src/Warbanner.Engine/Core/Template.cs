namespace Warbanner.Engine;

/// <summary>
/// A stored object tree (a unit, a projectile, a panel) that worlds clone with <see cref="Scene.Instantiate(Template, SceneObject?)"/>.
/// The prototype never lives in a world: its components do not wake.
/// </summary>
public sealed class Template : IContentAsset
{
    public Template(string name, SceneObject root)
    {
        Name = name;
        Root = root;
    }

    /// <summary>The content name, such as "units/archer".</summary>
    public string Name { get; }

    public SceneObject Root { get; }

    public T? GetComponent<T>()
        where T : class => Root.GetComponent<T>();

    public override string ToString() => $"template:{Name}";
}
