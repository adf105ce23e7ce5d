using System.Numerics;

namespace Warbanner.Engine.Rendering;

/// <summary>
/// Turns a model's parts into flat-shaded triangle lists, one per pose group, coloured for a side.
/// A side's part replaces the common part of the same name (a leaf shield for the round one).
/// Every primitive is convex (the ring aside), so each triangle is wound to face away from its
/// part's centre; that keeps back-face culling right whatever the part's rotation.
/// </summary>
public static class ModelMeshBuilder
{
    /// <summary>Parts smaller than this (hands, nose guards, shield bosses) are left out of the far mesh.</summary>
    public const float FarSmallestPart = 0.16f;

    /// <summary>
    /// Builds the model for a side. The far mesh, for models a few pixels tall, leaves out the
    /// smallest parts (glowing ones stay, they are cues) and rounds shapes with half the sides.
    /// </summary>
    public static ModelMesh Build(ModelDefinition definition, ModelTeam team, bool far = false)
    {
        var buffers = new TriangleBuffer[ModelGroups.Count];
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var sideParts = definition.PartsOnlyFor(team);
        AddParts(definition.Parts, sideParts, team, far, buffers, ref min, ref max);
        AddParts(sideParts, [], team, far, buffers, ref min, ref max);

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

    private static ModelPart Simplified(ModelPart part) => part.Shape switch
    {
        PrimitiveShape.Cylinder or PrimitiveShape.Cone or PrimitiveShape.Sphere when part.Sides > 4 => new ModelPart
        {
            Name = part.Name,
            Shape = part.Shape,
            Size = part.Size,
            Offset = part.Offset,
            Rotation = part.Rotation,
            Colour = part.Colour,
            Group = part.Group,
            Sides = Math.Max(4, part.Sides / 2),
            Taper = part.Taper,
            Line = part.Line,
        },
        _ => part,
    };

    private static bool IsReplaced(ModelPart part, IReadOnlyList<ModelPart> replacements)
    {
        if (part.Name.Length == 0)
        {
            return false;
        }

        for (var i = 0; i < replacements.Count; i++)
        {
            if (replacements[i].Name == part.Name)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>A soft shadow a little smaller than the footprint reads as contact without looking like a disc.</summary>
    private static float FootprintRadius(Vector3 min, Vector3 max) =>
        0.45f * MathF.Max(max.X - min.X, max.Z - min.Z);

    /// <summary>Adds <paramref name="parts"/> except those a side part of the same name replaces.</summary>
    private static void AddParts(
        IReadOnlyList<ModelPart> parts, IReadOnlyList<ModelPart> replacements, ModelTeam team, bool far, TriangleBuffer[] buffers, ref Vector3 min, ref Vector3 max)
    {
        for (var i = 0; i < parts.Count; i++)
        {
            var part = parts[i];
            if (IsReplaced(part, replacements))
            {
                continue;
            }

            var glow = part.Colour.Glow || part.Colour.Role == ColourRole.Glow;
            if (far)
            {
                if (!glow && MathF.Max(part.Size.X, MathF.Max(part.Size.Y, part.Size.Z)) < FarSmallestPart)
                {
                    continue;
                }

                part = Simplified(part);
            }

            var buffer = buffers[(int)part.Group] ??= new TriangleBuffer();
            var colour = part.Colour.Resolve(team);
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
