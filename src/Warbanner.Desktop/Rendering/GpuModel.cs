using System.Numerics;
using Raylib_cs;
using Warbanner.Engine.Rendering;

namespace Warbanner.Desktop.Rendering;

/// <summary>
/// A model built for one side and uploaded as one mesh whose vertices name their pose group,
/// with the instances gathered for it this frame: one instanced draw per model and side.
/// </summary>
internal sealed class GpuModel : IDisposable
{
    private readonly Mesh mesh;
    private Matrix4x4[] worlds = new Matrix4x4[16];
    private Matrix4x4[] poses = new Matrix4x4[16 * ModelGroups.Count];

    public GpuModel(ModelMesh source)
    {
        Source = source;
        mesh = Upload(source);
        IsPosed = source.Groups.Count > 1 || (source.Groups.Count == 1 && source.Groups[0].Group != ModelGroup.Root);
    }

    public ModelMesh Source { get; }

    /// <summary>False for scenery whose parts all sit in the root group: no pose to work out or send.</summary>
    public bool IsPosed { get; }

    public int Count { get; private set; }

    public void Clear() => Count = 0;

    /// <summary>Adds one instance: <paramref name="groupMatrices"/> are its model-space pose, <paramref name="world"/> the object's.</summary>
    public void Add(ReadOnlySpan<Matrix4x4> groupMatrices, in Matrix4x4 world)
    {
        EnsureCapacity();
        groupMatrices[..ModelGroups.Count].CopyTo(poses.AsSpan(Count * ModelGroups.Count, ModelGroups.Count));
        worlds[Count++] = Matrix4x4.Transpose(world);
    }

    public void Add(in Matrix4x4 world)
    {
        EnsureCapacity();
        worlds[Count++] = Matrix4x4.Transpose(world);
    }

    /// <summary>Copies this frame's poses into the atlas and returns the first row, or -1 for unposed models.</summary>
    public int WritePoses(PoseAtlas atlas)
    {
        if (!IsPosed || Count == 0)
        {
            return -1;
        }

        var first = atlas.Reserve(Count);
        for (var i = 0; i < Count; i++)
        {
            atlas.Write(first + i, poses.AsSpan(i * ModelGroups.Count, ModelGroups.Count));
        }

        return first;
    }

    public unsafe void Draw(Material material)
    {
        fixed (Matrix4x4* first = worlds)
        {
            Raylib.DrawMeshInstanced(mesh, material, first, Count);
        }
    }

    /// <summary>Draws one instance at <paramref name="world"/> (given transposed, as the shader reads it), leaving this frame's instances alone.</summary>
    public unsafe void DrawOne(Material material, Matrix4x4 world) => Raylib.DrawMeshInstanced(mesh, material, &world, 1);

    public void Dispose() => Raylib.UnloadMesh(mesh);

    private static Mesh Upload(ModelMesh source)
    {
        var vertexCount = 0;
        foreach (var group in source.Groups)
        {
            vertexCount += group.VertexCount;
        }

        var indexCount = 0;
        foreach (var group in source.Groups)
        {
            indexCount += group.Indices.Length;
        }

        var vertices = new float[vertexCount * 3];
        var colours = new byte[vertexCount * 4];
        var indices = new ushort[indexCount];
        var groupIndex = new float[vertexCount * 2];
        var at = 0;
        var indexAt = 0;
        foreach (var group in source.Groups)
        {
            group.Vertices.CopyTo(vertices, at * 3);
            group.Colours.CopyTo(colours, at * 4);
            foreach (var index in group.Indices)
            {
                indices[indexAt++] = (ushort)(index + at);
            }

            for (var v = 0; v < group.VertexCount; v++)
            {
                groupIndex[(at + v) * 2] = (int)group.Group;
            }

            at += group.VertexCount;
        }

        return GpuMeshes.Upload(vertices, colours, indices, groupIndex);
    }

    private void EnsureCapacity()
    {
        if (Count < worlds.Length)
        {
            return;
        }

        Array.Resize(ref worlds, worlds.Length * 2);
        Array.Resize(ref poses, worlds.Length * ModelGroups.Count);
    }
}
