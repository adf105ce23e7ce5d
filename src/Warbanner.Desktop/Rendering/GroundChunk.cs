using System.Numerics;
using Raylib_cs;

namespace Warbanner.Desktop.Rendering;

/// <summary>
/// One block of the ground, uploaded on its own so the blocks behind the camera or beyond the edges
/// of the screen cost no vertex work: a close battle camera sees only a few of them.
/// </summary>
internal sealed class GroundChunk : IDisposable
{
    public GroundChunk(GroundData data, Vector3 centre, float radius)
        : this(GpuMeshes.Upload(data.Vertices, data.Colours, data.Indices), centre, radius, data.Indices.Length == 0)
    {
    }

    /// <summary>A block already uploaded (one that is not a grid of coloured corners).</summary>
    public GroundChunk(Mesh mesh, Vector3 centre, float radius, bool isEmpty = false)
    {
        Mesh = mesh;
        Centre = centre;
        Radius = radius;
        IsEmpty = isEmpty;
    }

    public Mesh Mesh { get; }

    /// <summary>The middle of the block, relative to the ground object.</summary>
    public Vector3 Centre { get; }

    /// <summary>A sphere around <see cref="Centre"/> of this radius holds the whole block.</summary>
    public float Radius { get; }

    /// <summary>True for a block whose cells all lie under another ground: nothing to draw.</summary>
    public bool IsEmpty { get; }

    public void Dispose() => Raylib.UnloadMesh(Mesh);
}
