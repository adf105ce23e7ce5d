using System.Numerics;
using Raylib_cs;
using Warbanner.Engine.Rendering;

namespace Warbanner.Desktop.Rendering;

/// <summary>
/// A model built for one side and uploaded, one mesh per pose group, with the instance
/// transforms gathered for it this frame so each group is one instanced draw.
/// </summary>
internal sealed class GpuModel : IDisposable
{
    private readonly Mesh[] meshes;
    private Matrix4x4[][] instances;

    public GpuModel(ModelMesh source)
    {
        Source = source;
        meshes = new Mesh[source.Groups.Count];
        Groups = new ModelGroup[source.Groups.Count];
        instances = new Matrix4x4[source.Groups.Count][];
        for (var i = 0; i < meshes.Length; i++)
        {
            meshes[i] = GpuMeshes.Upload(source.Groups[i]);
            Groups[i] = source.Groups[i].Group;
            instances[i] = new Matrix4x4[16];
        }

        IsPosed = Groups.Length > 1 || (Groups.Length == 1 && Groups[0] != ModelGroup.Root);
    }

    public ModelMesh Source { get; }

    public ModelGroup[] Groups { get; }

    /// <summary>False for scenery whose parts all sit in the root group: no pose to work out.</summary>
    public bool IsPosed { get; }

    public int Count { get; private set; }

    public void Clear() => Count = 0;

    /// <summary>Adds one instance: <paramref name="groupMatrices"/> are model-space, <paramref name="world"/> the object's.</summary>
    public void Add(ReadOnlySpan<Matrix4x4> groupMatrices, in Matrix4x4 world)
    {
        EnsureCapacity();
        for (var i = 0; i < Groups.Length; i++)
        {
            instances[i][Count] = Matrix4x4.Transpose(groupMatrices[(int)Groups[i]] * world);
        }

        Count++;
    }

    public void Add(in Matrix4x4 world)
    {
        EnsureCapacity();
        var transposed = Matrix4x4.Transpose(world);
        for (var i = 0; i < Groups.Length; i++)
        {
            instances[i][Count] = transposed;
        }

        Count++;
    }

    /// <summary>Draws every gathered instance; returns the number of draw calls.</summary>
    public unsafe int Draw(Material material)
    {
        if (Count == 0)
        {
            return 0;
        }

        for (var i = 0; i < meshes.Length; i++)
        {
            fixed (Matrix4x4* first = instances[i])
            {
                Raylib.DrawMeshInstanced(meshes[i], material, first, Count);
            }
        }

        return meshes.Length;
    }

    public void Dispose()
    {
        foreach (var mesh in meshes)
        {
            Raylib.UnloadMesh(mesh);
        }
    }

    private void EnsureCapacity()
    {
        if (instances.Length > 0 && Count < instances[0].Length)
        {
            return;
        }

        for (var i = 0; i < instances.Length; i++)
        {
            Array.Resize(ref instances[i], Math.Max(16, instances[i].Length * 2));
        }
    }
}
