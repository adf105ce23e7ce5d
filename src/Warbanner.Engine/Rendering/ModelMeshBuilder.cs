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
    /// <summary>Parts smaller than this (hands, nose guards, shield bosses) are left out of the far mesh; a side's own marks stay.</summary>
    public const float FarSmallestPart = 0.16f;

    /// <summary>
    /// In the distant mesh a moving limb keeps only its parts of at least this share of the volume of its
    /// largest part (an arm without its hand, a head without its nose guard): a dozen pixels tall, a figure reads by
    /// its few big blocks, and every part left out saves its corners on each of hundreds of instances.
    /// Parts that reach the ground stay (boots, hooves: a figure must not float), so do a side's own marks
    /// (sides are told apart by shape too), parts in the side's colour and long ones, and scenery, all in the
    /// root group, keeps the far mesh's parts.
    /// </summary>
    public const float DistantShareOfLargest = 0.4f;

    /// <summary>Parts at least this long stay in the distant mesh whatever their volume: they draw the outline.</summary>
    public const float DistantLongPart = 1f;

    /// <summary>The distant mesh rounds cylinders, cones and spheres with this many sides...</summary>
    public const int DistantSides = 4;

    /// <summary>...when they are narrower than this and move with a pose; wider ones and scenery keep the far mesh's roundness.</summary>
    public const float DistantSquarePart = 0.6f;

    /// <summary>
    /// Builds the model for a side. The far mesh, for models a few pixels tall, leaves out the
    /// smallest parts (glowing ones stay, they are cues) and rounds shapes with half the sides.
    /// </summary>
    public static ModelMesh Build(ModelDefinition definition, ModelTeam team, bool far = false) =>
        Build(definition, team, far ? ModelDetail.Far : ModelDetail.Full);

    /// <summary>
    /// Builds the model for a side at a level of detail. Every level keeps the same pose groups and glowing
    /// parts, and the parts that stay keep their place and size, so switching level moves no outline.
    /// </summary>
    public static ModelMesh Build(ModelDefinition definition, ModelTeam team, ModelDetail detail, SidePalette palette = SidePalette.Standard)
    {
        var buffers = new TriangleBuffer[ModelGroups.Count];
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var sideParts = definition.PartsOnlyFor(team);
        var largest = new float[ModelGroups.Count];
        if (detail == ModelDetail.Distant)
        {
            Largest(definition.Parts, sideParts, largest);
            Largest(sideParts, [], largest);
        }

        // A side's own parts are its marks (a plume, horns, a leaf badge): sides are told apart by shape too,
        // so every level of detail keeps them whatever their size.
        AddParts(definition.Parts, sideParts, team, palette, new PartFilter(detail, largest, false), buffers, ref min, ref max);
        AddParts(sideParts, [], team, palette, new PartFilter(detail, largest, true), buffers, ref min, ref max);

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

    private static ModelPart Simplified(ModelPart part, int sides) => part.Shape switch
    {
        PrimitiveShape.Cylinder or PrimitiveShape.Cone or PrimitiveShape.Sphere when part.Sides > sides => new ModelPart
        {
            Name = part.Name,
            Shape = part.Shape,
            Size = part.Size,
            Offset = part.Offset,
            Rotation = part.Rotation,
            Colour = part.Colour,
            Group = part.Group,
            Sides = sides,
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

    /// <summary>Parts in the side's colour and long ones (a banner, a spear, a staff) make who is who readable from afar.</summary>
    private static bool Outlines(ModelPart part) =>
        part.Colour.Role == ColourRole.Team || MathF.Max(part.Size.X, MathF.Max(part.Size.Y, part.Size.Z)) >= DistantLongPart;

    private static bool ReachesGround(ModelPart part) => part.Offset.Y - (0.5f * part.Size.Y) < 0.05f;

    private static float Volume(ModelPart part) => MathF.Abs(part.Size.X * part.Size.Y * part.Size.Z);

    /// <summary>Raises each group's entry in <paramref name="largest"/> to the volume of its largest part built.</summary>
    private static void Largest(IReadOnlyList<ModelPart> parts, IReadOnlyList<ModelPart> replacements, float[] largest)
    {
        for (var i = 0; i < parts.Count; i++)
        {
            if (!IsReplaced(parts[i], replacements))
            {
                var group = (int)parts[i].Group;
                largest[group] = MathF.Max(largest[group], Volume(parts[i]));
            }
        }
    }

    /// <summary>A soft shadow a little smaller than the footprint reads as contact without looking like a disc.</summary>
    private static float FootprintRadius(Vector3 min, Vector3 max) =>
        0.45f * MathF.Max(max.X - min.X, max.Z - min.Z);

    /// <summary>Adds <paramref name="parts"/> except those a side part of the same name replaces.</summary>
    private static void AddParts(
        IReadOnlyList<ModelPart> parts, IReadOnlyList<ModelPart> replacements, ModelTeam team, SidePalette palette, PartFilter filter, TriangleBuffer[] buffers, ref Vector3 min, ref Vector3 max)
    {
        for (var i = 0; i < parts.Count; i++)
        {
            var part = parts[i];
            if (IsReplaced(part, replacements))
            {
                continue;
            }

            var glow = part.Colour.Glow || part.Colour.Role == ColourRole.Glow;
            var detail = filter.Detail;
            var narrow = false;
            if (detail != ModelDetail.Full)
            {
                if (!glow && !filter.SideMarks && MathF.Max(part.Size.X, MathF.Max(part.Size.Y, part.Size.Z)) < FarSmallestPart)
                {
                    continue;
                }

                if (!glow && detail == ModelDetail.Distant && !filter.SideMarks && part.Group != ModelGroup.Root && !ReachesGround(part) && !Outlines(part) &&
                    Volume(part) < DistantShareOfLargest * filter.Largest[(int)part.Group])
                {
                    continue;
                }

                narrow = detail == ModelDetail.Distant && part.Group != ModelGroup.Root && MathF.Max(part.Size.X, part.Size.Z) < DistantSquarePart;
                part = Simplified(part, narrow ? DistantSides : Math.Max(4, part.Sides / 2));
            }

            var buffer = buffers[(int)part.Group] ??= new TriangleBuffer();
            var colour = part.Colour.Resolve(team, palette);
            var transform = Matrix4x4.CreateScale(part.Size) *
                            Matrix4x4.CreateFromQuaternion(MathUtil.Euler(part.Rotation.X, part.Rotation.Y, part.Rotation.Z)) *
                            Matrix4x4.CreateTranslation(part.Offset);
            var start = buffer.VertexCount;
            buffer.BeginPart(transform, part.Offset, colour, glow);
            PrimitiveTessellator.Add(part, buffer, narrow);
            buffer.Bounds(start, ref min, ref max);
        }
    }

    /// <summary>
    /// Which parts a level of detail keeps: its level, for the distant mesh each group's largest part, and
    /// whether the parts are a side's own marks.
    /// </summary>
    private readonly record struct PartFilter(ModelDetail Detail, float[] Largest, bool SideMarks);
}
