using Raylib_cs;

namespace Warbanner.Desktop.Rendering;

/// <summary>Uploads engine-built triangle lists to the graphics card.</summary>
internal static class GpuMeshes
{
    /// <summary>
    /// Uploads a mesh. <paramref name="indices"/> may be null for a plain triangle list;
    /// <paramref name="groupIndex"/> (two floats per vertex, the first used) names each vertex's pose group.
    /// </summary>
    public static unsafe Mesh Upload(float[] vertices, byte[] colours, ushort[]? indices, float[]? groupIndex = null)
    {
        var vertexCount = vertices.Length / 3;
        var mesh = new Mesh(vertexCount, indices is null ? vertexCount / 3 : indices.Length / 3);
        mesh.AllocVertices();
        mesh.AllocColors();
        mesh.AllocTexCoords();
        vertices.AsSpan().CopyTo(mesh.VerticesAs<float>());
        colours.AsSpan().CopyTo(mesh.ColorsAs<byte>());
        if (groupIndex is not null)
        {
            groupIndex.AsSpan().CopyTo(mesh.TexCoordsAs<float>());
        }
        else
        {
            mesh.TexCoordsAs<float>().Clear();
        }

        if (indices is not null)
        {
            mesh.AllocIndices();
            indices.AsSpan().CopyTo(mesh.IndicesAs<ushort>());
        }

        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
