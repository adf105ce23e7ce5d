using System.Numerics;

namespace Warbanner.Engine.Rendering;

/// <summary>
/// Turns a model's parts into flat-shaded triangle lists, one per pose group, coloured for a side.
/// Every primitive is convex (the ring aside), so each triangle is wound to face away from its
/// part's centre; that keeps back-face culling right whatever the part's rotation.
/// </summary>
public static class ModelMeshBuilder
{
    public static ModelMesh Build(ModelDefinition definition, ModelTeam team)
    {
        var buffers = new TriangleBuffer[ModelGroups.Count];
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        AddParts(definition.Parts, team, buffers, ref min, ref max);
        AddParts(definition.PartsOnlyFor(team), team, buffers, ref min, ref max);

        var groups = new List<GroupMesh>();
        for (var i = 0; i < buffers.Length; i++)
        {
            if (buffers[i] is { } buffer)
            {
                groups.Add(buffer.ToMesh((ModelGroup)i));
            }
        }

        if (groups.Count == 0)
        {
            min = max = Vector3.Zero;
        }

        var shadow = definition.ShadowRadius ?? FootprintRadius(min, max);
        return new ModelMesh(definition, team, groups, min, max, shadow);
    }

    /// <summary>A soft shadow a little smaller than the footprint reads as contact without looking like a disc.</summary>
    private static float FootprintRadius(Vector3 min, Vector3 max) =>
        0.45f * MathF.Max(max.X - min.X, max.Z - min.Z);

    private static void AddParts(IReadOnlyList<ModelPart> parts, ModelTeam team, TriangleBuffer[] buffers, ref Vector3 min, ref Vector3 max)
    {
        for (var i = 0; i < parts.Count; i++)
        {
            var part = parts[i];
            var buffer = buffers[(int)part.Group] ??= new TriangleBuffer();
            var colour = part.Colour.Resolve(team);
            var glow = part.Colour.Glow || part.Colour.Role == ColourRole.Glow;
            var transform = Matrix4x4.CreateScale(part.Size) *
                            Matrix4x4.CreateFromQuaternion(MathUtil.Euler(part.Rotation.X, part.Rotation.Y, part.Rotation.Z)) *
                            Matrix4x4.CreateTranslation(part.Offset);
            var start = buffer.VertexCount;
            buffer.BeginPart(transform, part.Offset, colour, glow);
            PrimitiveTessellator.Add(part, buffer);
            buffer.Bounds(start, ref min, ref max);
        }
    }
}
