namespace Warbanner.Engine.Field;

/// <summary>
/// The world's one field of units: for every tag searched by place, a packed table of its active objects and a
/// spatial index over it (<see cref="FieldTable"/>). Target choice and the radius rules of the game ask it who is
/// near instead of keeping copies of their own.
/// </summary>
public sealed class UnitField : SceneSystem
{
    private readonly Dictionary<string, FieldTable> tables = new(StringComparer.Ordinal);

    /// <summary>The tag's table, made at the first question about the tag; it lives until the scene unloads.</summary>
    public FieldTable Table(string tag)
    {
        if (!tables.TryGetValue(tag, out var table))
        {
            table = new FieldTable(tag, Scene.WatchTag(tag));
            tables.Add(tag, table);
        }

        return table;
    }

    /// <summary>The tag's table brought up to date with the field as it stands now.</summary>
    public FieldTable Now(string tag)
    {
        var table = Table(tag);
        table.Refresh(Scene);
        return table;
    }

    protected internal override void OnSceneUnloading() => tables.Clear();
}
