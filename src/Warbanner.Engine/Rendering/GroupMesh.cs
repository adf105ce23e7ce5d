namespace Warbanner.Engine.Rendering;

/// <summary>
/// The flat-shaded triangles of one pose group in model space: three floats per vertex for
/// positions and normals, four bytes per vertex for colour (alpha 0 marks a glowing vertex).
/// </summary>
public sealed class GroupMesh(ModelGroup group, float[] vertices, float[] normals, byte[] colours)
{
    public ModelGroup Group { get; } = group;

    public float[] Vertices { get; } = vertices;

    public float[] Normals { get; } = normals;

    public byte[] Colours { get; } = colours;

    public int VertexCount => Vertices.Length / 3;

    public int TriangleCount => Vertices.Length / 9;
}
