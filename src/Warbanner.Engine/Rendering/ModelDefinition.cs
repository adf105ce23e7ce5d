namespace Warbanner.Engine.Rendering;

/// <summary>A low-poly model as read from content/models: parts, side-specific parts and pose groups.</summary>
public sealed class ModelDefinition : IContentAsset
{
    private static readonly IReadOnlyList<ModelPart> NoParts = [];

    public ModelDefinition(
        string name,
        string file,
        IReadOnlyList<ModelPart> parts,
        IReadOnlyDictionary<ModelTeam, IReadOnlyList<ModelPart>> teamParts,
        GroupDefinition[] groups,
        float? shadowRadius)
    {
        if (groups.Length != ModelGroups.Count)
        {
            throw new ArgumentException($"expected {ModelGroups.Count} group definitions", nameof(groups));
        }

        Name = name;
        File = file;
        Parts = parts;
        TeamParts = teamParts;
        Groups = groups;
        ShadowRadius = shadowRadius;
    }

    /// <summary>The name content uses for the model: "models/" and the file name without extension.</summary>
    public string Name { get; }

    public string File { get; }

    public IReadOnlyList<ModelPart> Parts { get; }

    /// <summary>Marks of a side (a plume, a leaf shield, a horned helm) added only when built for that side.</summary>
    public IReadOnlyDictionary<ModelTeam, IReadOnlyList<ModelPart>> TeamParts { get; }

    /// <summary>One entry per <see cref="ModelGroup"/>, indexed by the group.</summary>
    public IReadOnlyList<GroupDefinition> Groups { get; }

    /// <summary>Radius of the blob shadow; null lets the renderer size it from the footprint, 0 means none.</summary>
    public float? ShadowRadius { get; }

    public IReadOnlyList<ModelPart> PartsOnlyFor(ModelTeam team) =>
        TeamParts.TryGetValue(team, out var parts) ? parts : NoParts;

    public override string ToString() => Name;
}
