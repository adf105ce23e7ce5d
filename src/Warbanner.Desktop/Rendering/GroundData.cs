using System.Numerics;

namespace Warbanner.Desktop.Rendering;

/// <summary>Triangles of ground being built: positions, face normals and smooth per-vertex colours.</summary>
internal sealed class GroundData
{
    private readonly List<float> vertices = new();
    private readonly List<float> normals = new();
    private readonly List<byte> colours = new();

    public float[] Vertices => [.. vertices];

    public float[] Normals => [.. normals];

    public byte[] Colours => [.. colours];

    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Func<Vector3, Vector3> colourAt)
    {
        Triangle(a, d, c, colourAt);
        Triangle(a, c, b, colourAt);
    }

    private void Triangle(Vector3 a, Vector3 b, Vector3 c, Func<Vector3, Vector3> colourAt)
    {
        var normal = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        if (normal.Y < 0f)
        {
            (b, c) = (c, b);
            normal = -normal;
        }

        Add(a, normal, colourAt(a));
        Add(b, normal, colourAt(b));
        Add(c, normal, colourAt(c));
    }

    private void Add(Vector3 p, Vector3 n, Vector3 colour)
    {
        vertices.Add(p.X);
        vertices.Add(p.Y);
        vertices.Add(p.Z);
        normals.Add(n.X);
        normals.Add(n.Y);
        normals.Add(n.Z);
        colours.Add((byte)Math.Clamp(colour.X * 255f, 0f, 255f));
        colours.Add((byte)Math.Clamp(colour.Y * 255f, 0f, 255f));
        colours.Add((byte)Math.Clamp(colour.Z * 255f, 0f, 255f));
        colours.Add(255);
    }
}
