using Raylib_cs;
using Warbanner.Engine.Rendering;

namespace Warbanner.Desktop.Rendering;

/// <summary>Uploads engine-built triangle lists to the graphics card.</summary>
internal static class GpuMeshes
{
    public static unsafe Mesh Upload(float[] vertices, float[] normals, byte[] colours)
    {
        var vertexCount = vertices.Length / 3;
        var mesh = new Mesh(vertexCount, vertexCount / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        vertices.AsSpan().CopyTo(mesh.VerticesAs<float>());
        normals.AsSpan().CopyTo(mesh.NormalsAs<float>());
        colours.AsSpan().CopyTo(mesh.ColorsAs<byte>());
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public static Mesh Upload(GroupMesh group) => Upload(group.Vertices, group.Normals, group.Colours);
}
