using System.Numerics;

namespace Warbanner.Engine.Rendering;

/// <summary>Collects the triangles of one pose group while its parts are tessellated.</summary>
internal sealed class TriangleBuffer
{
    private readonly List<float> vertices = new();
    private readonly List<byte> colours = new();
    private readonly List<ushort> indices = new();
    private readonly Dictionary<Vector3, ushort> partVertices = new();
    private Matrix4x4 transform = Matrix4x4.Identity;
    private Vector3 centre;
    private ColourRgb colour;
    private bool glow;

    public int VertexCount => vertices.Count / 3;

    public int TriangleCount => indices.Count / 3;

    public void BeginPart(Matrix4x4 partTransform, Vector3 partCentre, ColourRgb partColour, bool partGlows)
    {
        transform = partTransform;
        centre = partCentre;
        colour = partColour;
        glow = partGlows;
        partVertices.Clear();
    }

    /// <summary>Adds a triangle given in the part's unit space, facing away from the part's centre.</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c) => Triangle(a, b, c, null);

    /// <summary>Adds a triangle facing away from <paramref name="insideUnit"/> (a unit-space point behind it).</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3? insideUnit)
    {
        var wa = Vector3.Transform(a, transform);
        var wb = Vector3.Transform(b, transform);
        var wc = Vector3.Transform(c, transform);
        var normal = Vector3.Cross(wb - wa, wc - wa);
        if (normal.LengthSquared() < 1e-20f)
        {
            return;
        }

        var inside = insideUnit is { } p ? Vector3.Transform(p, transform) : centre;
        var toFace = ((wa + wb + wc) / 3f) - inside;
        if (Vector3.Dot(normal, toFace) < 0f)
        {
            (wb, wc) = (wc, wb);
        }

        indices.Add(VertexOf(wa));
        indices.Add(VertexOf(wb));
        indices.Add(VertexOf(wc));
    }

    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3? insideUnit = null)
    {
        Triangle(a, b, c, insideUnit);
        Triangle(a, c, d, insideUnit);
    }

    public void Bounds(int fromVertex, ref Vector3 min, ref Vector3 max)
    {
        for (var v = fromVertex * 3; v < vertices.Count; v += 3)
        {
            var p = new Vector3(vertices[v], vertices[v + 1], vertices[v + 2]);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
    }

    public GroupMesh ToMesh(ModelGroup group) => new(group, [.. vertices], [.. colours], [.. indices]);

    /// <summary>The index of a corner, shared with the triangles of the same part that meet there.</summary>
    private ushort VertexOf(Vector3 position)
    {
        // Adding zero turns -0 into 0, which hashes differently although it compares equal.
        position += Vector3.Zero;
        if (partVertices.TryGetValue(position, out var existing))
        {
            return existing;
        }

        if (VertexCount >= ushort.MaxValue)
        {
            throw new InvalidOperationException("a pose group has more corners than one mesh can index");
        }

        var index = (ushort)VertexCount;
        partVertices.Add(position, index);
        vertices.Add(position.X);
        vertices.Add(position.Y);
        vertices.Add(position.Z);
        colours.Add(colour.R);
        colours.Add(colour.G);
        colours.Add(colour.B);
        colours.Add(glow ? (byte)0 : (byte)255);
        return index;
    }
}
