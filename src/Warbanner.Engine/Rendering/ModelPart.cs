using System.Numerics;

namespace Warbanner.Engine.Rendering;

/// <summary>One shape of a model, placed in model space (offsets are not relative to the group pivot).</summary>
public sealed class ModelPart
{
    public string Name { get; init; } = string.Empty;

    public PrimitiveShape Shape { get; init; } = PrimitiveShape.Box;

    /// <summary>Full extents along X, Y and Z; round shapes use X and Z as diameters.</summary>
    public Vector3 Size { get; init; } = Vector3.One;

    /// <summary>Centre of the part's box in model space.</summary>
    public Vector3 Offset { get; init; }

    /// <summary>Euler degrees about X, Y, Z, applied about the part's centre (yaw, then pitch, then roll).</summary>
    public Vector3 Rotation { get; init; }

    public PartColour Colour { get; init; } = PartColour.OfRole(ColourRole.Team);

    public ModelGroup Group { get; init; } = ModelGroup.Root;

    /// <summary>Sides of a round shape; few sides keep the silhouette crisp and the vertex count low.</summary>
    public int Sides { get; init; } = 8;

    /// <summary>Top radius of a cylinder relative to its bottom (0 makes a cone).</summary>
    public float Taper { get; init; } = 1f;

    /// <summary>Line in the model file, for messages about the part.</summary>
    public int Line { get; init; }
}
