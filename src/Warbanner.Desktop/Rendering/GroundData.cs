using System.Numerics;

namespace Warbanner.Desktop.Rendering;

/// <summary>A ground grid being built: shared corners with smooth colours, two triangles per cell.</summary>
internal sealed class GroundData
{
    /// <param name="hidden">Cells (by their lowest corner) another ground covers entirely: left out, they cost no triangles.</param>
    public GroundData(
        float minX, float minZ, float cell, int cellsX, int cellsZ, Func<float, float, Vector3> pointAt, Func<Vector3, Vector3> colourAt, Func<float, float, bool>? hidden = null)
    {
        var columns = cellsX + 1;
        var rows = cellsZ + 1;
        Vertices = new float[columns * rows * 3];
        Colours = new byte[columns * rows * 4];
        var indices = new List<ushort>(cellsX * cellsZ * 6);
        for (var z = 0; z < rows; z++)
        {
            for (var x = 0; x < columns; x++)
            {
                var i = (z * columns) + x;
                var p = pointAt(minX + (x * cell), minZ + (z * cell));
                var c = colourAt(p);
                Vertices[i * 3] = p.X;
                Vertices[(i * 3) + 1] = p.Y;
                Vertices[(i * 3) + 2] = p.Z;
                Colours[i * 4] = Byte(c.X);
                Colours[(i * 4) + 1] = Byte(c.Y);
                Colours[(i * 4) + 2] = Byte(c.Z);
                Colours[(i * 4) + 3] = 255;
            }
        }

        for (var z = 0; z < cellsZ; z++)
        {
            for (var x = 0; x < cellsX; x++)
            {
                if (hidden?.Invoke(minX + (x * cell), minZ + (z * cell)) == true)
                {
                    continue;
                }

                var a = (ushort)((z * columns) + x);
                var b = (ushort)(a + 1);
                var c = (ushort)(a + columns);
                var d = (ushort)(c + 1);

                // Counter-clockwise seen from above (+Z towards the viewer's bottom): a, c, b and b, c, d.
                indices.Add(a);
                indices.Add(c);
                indices.Add(b);
                indices.Add(b);
                indices.Add(c);
                indices.Add(d);
            }
        }

        Indices = [.. indices];
    }

    public float[] Vertices { get; }

    public byte[] Colours { get; }

    public ushort[] Indices { get; }

    private static byte Byte(float channel) => (byte)Math.Clamp(channel * 255f, 0f, 255f);
}
