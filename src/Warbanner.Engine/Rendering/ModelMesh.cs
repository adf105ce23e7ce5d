using System.Numerics;

namespace Warbanner.Engine.Rendering;

/// <summary>A model built for one side: a mesh per pose group that has parts, its bounds and its shadow size.</summary>
public sealed class ModelMesh(ModelDefinition definition, ModelTeam team, IReadOnlyList<GroupMesh> groups, Vector3 min, Vector3 max, float shadowRadius)
{
    public ModelDefinition Definition { get; } = definition;

    public ModelTeam Team { get; } = team;

    public IReadOnlyList<GroupMesh> Groups { get; } = groups;

    public Vector3 Min { get; } = min;

    public Vector3 Max { get; } = max;

    public float ShadowRadius { get; } = shadowRadius;

    public int TriangleCount
    {
        get
        {
            var total = 0;
            for (var i = 0; i < Groups.Count; i++)
            {
                total += Groups[i].TriangleCount;
            }

            return total;
        }
    }
}
