namespace Warbanner.Desktop.Rendering;

/// <summary>A unit disc whose alpha fades from the centre to the rim: the soft blob under everything.</summary>
internal static class ShadowDisc
{
    public static (float[] Vertices, byte[] Colours) Build(int segments = 16)
    {
        var vertices = new float[segments * 9];
        var colours = new byte[segments * 12];
        for (var i = 0; i < segments; i++)
        {
            var (s0, c0) = MathF.SinCos(i * MathF.Tau / segments);
            var (s1, c1) = MathF.SinCos((i + 1) * MathF.Tau / segments);
            // Counter-clockwise seen from above, so it survives back-face culling.
            float[] triangle = [0f, 0f, 0f, s0, 0f, c0, s1, 0f, c1];
            triangle.CopyTo(vertices, i * 9);
            for (var v = 0; v < 3; v++)
            {
                colours[(i * 12) + (v * 4) + 3] = v == 0 ? (byte)255 : (byte)0;
            }
        }

        return (vertices, colours);
    }
}
