namespace Warbanner.Engine.Rendering;

/// <summary>
/// The triangles of one pose group in model space: three floats per vertex for the position,
/// four bytes for the colour (alpha 0 marks a glowing vertex) and three indices per triangle.
/// Vertices are shared only within a part, so each part keeps its own colour; the window
/// shades every face flat from its geometry, so no normals are stored.
/// </summary>
public sealed class GroupMesh(ModelGroup group, float[] vertices, byte[] colours, ushort[] indices)
{
    public ModelGroup Group { get; } = group;

    public float[] Vertices { get; } = vertices;

    public byte[] Colours { get; } = colours;

    public ushort[] Indices { get; } = indices;

    public int VertexCount => Vertices.Length / 3;

    public int TriangleCount => Indices.Length / 3;
}
