namespace Warbanner.Desktop.Rendering;

/// <summary>A unit disc whose alpha fades from the centre to the rim: the soft blob under everything.</summary>
internal static class ShadowDisc
{
    /// <summary>
    /// A fan of shared corners: a centre and a rim, so each of a thousand shadows costs its rim's corners and one
    /// more, not three a triangle. The rim fades to nothing, so a dozen sides already look round.
    /// </summary>
    public static (float[] Vertices, byte[] Colours, ushort[] Indices) Build(int segments = 12)
    {
        var vertices = new float[(segments + 1) * 3];
        var colours = new byte[(segments + 1) * 4];
        var indices = new ushort[segments * 3];
        colours[3] = 255;
        for (var i = 0; i < segments; i++)
        {
            var (s, c) = MathF.SinCos(i * MathF.Tau / segments);
            vertices[((i + 1) * 3) + 0] = s;
            vertices[((i + 1) * 3) + 2] = c;

            // Counter-clockwise seen from above, so it survives back-face culling.
            indices[i * 3] = 0;
            indices[(i * 3) + 1] = (ushort)(i + 1);
            indices[(i * 3) + 2] = (ushort)(((i + 1) % segments) + 1);
        }

        return (vertices, colours, indices);
    }
}
